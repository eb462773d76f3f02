using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One row of the laptop cart.</summary>
public partial class CartItem : Component
{
}
