using System.Diagnostics;
using System.Globalization;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- spawn [reloads] [spawns]`: what a new day's shop and the
/// day's spawning cost on their own. Headless, seed 1: the gameplay scene is loaded as at the start of each day
/// (the old shop unloaded, the new one built and its first frame run), then each of the templates the game spawns
/// most (a customer, a box of clothes, a product, a banknote and a coin, the shop's panels, the shop building) is
/// spawned into the shop and destroyed again. Times and bytes are per load and per spawn, after warm-up rounds.
/// </summary>
public static class SpawnBench
{
    private static readonly string[] Templates =
    {
        TemplatePaths.Customer + " 1",
        TemplatePaths.ClothBox,
        TemplatePaths.Cash,
        TemplatePaths.Coin,
        TemplatePaths.ShopCanvas,
        TemplatePaths.Environment,
    };

    public static void Run(int reloads, int spawns)
    {
        Log.WriteToStandardError = false;
        using var host = RacksideGame.StartHeadless("", 1, null);
        host.LoadScene(GameScenes.Gameplay);
        host.Steps(300);
        var paths = new List<string>(Templates);
        string? product = Resources.RegisteredPaths.Where(p => p.StartsWith(TemplatePaths.ProductsFolder, StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
        if (product != null) paths.Insert(2, product);

        for (int i = 0; i < 3; i++) Reload(host);
        var clock = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < reloads; i++) Reload(host);
        Report("new day's shop (unload, build, first frame)", clock.Elapsed.TotalMilliseconds / reloads, (GC.GetAllocatedBytesForCurrentThread() - bytes0) / reloads, "load");

        foreach (var path in paths)
        {
            var template = Resources.Load(path);
            if (template == null)
            {
                Console.WriteLine(path + ": not registered");
                continue;
            }
            for (int i = 0; i < 3; i++) SpawnAndDestroy(template);
            clock.Restart();
            bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < spawns; i++) SpawnAndDestroy(template);
            Report(path + " (" + Count(template) + " objects)", clock.Elapsed.TotalMilliseconds / spawns, (GC.GetAllocatedBytesForCurrentThread() - bytes0) / spawns, "spawn");
        }
        if (host.LoggedErrors.Count > 0) Console.WriteLine("ERRORS: " + string.Join(" | ", host.LoggedErrors));
    }

    private static void Reload(GameHost host) => host.LoadScene(GameScenes.Gameplay);

    private static void SpawnAndDestroy(GameObject template)
    {
        var copy = EngineObject.Instantiate(template);
        EngineObject.DestroyImmediate(copy);
    }

    private static int Count(GameObject go)
    {
        int n = 1;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i).gameObject);
        return n;
    }

    private static void Report(string what, double ms, long bytes, string per) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.000} ms and {2:0} B per {3}", what, ms, bytes, per));
}
