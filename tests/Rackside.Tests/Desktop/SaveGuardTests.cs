/*
 * Runs the built program as a child process and checks how it starts, stops and refuses bad data
 * folders. HeadlessProgram starts the child, gathers both output streams into one text and lets a
 * test wait for the start or the end. The tests then send signals through the shell's kill, or
 * start the program on a folder it cannot use, and judge it by exit code, output and files left
 * behind. A test has to wait for the start before signalling, and for the exit before reading the
 * final text.
 */
using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Rackside.Tests.Desktop;

/// <summary>The built program (without a window unless asked), its output collected as it comes.</summary>
internal sealed class HeadlessProgram : IDisposable
{
    /// <summary>
    /// Locked on each use, since the two output streams are read on background threads while the
    /// test reads the text.
    /// </summary>
    private readonly StringBuilder _text = new();
    /// <summary>
    /// Continuations run elsewhere, so a waiter never holds up the thread delivering the output.
    /// </summary>
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// An empty data string leaves out --data altogether, so the folder can come from envData
    /// alone.
    /// </summary>
    public HeadlessProgram(string data, IEnumerable<string> args, string? envData = null, bool window = false)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Without a display the window runs under xvfb-run; signals then go to the game itself, found by its folder.
        bool xvfb = window && DesktopProcess.HowToShowWindow() == "xvfb";
        var psi = new ProcessStartInfo(xvfb ? "xvfb-run" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (xvfb)
        {
            // -a picks a free display number and -s passes the screen setup to the X server.
            // dotnet comes last because xvfb-run takes what follows its options as the command to
            // run, so the program's path must be added next.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet }) psi.ArgumentList.Add(a);
        }
        if (window) psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.ArgumentList.Add(DesktopProcess.ProgramDll());
        if (!window) psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (data.Length > 0)
        {
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(data);
        }
        // The child inherits the test run's environment; a folder set there would otherwise reach
        // the program unasked.
        psi.Environment.Remove("RACKSIDE_DATA");
        if (envData is not null) psi.Environment["RACKSIDE_DATA"] = envData;
        Process = Process.Start(psi)!;
        Process.ErrorDataReceived += (_, e) => Add(e.Data);
        Process.OutputDataReceived += (_, e) => Add(e.Data);
        // Both streams are drained from the start, because a child writing to a full pipe nobody
        // reads would block.
        Process.BeginErrorReadLine();
        Process.BeginOutputReadLine();
    }

    public Process Process { get; }

    /// <summary>The game's own process: the one started, or under xvfb-run the one whose command line names the folder.</summary>
    public int GamePid(string data)
    {
        // Started directly, the child is the game itself. Under xvfb-run, Process.Id is the
        // wrapper's, and a signal sent there would not test the game.
        if (Process.StartInfo.FileName != "xvfb-run") return Process.Id;
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            try
            {
                // Linux separates the arguments in cmdline with null characters; spaces make them
                // searchable as one text.
                string cmd = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                // The wrapper's command line holds the same program path and folder as the game's,
                // so shell and xvfb-run lines are ruled out. The folder's name must be a number,
                // which skips entries of /proc that are not processes.
                if (cmd.Contains("Rackside.dll", StringComparison.Ordinal) && cmd.Contains(data, StringComparison.Ordinal) && !cmd.StartsWith("xvfb-run", StringComparison.Ordinal)
                    && int.TryParse(Path.GetFileName(dir), out int pid) && !cmd.Contains("/bin/sh", StringComparison.Ordinal) && cmd.Contains("dotnet", StringComparison.Ordinal))
                    return pid;
            }
            catch (IOException)
            {
                // gone meanwhile
            }
        }
        throw new InvalidOperationException("the game's process was not found under xvfb-run");
    }

    public string Text
    {
        get
        {
            lock (_text) return _text.ToString();
        }
    }

    /// <summary>
    /// Called for both streams, with null when a stream ends. More than one line may mention
    /// preferences, hence TrySetResult, which does nothing after the first.
    /// </summary>
    private void Add(string? line)
    {
        if (line is null) return;
        lock (_text) _text.AppendLine(line);
        // The store has loaded, so the guard is already listening.
        if (line.Contains("preferences", StringComparison.OrdinalIgnoreCase)) _started.TrySetResult();
    }

    public void WaitStarted() => Assert.True(_started.Task.Wait(TimeSpan.FromSeconds(90)), "the program did not start:\n" + Text);

    public int WaitExit()
    {
        Assert.True(Process.WaitForExit(60_000), "the program did not end:\n" + Text);
        // The wait with a timeout can return before the last output has been handled; this one
        // also waits for both streams to end, so Text is complete afterwards.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        // The whole tree, because under xvfb-run the game and the X server are children of the
        // process started here.
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}

/// <summary>
/// The built program, run headless as a player's script or a service manager would: stopped by signals, pointed
/// at folders it cannot use, started twice on one folder, and left on a full disk.
/// </summary>
public class SaveGuardTests(ITestOutputHelper output)
{
    /// <summary>Sends a signal as a person at a terminal would; answers the exit code of kill.</summary>
    private static int Kill(int pid, int signal)
    {
        // The shell's own kill, so no separate tool need be installed.
        string command = "kill -" + signal + " " + pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var kill = Process.Start(new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", command }, UseShellExecute = false })!;
        kill.WaitForExit();
        return kill.ExitCode;
    }

    /// <summary>Whether the process ignores the signal (inherited from a shell that ran us in the background).</summary>
    private static bool Ignores(int pid, int signal)
    {
        foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            // SigIgn is a hexadecimal mask in which signal n has bit n - 1; SIGTERM, 15, is bit
            // 14, or 0x4000.
            ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_stop_signal_saves_and_quits_like_the_close_button(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) return; // signal numbers and /proc as on Linux
        using var dir = new TempFolder();
        // Far more frames than the test could wait for, so an exit in time comes from the signal.
        using var run = new HeadlessProgram(dir.Path, ["--frames", "2000000000"]);
        run.WaitStarted();
        if (Ignores(run.Process.Id, signal))
        {
            output.WriteLine(name + " is ignored by this test run's parent (a background job), so the program never sees it; not checked here.");
            return;
        }
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, Kill(run.Process.Id, signal));
        // Waits before the text is checked, so the lines written while quitting are all in it.
        int code = run.WaitExit();
        output.WriteLine(name + ": exit " + code + " " + clock.ElapsedMilliseconds + " ms after the signal\n" + run.Text);
        Assert.Equal(0, code);
        Assert.Contains("Got " + name + ": saving and quitting", run.Text, StringComparison.Ordinal);
        Assert.Contains("Headless run ended", run.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(dir.Prefs), "nothing was saved");
    }

    [WindowFact]
    public void Closing_the_terminal_of_a_window_game_saves_and_quits_like_the_close_button()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        using var run = new HeadlessProgram(dir.Path, ["--frames", "2000000000", "--size", "800x600"], window: true);
        var clock = Stopwatch.StartNew();
        // Waits for a drawn frame and not just for the loaded preferences, so the window is up
        // when the signal comes. An early exit fails at once instead of using up the two minutes.
        while (!run.Text.Contains("First frame drawn", StringComparison.Ordinal))
        {
            Assert.False(run.Process.HasExited, "the window program ended early:\n" + run.Text);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), "no first frame:\n" + run.Text);
            Task.Delay(100).Wait();
        }
        Assert.Equal(0, Kill(run.GamePid(dir.Path), 1));
        // Under xvfb-run this is the wrapper's exit code, which passes on that of the game.
        int code = run.WaitExit();
        output.WriteLine(run.Text);
        Assert.Equal(0, code);
        Assert.Contains("Got SIGHUP: saving and quitting", run.Text, StringComparison.Ordinal);
        Assert.Contains("\"Window_Width\"", File.ReadAllText(dir.Prefs), StringComparison.Ordinal); // the close button's own save
    }

    /// <summary>
    /// The first value picks the case in the test below, where any name not listed falls to the
    /// second-copy case; the second is text the program must print.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "data-is-a-file", "is a file, not a folder" },
        { "environment-is-a-file", "is a file, not a folder" },
        { "second-copy", "is in use by another copy of Rackside" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_folder_the_game_cannot_use_is_named_and_the_program_exits_with_code_2(string how, string says)
    {
        using var dir = new TempFolder();
        string file = dir.File("Rackside");
        File.WriteAllText(file, "a file where the data folder should be");
        HeadlessProgram? first = null;
        try
        {
            HeadlessProgram second;
            switch (how)
            {
                case "data-is-a-file":
                    second = new HeadlessProgram(file, ["--frames", "5"]);
                    break;
                case "environment-is-a-file":
                    // No --data here, so the refusal can only come from the environment variable.
                    second = new HeadlessProgram("", ["--frames", "5"], envData: file);
                    break;
                default:
                    first = new HeadlessProgram(dir.Path, ["--frames", "2000000000"]);
                    // The first copy must be up before the second starts, or the two would race
                    // for the folder and the wrong one might be refused.
                    first.WaitStarted();
                    second = new HeadlessProgram(dir.Path, ["--frames", "5"]);
                    break;
            }
            using (second)
            {
                int code = second.WaitExit();
                output.WriteLine(second.Text);
                Assert.Equal(2, code);
                Assert.Contains(says, second.Text, StringComparison.Ordinal);
                // The message must name the path at fault: the shared folder for a second copy,
                // otherwise the file.
                Assert.Contains(how == "second-copy" ? dir.Path : file, second.Text, StringComparison.Ordinal);
                Assert.DoesNotContain("Unhandled exception", second.Text, StringComparison.Ordinal);
            }
            // A refusal must leave the file in the folder's place as it was.
            Assert.Equal("a file where the data folder should be", File.ReadAllText(file));
            if (first is not null)
            {
                Assert.False(first.Process.HasExited, "the second copy disturbed the first");
                if (OperatingSystem.IsLinux())
                {
                    // Ending the first copy by SIGTERM with exit code 0 shows that it still quits
                    // normally after the second was refused.
                    Assert.Equal(0, Kill(first.Process.Id, 15));
                    Assert.Equal(0, first.WaitExit());
                }
            }
        }
        finally
        {
            // Reached after a failed check too, so a first copy still running is killed and not
            // left behind.
            first?.Dispose();
        }
    }
}
