using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One row of the laptop cart.</summary>
public class CartItem : Component
{
}
