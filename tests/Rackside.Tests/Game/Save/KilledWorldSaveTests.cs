using System.Globalization;
using Rackside.WorldCrashWriter;
using Xunit.Abstractions;

namespace Rackside.Tests.Game.Save;

/// <summary>
/// Child programs play a shop that changes at every save and are killed at seeded random moments, over and over.
/// Each start must find one whole shop: the last one the child confirmed or the one it was saving, never a mix of
/// two. Several children run side by side, each on its own folder, to get the kills done in reasonable time.
/// </summary>
public class KilledWorldSaveTests(ITestOutputHelper output)
{
    private const int Lanes = 12;
    private const int KillsPerLane = 17;

    [Fact]
    public void A_shop_killed_while_saving_starts_again_as_one_whole_saved_shop()
    {
        Rackside.Engine.Log.WriteToStandardError = false;
        using var root = new TempFolder();
        var results = new string[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            string folder = Path.Combine(root.Path, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            results[lane] = RunLane(folder, 20240611UL + (ulong)lane);
        });
        foreach (var r in results) output.WriteLine(r);
    }

    private static string RunLane(string folder, ulong rng)
    {
        int expected = 0, mid = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            int delayMs = (int)(KilledChild.SplitMix(ref rng) % 120);
            var (ready, world, lastAck) = RunAndKill(folder, delayMs);
            // The start found what the previous kill left on disk, and found it whole.
            Assert.True(ready == expected, "kill " + kill + ": the shop started from generation " + ready + ", expected " + expected);
            if (ready > 0) Assert.Equal(CrashWorld.Describe(ready), world);
            int confirmed = lastAck ?? ready;

            var store = new PreferencesStore(Path.Combine(folder, "prefs.json"));
            store.Load();
            int found = store.GetInt(CrashWorld.GenerationKey);
            Assert.True(found == confirmed || found == confirmed + 1,
                "kill " + kill + " after " + delayMs + " ms: generation " + found + " on disk, last confirmed " + confirmed);
            if (found == confirmed + 1) mid++;
            expected = found;
        }
        // The last kill's leftovers are checked by one more start.
        var (last, lastWorld, _) = RunAndKill(folder, 0);
        Assert.Equal(expected, last);
        if (last > 0) Assert.Equal(CrashWorld.Describe(last), lastWorld);
        return folder + ": " + KillsPerLane + " kills, " + mid + " left the generation being saved; final generation " + expected;
    }

    private static (int ready, string world, int? lastAck) RunAndKill(string folder, int delayMs)
    {
        const string readyPrefix = "[INFO] ready ";
        int ready = -1;
        string world = "";
        int? lastAck = null;
        KilledChild.RunAndKill("Rackside.WorldCrashWriter.dll", folder, delayMs, TimeSpan.FromSeconds(60), line =>
        {
            if (line.StartsWith(readyPrefix, StringComparison.Ordinal))
            {
                var rest = line[readyPrefix.Length..];
                int space = rest.IndexOf(' ', StringComparison.Ordinal);
                ready = int.Parse(rest[..space], CultureInfo.InvariantCulture);
                world = rest[(space + 1)..];
                return true;
            }
            if (KilledChild.TryNumber(line, "[INFO] acked ", out int a)) lastAck = a;
            return false;
        }, warningsFail: true);
        return (ready, world, lastAck);
    }
}
