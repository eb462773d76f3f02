using System.Diagnostics;
using System.Globalization;

namespace Rackside.Tests;

/// <summary>
/// Runs one of the crash-writer programs beside the tests and kills it at a chosen moment after it says it is
/// ready. The child reports on standard error; each line goes to <c>onLine</c>, which answers true for the line
/// that means "ready". Error lines (and, when asked, warnings) fail the run after the kill.
/// </summary>
internal static class KilledChild
{
    public static void RunAndKill(string dllName, string argument, int delayMs, TimeSpan startTimeout, Func<string, bool> onLine, bool warningsFail = false)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, dllName);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(argument);

        var gate = new object();
        var started = new ManualResetEventSlim();
        var errors = new List<string>();
        using var child = new Process { StartInfo = info };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (gate)
            {
                if (onLine(e.Data)) started.Set();
                else if (e.Data.StartsWith("[ERROR]", StringComparison.Ordinal)
                    || (warningsFail && e.Data.StartsWith("[WARN]", StringComparison.Ordinal)))
                    errors.Add(e.Data);
            }
        };
        Assert.True(child.Start(), "could not start " + dll);
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        try
        {
            Assert.True(started.Wait(startTimeout), dllName + " did not start");
            if (delayMs > 0) Task.Delay(delayMs).Wait();
            Assert.False(child.HasExited, dllName + " stopped by itself");
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        lock (gate) Assert.Empty(errors);
    }

    /// <summary>Reads "prefix N" lines the children write.</summary>
    public static bool TryNumber(string line, string prefix, out int value)
    {
        value = 0;
        return line.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The seeded source of kill delays: the same seed kills at the same moments.</summary>
    public static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
