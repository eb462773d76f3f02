using System.Diagnostics;
using System.Globalization;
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
            int delayMs = (int)(SplitMix(ref rng) % 60);
            var (ready, lastAck) = RunAndKill(dir.Prefs, delayMs);
            Assert.True(ready == expected, "kill " + kill + ": the child started from " + ready + ", expected " + expected);
            int confirmed = lastAck ?? ready;

            var store = new PreferencesStore(dir.Prefs);
            store.Load();
            int found = store.GetInt(Generation.CounterKey);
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
        string dll = Path.Combine(AppContext.BaseDirectory, "Rackside.PrefsCrashWriter.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(prefs);

        int ready = -1;
        int? lastAck = null;
        var gate = new object();
        var started = new ManualResetEventSlim();
        var errors = new List<string>();
        using var child = new Process { StartInfo = info };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (gate)
            {
                if (TryNumber(e.Data, "[INFO] ready ", out int r))
                {
                    ready = r;
                    started.Set();
                }
                else if (TryNumber(e.Data, "[INFO] acked ", out int a))
                {
                    lastAck = a;
                }
                else if (e.Data.StartsWith("[ERROR]", StringComparison.Ordinal))
                {
                    errors.Add(e.Data);
                }
            }
        };
        Assert.True(child.Start(), "could not start " + dll);
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the writer did not start");
            if (delayMs > 0) Task.Delay(delayMs).Wait();
            Assert.False(child.HasExited, "the writer stopped by itself");
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        lock (gate)
        {
            Assert.Empty(errors);
            return (ready, lastAck);
        }
    }

    private static bool TryNumber(string line, string prefix, out int value)
    {
        value = 0;
        return line.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
