/*
 * Picks what to run from the first argument: a known probe word runs that measurement and returns,
 * and anything else, no arguments included, goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Rackside.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc")
        {
            AllocProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "customers")
        {
            CustomerBench.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "autoplay")
        {
            // A missing, unreadable or non-positive day count becomes 3, so 'autoplay --cold' runs
            // 3 days with the flag set.
            AutoplayBench.Run(args.Length > 1 && int.TryParse(args[1], out int days) && days > 0 ? days : 3, args.Contains("--cold"));
            return;
        }
        if (args.Length > 0 && args[0] == "spawn")
        {
            // The two counts fall back separately: 'spawn x 50' gives 20 reloads and 50 spawns.
            SpawnBench.Run(args.Length > 1 && int.TryParse(args[1], out int reloads) && reloads > 0 ? reloads : 20,
                args.Length > 2 && int.TryParse(args[2], out int spawns) && spawns > 0 ? spawns : 200);
            return;
        }
        if (args.Length > 0 && args[0] == "gameplay")
        {
            GameplayBench.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "steady-alloc")
        {
            SteadyAllocBench.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "paint")
        {
            PaintBench.Run(args.Length > 1 && int.TryParse(args[1], out int rounds) && rounds > 0 ? rounds : 200);
            return;
        }
        if (args.Length > 0 && args[0] == "restocker")
        {
            RestockerBench.Run();
            return;
        }
        // The arguments go on whole, so BenchmarkDotNet options such as --filter work; a mistyped
        // probe word ends up here too.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
