using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The general gameplay panel (counter, laptop and gift buttons, payment screens, day end).</summary>
public partial class GameplayCanvasManager : Component
{
}
