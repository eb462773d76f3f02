/*
 * Checks that a test world turns a logged error or a thrown exception into a test failure unless
 * the test declared its text first. WorldWith builds a world with one Faulty component, which
 * misbehaves at the point of the frame that its where field names. An undeclared error surfaces as
 * UnexpectedErrorException from Steps when it came within a frame, and from Dispose when it was
 * logged between frames or when a declared error never came.
 */
using System.Collections;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>A world fails its test on an error it did not declare, wherever in the frame the error came from.</summary>
[Collection(WorldCollection.Name)]
public class ErrorGuardTests
{
    private sealed class Faulty : Component
    {
        /// <summary>
        /// Set only after AddComponent has returned, which is early enough because Start and the
        /// later callbacks wait for the next step. A value that matches no case leaves the
        /// component quiet.
        /// </summary>
        public string where = "";

        protected override void Start()
        {
            if (where == "start") throw new InvalidOperationException("broken start");
            if (where == "routine") StartCoroutine(Broken());
        }

        protected override void Update()
        {
            if (where == "update") throw new InvalidOperationException("broken update");
        }

        protected override void LateUpdate()
        {
            if (where == "log") Log.Error("shelf lost its slots");
            if (where == "warn") Log.Warn("shelf looks odd");
        }

        private static IEnumerator Broken()
        {
            // The wait moves the throw out of the StartCoroutine call, so it happens when the
            // engine resumes the routine.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    private static TestWorld WorldWith(string where)
    {
        var w = TestWorld.Create();
        new GameObject("Shelf").AddComponent<Faulty>().where = where;
        return w;
    }

    [Theory]
    [InlineData("start", "broken start")]
    [InlineData("update", "broken update")]
    [InlineData("routine", "broken routine")]
    [InlineData("log", "shelf lost its slots")]
    public void An_error_in_a_frame_fails_the_step_that_logged_it(string where, string text)
    {
        using var w = WorldWith(where);
        // Several frames are run because the routine case throws only once it has been resumed.
        var e = Assert.Throws<UnexpectedErrorException>(() => w.Steps(5));
        Assert.Contains(text, e.Message, StringComparison.Ordinal);
        // Reported once: closing the world does not raise it again.
    }

    [Theory]
    [InlineData("start", "broken start")]
    [InlineData("update", "broken update")]
    [InlineData("routine", "broken routine")]
    [InlineData("log", "shelf lost its slots")]
    public void A_declared_error_is_counted_and_passes(string where, string text)
    {
        using var w = WorldWith(where);
        var expected = w.ExpectError(text);
        w.Steps(5);
        // At least one, not exactly one: the log case reports again in each LateUpdate, while the
        // start case throws once.
        Assert.True(expected.Count >= 1);
        Assert.Contains(w.Host.LoggedErrors, l => l.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void Warnings_pass_and_an_error_logged_between_frames_fails_at_the_end()
    {
        // No using here, because Dispose is the call under test and is made inside Assert.Throws.
        var w = WorldWith("warn");
        w.Steps(3);
        Log.Error("save lost between frames");
        var e = Assert.Throws<UnexpectedErrorException>(w.Dispose);
        Assert.Contains("save lost between frames", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_declared_error_that_never_came_fails_the_test()
    {
        var w = WorldWith("warn");
        w.ExpectError("the till jammed");
        w.Steps(3);
        var e = Assert.Throws<UnexpectedErrorException>(w.Dispose);
        Assert.Contains("the till jammed", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_declared_error_does_not_hide_a_different_one()
    {
        // The using closes the world once more after the explicit Dispose below, so a second
        // Dispose has to stay quiet for this test to pass.
        using var w = WorldWith("update");
        w.ExpectError("broken start");
        Assert.Throws<UnexpectedErrorException>(() => w.Steps(2));
        // The declared one never came either; say so at the end too.
        Assert.Throws<UnexpectedErrorException>(w.Dispose);
    }

    [Fact]
    public void An_error_another_thread_logs_is_not_this_worlds()
    {
        // Store tests run in parallel with the worlds and log their provoked errors to the same process-wide log.
        using var w = WorldWith("warn");
        var other = new Thread(() => Log.Error("a parallel store test's provoked error"));
        other.Start();
        // Joining first makes sure the error is already logged when the frames run, so its absence
        // from the list is not a matter of timing.
        other.Join();
        w.Steps(3);
        Assert.DoesNotContain(w.Host.LoggedErrors, l => l.Contains("parallel store test", StringComparison.Ordinal));
    }
}
