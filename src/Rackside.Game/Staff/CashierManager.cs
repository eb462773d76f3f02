using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Hands out the cashiers' work spots (each once) and tells a cashier whether the counter is free for it.</summary>
public partial class CashierManager : Component
{
    public Transform[] workStartPoints = Array.Empty<Transform>();
    [NotCloned] public List<int> workStartPointsValues = new();

    protected override void Awake() => workStartPointsValues ??= new List<int>();

    /// <summary>A work spot no other cashier has; with every spot handed out, the last one is shared.</summary>
    public Transform? GetWorkStartPoint()
    {
        if (workStartPoints.Length == 0) return null;
        int i = WorkersManager.UniqueRandomInt(workStartPointsValues, 0, workStartPoints.Length);
        return workStartPoints[i >= 0 ? i : workStartPoints.Length - 1];
    }

    /// <summary>The counter's cashier spot when there is a counter and the player is not standing at it.</summary>
    public static bool TryFindCounter(out Transform? standPoint)
    {
        standPoint = null;
        var counter = EventsManager.DoFireGetCheckoutItem();
        if (counter == null || counter.playerOnCounter) return false;
        standPoint = counter.cashierStandPoint;
        return standPoint != null;
    }
}
