namespace Rackside.Game;

/// <summary>The ordering laptop in the shop.</summary>
public partial class LaptopItem : Item
{
    public override void SetHighlighter(bool activeStatus)
    {
    }

    public override void Interact()
    {
    }
}
