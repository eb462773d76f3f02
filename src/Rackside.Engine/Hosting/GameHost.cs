namespace Rackside.Engine.Hosting;

public sealed class GameHostOptions
{
    /// <summary>The data folder; an empty string keeps preferences in memory only.</summary>
    public string DataFolder { get; set; } = "";
    public int Seed { get; set; } = 1;
    public string? StartScene { get; set; }
    public bool Headless { get; set; } = true;
    public bool WriteLogFile { get; set; }

    /// <summary>
    /// The host draws only through <see cref="RenderingSystem.PrepareDraw"/>, or never (headless): what
    /// only changes the look waits for a draw that can see it (see <see cref="RenderingSystem.DrawsOnRequest"/>).
    /// </summary>
    public bool DrawsOnRequest { get; set; }

    /// <summary>The game to start: its layers are defined and its bootstrap runs before the start scene loads.</summary>
    public IGame? Game { get; set; }

    /// <summary>Further registrations of the host itself (a test scene), after the game's.</summary>
    public Action? Bootstrap { get; set; }

    /// <summary>
    /// The game's bootstrap, the host's registrations and the start scene wait for <see cref="GameHost.Bootstrap"/>,
    /// so a window host can run them on another thread while it opens its window.
    /// </summary>
    public bool DeferBootstrap { get; set; }
}

/// <summary>
/// Runs a world frame by frame with a fixed frame time, without a window. Tests and the autoplay mode drive the
/// game through it; the Desktop host wraps the same loop with a window.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private static readonly object ErrorGate = new();
    private static GameHost? _listening;
    private static bool _sinkAdded;

    private readonly List<string> _errors = new();
    private readonly List<ExpectedError> _expected = new();
    private int _reported;
    private bool _disposed;
    private volatile int _ownerThread;

    private GameHost(Runtime runtime, GameHostOptions options)
    {
        Runtime = runtime;
        Options = options;
    }

    /// <summary>
    /// When set (the test suite sets it for every world), an error logged while a world runs, including an
    /// exception the frame loop caught, fails the host's next step and its disposal unless it was expected.
    /// </summary>
    public static bool FailOnErrors { get; set; }

    /// <summary>Every error logged since this world started, expected or not.</summary>
    public IReadOnlyList<string> LoggedErrors
    {
        get
        {
            lock (ErrorGate) return _errors.ToArray();
        }
    }

    /// <summary>
    /// Declares an error this test provokes on purpose: logged errors containing the fragment (ordinal, case
    /// sensitive) are not failures. Disposing the host fails if no such error was ever logged.
    /// </summary>
    public ExpectedError ExpectError(string fragment)
    {
        if (string.IsNullOrEmpty(fragment)) throw new ArgumentException("Say which error is expected", nameof(fragment));
        var e = new ExpectedError(fragment);
        lock (ErrorGate) _expected.Add(e);
        return e;
    }

    /// <summary>Throws if an unexpected error was logged since the last check.</summary>
    public void CheckErrors()
    {
        string? report = null;
        lock (ErrorGate)
        {
            var fresh = new List<string>();
            for (int i = _reported; i < _errors.Count; i++)
            {
                if (!IsExpected(_errors[i])) fresh.Add(_errors[i]);
            }
            _reported = _errors.Count;
            if (fresh.Count > 0) report = Describe(fresh);
        }
        if (report != null) throw new UnexpectedErrorException(report);
    }

    private bool IsExpected(string message)
    {
        bool any = false;
        foreach (var e in _expected)
        {
            if (!message.Contains(e.Fragment, StringComparison.Ordinal)) continue;
            e.Count++;
            any = true;
        }
        return any;
    }

    private static string Describe(List<string> errors)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(errors.Count).Append(errors.Count == 1 ? " unexpected error was" : " unexpected errors were").Append(" logged:");
        int shown = 0;
        foreach (var e in errors)
        {
            if (shown++ == 5)
            {
                sb.Append("\n  ...");
                break;
            }
            sb.Append("\n  ").Append(e.Length > 4000 ? e[..4000] + " ..." : e);
        }
        return sb.ToString();
    }

    private static void OnLog(LogLevel level, string message)
    {
        if (level < LogLevel.Error) return;
        lock (ErrorGate)
        {
            // The log is process-wide: an error from another thread (a parallel test of a store, say) is not this world's.
            var host = _listening;
            if (host != null && host._ownerThread == Environment.CurrentManagedThreadId) host._errors.Add(message);
        }
    }

    private void Listen()
    {
        lock (ErrorGate)
        {
            _listening = this;
            _ownerThread = Environment.CurrentManagedThreadId;
            if (_sinkAdded) return;
            _sinkAdded = true;
        }
        Log.AddSink(OnLog);
    }

    public Runtime Runtime { get; }
    public GameHostOptions Options { get; }

    /// <summary>The game this world runs, if any.</summary>
    public IGame? Game => Options.Game;

    public static GameHost Start(GameHostOptions options)
    {
        if (options.DataFolder.Length > 0) Directory.CreateDirectory(options.DataFolder);
        SceneManager.ClearRegistrations();
        SceneManager.ClearHandlers();
        Resources.ClearRegistrations();
        Application.ClearHandlers();
        var rt = Runtime.Create(options.DataFolder, options.Seed);
        rt.Headless = options.Headless;
        rt.Rendering.DrawsOnRequest = options.DrawsOnRequest;
        if (options.WriteLogFile && options.DataFolder.Length > 0) Log.OpenFile(Path.Combine(options.DataFolder, "rackside.log"));
        var host = new GameHost(rt, options);
        host.Listen();
        LayerMask.Reset();
        if (options.Game is { } game)
        {
            foreach (var (index, name) in game.Layers) LayerMask.Define(index, name);
            rt.Rendering.OverlayLayer = game.OverlayLayer is { } overlay ? LayerMask.NameToLayer(overlay) : -1;
        }
        if (!options.DeferBootstrap) host.Bootstrap();
        return host;
    }

    private bool _bootstrapped;

    /// <summary>
    /// The game's registrations, the host's, then the start scene; <see cref="Start"/> runs them unless they were
    /// deferred (<see cref="GameHostOptions.DeferBootstrap"/>). Once per world; a second call does nothing.
    /// </summary>
    public void Bootstrap()
    {
        if (_bootstrapped) return;
        _bootstrapped = true;
        Options.Game?.Bootstrap();
        Options.Bootstrap?.Invoke();
        if (Options.StartScene is { } s) Runtime.LoadSceneNow(s);
    }

    /// <summary>One frame of the given real duration (default 1/60 s).</summary>
    public void Step(float dt = DefaultFrame)
    {
        // The thread that steps the world is the one whose errors belong to it.
        _ownerThread = Environment.CurrentManagedThreadId;
        Runtime.Step(dt);
        if (FailOnErrors) CheckErrors();
    }

    public void Steps(int frames, float dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the given span of real time has passed.</summary>
    public void RunFor(float seconds, float dt = DefaultFrame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Steps(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the timeout (real seconds).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float dt = DefaultFrame)
    {
        if (condition()) return true;
        int frames = (int)MathF.Ceiling(timeoutSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            Step(dt);
            if (condition()) return true;
        }
        return false;
    }

    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step();
    }

    /// <summary>Tells the game the program is about to end, so it saves; a window or runner calls this once.</summary>
    public void NotifyQuitting() => Application.RaiseQuit();

    /// <summary>Tells the game the window gained or lost the player's attention (focus, minimising).</summary>
    public void NotifyFocus(bool hasFocus) => Application.RaiseFocus(hasFocus);

    /// <summary>Tells the game the program is being paused or resumed by the system.</summary>
    public void NotifyPause(bool paused) => Application.RaisePause(paused);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.CloseFile();
        Runtime.Dispose();
        lock (ErrorGate)
        {
            if (_listening == this) _listening = null;
        }
        if (!FailOnErrors) return;
        CheckErrors();
        foreach (var e in _expected)
        {
            if (e.Count == 0) throw new UnexpectedErrorException("An error containing \"" + e.Fragment + "\" was expected but never logged");
        }
    }
}

/// <summary>An error a test provokes on purpose; Count tells how many logged errors it matched.</summary>
public sealed class ExpectedError
{
    internal ExpectedError(string fragment) => Fragment = fragment;

    public string Fragment { get; }
    public int Count { get; internal set; }
}

/// <summary>A world logged an error (or caught an exception in a frame) that its test did not expect.</summary>
public sealed class UnexpectedErrorException : Exception
{
    public UnexpectedErrorException(string message)
        : base(message)
    {
    }
}
