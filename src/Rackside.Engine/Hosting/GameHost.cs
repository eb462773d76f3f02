namespace Rackside.Engine.Hosting;

public sealed class GameHostOptions
{
    /// <summary>The data folder; an empty string keeps preferences in memory only.</summary>
    public string DataFolder { get; set; } = "";
    public int Seed { get; set; } = 1;
    public string? StartScene { get; set; }
    public bool Headless { get; set; } = true;
    public bool WriteLogFile { get; set; }

    /// <summary>Registers the game's scenes and templates and resets its statics; runs before the start scene loads.</summary>
    public Action? Bootstrap { get; set; }
}

/// <summary>
/// Runs a world frame by frame with a fixed frame time, without a window. Tests and the autoplay mode drive the
/// game through it; the Desktop host wraps the same loop with a window.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private GameHost(Runtime runtime, GameHostOptions options)
    {
        Runtime = runtime;
        Options = options;
    }

    public Runtime Runtime { get; }
    public GameHostOptions Options { get; }

    public static GameHost Start(GameHostOptions options)
    {
        if (options.DataFolder.Length > 0) Directory.CreateDirectory(options.DataFolder);
        SceneManager.ClearRegistrations();
        SceneManager.ClearHandlers();
        Resources.ClearRegistrations();
        Application.ClearHandlers();
        var rt = Runtime.Create(options.DataFolder, options.Seed);
        rt.Headless = options.Headless;
        if (options.WriteLogFile && options.DataFolder.Length > 0) Log.OpenFile(Path.Combine(options.DataFolder, "rackside.log"));
        var host = new GameHost(rt, options);
        options.Bootstrap?.Invoke();
        if (options.StartScene is { } s) rt.LoadSceneNow(s);
        return host;
    }

    /// <summary>One frame of the given real duration (default 1/60 s).</summary>
    public void Step(float dt = DefaultFrame) => Runtime.Step(dt);

    public void Steps(int frames, float dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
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
            Runtime.Step(dt);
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

    public void Dispose()
    {
        Log.CloseFile();
        Runtime.Dispose();
    }
}
