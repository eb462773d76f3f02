using System.Diagnostics;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// The bot plays whole days without a window, as fast as the machine allows, and prints one line per day and a
/// summary. Without --data the game lives in memory, so a run never touches the player's own save. The exit code
/// is 0 only when every day closed and every rule of the shop held.
/// The speed figures count real time from the program's start: the first day is charged with everything a player
/// waits for before and during it (the game's registrations and data files, the shop's building, the code still
/// being compiled), and the later days with the time from the first day's close to the last's.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>A rule of the shop broke, an error was logged or a day did not close.</summary>
    public const int ExitBroken = 3;

    /// <summary>Plays the days and writes their lines; <paramref name="sinceStart"/> gives the real time since the program started (the clock from Main when not given).</summary>
    public static int Run(DesktopOptions options, GameEntry entry, TextWriter? output = null, Func<TimeSpan>? sinceStart = null)
    {
        output ??= Console.Out;
        sinceStart ??= () => Stopwatch.GetElapsedTime(Program.StartTimestamp);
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
            var closedAt = new List<double>();
            run.DayLine = line =>
            {
                closedAt.Add(sinceStart().TotalSeconds);
                output.WriteLine(line);
            };
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            bool ok = run.Play(options.Days);
            double real = sinceStart().TotalSeconds;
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
