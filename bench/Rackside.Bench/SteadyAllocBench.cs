using System.Globalization;
using Rackside.Engine;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- steady-alloc [racks] [--frames N] [--dt S]`: the stocked
/// shop of the windowed memory run (<see cref="GameplayBench.Stocked"/>: every rack full, six customers shopping,
/// the street's pool out) stepped headless at a window's frame length (1/30 s unless given), and the bytes each
/// steady frame allocates on this thread: the total, how many frames allocated at all, the largest. A count, not a
/// timing. With RACKSIDE_ALLOC_TYPES=1 the runtime's allocation samples are listed by type as well (one sample per
/// ~100 KB, so only a long run shows anything).
/// </summary>
public static class SteadyAllocBench
{
    /// <summary>Frames after the shoppers are sent before counting: they have started shopping, none has paid.</summary>
    public const int WarmFrames = 450;

    public static void Run(string[] args)
    {
        Log.WriteToStandardError = false;
        int racks = 40, frames = 900;
        float dt = 1f / 30f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--dt" && i + 1 < args.Length) dt = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else racks = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        using var types = Environment.GetEnvironmentVariable("RACKSIDE_ALLOC_TYPES") == "1" ? new AllocTypes() : null;
        using var host = GameplayBench.Stocked(racks, 5);
        host.Steps(WarmFrames, dt);
        if (types != null) types.On = true;
        long total = 0, largest = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
            largest = Math.Max(largest, bytes);
        }
        if (types != null) types.On = false;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} racks, {1} steady frames of {2:0.0} ms after {3}: {4} B ({5:0.0} B per frame), {6} frames allocated, the largest {7} B",
            racks, frames, dt * 1000f, WarmFrames, total, total / (double)frames, allocating, largest));
        if (types == null) return;
        lock (types.Bytes)
        {
            foreach (var (name, b) in types.Bytes.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  {b / 1024,8} KB sampled  {name}");
        }
    }
}
