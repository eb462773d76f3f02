using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Lets a carried object leave the player's hands.</summary>
public partial class Throwable : Component
{
}
