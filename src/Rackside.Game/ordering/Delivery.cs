using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One pending delivery with its countdown.</summary>
public partial class Delivery : Component
{
}
