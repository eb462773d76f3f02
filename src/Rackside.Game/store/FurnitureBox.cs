using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A delivery box that holds one furniture piece until it is unpacked.</summary>
public partial class FurnitureBox : Component
{
}
