using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Marks an object with the kind of box it is; delivery boxes use their own components.</summary>
public partial class Box : Component
{
    public BoxType boxType;
}
