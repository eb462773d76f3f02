namespace Rackside.Game;

/// <summary>The open/closed sign of the shop.</summary>
public class OpClShopItem : Item
{
    public override void SetHighlighter(bool activeStatus)
    {
    }

    public override void Interact()
    {
    }
}
