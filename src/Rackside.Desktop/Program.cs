using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Desktop;

public static class Program
{
    /// <summary>When Main began, for the startup-time figure.</summary>
    internal static long StartTicks { get; private set; }

    /// <summary>When Main began, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp, for the autoplay's speed figures.</summary>
    internal static long StartTimestamp { get; private set; } = System.Diagnostics.Stopwatch.GetTimestamp();

    public static int Main(string[] args)
    {
        StartTicks = Environment.TickCount64;
        StartTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        var options = DesktopOptions.Parse(args);
        if (Environment.GetEnvironmentVariable("RACKSIDE_DEBUG") == "1") Log.MinimumLevel = LogLevel.Debug;
        // The one place the Desktop names the game; everything else goes through its IGame.
        if (options.Help) return PrintHelp(Console.Out, GameEntry.For(RacksideGame.Instance));
        if (options.Errors.Count > 0) return ReportArgumentErrors(options.Errors, Console.Error);
        var entry = GameEntry.For(RacksideGame.Instance);
        // The window and the world wait for the game's data files: start reading them now, on a worker.
        entry.PrepareInBackground();
        try
        {
            if (options.BenchRender) return RenderBench.Run(options, entry);
            if (options.Headless && options.Autoplay) return AutoplayRunner.Run(options, entry);
            using var guard = SaveGuard.Open(DataPaths.Resolve(options.DataFolder), out int refused);
            if (guard is null) return refused;
            if (options.Headless) return HeadlessRunner.Run(options, entry);
            using var host = new DesktopHost(options, entry);
            return host.Run();
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>The options, then the scenes and scenarios the game offers, as plain text.</summary>
    internal static int PrintHelp(TextWriter output, GameEntry entry)
    {
        output.Write(HelpText(entry));
        output.Flush();
        return 0;
    }

    internal static string HelpText(GameEntry entry)
    {
        var (scenes, scenarios) = Offered(entry);
        var sb = new System.Text.StringBuilder(DesktopOptions.Usage);
        sb.Append("\nScenes (--scene NAME):\n");
        foreach (var s in scenes) sb.Append("  ").Append(s).Append(s == entry.StartScene ? "    (the title screen, where the game starts)" : "").Append('\n');
        sb.Append("\nScenarios (--scenario NAME; each loads the shop it needs, with or without a window):\n");
        foreach (var s in scenarios) sb.Append("  ").Append(s).Append('\n');
        sb.Append("\nExamples:\n");
        sb.Append("  Rackside --headless --frames 600 --data /tmp/rackside\n");
        sb.Append("  Rackside --scenario cart --screenshot cart.png --frames 200\n");
        return sb.ToString();
    }

    /// <summary>Starts the game's registrations in a throwaway world, only to read the names it registers.</summary>
    private static (List<string> scenes, List<string> scenarios) Offered(GameEntry entry)
    {
        bool quiet = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        try
        {
            using var host = GameHost.Start(entry.Options("", 1, headless: true));
            return (SceneManager.RegisteredNames.ToList(), entry.Game is { } game ? game.Scenarios.ToList() : []);
        }
        finally
        {
            Log.WriteToStandardError = quiet;
        }
    }

    /// <summary>Bad arguments: each said plainly on standard error, then how to ask for help; exit code 2.</summary>
    internal static int ReportArgumentErrors(IReadOnlyList<string> errors, TextWriter error)
    {
        foreach (var e in errors) error.WriteLine("Rackside: " + e);
        error.WriteLine("Run Rackside --help for the options, scenes and scenarios.");
        error.Flush();
        return 2;
    }
}
