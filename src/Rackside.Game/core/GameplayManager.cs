using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Composes the gameplay scene and runs its scene flow.</summary>
public partial class GameplayManager : Component
{
}
