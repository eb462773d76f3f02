using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The player's hands: the carried stack and the single held object.</summary>
public partial class Pl_InteractionsManager : Component
{
}
