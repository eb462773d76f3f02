using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Survives scene loads and changes scenes behind the loading screen.</summary>
public partial class LoadingManager : Component
{
}
