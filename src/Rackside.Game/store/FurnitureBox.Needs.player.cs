namespace Rackside.Game;

// Needed by the context buttons; the store owner keeps the full version.
public partial class FurnitureBox
{
    public BoxType boxType = BoxType.OpenClose;
}
