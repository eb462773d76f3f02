using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The game as a host sees it: reset every static of the game, register its content, start.</summary>
public sealed class RacksideGame : IGame, IAutoplayGame
{
    public const string StartScene = GameScenes.Menu;

    /// <summary>The one game; hosts hand it to <see cref="GameHost"/> through <see cref="GameHostOptions.Game"/>.</summary>
    public static readonly RacksideGame Instance = new();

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
        GiftBox.instance = null;
        CustomerAI.ResetAll();
        SaveNotice.ResetAll();
        Highlighter.ResetAll();
        DB.RejectNonFiniteNumbers();

        GameControls.Define(Runtime.Current.Input.Bindings);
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
            DrawsOnRequest = true,
            Game = Instance,
        });

    void IGame.Bootstrap() => Bootstrap();

    /// <summary>
    /// Reads the catalogue and the growth table, which the first world's registrations need at once: half of the
    /// host's start was parsing them. Both are read-once caches safe to fill from any thread.
    /// </summary>
    public void Prepare()
    {
        _ = Catalog.Default;
        _ = GrowthContent.Default;
    }

    string IGame.StartScene => StartScene;

    public IReadOnlyDictionary<int, string> Layers => GameLayers.Table;

    public string? OverlayLayer => GameLayers.InPlayerHand;

    public bool CursorShouldBeFree() => GameHostHooks.CursorShouldBeFree();

    public void PauseRequested() => GameHostHooks.PauseRequested();

    public IReadOnlyCollection<string> Scenarios => Demo.Scenarios.Names;

    public bool StageScenario(string name, GameHost host) => Demo.Scenarios.Run(name, host);

    public IPlayerBot CreateBot(GameHost host) => new AutoPlayer(new GameDriver(host));

    public IAutoplaySession CreateSession(GameHost host) => new AutoplayRun(host);
}
