using Rackside.Engine;

namespace Rackside.Game;

public partial class WorkerAI
{
    /// <summary>Where a restocker holds what it carries; the world save keeps what is under it as loose clothes.</summary>
    public Transform? boxPickPoint;
}
