namespace Rackside.Engine;

/// <summary>Frame clock of the running world. All game timers use scaled time unless they say otherwise.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDelta = 0.02f;

    public float deltaTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = DefaultFixedDelta;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public int frameCount;
    public int targetFrameRate = 60;
    public bool inFixedStep;
    public float maximumDeltaTime = 1f / 3f;
    internal double fixedAccumulator;
}

public static class Time
{
    private static TimeState S => Runtime.Current.Clock;

    /// <summary>Scaled frame time; inside FixedUpdate it is the fixed step.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = Math.Max(0.0001f, value);
    }
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }
    public static float time => (float)S.time;
    public static double timeAsDouble => S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;
}

public static class Application
{
    public static int targetFrameRate
    {
        get => Runtime.Current.Clock.targetFrameRate;
        set => Runtime.Current.Clock.targetFrameRate = value;
    }

    public static string version => typeof(Application).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>The player's data folder for this run (saves, preferences, designs, logs).</summary>
    public static string persistentDataPath => Runtime.Current.DataFolder;

    public static bool isHeadless => Runtime.Current.Headless;

    /// <summary>Raised when the host is about to pause, lose focus or quit; the game saves on these.</summary>
    public static event Action<bool>? focusChanged;
    public static event Action<bool>? pauseChanged;
    public static event Action? quitting;

    internal static void RaiseFocus(bool has) => focusChanged?.Invoke(has);
    internal static void RaisePause(bool paused) => pauseChanged?.Invoke(paused);
    internal static void RaiseQuit() => quitting?.Invoke();

    internal static void ClearHandlers()
    {
        focusChanged = null;
        pauseChanged = null;
        quitting = null;
    }

    /// <summary>Set by the host; the Desktop closes its window when asked.</summary>
    public static Action? QuitRequested { get; set; }

    public static void Quit() => QuitRequested?.Invoke();
}
