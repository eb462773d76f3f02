/*
 * Starts the built desktop program as a separate process and judges it by its exit code, its
 * output and the picture it writes. DesktopProcess.Run builds the command line, using xvfb-run
 * when a window is needed and no display is set, and returns the code and text.
 * WindowFactAttribute asks the same HowToShowWindow question beforehand, so the picture test is
 * skipped where Run would throw. PictureStats then reduces the decoded PNG to a few numbers that a
 * blank frame cannot reach. The argument tests need no window.
 */
using System.Diagnostics;
using StbImageSharp;
using Xunit.Abstractions;

namespace Rackside.Tests.Desktop;

/// <summary>
/// A fact that is reported as skipped, with the reason and how to fix it, when this machine can show no window:
/// no DISPLAY and no xvfb-run. Decided when tests are discovered.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Skip stays null when a window can be shown, and xUnit then runs the test as an ordinary
        // fact.
        if (DesktopProcess.HowToShowWindow() is null)
        {
            Skip = "No display (DISPLAY unset) and no xvfb-run on PATH: install Xvfb and Mesa to run the window smoke test "
                + "(apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0), or run it on a desktop session.";
        }
    }
}

/// <summary>Runs the built desktop program as a player would start it, on the display or under Xvfb.</summary>
internal static class DesktopProcess
{
    /// <summary>"display" when DISPLAY is set, "xvfb" when xvfb-run is installed, else null.</summary>
    public static string? HowToShowWindow()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "display";
        return FindOnPath("xvfb-run") is not null ? "xvfb" : null;
    }

    public static string? FindOnPath(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // Folders are tried in PATH order and the first match wins. Empty entries are dropped
        // because combining one with the tool's name would search the current folder.
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The desktop program next to the tests (the test project references it), with its runtime config.</summary>
    public static string ProgramDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Rackside.dll");
        Assert.True(File.Exists(dll), "Rackside.dll is not next to the tests at " + dll);
        // The dotnet host reads this file to pick the runtime, so checking for it here gives a
        // clearer failure than a program that will not start.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Rackside.runtimeconfig.json")), "Rackside.runtimeconfig.json is missing next to Rackside.dll");
        return dll;
    }

    /// <summary>
    /// With window false the display is not looked for, so such calls work on any machine. The
    /// caller gets standard output followed by standard error; a run that passes the time limit
    /// fails the test.
    /// </summary>
    public static (int exitCode, string output) Run(string[] args, int timeoutMs = 180_000, bool window = true)
    {
        var how = window ? HowToShowWindow() ?? throw new InvalidOperationException("no way to show a window") : "none";
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        if (how == "xvfb")
        {
            psi.FileName = "xvfb-run";
            // Lets xvfb-run choose a free display number, so that runs at the same time do not
            // collide.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            // Passed as a single argument, spaces included, because xvfb-run hands the whole text
            // to the X server. The 1920x1080 screen leaves room for the 1280x720 window.
            psi.ArgumentList.Add("-screen 0 1920x1080x24");
            psi.ArgumentList.Add("dotnet");
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        else
        {
            psi.FileName = "dotnet";
        }
        // Must follow "dotnet" and come before the program's own arguments, in both the plain and
        // the xvfb case.
        psi.ArgumentList.Add(ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If either pipe filled up unread, the program would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Under xvfb-run the desktop program is a child of the started process, so killing
            // only the latter could leave it running.
            p.Kill(entireProcessTree: true);
            Assert.Fail("The desktop program did not finish within " + timeoutMs / 1000 + " s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public sealed class DesktopSmokeTests
{
    private readonly ITestOutputHelper _out;

    public DesktopSmokeTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void Program_draws_a_real_picture_and_writes_it_as_png()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rackside-smoke-" + Guid.NewGuid().ToString("N"));
        // Preferences go into the test's own folder, away from a player's settings. The test
        // creates no folder, so the program has to make them.
        var data = Path.Combine(dir, "data");
        var png = Path.Combine(dir, "out.png");
        try
        {
            var (code, output) = DesktopProcess.Run(["--screenshot", png, "--frames", "30", "--data", data]);
            _out.WriteLine(output);
            Assert.True(code == 0, "exit code " + code + ":\n" + output);
            Assert.True(File.Exists(png), "no screenshot at " + png + ":\n" + output);

            // Asking for three channels drops any alpha and gives the three bytes per pixel that
            // PictureStats.Of counts on.
            var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var stats = PictureStats.Of(img.Data, img.Width, img.Height);
            _out.WriteLine($"distinct colours {stats.DistinctColours}, luminance sd {stats.LuminanceSd:0.0}, centre sd {stats.CentreSd:0.0}, centre/border difference {stats.CentreVsBorder:0.0}");
            Assert.True(stats.DistinctColours >= 64, "too few colours for a drawn scene: " + stats.DistinctColours);
            Assert.True(stats.LuminanceSd >= 8, "the picture is nearly flat: sd " + stats.LuminanceSd);
            // Either condition is enough: detail in the middle, or a middle that is plain but
            // clearly lighter or darker than the border.
            Assert.True(stats.CentreSd >= 3 || stats.CentreVsBorder >= 10, "nothing is drawn in the middle of the window");
            // The preferences store now remembers the window size.
            Assert.Contains("Window_Width", File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            try
            {
                // A folder that was never created also raises an IOException, which is swallowed
                // so that cleaning up cannot hide a failed assertion.
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void Help_is_plain_text_naming_the_scenes_and_scenarios_and_headless_asks_for_frames()
    {
        var (code, output) = DesktopProcess.Run(["--help"], 60_000, window: false);
        Assert.Equal(0, code);
        // This works because Run puts standard output first, so text on the error stream cannot
        // come before the usage line.
        Assert.StartsWith("Usage: Rackside", output);
        Assert.DoesNotContain("[INFO]", output);
        foreach (var name in new[] { "Menu", "Gameplay", "bench", "cart", "carried-stack", "price-editor" }) Assert.Contains("  " + name, output);

        (code, output) = DesktopProcess.Run(["--headless", "--data", Path.Combine(Path.GetTempPath(), "rackside-nothing")], 60_000, window: false);
        Assert.Equal(2, code);
        Assert.Contains("--headless needs --frames", output);
    }

    /// <summary>
    /// Both mistakes must be named in one run, so the program cannot stop at the first bad
    /// argument.
    /// </summary>
    [Fact]
    public void Bad_arguments_are_refused_with_a_message_and_no_window()
    {
        var (code, output) = DesktopProcess.Run(["--size", "huge", "--frames", "0"], 60_000, window: false);
        Assert.Equal(2, code);
        Assert.Contains("--size", output);
        Assert.Contains("--frames", output);
    }
}

/// <summary>Simple measures that tell a drawn frame from a blank or single-colour one.</summary>
internal readonly record struct PictureStats(int DistinctColours, double LuminanceSd, double CentreSd, double CentreVsBorder)
{
    /// <summary>
    /// Expects rows from top to bottom without padding, three bytes per pixel. Brightness is on a 0
    /// to 255 scale, and running sums are enough to get the spreads in a single pass.
    /// </summary>
    public static PictureStats Of(byte[] rgb, int w, int h)
    {
        var colours = new HashSet<int>();
        double sum = 0, sum2 = 0;
        double cs = 0, cs2 = 0, cn = 0, bs = 0, bn = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                colours.Add((r << 16) | (g << 8) | b);
                double l = 0.2126 * r + 0.7152 * g + 0.0722 * b;
                sum += l;
                sum2 += l * l;
                // The middle 30 percent each way, about x 448 to 832 at a width of 1280. The
                // border below is the outer 5 percent, so no pixel falls in both.
                bool centre = x > w * 0.35 && x < w * 0.65 && y > h * 0.35 && y < h * 0.65;
                bool border = x < w * 0.05 || x > w * 0.95 || y < h * 0.05 || y > h * 0.95;
                if (centre)
                {
                    cs += l;
                    cs2 += l * l;
                    cn++;
                }
                if (border)
                {
                    bs += l;
                    bn++;
                }
            }
        }
        // Converting w first makes the product a double, so a large picture cannot overflow an
        // int.
        double n = (double)w * h;
        double mean = sum / n;
        // Spread is the mean of the squares minus the square of the mean. On a flat picture
        // rounding can push this just below zero, and Max keeps Sqrt from returning NaN.
        double sd = Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
        // A tiny picture can have no centre pixel at all; dividing by at least 1 then gives 0
        // instead of NaN.
        double cmean = cs / Math.Max(1, cn);
        double csd = Math.Sqrt(Math.Max(0, cs2 / Math.Max(1, cn) - cmean * cmean));
        return new PictureStats(colours.Count, sd, csd, Math.Abs(cmean - bs / Math.Max(1, bn)));
    }
}
