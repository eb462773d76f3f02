using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Local adverts. There is no advert network: a rewarded advert "loads" for a couple of seconds of real time,
/// and showing it puts a short card on screen and grants the reward at once through <see cref="RewardGranted"/>.
/// Interstitials and banners are only logged. Real time, so a paused or sped-up game loads at the same pace.
/// </summary>
public static class AdsManager
{
    private static double? _loadStartedAt;
    private static double _cardUntil = double.NegativeInfinity;
    private static double _lastActivity;

    /// <summary>The reward of a shown advert, raised before <see cref="ShowRewarded"/> returns.</summary>
    public static event Action<RewardKind>? RewardGranted;

    /// <summary>Raised when the advert card appears, for the panel that draws it.</summary>
    public static event Action<RewardKind>? CardShown;

    /// <summary>The kind of the advert last shown.</summary>
    public static RewardKind? LastShownKind { get; private set; }

    public static int RewardedShownCount { get; private set; }

    public static int InterstitialsShown { get; private set; }

    public static bool BannerShown { get; private set; }

    private static double Now => Runtime.Current.Clock.unscaledTime;

    private static float LoadSeconds => RemoteConfig.GetFloat(RemoteConfig.RewardedLoadSecondsKey, 2f);

    /// <summary>True while the in-game advert card is on screen.</summary>
    public static bool IsCardVisible => Now < _cardUntil;

    /// <summary>Whether a rewarded advert can be shown now.</summary>
    public static bool IsRewardedReady() => _loadStartedAt is { } at && Now >= at + LoadSeconds;

    /// <summary>Asks for a rewarded advert; one already loading or loaded is kept.</summary>
    public static void LoadRewarded()
    {
        if (_loadStartedAt is not null) return;
        _loadStartedAt = Now;
        Log.Debug("Rewarded advert loading");
    }

    /// <summary>
    /// Shows the loaded rewarded advert and grants its reward at once; false (and nothing granted) when none is
    /// ready. The next advert starts loading straight away.
    /// </summary>
    public static bool ShowRewarded(RewardKind kind)
    {
        if (!IsRewardedReady())
        {
            Log.Info("Rewarded advert for " + kind + " asked for before one was ready; loading one");
            LoadRewarded();
            return false;
        }
        _loadStartedAt = null;
        LastShownKind = kind;
        RewardedShownCount++;
        _cardUntil = Now + RemoteConfig.GetFloat(RemoteConfig.AdvertCardSecondsKey, 1.5f);
        Log.Info("Rewarded advert shown for " + kind);
        CardShown?.Invoke(kind);
        RewardGranted?.Invoke(kind);
        LoadRewarded();
        return true;
    }

    public static void ShowInterstitial()
    {
        InterstitialsShown++;
        Log.Info("Interstitial advert shown");
    }

    public static void ShowBanner()
    {
        BannerShown = true;
        Log.Info("Banner advert shown");
    }

    /// <summary>The player did something worth counting as activity (picking a product).</summary>
    public static void ResetIdleTimer() => _lastActivity = Now;

    /// <summary>Real seconds since the last activity.</summary>
    public static float IdleSeconds => (float)(Now - _lastActivity);

    /// <summary>Back to a fresh start: nothing shown, no handlers, the first rewarded advert loading from now.</summary>
    internal static void Reset()
    {
        RewardGranted = null;
        CardShown = null;
        LastShownKind = null;
        RewardedShownCount = 0;
        InterstitialsShown = 0;
        BannerShown = false;
        _cardUntil = double.NegativeInfinity;
        _loadStartedAt = null;
        _lastActivity = 0;
        // Preload, as an advert library does when it starts, so the first button press can succeed.
        if (Runtime.HasCurrent)
        {
            _lastActivity = Now;
            LoadRewarded();
        }
    }
}
