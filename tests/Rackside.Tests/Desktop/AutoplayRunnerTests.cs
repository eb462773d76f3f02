using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Rackside.Desktop;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Desktop;

/// <summary>The headless autoplay program's summary line, as a player reads it after `--headless --autoplay`.</summary>
[Collection(WorldCollection.Name)]
public sealed partial class AutoplayRunnerTests
{
    [GeneratedRegex(@"Summary: 1 days, served \d+, cash \$[0-9.]+, store level \d+; ([0-9.]+) s of game time in ([0-9.]+) s, (\d+)x real time \(first day (\d+)x\)")]
    private static partial Regex SummaryLine();

    [Fact]
    public void The_first_days_speed_is_charged_with_everything_since_the_program_started()
    {
        // The program "started" ten minutes before the runner was called: all of that (the runtime's start, the
        // game's registrations and data files) is real time the first day made a player wait.
        var before = TimeSpan.FromMinutes(10);
        var clock = Stopwatch.StartNew();
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var level = Log.MinimumLevel;
        int exit;
        try
        {
            exit = AutoplayRunner.Run(DesktopOptions.Parse(["--headless", "--autoplay", "--days", "1", "--seed", "1"]), GameEntry.For(RacksideGame.Instance), output, () => before + clock.Elapsed);
        }
        finally
        {
            Log.MinimumLevel = level;
        }
        double took = clock.Elapsed.TotalSeconds;
        string text = output.ToString();
        Assert.True(exit == 0, text);
        var m = SummaryLine().Match(text);
        Assert.True(m.Success, text);
        double game = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        double real = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(game, 100, AutoplayRun.DayLimit);
        // The whole run is counted from the start, and only up to the summary: not the runner's part alone.
        Assert.InRange(real, before.TotalSeconds, before.TotalSeconds + took + 0.05);
        // A first day of a few minutes of game time over the ten minutes and its own play: under one times real time.
        Assert.Equal("0", m.Groups[4].Value);
        Assert.Equal("0", m.Groups[3].Value);
    }
}
