namespace Rackside.Game;

/// <summary>The checkout counter: the queue of customers ends here.</summary>
public partial class CheckoutItem : Item
{
    public override void SetHighlighter(bool activeStatus)
    {
    }

    public override void Interact()
    {
    }
}
