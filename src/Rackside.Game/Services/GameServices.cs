namespace Rackside.Game;

/// <summary>The local services' state belongs to the game world; the host resets it with the world.</summary>
internal static class GameServices
{
    public static void ResetAll()
    {
        RemoteConfig.Reset();
        AdsManager.Reset();
        Analytics.Reset();
        Connectivity.Reset();
        RatingPrompt.Reset();
        ConsentDialog.Reset();
    }
}
