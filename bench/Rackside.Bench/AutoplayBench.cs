using System.Diagnostics;
using System.Globalization;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- autoplay [days]`: the bot plays a new game headless,
/// and each day is timed on its own (the first day runs its clock at double speed, later days at normal speed):
/// game time over real time and bytes allocated per simulated frame. The goal is 300 times real time on one core.
/// Unless "--cold" is given, one throwaway day of another new game (seed 2) is played first in the same process, so
/// the timed days measure the game rather than the JIT compiling it; the timed game is then started afresh.
/// </summary>
public static class AutoplayBench
{
    public const double Goal = 300;

    public static void Run(int days, bool cold = false)
    {
        Log.WriteToStandardError = false;
        if (!cold)
        {
            var warm = Stopwatch.StartNew();
            using (var throwaway = RacksideGame.StartHeadless("", 2, null))
            {
                if (!new AutoplayRun(throwaway).Play(1)) Console.WriteLine("warm-up day failed (timed run goes on)");
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "warm-up: one throwaway day of seed 2 in {0:0.00} s, not counted", warm.Elapsed.TotalSeconds));
        }
        using var types = Environment.GetEnvironmentVariable("RACKSIDE_ALLOC_TYPES") == "1" ? new AllocTypes() : null;
        if (types != null) types.On = true;
        using var host = RacksideGame.StartHeadless("", 1, null);
        var run = new AutoplayRun(host);
        var clock = new Stopwatch();
        double lastGame = 0;
        long lastBytes = 0;
        long lastFrames = 0;
        for (int d = 1; d <= days; d++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            clock.Restart();
            if (!run.Play(d))
            {
                Console.WriteLine("FAILED: " + string.Join(" | ", run.Failures));
                return;
            }
            double real = clock.Elapsed.TotalSeconds;
            // CPU time of the whole process (the JIT's and the collector's threads too): steadier than wall time on a shared machine.
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double game = run.GameSeconds - lastGame;
            long frames = run.Frames - lastFrames;
            lastGame = run.GameSeconds;
            lastFrames = run.Frames;
            lastBytes += bytes;
            double speed = game / real;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "day {0}: {1:0} s of game time in {2:0.00} s = {3:0}x real time ({4}), {5:0} B per frame, {6:0.000} ms per frame, {7:0.00} s CPU = {8:0}x per CPU second",
                d, game, real, speed, speed >= Goal ? "meets the 300x goal" : "below the 300x goal", bytes / (double)frames, real * 1000 / frames, cpu, game / cpu));
        }
        Console.WriteLine(run.Days.Count > 0 ? run.Days[^1].ToString() : "no day closed");
        if (types != null)
        {
            lock (types.Bytes)
            {
                foreach (var (name, b) in types.Bytes.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  {b / 1024,8} KB sampled  {name}");
            }
        }
    }
}
