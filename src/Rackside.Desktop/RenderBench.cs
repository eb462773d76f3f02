using System.Globalization;

namespace Rackside.Desktop;

/// <summary>
/// Times the renderer: 1280 × 720, no vsync, 60 warm-up frames then 600 timed frames (engine step, drawing and the
/// buffer swap), and the bytes the drawing allocates after warm-up. By default on the fully stocked test scene; with
/// <c>--scene</c> (and <c>--scenario</c>) on that scene of the game, after its staging has had
/// <see cref="SettleSeconds"/> of game time stepped without drawing.
/// </summary>
public static class RenderBench
{
    public const int WarmupFrames = 60;
    public const int TimedFrames = 600;
    public const float SettleSeconds = 30f;

    public static int Run(DesktopOptions options, GameEntry entry)
    {
        var data = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "rackside-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var benchOptions = new DesktopOptions { DataFolder = data, Seed = options.Seed, Scene = options.Scene ?? BenchScene.Name, Scenario = options.Scenario, Width = options.Width ?? 1280, Height = options.Height ?? 720, Msaa = options.Msaa, RenderScale = options.RenderScale };
        using var host = new DesktopHost(benchOptions, entry);
        return host.RunBench(WarmupFrames, TimedFrames, options.ScreenshotFile);
    }

    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    internal static string Report(double[] frameMs, long drawBytes, int timedFrames, string size, string stats)
    {
        var sorted = (double[])frameMs.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean /= Math.Max(1, sorted.Length);
        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci, "render bench: {0} frames at {1}: median {2:0.00} ms, p99 {3:0.00} ms, mean {4:0.00} ms, max {5:0.00} ms; drawing allocated {6} bytes over the timed frames ({7:0.0} per frame); {8}",
            timedFrames, size, Percentile(sorted, 50), Percentile(sorted, 99), mean, sorted.Length > 0 ? sorted[^1] : 0, drawBytes, drawBytes / (double)Math.Max(1, timedFrames), stats);
    }
}
