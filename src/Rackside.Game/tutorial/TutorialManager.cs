using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Guides a first-time player through the first day (spawned while the tutorial step is 16 or less).</summary>
public partial class TutorialManager : Component
{
}
