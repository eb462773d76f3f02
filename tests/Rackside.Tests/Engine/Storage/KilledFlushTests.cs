/*
 * Tests saving against the real death of a process instead of an injected fault. RunAndKill starts
 * the crash writer on the shared path and reads from its output the generation it started from and
 * the last one it confirmed. The test then loads the file and carries the generation it found into
 * the next round, where the next child must start from it.
 */
using Rackside.Engine;
using Rackside.PrefsCrashWriter;
using Xunit.Abstractions;

namespace Rackside.Tests.Engine.Storage;

/// <summary>
/// A child process flushes generation after generation and is killed at seeded random moments. Each time, the
/// store on disk must hold the last generation the child confirmed or the one it was writing, whole.
/// </summary>
public class KilledFlushTests(ITestOutputHelper output)
{
    private const int Kills = 50;

    [Fact]
    public void A_process_killed_during_flushes_leaves_the_new_or_the_previous_generation()
    {
        Log.WriteToStandardError = false;
        using var dir = new TempFolder();
        var seed = new PreferencesStore(dir.Prefs);
        Generation.Fill(seed, 1);
        Assert.True(seed.Flush());

        ulong rng = 20240611;
        int expected = 1, mid = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            // Gives 0 to 59 ms. The fixed seed repeats the same delays on each run, though the
            // exact moment of the kill still depends on scheduling.
            int delayMs = (int)(KilledChild.SplitMix(ref rng) % 60);
            var (ready, lastAck) = RunAndKill(dir.Prefs, delayMs);
            Assert.True(ready == expected, "kill " + kill + ": the child started from " + ready + ", expected " + expected);
            // Without an ack the child confirmed nothing new, so the generation it started from
            // still counts.
            int confirmed = lastAck ?? ready;

            var store = new PreferencesStore(dir.Prefs);
            store.Load();
            int found = store.GetInt(Generation.CounterKey);
            // A child can commit a generation and die before reporting it: after 7 was acked, both
            // 7 and 8 are right.
            Assert.True(found == confirmed || found == confirmed + 1,
                "kill " + kill + " after " + delayMs + " ms: found generation " + found + ", last confirmed " + confirmed);
            var whole = new PreferencesStore(null);
            Generation.Fill(whole, found);
            Assert.Equal(PrefsContent.Describe(whole.Values), PrefsContent.Describe(store.Values));
            if (OperatingSystem.IsLinux())
            {
                // Renames are atomic there, so the main file is never the one missing or torn.
                Assert.Equal(PrefsSource.Main, store.LoadedFrom);
                Assert.DoesNotContain(dir.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
            }
            if (found == confirmed + 1) mid++;
            expected = found;
        }
        output.WriteLine(Kills + " kills, " + mid + " left an unconfirmed generation on disk; final generation " + expected + ".");
    }

    private static (int ready, int? lastAck) RunAndKill(string prefs, int delayMs)
    {
        // Stays -1 if no ready line arrives, which fails the caller's check because generations
        // start at 1.
        int ready = -1;
        int? lastAck = null;
        KilledChild.RunAndKill("Rackside.PrefsCrashWriter.dll", prefs, delayMs, TimeSpan.FromSeconds(30), line =>
        {
            if (KilledChild.TryNumber(line, "[INFO] ready ", out int r))
            {
                ready = r;
                return true;
            }
            if (KilledChild.TryNumber(line, "[INFO] acked ", out int a)) lastAck = a;
            return false;
        });
        return (ready, lastAck);
    }
}
