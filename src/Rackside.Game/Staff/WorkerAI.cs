using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The shared base of the hired workers.</summary>
public partial class WorkerAI : Component
{
}
