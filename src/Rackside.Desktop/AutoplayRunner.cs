using System.Diagnostics;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// The bot plays whole days without a window, as fast as the machine allows, and prints one line per day and a
/// summary. Without --data the game lives in memory, so a run never touches the player's own save. The exit code
/// is 0 only when every day closed and every rule of the shop held.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>A rule of the shop broke, an error was logged or a day did not close.</summary>
    public const int ExitBroken = 3;

    public static int Run(DesktopOptions options, GameEntry entry, TextWriter? output = null)
    {
        output ??= Console.Out;
        SaveGuard? guard = null;
        string folder = "";
        if (options.DataFolder != null)
        {
            folder = DataPaths.Resolve(options.DataFolder);
            guard = SaveGuard.Open(folder, out int refused);
            if (guard == null) return refused;
        }
        using (guard)
        {
            // The bot's own notes go to the log file only; the lines are what the terminal shows.
            if (Log.MinimumLevel < LogLevel.Warning && Environment.GetEnvironmentVariable("RACKSIDE_DEBUG") != "1") Log.MinimumLevel = LogLevel.Warning;
            using var host = GameHost.Start(entry.Options(folder, options.Seed, headless: true, writeLogFile: folder.Length > 0));
            if (entry.Game is not IAutoplayGame game)
            {
                Log.Error("This game cannot play itself");
                return ExitBroken;
            }
            var run = game.CreateSession(host);
            var clock = new Stopwatch();
            var closedAt = new List<double>();
            run.DayLine = line =>
            {
                closedAt.Add(clock.Elapsed.TotalSeconds);
                output.WriteLine(line);
            };
            clock.Start();
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            bool ok = run.Play(options.Days);
            double real = clock.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            foreach (var f in run.Failures) output.WriteLine("FAILED: " + f);
            output.WriteLine(run.Summary(real, bytes, closedAt));
            host.NotifyQuitting();
            bool saved = folder.Length == 0 || PlayerPrefs.Save();
            if (!ok) return ExitBroken;
            return saved ? 0 : SaveGuard.ExitUnsaved;
        }
    }
}
