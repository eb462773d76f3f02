using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Tunable values that a live game would fetch from a server. This game has no network features, so a fetch
/// applies the shipped defaults and says so in the log; readers always get a value.
/// </summary>
public static class RemoteConfig
{
    /// <summary>Seconds a rewarded advert takes to become ready after a load request.</summary>
    public const string RewardedLoadSecondsKey = "rewarded_load_seconds";

    /// <summary>Seconds the in-game advert card stays on screen.</summary>
    public const string AdvertCardSecondsKey = "advert_card_seconds";

    private static readonly Dictionary<string, float> Defaults = new()
    {
        [RewardedLoadSecondsKey] = 2f,
        [AdvertCardSecondsKey] = 1.5f,
    };

    private static readonly Dictionary<string, float> Values = new(Defaults);

    /// <summary>True once a fetch has applied its values.</summary>
    public static bool IsApplied { get; private set; }

    public static int FetchCount { get; private set; }

    /// <summary>Applies the local defaults; nothing waits for it.</summary>
    public static void FetchAndApply()
    {
        FetchCount++;
        Values.Clear();
        foreach (var kv in Defaults) Values[kv.Key] = kv.Value;
        IsApplied = true;
        Log.Info("Remote configuration: offline, " + Values.Count.ToString(CultureInfo.InvariantCulture) + " local defaults applied");
    }

    public static float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    internal static void Reset()
    {
        Values.Clear();
        foreach (var kv in Defaults) Values[kv.Key] = kv.Value;
        IsApplied = false;
        FetchCount = 0;
    }
}
