using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Creates delivered, restored and gifted goods and owns the spawned boxes.</summary>
public partial class ItemSpawner : Component
{
}
