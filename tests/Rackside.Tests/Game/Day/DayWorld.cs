using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Day;

/// <summary>
/// A shop day from the gameplay scene's first frame, played headless at fixed frames. Any error the game logs
/// fails the test when the world is disposed.
/// </summary>
public sealed class DayWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;

    public DayWorld(int seed = 7, string dataFolder = "", Action? beforeScene = null)
    {
        _sink = (level, message) =>
        {
            if (level >= LogLevel.Error) lock (_errors) _errors.Add(message);
        };
        Log.AddSink(_sink);
        Host = TestWorld.Game(seed, dataFolder, beforeScene == null ? GameScenes.Gameplay : null);
        Driver = new GameDriver(Host) { AimHandler = Pl_Controller.AimView };
        if (beforeScene != null)
        {
            beforeScene();
            Host.LoadScene(GameScenes.Gameplay);
        }
        Driver.Steps(2, Frame);
    }

    public GameHost Host { get; }

    public GameDriver Driver { get; }

    public IReadOnlyList<string> Errors => _errors;

    public GameplayManager Manager => EventsManager.DoFireGetGameplayManager()!;

    public GameplayCanvasManager Panel => Manager.uiManager!.genCanvas!;

    public DayNightManager Clock => Panel.GetComponentInChildren<DayNightManager>(true)!;

    public DayEndReport Report => Panel.dayEndReportPanel!;

    public void Steps(int frames) => Driver.Steps(frames, Frame);

    public void RunFor(float seconds) => Driver.RunFor(seconds, Frame);

    /// <summary>Moves the clock to a moment before closing and lets it run out.</summary>
    public void RunToClosing()
    {
        var clock = Clock;
        clock.timer = clock.timerTarget - 0.5f;
        Assert.True(Driver.RunUntil(() => !clock.isTimerActive, 5f, Frame), "the clock did not reach closing time");
        Steps(1);
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            Log.RemoveSink(_sink);
        }
        Assert.True(_errors.Count == 0, "errors logged: " + string.Join(" | ", _errors));
    }
}
