/*
 * Checks the desktop front end's decisions directly, without opening a window. Most classes feed
 * plain numbers or strings to one static function, such as RenderQuality.Decide or
 * DesktopOptions.Parse, and compare what comes back. Geometry and text layout are checked through
 * small helpers that rebuild the result in an independent way. DesktopWorldTests instead creates a
 * TestWorld, registers scenes and drives GameEntry, SceneBuild and the runtime. Scene
 * registrations and the DesktopInput callbacks are static, so those tests share one collection,
 * and the test that changes the callbacks puts them back.
 */
using System.Numerics;
using Rackside.Desktop;
using Rackside.Desktop.Input;
using Rackside.Desktop.Rendering;
using Rackside.Desktop.UI;
using Rackside.Engine;
using Rackside.Tests.Engine.Hosting;

namespace Rackside.Tests.Desktop;

public sealed class RenderQualityTests
{
    /// <summary>
    /// The word LLVM alone must not count as software: the radeonsi row names LLVM, because a
    /// hardware driver compiles its shaders with it, and still expects false. A missing or empty
    /// name is treated as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Microsoft Basic Render Driver Software", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_recognised_by_name(string? name, bool software)
        => Assert.Equal(software, RenderQuality.IsSoftwareRenderer(name));

    /// <summary>
    /// Rows are arranged so that each level overrules the next. A saved 1 keeps multisampling on
    /// even for a software renderer, a command line false beats that saved 1, and only with null
    /// and -1 does the renderer decide.
    /// </summary>
    [Theory]
    // command line, saved (-1 auto), software → multisampling
    [InlineData(null, -1, false, true)]
    [InlineData(null, -1, true, false)]
    [InlineData(null, 1, true, true)]
    [InlineData(null, 0, false, false)]
    [InlineData(true, 0, true, true)]
    [InlineData(false, 1, false, false)]
    public void Multisampling_follows_the_command_line_then_the_setting_then_the_renderer(bool? option, int saved, bool software, bool msaa)
        => Assert.Equal(msaa, RenderQuality.Decide(option, null, saved, 1f, software).Msaa);

    /// <summary>
    /// A saved scale outside the range goes back to 1 and is not clamped to the nearest limit: 0.1
    /// gives 1. NaN needs care, since a check of the form "too small or too large" is false for it
    /// and would let it through.
    /// </summary>
    [Theory]
    [InlineData(null, 0.75f, 0.75f)]
    [InlineData(0.5f, 0.75f, 0.5f)]
    [InlineData(null, 3f, 1f)]
    [InlineData(null, 0.1f, 1f)]
    [InlineData(null, float.NaN, 1f)]
    public void A_bad_saved_render_scale_falls_back_to_full_size(float? option, float saved, float expected)
        => Assert.Equal(expected, RenderQuality.Decide(null, option, -1, saved, false).RenderScale);

    /// <summary>
    /// The environment is passed in as a lookup function, so the result does not depend on the
    /// variables of the machine running the tests. The flag carries what an earlier start found and
    /// is enough by itself.
    /// </summary>
    [Fact]
    public void Software_is_expected_from_the_environment_or_an_earlier_start()
    {
        Assert.True(RenderQuality.SoftwareExpected(k => k == "LIBGL_ALWAYS_SOFTWARE" ? "1" : null, false));
        Assert.True(RenderQuality.SoftwareExpected(k => k == "GALLIUM_DRIVER" ? "llvmpipe" : null, false));
        Assert.True(RenderQuality.SoftwareExpected(_ => null, true));
        // GALLIUM_DRIVER being set is not enough; its value has to name a software driver.
        Assert.False(RenderQuality.SoftwareExpected(k => k == "GALLIUM_DRIVER" ? "radeonsi" : null, false));
        Assert.False(RenderQuality.SoftwareExpected(_ => null, false));
    }

    /// <summary>
    /// Each side is scaled separately, so 1920x1080 at 0.75 gives 1440x810. A 1x1 window at 0.25
    /// would come to a quarter of a pixel, and the size is held at 1 because a render target cannot
    /// have an empty side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1920, 1080, 0.75f, 1440, 810)]
    [InlineData(1, 1, 0.25f, 1, 1)]
    public void World_target_size(int w, int h, float scale, int tw, int th)
        => Assert.Equal((tw, th), RenderQuality.TargetSize(w, h, scale));
}

public sealed class LampPickingTests
{
    /// <summary>
    /// The length of pick sets how many lamps may be chosen. PickLamps also needs a float work
    /// array of that length, which is made here so that the tests need only look at the indices and
    /// the returned count.
    /// </summary>
    private static int Pick(Vector3[] pos, float[] range, float[] intensity, Vector3 min, Vector3 max, int[] pick)
        => WorldRenderer.PickLamps(pos, range, intensity, min, max, pick, new float[pick.Length]);

    [Fact]
    public void Only_lamps_whose_range_reaches_the_box_are_taken()
    {
        // Box from (0,0,0) to (2,1,2); lamps at 1 m, 5 m and 9 m beyond its +x face, each with 6 m reach.
        var pos = new[] { new Vector3(3, 0.5f, 1), new Vector3(7, 0.5f, 1), new Vector3(11, 0.5f, 1) };
        var pick = new int[8];
        // The distances to the x = 2 face are 1, 5 and 9 against a reach of 6, so lamps 0 and 1
        // qualify.
        int n = Pick(pos, [6f, 6f, 6f], [1f, 1f, 1f], Vector3.Zero, new Vector3(2, 1, 2), pick);
        Assert.Equal(2, n);
        // Only the first n slots hold a result; the other six of the eight must not be read.
        Assert.Equal([0, 1], pick[..n]);
    }

    /// <summary>
    /// The lamp sits 1 m from every face with a reach of only 0.5 m, so it would be missed if
    /// distance were measured to the box's surface. Inside the box the distance has to count as
    /// zero.
    /// </summary>
    [Fact]
    public void A_lamp_inside_the_box_always_counts()
    {
        var pick = new int[8];
        Assert.Equal(1, Pick([new Vector3(1, 1, 1)], [0.5f], [1f], Vector3.Zero, new Vector3(2, 2, 2), pick));
    }

    [Fact]
    public void With_more_lamps_than_slots_the_strongest_at_the_box_win_in_order()
    {
        // Ten lamps in a row along x, all reaching the box at the origin; nearer and brighter ones score higher.
        var pos = new Vector3[10];
        var range = new float[10];
        var intensity = new float[10];
        for (int i = 0; i < 10; i++)
        {
            pos[i] = new Vector3(1 + i, 0, 0);
            range[i] = 20f;
            intensity[i] = 1f;
        }
        // Lamp 9 is 9.5 m from the box and lamp 0 only 0.5 m, so this row of lamps fails if the
        // choice goes by distance alone.
        intensity[9] = 50f; // far but very bright: still the strongest
        var pick = new int[4];
        int n = Pick(pos, range, intensity, new Vector3(-0.5f), new Vector3(0.5f), pick);
        Assert.Equal(4, n);
        // Order matters as well as membership: the bright lamp comes first, then the equal ones
        // from near to far. All four slots are filled, so the whole array can be compared.
        Assert.Equal([9, 0, 1, 2], pick);
    }
}

public sealed class SkyTests
{
    [Fact]
    public void The_zenith_is_deeper_and_the_horizon_paler_than_the_sky_colour()
    {
        var sky = new Color(0.56f, 0.74f, 0.95f, 1f);
        var (zenith, horizon) = WorldRenderer.SkyColours(sky, new Color(0.78f, 0.84f, 0.9f, 1f));
        // Weighted brightness, with green counting most, because an average of the channels would
        // misjudge how light a blue looks. For the sky colour above it gives about 0.72, which
        // must lie strictly between zenith and horizon.
        float Lum(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        Assert.True(Lum(zenith) < Lum(sky) && Lum(sky) < Lum(horizon));
        // The overhead colour stays the bluest.
        Assert.True(zenith.b - zenith.r > horizon.b - horizon.r);
    }
}

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        // The seed value begins with a dash, so the parser must take the word after --seed as its
        // value and not as another option. The same holds for file and folder names, which are
        // taken as they stand.
        var o = DesktopOptions.Parse(["--screenshot", "a.png", "--frames", "12", "--data", "d", "--seed", "-7", "--scene", "Shop",
            "--size", "1600x900", "--fullscreen", "--bench-render", "--scenario", "cart", "--msaa", "off", "--render-scale", "0.5"]);
        Assert.Empty(o.Errors);
        Assert.False(o.Msaa);
        Assert.Equal(0.5f, o.RenderScale);
        Assert.Equal("a.png", o.ScreenshotFile);
        Assert.Equal(12, o.Frames);
        Assert.Equal("d", o.DataFolder);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.Equal("Shop", o.Scene);
        Assert.Equal("cart", o.Scenario);
        Assert.Equal((1600, 900), (o.Width!.Value, o.Height!.Value));
        Assert.True(o.Fullscreen && o.BenchRender);
    }

    /// <summary>
    /// Frames is nullable, and the default of thirty comes from asking for a screenshot. Without
    /// one it stays null, which lets the parser tell "not given" from a number and complain about a
    /// bare --headless.
    /// </summary>
    [Fact]
    public void A_screenshot_without_frames_renders_thirty()
    {
        Assert.Equal(30, DesktopOptions.Parse(["--screenshot", "x.png"]).Frames);
        Assert.Null(DesktopOptions.Parse(["--headless"]).Frames);
    }

    /// <summary>
    /// Parse collects messages instead of throwing. The expected text only has to appear in one of
    /// them, so a row does not fail when the same arguments also cause a second message.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "many", "--frames")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--size", "100x100", "--size")]
    [InlineData("--size", "1280", "--size")]
    [InlineData("--msaa", "4x", "--msaa")]
    [InlineData("--render-scale", "0.1", "--render-scale")]
    [InlineData("--render-scale", "1.5", "--render-scale")]
    [InlineData("--render-scale", "half", "--render-scale")]
    [InlineData("--data", null, "needs a value")]
    [InlineData("--wat", null, "unknown option")]
    [InlineData("--headless", null, "--headless needs --frames")]
    [InlineData("--days", "0", "--days")]
    [InlineData("--days", "a week", "--days")]
    public void Bad_values_become_messages(string option, string? value, string expected)
    {
        // A null value leaves the option as the last word, which is how the "needs a value" case
        // is reached.
        var args = value is null ? new[] { option } : new[] { option, value };
        var o = DesktopOptions.Parse(args);
        Assert.Contains(o.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Headless runs otherwise need a frame count, but here --autoplay with --days bounds the run,
    /// so no error may appear. Leaving out --days gives one day.
    /// </summary>
    [Fact]
    public void A_headless_autoplay_runs_by_days_not_frames()
    {
        var o = DesktopOptions.Parse(["--headless", "--autoplay", "--days", "30", "--seed", "1"]);
        Assert.Empty(o.Errors);
        Assert.True(o.Autoplay);
        Assert.Equal(30, o.Days);
        Assert.Equal(1, DesktopOptions.Parse(["--autoplay"]).Days);
    }

    /// <summary>
    /// The pair is refused even though a screenshot supplies its own frame count. Any message will
    /// do, as the wording is left open.
    /// </summary>
    [Fact]
    public void Headless_screenshots_are_refused()
    {
        Assert.NotEmpty(DesktopOptions.Parse(["--headless", "--screenshot", "x.png"]).Errors);
    }

    /// <summary>
    /// The rows 320x200 and 319x200 fix the smallest width at exactly 320. A capital X is accepted
    /// as the separator, while a missing or negative width and an oversized 8000 are refused. The
    /// zeros in the failing rows are never compared.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("1920X1080", true, 1920, 1080)]
    [InlineData("320x200", true, 320, 200)]
    [InlineData("319x200", false, 0, 0)]
    [InlineData("x720", false, 0, 0)]
    [InlineData("-5x720", false, 0, 0)]
    [InlineData("8000x720", false, 0, 0)]
    public void Window_sizes(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, DesktopOptions.TryParseSize(text, out int pw, out int ph));
        if (ok) Assert.Equal((w, h), (pw, ph));
    }
}

public sealed class CoordinateFrameTests
{
    /// <summary>Raylib's column-vector matrices: p' = M p.</summary>
    private static Vector3 ApplyColumn(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    /// <summary>
    /// Each row is position, Euler angles in degrees and scale. The last two combine a turn with an
    /// uneven scale, because with a scale of one a swapped order of scaling and rotating would go
    /// unnoticed.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One },
        { new Vector3(-4, 0.5f, 10), new Vector3(30, 45, 10), new Vector3(2, 1, 0.5f) },
        { Vector3.Zero, new Vector3(-80, 200, 0), new Vector3(1, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Converted_matrices_place_points_where_the_engine_does(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        // System.Numerics uses row vectors, so the product reads left to right: scale, then
        // rotate, then move. ApplyColumn above works the other way round, which is why the
        // converted matrix cannot be checked with Vector3.Transform.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(euler)) * Matrix4x4.CreateTranslation(pos);
        var rl = CoordinateFrame.ToRaylibMatrix(m);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -2f, 1.5f) })
        {
            var engineWorld = Vector3.Transform(local, m);
            // Two routes must meet at the same point: move in engine space and then convert, or
            // convert first and then move with the converted matrix. The origin tests the
            // translation alone and the other points add rotation and scale; the tolerance absorbs
            // float rounding.
            var viaRaylib = ApplyColumn(rl, CoordinateFrame.ToRaylib(local));
            Assert.True(Vector3.Distance(CoordinateFrame.ToRaylib(engineWorld), viaRaylib) < 1e-4f, $"{engineWorld} vs {viaRaylib}");
        }
    }

    [Fact]
    public void A_face_seen_from_the_front_is_counter_clockwise_on_screen_after_conversion()
    {
        // A quad facing an engine camera at the origin looking along +Z, clockwise as seen (engine convention).
        var mesh = Primitives.Quad(new Vector2(1, 1));
        // ReverseWinding fills an array it is given, so this one must have as many entries as the
        // mesh has indices.
        var idx = new ushort[mesh.triangles.Length];
        CoordinateFrame.ReverseWinding(mesh.triangles, idx);
        for (int t = 0; t < idx.Length; t += 3)
        {
            // In Raylib's frame the camera looks along -Z with x right and y up, so screen = (x, y).
            var a = CoordinateFrame.ToRaylib(mesh.vertices[idx[t]] + new Vector3(0, 0, 5));
            var b = CoordinateFrame.ToRaylib(mesh.vertices[idx[t + 1]] + new Vector3(0, 0, 5));
            var c = CoordinateFrame.ToRaylib(mesh.vertices[idx[t + 2]] + new Vector3(0, 0, 5));
            // Twice the signed area of the triangle, positive when a, b, c run counter-clockwise
            // with x right and y up. For (0,0), (1,0), (0,1) it is 1*1 - 0*0 = 1, and swapping two
            // corners gives -1.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0, "triangle " + t / 3 + " would be culled as a back face");
        }
    }
}

public sealed class FrustumTests
{
    /// <summary>
    /// At the origin with no rotation the view looks along +Z. The 60 degrees are vertical: at
    /// depth 10 the view reaches 10 * tan 30 = 5.77 up and, times 16/9, about 10.26 to each side.
    /// </summary>
    private static readonly Frustum F = Frustum.From(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 100f);

    /// <summary>
    /// Half is the distance from the box's centre to each face. The box at y 6.5 therefore starts
    /// at 5.5, below the 5.77 limit, and counts as visible although its centre is outside. The last
    /// one spans z from -0.05 to 0.15 and so crosses the near plane at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(0f, 0f, -10f, 0.1f, false)]   // behind
    [InlineData(0f, 0f, 150f, 1f, false)]     // past the far plane
    [InlineData(0f, 20f, 10f, 1f, false)]     // above the view
    [InlineData(0f, 6.5f, 10f, 1f, true)]     // pokes into the view's top
    [InlineData(-40f, 0f, 10f, 1f, false)]    // left of it
    [InlineData(0f, 0f, 0.05f, 0.1f, true)]   // straddles the near plane
    public void Boxes_inside_and_outside(float x, float y, float z, float half, bool visible)
    {
        Assert.Equal(visible, F.Intersects(new Vector3(x, y, z), new Vector3(half)));
    }

    /// <summary>
    /// The result is a centre and half sizes, not two corners. Scaling turns the half sizes (1,1,1)
    /// into (2,1,1), and the quarter turn about y swaps x and z to give (1,1,2). The centre moves
    /// to (5,0,0).
    /// </summary>
    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 0);
        Frustum.WorldBounds(new Vector3(-1, -1, -1), new Vector3(1, 1, 1), m, out var c, out var e);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), c) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), e) < 1e-4f, e.ToString());
    }

    /// <summary>
    /// A yaw of 90 degrees turns the view from +Z to +X. Both boxes are 10 m from the camera, so
    /// only the direction can make one visible and the other not.
    /// </summary>
    [Fact]
    public void A_turned_camera_sees_what_is_in_front_of_it()
    {
        var turned = Frustum.From(new Vector3(3, 1, 3), Quat.Euler(new Vector3(0, 90, 0)), 60f, 1.5f, 0.1f, 50f);
        Assert.True(turned.Intersects(new Vector3(13, 1, 3), new Vector3(0.2f)));
        Assert.False(turned.Intersects(new Vector3(3, 1, 13), new Vector3(0.2f)));
    }
}

public sealed class TextBlockTests
{
    // Ten units per character, any size: easy to reason about.
    private static float Mono(ReadOnlySpan<char> s, float size, bool bold) => s.Length * 10f;

    /// <summary>
    /// Rebuilds each line's text by following its range of pieces, each of which is a range of
    /// characters in one run. Leading spaces are trimmed, so the tests accept a break space kept at
    /// the start of a line, but one left at the end would fail the comparison.
    /// </summary>
    private static List<string> Lines(TextBlock b, IReadOnlyList<TextRun> runs)
    {
        var lines = new List<string>();
        foreach (var l in b.Lines)
        {
            var s = "";
            for (int p = l.FirstPiece; p < l.FirstPiece + l.PieceCount; p++)
            {
                var piece = b.Pieces[p];
                s += runs[piece.Run].text.Substring(piece.Start, piece.Length);
            }
            lines.Add(s.TrimStart(' '));
        }
        return lines;
    }

    /// <summary>
    /// A width of 0 means no limit, though a newline still breaks. At 80, "one two" takes 70 and
    /// fits while the whole text needs 130. At 30, "one" fills the line exactly, so the limit is
    /// inclusive. A word wider than the line stays whole on a line of its own.
    /// </summary>
    [Theory]
    [InlineData("one two three", 0f, new[] { "one two three" })]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("one two three", 30f, new[] { "one", "two", "three" })]
    [InlineData("a\nb c", 0f, new[] { "a", "b c" })]
    [InlineData("overlongword x", 50f, new[] { "overlongword", "x" })]
    public void Wraps_at_words_and_breaks(string text, float width, string[] expected)
    {
        var runs = new List<TextRun> { new(text, Color.white, false) };
        var b = new TextBlock();
        b.Layout(runs, 20f, width, Mono);
        Assert.Equal(expected, Lines(b, runs));
    }

    [Fact]
    public void Colour_runs_keep_their_colour_across_a_wrap()
    {
        var runs = RichText.Parse("Cash <color=#00FF00>twelve pounds</color> today", Color.white);
        var b = new TextBlock();
        // "Cash twelve" measures 110 and adding " pounds" would make 180, so the break at 120
        // falls inside the green run. That run is then used by both lines.
        b.Layout(runs, 20f, 120f, Mono);
        Assert.Equal(new[] { "Cash twelve", "pounds today" }, Lines(b, runs));
        var second = b.Lines[1];
        var firstPiece = b.Pieces[second.FirstPiece];
        // The second line's first piece must still point at the green run; taking the colour
        // afresh at each line would turn it white.
        Assert.Equal(new Color(0, 1, 0, 1), runs[firstPiece.Run].color);
        Assert.Equal(110f, b.Lines[0].Width);
    }
}

public sealed class InputPolicyTests
{
    /// <summary>
    /// The pointer is captured only with focus, no release and no open panel. Starting from the
    /// first row, each other row changes one condition, so each is shown to be enough to let the
    /// pointer go.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void Cursor_capture(bool released, bool panel, bool focused, bool captured)
    {
        Assert.Equal(captured, DesktopInput.ShouldCapture(released, panel, focused));
    }

    /// <summary>
    /// The output grows from zero at the zone's edge instead of jumping. An input of 0.59 giving
    /// 0.5 fits a linear rescale from 0.18: (0.59 - 0.18) / (1 - 0.18) = 0.5. Lengths above 1 are
    /// cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.59f, 0f, 0.5f)]
    [InlineData(2f, 0f, 1f)]
    public void Stick_dead_zone_rescales(float x, float y, float expectedLength)
    {
        Assert.Equal(expectedLength, DesktopInput.DeadZone(new Vector2(x, y)).Length(), 2);
    }

    /// <summary>
    /// Values between samples are interpolated. For 99 with five samples the position is 0.99 * 4 =
    /// 3.96, which lies between the samples 4 and 5 and gives 4.96.
    /// </summary>
    [Theory]
    [InlineData(50, 3.0)]
    [InlineData(0, 1.0)]
    [InlineData(100, 5.0)]
    [InlineData(99, 4.96)]
    public void Percentiles(double p, double expected)
    {
        Assert.Equal(expected, RenderBench.Percentile([1, 2, 3, 4, 5], p), 2);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that because they register
/// scenes and set input callbacks in static state, where parallel tests would see each other's
/// entries.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DesktopWorldTests
{
    [Fact]
    public void The_test_shop_is_fully_stocked_and_registered_for_drawing()
    {
        using var w = TestWorld.Create();
        BenchScene.Register();
        w.Host.Runtime.LoadSceneNow(BenchScene.Name);
        w.Step();
        Assert.Equal((2000, 40, 12), BenchScene.LastCounts);
        var rs = w.Host.Runtime.Rendering;
        // The sum is 2112, with six renderers for each of the 12, and the comparison is strict, so
        // something beyond these counted items must be registered too.
        Assert.True(rs.Renderers.Count > 2000 + 40 + 12 * 6);
        Assert.NotNull(rs.MainCamera);
        Assert.Contains(rs.Lights, l => l.type == LightKind.Directional);
        Assert.True(rs.Lights.Count(l => l.type == LightKind.Point) >= 6);
        Assert.Single(rs.Markers);
        Assert.Single(w.Host.Runtime.Ui.WorldLabels);
        Assert.NotEmpty(w.Host.Runtime.Ui.EnumerateCanvases());
    }

    [Fact]
    public void Scene_choice_falls_back_to_what_is_registered()
    {
        using var w = TestWorld.Create();
        // Asking for an unregistered scene reports this error, so it is announced before the calls
        // that cause it.
        w.ExpectError("Scene 'NoSuchScene' is not registered");
        BenchScene.Register();
        // An empty builder is enough, since choosing a scene only looks at which names are
        // registered.
        SceneManager.Register("Menu", () => { });
        var withGame = new GameEntry(new StubGame("Menu"));
        Assert.Equal("Menu", withGame.ChooseScene(null));
        Assert.Equal(BenchScene.Name, withGame.ChooseScene(BenchScene.Name));
        Assert.Equal("Menu", withGame.ChooseScene("NoSuchScene"));
        var noGame = new GameEntry(null);
        Assert.False(noGame.HasGame);
        Assert.Equal(BenchScene.Name, noGame.ChooseScene(null));
        // A game whose own first scene is not registered ends up at the bench scene, the same as
        // having no game.
        Assert.Equal(BenchScene.Name, new GameEntry(new StubGame("Missing")).ChooseScene(null));
    }

    [Fact]
    public void The_window_asks_the_game_through_its_contract_and_stages_nothing_without_one()
    {
        using var w = TestWorld.Create();
        w.ExpectError("There is no game to stage 'busy-day'");
        // GameEntry.For points these static callbacks at the stub. The old pair is kept and
        // restored in the finally block, or later code would go on asking this test's game.
        var (cursor, pause) = (DesktopInput.CursorShouldBeFree, DesktopInput.PauseRequested);
        try
        {
            var game = new StubGame { CursorFree = true };
            var entry = GameEntry.For(game);
            Assert.True(DesktopInput.CursorShouldBeFree!());
            DesktopInput.PauseRequested!();
            Assert.True(entry.StartScenario("busy-day", w.Host));
            Assert.False(entry.StartScenario("quiet-day", w.Host));
            // The refused "quiet-day" is in the log too, which shows that the false came from the
            // game and that the entry only passed it on.
            Assert.Equal(["cursor", "pause", "stage busy-day", "stage quiet-day"], game.Calls);

            var options = entry.Options("", 7, headless: true);
            Assert.Same(game, options.Game);
            Assert.Equal(7, options.Seed);
            Assert.False(new GameEntry(null).StartScenario("busy-day", w.Host));
        }
        finally
        {
            (DesktopInput.CursorShouldBeFree, DesktopInput.PauseRequested) = (cursor, pause);
        }
    }

    /// <summary>
    /// The returned task succeeds in both cases, so awaiting it never throws the game's fault. The
    /// log shows that Prepare really ran, once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_game_prepares_on_a_worker_and_leaves_a_fault_for_the_world_start(bool fails)
    {
        var game = new StubGame { PrepareFails = fails };
        var prepared = new GameEntry(game).PrepareInBackground();
        // The time limit turns a worker that hangs into a failed test instead of a stuck run.
        await prepared.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(prepared.IsCompletedSuccessfully, "a fault is not the worker's to report");
        Assert.Equal(["prepare"], game.Calls);
        // Nothing is awaited here, so without a game the task must already be complete when it is
        // returned.
        Assert.True(new GameEntry(null).PrepareInBackground().IsCompletedSuccessfully);
    }

    [Fact]
    public void The_registrations_and_the_first_scene_are_done_on_their_own_thread_and_their_faults_reach_the_caller()
    {
        using var w = TestWorld.Create();
        // Managed thread ids are positive, so -1 can only mean that the callback never ran.
        int registrar = -1, builder = -1;
        string Register()
        {
            registrar = Environment.CurrentManagedThreadId;
            SceneManager.Register("Street", () =>
            {
                builder = Environment.CurrentManagedThreadId;
                var lamp = new GameObject("Lamp");
                for (int i = 0; i < 500; i++) new GameObject("Bracket " + i).transform.SetParent(lamp.transform, false);
            });
            SceneManager.Register("Broken", () => throw new InvalidDataException("the street's layout is unreadable"));
            return "Street";
        }

        // Register runs first and returns the name of the scene to build; Finish then waits for
        // the build and rethrows its fault. Only after Finish may this thread look at the objects.
        SceneBuild.Start(w.Host.Runtime, Register).Finish();
        Assert.NotEqual(Environment.CurrentManagedThreadId, registrar);
        Assert.Equal(registrar, builder);
        Assert.Equal(500, GameObject.Find("Lamp")!.transform.childCount);
        w.Step();

        // "Broken" is still registered from the first start, so this one only has to name it.
        // Assert.Throws wants the exact type, so a fault wrapped in an AggregateException would
        // fail.
        var fault = Assert.Throws<InvalidDataException>(() => SceneBuild.Start(w.Host.Runtime, () => "Broken").Finish());
        Assert.Equal("the street's layout is unreadable", fault.Message);
        // Here the registration step itself throws, before a scene is named, and its fault must
        // reach the caller in the same way.
        var unreadable = Assert.Throws<InvalidOperationException>(() => SceneBuild.Start(w.Host.Runtime, () => throw new InvalidOperationException("the catalogue is unreadable")).Finish());
        Assert.Equal("the catalogue is unreadable", unreadable.Message);
    }

    [Fact]
    public void Screenshot_names_count_up_past_existing_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rackside-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so finding a free name must work without it.
            var first = DesktopHost.NextScreenshotPath(dir);
            Assert.EndsWith("Rackside_0001.png", first);
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            File.WriteAllBytes(first, [1]);
            Assert.EndsWith("Rackside_0002.png", DesktopHost.NextScreenshotPath(dir));
            // The link's target is never created, so number 2 has to count as taken because of the
            // link itself. Writing through it would put the picture somewhere else.
            File.CreateSymbolicLink(DesktopHost.NextScreenshotPath(dir), Path.Combine(dir, "somewhere-else.png"));
            Assert.EndsWith("Rackside_0003.png", DesktopHost.NextScreenshotPath(dir)); // a planted link is skipped
        }
        finally
        {
            // If an early assertion fails the folder may be missing, and deleting it would throw
            // and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Before an exposure is set the colour comes through unchanged. At 0.5 red goes from 0.5 to
    /// 0.25, and at 3 it would be 1.5 but is cut to 1.
    /// </summary>
    [Fact]
    public void Sky_colour_is_the_skybox_colour_times_its_exposure()
    {
        var rs = new RenderSettings();
        rs.skybox.color = new Color(0.5f, 0.4f, 0.2f);
        Assert.Equal(new Color(0.5f, 0.4f, 0.2f), rs.SkyColor);
        rs.skybox.SetFloat("_Exposure", 0.5f);
        Assert.Equal(0.25f, rs.SkyColor.r, 4);
        Assert.Equal(0.1f, rs.SkyColor.b, 4);
        rs.skybox.SetFloat("_Exposure", 3f);
        Assert.Equal(1f, rs.SkyColor.r);
    }
}

public sealed class LowDetailTests
{
    [Theory]
    // distance from the camera, switch distance, whether the stand-in is drawn
    [InlineData(5.9f, 6f, false)]
    [InlineData(6f, 6f, false)]
    [InlineData(6.1f, 6f, true)]
    [InlineData(40f, 6f, true)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(3f, -2f, true)]
    public void The_stand_in_is_drawn_only_past_its_distance(float distance, float switchAt, bool far)
    {
        var full = Primitives.Box(1, 1, 1);
        var low = Primitives.Box(1, 1, 1);
        full.lowDetail = low;
        full.lowDetailDistance = switchAt;
        // DetailFor takes the squared distance, which spares a square root. Both boxes have the
        // same shape, so only comparing references can tell which was chosen.
        Assert.Same(far ? low : full, WorldRenderer.DetailFor(full, distance * distance));
    }

    [Fact]
    public void A_mesh_without_a_usable_stand_in_is_always_drawn_itself()
    {
        var plain = Primitives.Box(1, 1, 1);
        // The squared distance 1e6 is 1000 m, far past any switch point used here.
        Assert.Same(plain, WorldRenderer.DetailFor(plain, 1e6f));
        // An empty stand-in would make the object vanish at a distance.
        plain.lowDetail = new Mesh();
        plain.lowDetailDistance = 1f;
        Assert.Same(plain, WorldRenderer.DetailFor(plain, 1e6f));
    }
}

/// <summary>Markers over things out of sight point from the screen's edge, and never from under the top bar.</summary>
public sealed class MarkerPlacementTests
{
    private const int W = 1280, H = 720;
    /// <summary>
    /// With these values the area for edge markers runs from 27 to 1253 across and from 87 + 27 =
    /// 114 to 720 - 27 = 693 down.
    /// </summary>
    private const float Margin = 27f, Top = 87f;

    /// <summary>
    /// An expected -1 means that this coordinate is not compared. The point at y 40 is inside the
    /// window but under the bar, so it moves down to 114. The last row has a negative depth: it
    /// lies behind the camera and goes to the bottom edge although its x and y look visible.
    /// </summary>
    [Theory]
    // projected point (x, y, depth), off the free area, where it goes
    [InlineData(640f, 400f, 5f, false, 640f, 400f)]
    [InlineData(640f, 40f, 5f, true, 640f, Top + Margin)]
    [InlineData(-300f, 400f, 5f, true, Margin, -1f)]
    [InlineData(640f, 900f, 5f, true, 640f, H - Margin)]
    [InlineData(200f, 400f, -5f, true, -1f, H - Margin)]
    public void A_marker_is_kept_in_the_area_below_the_top_bar(float x, float y, float z, bool off, float ax, float ay)
    {
        bool placedOff = OverlayPainter.Place(new Vector3(x, y, z), W, H, Margin, Top, out var at, out var towards);
        Assert.Equal(off, placedOff);
        if (ax >= 0f) Assert.Equal(ax, at.X, 2);
        if (ay >= 0f) Assert.Equal(ay, at.Y, 2);
        Assert.InRange(at.X, 0f, W);
        Assert.InRange(at.Y, Top, H);
        // The direction has length 1 whenever the marker is off the free area; for a marker drawn
        // in place it is not checked.
        if (off) Assert.Equal(1f, towards.Length(), 3);
    }
}
