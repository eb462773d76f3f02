/*
 * Turns the command line into one settings object in a single left-to-right pass. Each case of the
 * switch sets a flag or fetches its value through a local function that moves the loop's own
 * index, so a value is not read again as an option. A value that fails its check adds a message
 * and leaves the property as it was, and parsing goes on, so one run can gather several messages.
 * Rules that span options are checked after the loop, where the order of the arguments no longer
 * matters.
 */
using System.Globalization;

namespace Rackside.Desktop;

/// <summary>What the command line asked for. Parsing never throws: bad values become messages in <see cref="Errors"/>.</summary>
public sealed class DesktopOptions
{
    public string? ScreenshotFile { get; set; }
    /// <summary>
    /// Null means no count was given, which the headless loop treats as no limit. Parse fills in 30
    /// when only a screenshot was asked for.
    /// </summary>
    public int? Frames { get; set; }
    public string? DataFolder { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>
    /// Tells an explicit "--seed 1" from the default seed, which is also 1.
    /// </summary>
    public bool SeedGiven { get; set; }
    public string? Scene { get; set; }
    public string? Scenario { get; set; }
    /// <summary>
    /// Parse sets width and height together, so after it either both are null or both lie within
    /// the limits of TryParseSize.
    /// </summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }
    public bool BenchRender { get; set; }

    /// <summary>After the run, log peak and managed memory and the bytes allocated per steady frame.</summary>
    public bool ReportMemory { get; set; }
    public bool Help { get; set; }

    /// <summary>The bot plays the shop (in the window, or headless for <see cref="Days"/> days).</summary>
    public bool Autoplay { get; set; }

    /// <summary>Days a headless autoplay plays before it stops.</summary>
    public int Days { get; set; } = 1;

    /// <summary>Multisampling from the command line: null leaves it to the saved setting (auto by default).</summary>
    public bool? Msaa { get; set; }

    /// <summary>The world's internal resolution as a share of the window, from the command line.</summary>
    public float? RenderScale { get; set; }
    public List<string> Errors { get; } = new();

    /// <summary>
    /// The defaults and ranges in this text are typed by hand; a change to a limit or default in
    /// the code has to be repeated here.
    /// </summary>
    public const string Usage =
        "Usage: Rackside [options]\n" +
        "  --data DIR          data folder (saves, preferences, screenshots)\n" +
        "  --seed S            random seed\n" +
        "  --scene NAME        start in this scene (\"bench\" is the render test scene)\n" +
        "  --scenario NAME     after the scene loads, stage a named situation (for screenshots)\n" +
        "  --size WxH          window size, e.g. 1600x900\n" +
        "  --fullscreen        start full screen\n" +
        "  --screenshot FILE   write a PNG after --frames frames (default 30) and exit\n" +
        "  --frames N          number of frames to run, then exit\n" +
        "  --headless          run the game loop without a window (needs --frames)\n" +
        "  --msaa on|off       multisampling (default: on, off on a software renderer)\n" +
        "  --render-scale F    draw the world at F times the window size (0.25 to 1), then scale it up\n" +
        "  --report-memory     at the end, log peak memory, the managed heap and bytes allocated per steady frame\n" +
        "  --bench-render      time 600 frames of a fully stocked test scene and print the figures;\n" +
        "                      with --scene/--scenario, of that scene once its staging has run\n" +
        "  --autoplay          the game plays itself (in the window F8 hands control back to you)\n" +
        "  --days N            with --headless --autoplay: days to play (default 1), one line per day\n";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Only a leading "--" marks the next argument as an option. "--scene --headless"
                // therefore reports the missing scene name and still turns headless on, while
                // "--seed -5" takes -5 as its value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                // The null returned after this message makes the cases that test their value skip
                // their own check, so a missing value is reported once.
                o.Errors.Add(a + " needs a value");
                return null;
            }
            switch (a)
            {
                case "--screenshot":
                    o.ScreenshotFile = Value();
                    break;
                case "--frames":
                    if (Value() is { } f)
                    {
                        // Text that is no number, zero, a negative and a number too large for an
                        // int all end in the same message, with Frames unchanged.
                        if (int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) o.Frames = n;
                        else o.Errors.Add("--frames wants a whole number above 0, not '" + f + "'");
                    }
                    break;
                case "--data":
                    o.DataFolder = Value();
                    break;
                case "--seed":
                    if (Value() is { } s)
                    {
                        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        {
                            o.Seed = seed;
                            o.SeedGiven = true;
                        }
                        else o.Errors.Add("--seed wants a whole number, not '" + s + "'");
                    }
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--scenario":
                    o.Scenario = Value();
                    break;
                case "--size":
                    if (Value() is { } size)
                    {
                        if (TryParseSize(size, out int w, out int h))
                        {
                            o.Width = w;
                            o.Height = h;
                        }
                        else o.Errors.Add("--size wants WIDTHxHEIGHT between 320x200 and 7680x4320, not '" + size + "'");
                    }
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--bench-render":
                    o.BenchRender = true;
                    break;
                case "--report-memory":
                    o.ReportMemory = true;
                    break;
                case "--msaa":
                    if (Value() is { } m)
                    {
                        // The match is case-sensitive: "ON" is an error and leaves Msaa null, so
                        // the saved setting still decides.
                        if (m is "on" or "off") o.Msaa = m == "on";
                        else o.Errors.Add("--msaa wants 'on' or 'off', not '" + m + "'");
                    }
                    break;
                case "--render-scale":
                    if (Value() is { } rs)
                    {
                        // The invariant culture makes "0.5" read the same on every machine, and
                        // "0,5" is refused. NaN parses as a float but fails both comparisons, so
                        // it is refused too.
                        if (float.TryParse(rs, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) && scale >= MinRenderScale && scale <= 1f) o.RenderScale = scale;
                        else o.Errors.Add("--render-scale wants a number from 0.25 to 1, not '" + rs + "'");
                    }
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--days":
                    if (Value() is { } dv)
                    {
                        if (int.TryParse(dv, NumberStyles.Integer, CultureInfo.InvariantCulture, out int days) && days > 0 && days <= 100_000) o.Days = days;
                        else o.Errors.Add("--days wants a whole number from 1 to 100000, not '" + dv + "'");
                    }
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                // A stray value lands here as well: in "--fullscreen 800x600" the size is reported
                // as an unknown option.
                default:
                    o.Errors.Add("unknown option '" + a + "'");
                    break;
            }
        }
        // Waits until the loop is done so that "--frames" wins wherever it stands. It also comes
        // before the headless checks: "--headless --screenshot a.png" gets 30 frames here and so
        // draws only the message about the window.
        if (o.ScreenshotFile is not null && o.Frames is null) o.Frames = 30;
        if (o.Headless && o.ScreenshotFile is not null) o.Errors.Add("--screenshot needs a window; it cannot be combined with --headless");
        // Without a window nothing would ever end the run: the menu would spin at full speed with nobody to press Play.
        if (o.Headless && o.Frames is null && !o.Autoplay) o.Errors.Add("--headless needs --frames N, the number of frames to run (60 make one second of game time)");
        return o;
    }

    /// <summary>
    /// Lower bound for "--render-scale"; the error message and the usage text spell out 0.25
    /// themselves and must change with it.
    /// </summary>
    public const float MinRenderScale = 0.25f;

    /// <summary>
    /// Splits at the first x of either case: "1600x900" has it at index 4, giving 1600 and 900. Use
    /// the results only when this returns true, since "1600x" fails with width already set to 1600.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width, as in "x900" (0).
        if (x <= 0) return false;
        // NumberStyles.None takes digits only, so signs and spaces fail, as does a number that
        // overflows.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 320 and <= 7680 && height is >= 200 and <= 4320;
    }
}
