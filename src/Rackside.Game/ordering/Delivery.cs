using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One pending delivery with its countdown.</summary>
public class Delivery : Component
{
}
