using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Shared by the restockers: their work spots, each handed out once.</summary>
public partial class RestockManager : Component
{
    public Transform[] workStartPoints = Array.Empty<Transform>();
    [NotCloned] public List<int> workStartPointsValues = new();

    protected override void Awake() => workStartPointsValues ??= new List<int>();

    /// <summary>A work spot no other restocker has; with every spot handed out, the last one is shared.</summary>
    public Transform? GetWorkStartPoint()
    {
        if (workStartPoints.Length == 0) return null;
        int i = WorkersManager.UniqueRandomInt(workStartPointsValues, 0, workStartPoints.Length);
        return workStartPoints[i >= 0 ? i : workStartPoints.Length - 1];
    }
}
