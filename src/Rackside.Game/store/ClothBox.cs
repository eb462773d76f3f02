namespace Rackside.Game;

/// <summary>A delivery box of products; the player empties it into the carried stack.</summary>
public partial class ClothBox : Item
{
    public override void SetHighlighter(bool activeStatus)
    {
    }

    public override void Interact()
    {
    }
}
