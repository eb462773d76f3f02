using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>Entry points of the game for a host: reset every static of the game, register its content, start.</summary>
public static class RacksideGame
{
    public const string StartScene = GameScenes.Menu;

    /// <summary>
    /// Called by the host when a new world starts, before its first scene: the hub, the day counters, the local
    /// services and the shared-utilities cache are process-wide, so they start empty; then scenes and templates
    /// are registered.
    /// </summary>
    public static void Bootstrap()
    {
        EventsManager.ResetAll();
        EventManager.ResetAll();
        DB.ResetDayCounters();
        GameServices.ResetAll();
        Utilities.ResetCache();
        ModalPanel.ResetAll();
        DayEndReport.instance = null;
        SaveNotice.ResetAll();
        DB.RejectNonFiniteNumbers();
        CustomerAI.ResetAll();

        GameScenes.Register();
        GameContent.RegisterAll();
    }

    /// <summary>A windowless game on the given data folder ("" keeps preferences in memory) and random seed.</summary>
    public static GameHost StartHeadless(string dataFolder, int seed, string? scene = StartScene)
        => GameHost.Start(new GameHostOptions
        {
            DataFolder = dataFolder,
            Seed = seed,
            StartScene = scene,
            Headless = true,
            Bootstrap = Bootstrap,
        });
}
