using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- autoplay [days]`: the bot plays a new game headless,
/// and each day is timed on its own (the first day runs its clock at double speed, later days at normal speed):
/// game time over real time and bytes allocated per simulated frame. The goal is 300 times real time on one core.
/// Unless "--cold" is given, one throwaway day of another new game (seed 2) is played first in the same process, so
/// the timed days measure the game rather than the JIT compiling it; the timed game is then started afresh.
/// Each day also shows CPU time: the process's (every thread: the GC's, the JIT's and the physics workers' too) and
/// the main thread's, which plays the game; a day slowed by a busy machine shows as real time well above the main
/// thread's CPU time. The last lines give the first day and the later days together.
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
        var process = Process.GetCurrentProcess();
        double lastGame = 0;
        long lastFrames = 0;
        var first = default(DayFigures);
        var later = default(DayFigures);
        for (int d = 1; d <= days; d++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            double main0 = MainThreadCpu();
            clock.Restart();
            if (!run.Play(d))
            {
                Console.WriteLine("FAILED: " + string.Join(" | ", run.Failures));
                return;
            }
            double real = clock.Elapsed.TotalSeconds;
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
            double main = MainThreadCpu() - main0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            var day = new DayFigures(run.GameSeconds - lastGame, real, cpu, main, bytes, run.Frames - lastFrames);
            lastGame = run.GameSeconds;
            lastFrames = run.Frames;
            if (d == 1) first = day;
            else later = later.Add(day);
            Console.WriteLine(day.Line("day " + d.ToString(CultureInfo.InvariantCulture)));
        }
        Console.WriteLine(first.Line("first day (double-speed clock)"));
        if (days > 1) Console.WriteLine(later.Line("later days (" + (days == 2 ? "day 2" : "days 2-" + days.ToString(CultureInfo.InvariantCulture)) + ")"));
        Console.WriteLine(run.Days.Count > 0 ? run.Days[^1].ToString() : "no day closed");
        if (types != null)
        {
            lock (types.Bytes)
            {
                foreach (var (name, b) in types.Bytes.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  {b / 1024,8} KB sampled  {name}");
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>CPU seconds the calling thread has used (Linux); NaN where the clock cannot be read.</summary>
    private static double MainThreadCpu()
    {
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    private readonly record struct DayFigures(double Game, double Real, double Cpu, double MainCpu, long Bytes, long Frames)
    {
        public DayFigures Add(DayFigures o) => new(Game + o.Game, Real + o.Real, Cpu + o.Cpu, MainCpu + o.MainCpu, Bytes + o.Bytes, Frames + o.Frames);

        public string Line(string what)
        {
            double speed = Real > 0 ? Game / Real : 0;
            double perCpu = MainCpu > 0 ? Game / MainCpu : 0;
            return string.Format(CultureInfo.InvariantCulture,
                "{0}: {1:0} s of game time in {2:0.00} s = {3:0}x real time ({4}); CPU {5:0.00} s main thread = {6:0}x per CPU second, {7:0.00} s all threads; {8:0} B per frame, {9:0.000} ms per frame",
                what, Game, Real, speed, speed >= Goal ? "meets the 300x goal" : "below the 300x goal", MainCpu, perCpu, Cpu,
                Frames > 0 ? Bytes / (double)Frames : 0, Frames > 0 ? Real * 1000 / Frames : 0);
        }
    }
}
