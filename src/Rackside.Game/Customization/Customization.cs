using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The store-decoration system (bag design and the name board).</summary>
public partial class Customization : Component
{
}
