using Rackside.Engine;

namespace Rackside.Game;

// Needed by the player's interaction code; the merchandise owner keeps the full version.
public abstract partial class Item
{
    /// <summary>Scene object of the on-screen marker for this object.</summary>
    public GameObject? hudElement;
}
