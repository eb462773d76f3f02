namespace Rackside.Game;

/// <summary>A product item or a single object the player can pick up and carry.</summary>
public partial class PickableItem : Item
{
    public override void SetHighlighter(bool activeStatus)
    {
    }

    public override void Interact()
    {
    }
}
