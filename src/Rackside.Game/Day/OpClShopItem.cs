namespace Rackside.Game;

/// <summary>The open/closed sign of the shop.</summary>
public partial class OpClShopItem : Item
{
    public override void SetHighlighter(bool activeStatus)
    {
    }

    public override void Interact()
    {
    }
}
