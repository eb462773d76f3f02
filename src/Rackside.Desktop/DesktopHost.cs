using System.Numerics;
using Raylib_cs;
using Rackside.Desktop.Audio;
using Rackside.Desktop.Input;
using Rackside.Desktop.Rendering;
using Rackside.Desktop.UI;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// The window: runs the engine's frame loop with the real frame time, draws the world and the screen panels over
/// it, feeds input into the engine, takes screenshots, toggles full screen and remembers the window size.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Rackside";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly DesktopOptions _options;
    private readonly GameEntry _entry;
    private GameHost? _host;
    private WorldRenderer? _world;
    private FontLibrary? _fonts;
    private TextPainter? _text;
    private OverlayPainter? _overlay;
    private UiPainter? _ui;
    private WorldLabelPainter? _labels;
    private LabelAtlas? _atlas;
    private RaylibAudioBackend? _audio;
    private readonly RaylibInputDevices _devices = new();
    private readonly DesktopInput _input;
    private bool _quit;
    private bool _windowOpen;
    private int _windowedW, _windowedH;
    private RenderQuality _quality = new(true, 1f);
    private RenderTexture2D _worldTarget;

    public DesktopHost(DesktopOptions options, GameEntry entry)
    {
        _options = options;
        _entry = entry;
        _input = new DesktopInput(_devices);
    }

    /// <summary>Milliseconds from the start of Main to the first frame on screen.</summary>
    public long StartupMilliseconds { get; private set; } = -1;

    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public int Run()
    {
        var data = DataPaths.Resolve(_options.DataFolder);
        var hostOptions = _entry.Options(data, _options.Seed, headless: false, writeLogFile: true);
        // The game's registrations wait for a worker that runs them beside the window's opening (below).
        hostOptions.DeferBootstrap = true;
        _host = GameHost.Start(hostOptions);
        Application.QuitRequested = () => _quit = true;

        int w = _options.Width ?? Math.Clamp(PlayerPrefs.GetInt("Window_Width", DefaultWidth), 320, 7680);
        int h = _options.Height ?? Math.Clamp(PlayerPrefs.GetInt("Window_Height", DefaultHeight), 200, 4320);
        Log.Debug("host started after " + (Environment.TickCount64 - Program.StartTicks) + " ms");
        var rt = _host.Runtime;
        var plan = PlanWindow(w, h, vsync: PlayerSettings.VSync);
        bool fullscreen = _options.Fullscreen || PlayerSettings.Fullscreen;

        // Opening the window and its GL context is a third of the start, and the first scene needs nothing of it
        // until its first frame: the game's registrations run and the scene is built on a worker meanwhile. Until
        // the two meet, this thread touches neither the world nor the preferences, and the world has no window
        // services (text measuring, the audio device) to call into from the worker.
        SetScreenSize(w, h);
        var host = _host;
        var scene = SceneBuild.Start(rt, () =>
        {
            host.Bootstrap();
            return _entry.ChooseScene(_options.Scene);
        });
        try
        {
            OpenPlannedWindow(w, h, plan);
        }
        finally
        {
            scene.Finish();
        }
        Log.Debug("window open after " + (Environment.TickCount64 - Program.StartTicks) + " ms");
        RememberRenderer(plan);
        if (fullscreen) ToggleFullscreen();
        StartSettings();

        _audio = new RaylibAudioBackend();
        rt.Audio.Backend = _audio;
        AttachToWorld(rt);
        if (_options.Scenario is { } scenario) _entry.StartScenario(scenario, _host);
        Log.Debug("scene built after " + (Environment.TickCount64 - Program.StartTicks) + " ms");

        int frames = 0;
        int limit = _options.Frames ?? int.MaxValue;
        var memory = _options.ReportMemory ? new MemoryReport(_options.Frames) : null;
        while (!_quit && !SaveGuard.StopRequested && !Raylib.WindowShouldClose() && frames < limit)
        {
            float dt = Raylib.GetFrameTime();
            if (dt <= 0f || frames == 0) dt = 1f / 60f;
            memory?.BeginFrame(frames);
            HandleWindowKeys();
            ApplySettings();
            SyncScreenSize();
            WatchFocus();
            _devices.Poll();
            _input.Update(rt, dt);
            TickAutoplay(dt);
            rt.Step(dt);
            _audio.Pump();
            frames++;
            bool last = frames >= limit;
            Raylib.BeginDrawing();
            memory?.BeginDraw(frames - 1);
            DrawFrame(rt);
            memory?.EndDraw(frames - 1);
            DrawAutoplayBanner();
            if (last && _options.ScreenshotFile is { } shot)
            {
                if (!WriteScreenshot(shot)) return 3;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) WriteScreenshot(NextScreenshotPath(data));
            Raylib.EndDrawing();
            memory?.EndFrame(frames - 1);
            if (StartupMilliseconds < 0)
            {
                StartupMilliseconds = Environment.TickCount64 - Program.StartTicks;
                Log.Info("First frame drawn " + StartupMilliseconds + " ms after start");
            }
        }
        if (memory != null)
        {
            var st = _world!.Stats;
            var (meshes, vertices, textures, texBytes) = _world.Gpu.Totals();
            Log.Info(memory.Line(frames + " frames of " + (_options.Scenario ?? _options.Scene ?? "the game")) + string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "; last frame drew {0} renderers ({1} low detail) in {2} draw calls, {3} vertices; GPU cache {4} meshes of {5} vertices, {6} textures of {7:0.0} MB",
                st.Renderers - st.Culled, st.LowDetail, st.DrawCalls, st.Vertices, meshes, vertices, textures, texBytes / 1048576.0));
        }
        SaveWindowSize();
        _host.NotifyQuitting();
        return SaveGuard.ExitCode(PlayerPrefs.Save());
    }

    /// <summary>The key that hands the shop back to the person while the bot plays.</summary>
    public const KeyboardKey TakeOverKey = KeyboardKey.F8;

    private IPlayerBot? _bot;

    /// <summary>With --autoplay the bot sets the inputs for the frame after the person's devices; F8 takes over.</summary>
    private void TickAutoplay(float dt)
    {
        if (!_options.Autoplay || _host == null) return;
        if (_bot == null && !_autoplayStopped && _entry.Game is IAutoplayGame game) _bot = game.CreateBot(_host);
        if (_bot == null) return;
        if (Raylib.IsKeyPressed(TakeOverKey))
        {
            _bot.Release();
            _bot = null;
            _autoplayStopped = true;
            Log.Info("Autoplay stopped: the shop is yours");
            return;
        }
        _bot.Tick(dt);
    }

    private bool _autoplayStopped;

    private void DrawAutoplayBanner()
    {
        if (_bot == null) return;
        string text = "AUTOPLAY: " + _bot.Activity + "   (F8: take over)";
        int size = Math.Max(18, Raylib.GetScreenHeight() / 45);
        int width = Raylib.MeasureText(text, size);
        int x = (Raylib.GetScreenWidth() - width) / 2, y = Raylib.GetScreenHeight() - size * 3;
        Raylib.DrawRectangle(x - 12, y - 8, width + 24, size + 16, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(text, x, y, size, new Raylib_cs.Color(255, 214, 90, 255));
    }

    private bool _hadFocus = true;

    /// <summary>Switching to another window or minimising saves the shop, once per time the window is left.</summary>
    private void WatchFocus()
    {
        bool has = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (has == _hadFocus) return;
        _hadFocus = has;
        _host?.NotifyFocus(has);
    }

    /// <summary>The render benchmark's loop: a window without vsync, warm-up frames, then timed ones.</summary>
    internal int RunBench(int warmup, int timed, string? screenshot)
    {
        _host = GameHost.Start(_entry.Options(DataPaths.Resolve(_options.DataFolder), _options.Seed, headless: false));
        int w = _options.Width ?? DefaultWidth, h = _options.Height ?? DefaultHeight;
        OpenWindow(w, h, vsync: false);
        var rt = _host.Runtime;
        AttachToWorld(rt);
        string scene = _options.Scene == BenchScene.Name ? BenchScene.Name : _entry.ChooseScene(_options.Scene);
        rt.LoadSceneNow(scene);
        if (_options.Scenario is { } scenario)
        {
            if (!_entry.StartScenario(scenario, _host)) return 2;
            // The staging runs in game time: step through it undrawn, so the timed frames see the finished scene.
            for (int f = 0; f < (int)(RenderBench.SettleSeconds * 60f); f++) rt.Step(1f / 60f);
        }
        var times = new double[timed];
        long drawBytes = 0;
        double stepMs = 0, drawMs = 0;
        double prev = Raylib.GetTime();
        var cpu0 = Environment.CpuUsage.TotalTime;
        long thread0 = 0;
        for (int f = 0; f < warmup + timed && !Raylib.WindowShouldClose(); f++)
        {
            if (f == warmup)
            {
                cpu0 = Environment.CpuUsage.TotalTime;
                thread0 = ThreadCpuNanoseconds();
            }
            double t0 = Raylib.GetTime();
            rt.Step(1f / 60f);
            double t1 = Raylib.GetTime();
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            DrawFrame(rt);
            long after = GC.GetAllocatedBytesForCurrentThread();
            double t2 = Raylib.GetTime();
            if (f >= warmup)
            {
                stepMs += (t1 - t0) * 1000;
                drawMs += (t2 - t1) * 1000;
            }
            if (f == warmup + timed - 1 && screenshot is not null) WriteScreenshot(screenshot);
            Raylib.EndDrawing();
            double now = Raylib.GetTime();
            if (f >= warmup)
            {
                times[f - warmup] = (now - prev) * 1000.0;
                drawBytes += after - before;
            }
            prev = now;
        }
        double cpuMs = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / timed;
        double threadMs = (ThreadCpuNanoseconds() - thread0) / 1e6 / timed;
        var st = _world!.Stats;
        var (products, furniture, people) = BenchScene.LastCounts;
        string what = scene == BenchScene.Name
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "scene: {0} products, {1} furniture, {2} people", products, furniture, people)
            : "scene: " + scene + (_options.Scenario is { } sc ? ", scenario " + sc : "") + ", " + _labels!.Drawn + " world labels drawn";
        string stats = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0}; {1} renderers, {2} culled, {12} low detail, {3} batches, {4} draw calls, {5} lights, {10} lamp terms over the lit draws, {11} pre-pass draws, {13} baked surfaces ({14} bakes in all), {15} far merges rewritten in the last frame, {7} vertices; GL: {6}; MSAA {8}, render scale {9:0.##}",
            what, st.Renderers, st.Culled, st.Batches, st.DrawCalls, st.Lights, GlDepth.Renderer(), st.Vertices, _quality.Msaa ? "on" : "off", _quality.RenderScale, st.LampsPerDraw, st.PrePassDraws, st.LowDetail, st.BakedSurfaces, _world.SurfaceBakes, st.MergedRebuilds);
        Log.Info("render bench: peak working set " + (System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 >> 20) + " MB");
        Log.Info(RenderBench.Report(times, drawBytes, timed, Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight(), stats));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "render bench: mean engine step {0:0.00} ms, mean draw submission {1:0.00} ms (the rest is the GPU and the buffer swap); CPU {2:0.0} ms per frame (all threads, the software rasteriser's included), {3:0.0} ms on the drawing thread", stepMs / timed, drawMs / timed, cpuMs, threadMs));
        return 0;
    }

    /// <summary>
    /// CPU time of the calling thread so far (Linux: /proc/thread-self/schedstat), or 0 where it cannot be read. The
    /// drawing thread's own time is what a busy machine disturbs least in the serial part of a frame.
    /// </summary>
    private static long ThreadCpuNanoseconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            int space = text.IndexOf(' ');
            return long.TryParse(space > 0 ? text.AsSpan(0, space) : text.AsSpan(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long ns) ? ns : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    internal void OpenWindow(int w, int h, bool vsync)
    {
        var plan = PlanWindow(w, h, vsync);
        OpenPlannedWindow(w, h, plan);
        RememberRenderer(plan);
    }

    /// <summary>What the window is opened with, read from the preferences and settings before it opens.</summary>
    private readonly record struct WindowPlan(bool SeenSoftware, int SavedMsaa, bool VSync, float UiScale);

    private WindowPlan PlanWindow(int w, int h, bool vsync)
    {
        bool seenSoftware = PlayerPrefs.GetInt(RenderQuality.SoftwareSeenKey, 0) == 1;
        int savedMsaa = PlayerPrefs.GetInt(RenderQuality.MsaaKey, -1);
        _quality = RenderQuality.Decide(_options.Msaa, _options.RenderScale, savedMsaa, PlayerPrefs.GetFloat(RenderQuality.ScaleKey, 1f),
            RenderQuality.SoftwareExpected(Environment.GetEnvironmentVariable, seenSoftware));
        return new WindowPlan(seenSoftware, savedMsaa, vsync, UiScale(w, h));
    }

    /// <summary>Only the GL context can say whether it rasterises on the CPU: remembered for the next start.</summary>
    private void RememberRenderer(WindowPlan plan)
    {
        if (_software != plan.SeenSoftware) PlayerPrefs.SetInt(RenderQuality.SoftwareSeenKey, _software ? 1 : 0);
    }

    private bool _software;

    /// <summary>Opens the window, its GL context and the painters; reads nothing of the world or the preferences.</summary>
    private void OpenPlannedWindow(int w, int h, WindowPlan plan)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_quality.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (plan.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts rasterise on worker threads while the window opens and the first scene is built.
        _fonts ??= new FontLibrary(FontFolder);
        _fonts.EnsureScale(plan.UiScale);
        Raylib.InitWindow(w, h, Title);
        // A software rasteriser gets no multisampling unless it was asked for.
        bool software = RenderQuality.IsSoftwareRenderer(GlDepth.Renderer());
        _software = software;
        if (software && _quality.Msaa && _options.Msaa is null && plan.SavedMsaa == -1)
        {
            GlDepth.Multisample(false);
            _quality = _quality with { Msaa = false };
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Renderer: {0}; multisampling {1}, render scale {2:0.##}",
            GlDepth.Renderer(), _quality.Msaa ? "on" : "off", _quality.RenderScale));
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(plan.VSync ? 60 : 0);
        _windowOpen = true;
        _windowedW = w;
        _windowedH = h;
        _world = new WorldRenderer();
        // For comparing figures only: RACKSIDE_PREPASS=1 draws with the depth pre-pass.
        if (Environment.GetEnvironmentVariable("RACKSIDE_PREPASS") == "1") _world.DepthPrePass = true;
        _world.Load();
        _text = new TextPainter(_fonts);
        _overlay = new OverlayPainter(_text);
        _ui = new UiPainter(_text, new GpuTextures(_world));
        _atlas = new LabelAtlas(Path.Combine(FontFolder, "DejaVuSans.ttf"), Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"));
        _world.Atlas = _atlas;
        _labels = new WorldLabelPainter(_atlas);
        _world.Overlay = _labels;
    }

    /// <summary>Hooks the window's services into a world: real text measuring, off-screen capture, screen size.</summary>
    private void AttachToWorld(Runtime rt)
    {
        SyncScreenSize();
        rt.Ui.TextMeasurer = new FontTextMeasurer(_text!);
        rt.Rendering.Capture = new OffscreenCapture(_world!);
    }

    private static void SyncScreenSize() => SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static void SetScreenSize(int w, int h)
    {
        Camera.ScreenSize = new Vector2(w, h);
        Screen.SetResolution(w, h);
    }

    public static float UiScale(int w, int h) => MathF.Min(w / 1920f, h / 1080f) * Screen.uiScale;

    private int _settingsVersion = -1;
    private (int w, int h) _appliedSize;
    private bool _appliedFullscreen;

    /// <summary>What the settings panel may change later starts from what the window is now (the command line wins at start).</summary>
    private void StartSettings()
    {
        _appliedSize = PlayerSettings.WindowSize;
        _appliedFullscreen = IsBorderless();
        _settingsVersion = -1;
        ApplySettings();
    }

    /// <summary>Applies the window settings the player changed: vsync, frame-rate limit, panel size, full screen, window size.</summary>
    private void ApplySettings()
    {
        if (PlayerSettings.Version == _settingsVersion) return;
        _settingsVersion = PlayerSettings.Version;
        Screen.uiScale = PlayerSettings.UiScale;
        if (PlayerSettings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(PlayerSettings.FrameRateLimit);
        bool full = PlayerSettings.Fullscreen;
        if (full != _appliedFullscreen)
        {
            _appliedFullscreen = full;
            if (full != IsBorderless()) ToggleFullscreen();
        }
        var size = PlayerSettings.WindowSize;
        if (size != _appliedSize)
        {
            _appliedSize = size;
            if (!IsBorderless())
            {
                Raylib.SetWindowSize(size.w, size.h);
                _windowedW = size.w;
                _windowedH = size.h;
            }
        }
    }

    internal WorldRenderer World => _world!;

    /// <summary>Draws one whole frame: the world, then markers and panels on top.</summary>
    internal void DrawFrame(Runtime rt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _fonts!.EnsureScale(UiScale(w, h));
        if (_quality.RenderScale < 1f) DrawWorldScaled(rt, w, h);
        else _world!.Draw(rt, w, h);
        _overlay!.DrawMarkers(rt, w, h);
        _ui!.Draw(rt, w, h, Raylib.GetTime());
    }

    /// <summary>The world at the internal resolution, stretched over the window; panels stay sharp on top.</summary>
    private void DrawWorldScaled(Runtime rt, int w, int h)
    {
        var (tw, th) = RenderQuality.TargetSize(w, h, _quality.RenderScale);
        if (_worldTarget.Id == 0 || _worldTarget.Texture.Width != tw || _worldTarget.Texture.Height != th)
        {
            if (_worldTarget.Id != 0) Raylib.UnloadRenderTexture(_worldTarget);
            _worldTarget = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_worldTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_worldTarget);
        _world!.Draw(rt, tw, th);
        Raylib.EndTextureMode();
        // Render targets are stored bottom row first: a negative source height flips them upright.
        Raylib.DrawTexturePro(_worldTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    internal RenderQuality Quality => _quality;

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))
        {
            ToggleFullscreen();
            // The settings panel shows what the window is.
            _appliedFullscreen = IsBorderless();
            PlayerSettings.Fullscreen = _appliedFullscreen;
            _settingsVersion = PlayerSettings.Version;
        }
        if (!Raylib.IsWindowFullscreen() && !IsBorderless() && Raylib.IsWindowResized())
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
        }
    }

    private static bool IsBorderless() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void ToggleFullscreen()
    {
        if (!IsBorderless())
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
        }
        // Borderless full screen keeps the desktop's mode, so switching is instant and safe.
        Raylib.ToggleBorderlessWindowed();
    }

    private void SaveWindowSize()
    {
        if (!_windowOpen) return;
        PlayerPrefs.SetInt("Window_Width", _windowedW);
        PlayerPrefs.SetInt("Window_Height", _windowedH);
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    internal static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info("Screenshot written to " + full);
            else Log.Error("Could not write the screenshot to " + full);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not write the screenshot to " + path + ": " + e.Message);
            return false;
        }
    }

    internal static string NextScreenshotPath(string dataFolder)
    {
        var dir = Path.Combine(dataFolder, "Screenshots");
        for (int i = 1; ; i++)
        {
            var p = Path.Combine(dir, "Rackside_" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            // A dangling link is no free name: the picture would be written wherever it points.
            if (!File.Exists(p) && new FileInfo(p).LinkTarget is null) return p;
        }
    }

    public void Dispose()
    {
        _audio?.Dispose();
        if (_worldTarget.Id != 0) Raylib.UnloadRenderTexture(_worldTarget);
        _worldTarget = default;
        _world?.Dispose();
        _atlas?.Dispose();
        _fonts?.Dispose();
        _host?.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
