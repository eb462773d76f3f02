/*
 * Checks the static helpers of Utilities and the arc moves it runs on scene objects. The first
 * class calls functions of their arguments and the current culture, and starts no host. The second
 * starts a fresh host for each test, because random draws, frames, layers and the shared
 * Utilities.utils instance belong to a running world. Timed tests start a move from inside a frame
 * through StartInFrame and RunInUpdate, then step the host and count frames until the callback
 * reports the end.
 */
using System.Globalization;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

public class UtilitiesClassificationTests
{
    /// <summary>
    /// The rows sit on both sides of each edge, 66 against 67 and 84 against 85, so a range that is
    /// off by one fails.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(66, false)]
    [InlineData(67, true)]
    [InlineData(72, true)]
    [InlineData(78, true)]
    [InlineData(79, true)]
    [InlineData(83, true)]
    [InlineData(84, true)]
    [InlineData(85, false)]
    [InlineData(114, false)]
    [InlineData(144, false)]
    public void Furniture_is_kinds_67_to_84(int kind, bool expected)
        => Assert.Equal(expected, Utilities.IsFurnitureType((ClotheDataType)kind));

    /// <summary>
    /// Mannequins lie inside the furniture range: 78 and 84 are furniture but not mannequins.
    /// </summary>
    [Theory]
    [InlineData(66, false)]
    [InlineData(78, false)]
    [InlineData(79, true)]
    [InlineData(81, true)]
    [InlineData(83, true)]
    [InlineData(84, false)]
    [InlineData(85, false)]
    public void Mannequins_are_kinds_79_to_83(int kind, bool expected)
        => Assert.Equal(expected, Utilities.IsMannequinType((ClotheDataType)kind));

    /// <summary>
    /// The losing draws are 0 and 4, with winning ones between and after them, so no single
    /// threshold could replace the rule.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Four_draws_in_six_are_in_favour(int draw, bool expected)
        => Assert.Equal(expected, Utilities.IsFavourableDraw(draw));

    /// <summary>
    /// The decimal mark follows the culture, but thousands are not grouped: 1234.567 reads as
    /// 1234.57.
    /// </summary>
    [Theory]
    [InlineData("en-US", 12.5f, "12.50")]
    [InlineData("en-US", 0f, "0.00")]
    [InlineData("en-US", 1234.567f, "1234.57")]
    [InlineData("en-US", -3.1f, "-3.10")]
    [InlineData("de-DE", 12.5f, "12,50")]
    [InlineData("fr-FR", 0.1f, "0,10")]
    public void Money_text_has_two_decimals_in_the_players_number_format(string culture, float value, string expected)
    {
        // The culture is put back in the finally block so that it does not leak into other code on
        // this thread.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Utilities.FormatToTwoDecimalPlaces(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The dollar sign stays in front whatever the culture, with the minus sign before it. An
    /// amount that rounds to zero loses its minus, so -0.001 reads as $0.00.
    /// </summary>
    [Theory]
    [InlineData("en-US", 29.9f, "$29.90")]
    [InlineData("en-US", 40f, "$40.00")]
    [InlineData("en-US", 25f, "$25.00")]
    [InlineData("en-US", 23.88f, "$23.88")]
    [InlineData("en-US", 0f, "$0.00")]
    [InlineData("en-US", -5f, "-$5.00")]
    [InlineData("en-US", -0.001f, "$0.00")]
    [InlineData("de-DE", 29.9f, "$29,90")]
    public void Money_reads_as_dollars_with_two_decimals(string culture, float value, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Utilities.MoneyText(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(ClotheDataType.CustomDesign_TShirt_3, "Your Design Tee #3")] // a design: its name in the designs' catalogue
    [InlineData(ClotheDataType.CustomDesign_TShirt_30, "Your Design Tee #30")]
    [InlineData(ClotheDataType.None, "None")]
    public void Kinds_without_a_catalogue_name_read_as_design_names_or_words(ClotheDataType kind, string expected)
        => Assert.Equal(expected, Utilities.ProductName(kind));

    [Fact]
    public void Catalogue_kinds_read_as_their_catalogue_names()
    {
        foreach (var p in Rackside.Game.Content.Catalog.Default.Products)
        {
            string name = Utilities.ProductName((ClotheDataType)p.Id);
            Assert.Equal(p.Name, name);
            // An underscore would mean the name of the enum member had come through instead of the
            // catalogue name.
            Assert.DoesNotContain("_", name);
        }
        foreach (var f in Rackside.Game.Content.Catalog.Default.Furniture) Assert.Equal(f.Name, Utilities.ProductName((ClotheDataType)f.Id));
    }
}

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters here because the world and
/// its random numbers are static state.
/// </summary>
[Collection(WorldCollection.Name)]
public class UtilitiesWorldTests
{
    [Fact]
    public void The_in_favour_draw_is_one_whole_number_from_0_to_5()
    {
        using var host = TestWorld.Game();
        int wins = 0;
        var draws = new HashSet<int>();
        for (int seed = 1; seed <= 300; seed++)
        {
            // Each seed is set three times: to learn the draw, to let the method make the same
            // draw, and to find which number follows a single plain draw.
            Rng.Seed(seed);
            int draw = Rng.Range(0, 6);
            draws.Add(draw);
            Rng.Seed(seed);
            bool answer = Utilities.RandomnessIsInFavor();
            Assert.Equal(Utilities.IsFavourableDraw(draw), answer);
            // It takes exactly one draw: the next number is the same as after a plain draw.
            int next = Rng.Range(0, 1000);
            Rng.Seed(seed);
            Rng.Range(0, 6);
            Assert.Equal(Rng.Range(0, 1000), next);
            if (answer) wins++;
        }
        // Shows that the seeds reach each value from 0 to 5, so the comparison above covered both
        // winning and losing draws.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, draws.OrderBy(d => d));
        // The expected count is 300 * 4 / 6 = 200. The seeds are fixed, so the count does not vary
        // from run to run.
        Assert.InRange(wins, 170, 230); // about four in six of 300
    }

    /// <summary>Runs an action in its first Update, so a move starts inside a frame as the game's own code does.</summary>
    private sealed class RunInUpdate : Component
    {
        public Action? action;

        protected override void Update()
        {
            var a = action;
            // Cleared before the call, so the action runs once even if it throws, and later frames
            // do nothing.
            action = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// The action is set before the step, so it runs in that step's Update and the move has already
    /// made its first advance when this returns.
    /// </summary>
    private static void StartInFrame(GameHost host, Action start)
    {
        new GameObject("starter").AddComponent<RunInUpdate>().action = start;
        host.Step();
    }

    /// <summary>
    /// The object has no parent yet, so its local position is also its world position until a test
    /// reparents it.
    /// </summary>
    private static Transform NewObject(string name, Vector3 pos)
    {
        var go = new GameObject(name);
        go.transform.localPosition = pos;
        return go.transform;
    }

    [Fact]
    public void An_arc_move_of_duration_zero_snaps_at_once_and_reports_completion()
    {
        using var host = TestWorld.Game();
        var t = NewObject("item", new Vector3(3, 1, 0));
        var results = new List<bool>();
        // The arguments are the target position, target angles, target scale, duration in seconds
        // and height of the arc.
        var data = new CR_Data(new Vector3(0, 2, 1), new Vector3(0, 90, 0), new Vector3(2, 2, 2), 0f, 0.5f);

        Utilities.utils.StartLerpingInArc(t, data, results.Add);

        // Checked before any step: with a duration of zero the callback runs before the starting
        // call returns. The steps further down show that it is not called again.
        Assert.Equal(new[] { true }, results);
        Assert.Equal(new Vector3(0, 2, 1), t.localPosition);
        Assert.Equal(Quat.Euler(0, 90, 0), t.localRotation);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        host.Steps(3);
        Assert.Single(results);
    }

    [Fact]
    public void An_arc_move_is_linear_in_time_with_a_sine_hump_and_lands_exactly()
    {
        using var host = TestWorld.Game();
        var t = NewObject("item", Vector3.Zero);
        var target = new Vector3(1, 0, 2);
        var data = new CR_Data(target, new Vector3(0, 90, 0), new Vector3(3, 3, 3), 0.5f, 0.5f);
        var results = new List<bool>();

        StartInFrame(host, () => Utilities.utils.StartLerpingInArc(t, data, results.Add));

        int steps = 1; // the routine's first step ran in the frame that started it
        float maxY = 0f;
        var r1 = Quat.Euler(0, 90, 0);
        // The limit of 100 steps makes a move that never finishes fail the test instead of hanging
        // it.
        while (results.Count == 0 && steps < 100)
        {
            // The share of the move done so far. After 15 steps it is 15 / 60 / 0.5 = 0.5, so X is
            // 0.5, Z is 1, the scale is 2 and Y is at its peak of 0.5.
            float k = Math.Min(1f, steps * GameHost.DefaultFrame / 0.5f);
            var p = t.localPosition;
            Assert.Equal(k * target.X, p.X, 4);
            Assert.Equal(k * target.Z, p.Z, 4);
            Assert.Equal(0.5f * MathF.Sin(k * MathF.PI), p.Y, 4);
            Assert.Equal(1f + 2f * k, t.localScale.X, 4);
            Assert.True(Quat.Angle(Quat.Slerp(Quaternion.Identity, r1, k), t.localRotation) < 0.05f);
            maxY = Math.Max(maxY, p.Y);
            host.Step();
            steps++;
        }

        Assert.Equal(new[] { true }, results);
        Assert.InRange(steps, 30, 32); // half a second at 60 frames a second
        Assert.InRange(maxY, 0.499f, 0.5f); // the hump peaks at the middle of the move
        // The end pose is compared exactly, without the tolerance used along the way, so rounding
        // from the interpolation must not remain.
        Assert.Equal(target, t.localPosition);
        Assert.Equal(r1, t.localRotation);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
    }

    /// <summary>
    /// The frame count is 0.5 s divided by the scaled frame time: at scale 2 each frame advances
    /// 1/30 s, giving 15 frames, and at scale 0.5 it takes 60. Each range allows two frames more.
    /// </summary>
    [Theory]
    [InlineData(2f, 15, 17)]
    [InlineData(1f, 30, 32)]
    [InlineData(0.5f, 60, 62)]
    public void An_arc_move_runs_in_scaled_game_time(float timeScale, int minFrames, int maxFrames)
    {
        using var host = TestWorld.Game();
        Time.timeScale = timeScale;
        var t = NewObject("item", Vector3.Zero);
        bool done = false;
        StartInFrame(host, () => Utilities.utils.StartLerpingInArc(t, new CR_Data(Vector3.One, Vector3.Zero, Vector3.One, 0.5f, 0.2f), _ => done = true));
        int frames = 1;
        while (!done && frames < 200)
        {
            host.Step();
            frames++;
        }
        Assert.InRange(frames, minFrames, maxFrames);
    }

    [Fact]
    public void An_arc_move_of_a_destroyed_object_ends_without_a_callback()
    {
        using var host = TestWorld.Game();
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, msg) =>
        {
            if (level == LogLevel.Error) errors.Add(msg);
        };
        Log.AddSink(sink);
        try
        {
            host.Step();
            var t = NewObject("item", Vector3.Zero);
            bool called = false;
            var routine = Utilities.utils.StartLerpingInArc(t, new CR_Data(Vector3.One, Vector3.Zero, Vector3.One, 0.5f, 0.5f), _ => called = true);
            host.Steps(5);
            // Five frames into a move of about thirty, so the object goes while the routine is
            // still running. The 60 steps after it reach well past the planned end.
            EngineObject.Destroy(t.gameObject);
            host.Steps(60);
            Assert.False(called);
            Assert.False(routine.IsRunning);
            // The routine has to notice the loss itself: touching the destroyed object and logging
            // an error would fail here.
            Assert.Empty(errors);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Utils_is_the_scene_instance_and_is_found_again_after_it_is_gone()
    {
        using var host = TestWorld.Game();
        var placed = new GameObject("Utilities").AddComponent<Utilities>();
        Assert.Same(placed, Utilities.utils);
        // The second read must give the same instance, not make another.
        Assert.Same(placed, Utilities.utils);

        EngineObject.Destroy(placed.gameObject);
        // The destroyed object is given a frame to leave the scene before the property is read
        // again.
        host.Step();
        var replacement = Utilities.utils;
        Assert.NotSame(placed, replacement);
        // Relies on the engine object's conversion to bool to show that the replacement is alive,
        // not merely a non-null reference.
        Assert.True(replacement);
        Assert.Single(EngineObject.FindObjectsOfType<Utilities>());
    }

    [Fact]
    public void Utils_from_an_earlier_world_is_never_handed_out()
    {
        // Declared outside the first world so that the reference survives its disposal and can be
        // compared with what the next world gives.
        Utilities first;
        using (TestWorld.Game())
        {
            first = Utilities.utils;
        }
        using var host = TestWorld.Game();
        var second = Utilities.utils;
        Assert.NotSame(first, second);
        Assert.Same(second, EngineObject.FindObjectOfType<Utilities>());
    }

    [Fact]
    public void UpdateLocation_reparents_without_keeping_the_world_pose()
    {
        using var host = TestWorld.Game();
        var a = NewObject("a", new Vector3(10, 0, 0));
        var b = NewObject("b", new Vector3(0, 5, 0));
        b.localEulerAngles = new Vector3(0, 45, 0);
        var item = NewObject("item", new Vector3(1, 1, 1));
        // Under this parent the item stands at (11, 1, 1) in the world, a pose that must not carry
        // over to the new parent.
        item.SetParent(a, false);

        Utilities.UpdateLocation(item, b, new Vector3(2, 2, 2), new Vector3(0, 1, 0), new Vector3(0, 90, 0));

        Assert.Same(b, item.parent);
        Assert.Equal(new Vector3(2, 2, 2), item.localScale);
        Assert.Equal(new Vector3(0, 1, 0), item.localPosition);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), item.localRotation) < 0.01f);
        // The parent's height of 5 plus the local 1 gives 6. The parent is turned about the
        // vertical axis only, which leaves heights alone.
        Assert.Equal(6f, item.position.Y, 4);
    }

    [Fact]
    public void ChangeLayersRecursively_reaches_inactive_descendants_and_ignores_unknown_layers()
    {
        using var host = TestWorld.Game();
        var root = NewObject("root", Vector3.Zero);
        var child = NewObject("child", Vector3.Zero);
        var hidden = NewObject("hidden", Vector3.Zero);
        var grandChild = NewObject("grand", Vector3.Zero);
        child.SetParent(root, false);
        hidden.SetParent(root, false);
        grandChild.SetParent(hidden, false);
        // Hiding this object makes its child inactive in the scene too, so a walk that skips
        // inactive objects would miss both.
        hidden.gameObject.SetActive(false);

        Utilities.ChangeLayersRecursively(root, "InPlayerHand");
        int hand = LayerMask.NameToLayer("InPlayerHand");
        Assert.All(new[] { root, child, hidden, grandChild }, t => Assert.Equal(hand, t.gameObject.layer));

        // A name that matches no layer must leave the whole tree on the layer set before.
        Utilities.ChangeLayersRecursively(root, "NoSuchLayer");
        Assert.All(new[] { root, child, hidden, grandChild }, t => Assert.Equal(hand, t.gameObject.layer));
    }
}
