using Rackside.Engine;

namespace Rackside.Desktop;

public static class Program
{
    /// <summary>When Main began, for the startup-time figure.</summary>
    internal static long StartTicks { get; private set; }

    public static int Main(string[] args)
    {
        StartTicks = Environment.TickCount64;
        var options = DesktopOptions.Parse(args);
        if (Environment.GetEnvironmentVariable("RACKSIDE_DEBUG") == "1") Log.MinimumLevel = LogLevel.Debug;
        if (options.Help)
        {
            Log.Info(DesktopOptions.Usage);
            return 0;
        }
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors) Log.Error(e);
            Log.Info(DesktopOptions.Usage);
            return 2;
        }
        var entry = GameEntry.Find();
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
}
