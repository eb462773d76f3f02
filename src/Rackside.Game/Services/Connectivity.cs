using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The network check behind the "no connection" panel. The game has no network features, so the network is
/// always reachable and the panel never needs to show; the check is still recorded.
/// </summary>
public static class Connectivity
{
    public static bool IsReachable => true;

    public static int CheckCount { get; private set; }

    public static void CheckNetwork()
    {
        CheckCount++;
        Log.Debug("Connectivity check: reachable");
    }

    internal static void Reset() => CheckCount = 0;
}
