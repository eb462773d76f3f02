/*
 * Drives the Animation component through a test world with fixed frame lengths and checks what
 * clips do to transforms, events and playback state. Each world test builds objects, adds clips,
 * calls Play or lets the default clip start, then steps the world, because time moves only in
 * those steps. Frame lengths are often chosen to miss or jump over keys, events and loop ends,
 * where rounding and skipped work would show. The tween midpoint test needs no world, as it
 * evaluates tracks directly.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests never step a world at
/// the same time as the others in it.
/// </summary>
[Collection(WorldCollection.Name)]
public class AnimationClipTests
{
    private sealed class Receiver : Component
    {
        public readonly List<(string name, float clipTime)> got = new();

        protected override void OnAnimationEvent(string eventName)
        {
            // Reads the clip time while the event is being delivered, which lets the test tell in
            // which frame it fired.
            var anim = GetComponent<Animation>()!;
            got.Add((eventName, anim.time));
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(1f / 3f)]
    public void Events_fire_once_each_in_order_in_the_frame_that_reaches_them(float dt)
    {
        using var w = TestWorld.Create();
        var go = new GameObject("Lid");
        var anim = go.AddComponent<Animation>();
        var r1 = go.AddComponent<Receiver>();
        var r2 = go.AddComponent<Receiver>();
        var clip = new AnimationClip("Open", 1.2f)
            .AddEvent(0f, "Begin")
            .AddEvent(0.5f, "Click")
            .AddEvent(0.5f, "Clack")
            .AddEvent(1.2f, "End");
        var actionTimes = new List<float>();
        clip.AddEvent(0.8f, () => actionTimes.Add(anim.time));
        anim.AddClip(clip);
        anim.playAutomatically = false;
        Assert.True(anim.Play("Open"));
        // Covers 1.3 s, a little more than the 1.2 s clip, so the end event is reached at every
        // frame length. With 1/3 s that is 4 frames, or 1.33 s.
        int frames = (int)MathF.Ceiling(1.3f / dt);
        w.Steps(frames, dt);
        Assert.False(anim.isPlaying);

        foreach (var r in new[] { r1, r2 })
        {
            // Both receivers on the object get every named event. Click and Clack share a time and
            // must keep the order they were added in; the callback at 0.8 s does not show up here,
            // as it has no name.
            Assert.Equal(new[] { "Begin", "Click", "Clack", "End" }, r.got.Select(g => g.name));
            var at = new[] { 0f, 0.5f, 0.5f, 1.2f };
            for (int i = 0; i < at.Length; i++)
            {
                // Fired in the frame whose clip time first reached the event: at or after it, less than a frame later.
                Assert.InRange(r.got[i].clipTime, at[i] - 1e-5f, at[i] + dt + 1e-5f);
            }
        }
        Assert.Single(actionTimes);
        Assert.InRange(actionTimes[0], 0.8f - 1e-5f, 0.8f + dt + 1e-5f);

        // Playing again fires everything once more.
        anim.Play("Open");
        w.Steps(frames, dt);
        // Four named events times two plays.
        Assert.Equal(8, r1.got.Count);
    }

    [Fact]
    public void Looping_clip_fires_its_events_once_per_pass_even_across_long_frames()
    {
        using var w = TestWorld.Create();
        var go = new GameObject("Sign");
        var anim = go.AddComponent<Animation>();
        int ticks = 0;
        anim.AddClip(new AnimationClip("Swing", 0.2f, WrapMode.Loop).AddEvent(0.1f, () => ticks++));
        anim.Play("Swing");
        // 0.3 s frames over 0.2 s passes: some frames cover two passes.
        w.Steps(10, 0.3f);
        // Ten frames of 0.3 s make 3 s, or 15 passes of 0.2 s with one event each. The last event
        // falls at 2.9 s and the next would be at 3.1 s, so rounding at the end cannot change the
        // count.
        Assert.Equal(15, ticks);
        Assert.True(anim.isPlaying);
        Assert.InRange(anim.time, 0f, 0.2f);
    }

    [Theory]
    [InlineData(TweenInterpolation.Linear, 0.05f)]
    [InlineData(TweenInterpolation.Smooth, 0.3f)]
    [InlineData(TweenInterpolation.Linear, 1f / 3f)]
    public void Tweens_land_exactly_on_their_last_keys(TweenInterpolation interp, float dt)
    {
        using var w = TestWorld.Create();
        var box = new GameObject("Box");
        var lid = new GameObject("Lid");
        lid.transform.SetParent(box.transform, false);
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(lid.transform, false);
        var anim = box.AddComponent<Animation>();
        var clip = new AnimationClip("Open");
        clip.Track("", AnimatedProperty.LocalPosition).AddKey(0f, Vector3.Zero).AddKey(0.7f, new Vector3(1.3f, 2.7f, -3.1f)).interpolation = interp;
        // AddKey returns the track, so the interpolation set at the end of the chain applies to
        // the whole track. The path leads from the animated object through its children by name.
        clip.Track("Lid/Hinge", AnimatedProperty.LocalEulerAngles).AddKey(0f, Vector3.Zero).AddKey(0.35f, new Vector3(-50f, 0, 0)).AddKey(0.7f, new Vector3(-110f, 0, 0)).interpolation = interp;
        clip.Track("Lid", AnimatedProperty.LocalScale).AddKey(0.2f, Vector3.One).AddKey(0.7f, new Vector3(0.5f, 0.25f, 2f));
        var curveTimes = new List<float>();
        clip.AddCurve(t => curveTimes.Add(t));
        anim.AddClip(clip);
        // No length was given to the clip, so it comes from the latest key.
        Assert.Equal(0.7f, clip.length);
        Assert.True(anim.Play("Open"));
        w.Steps(40, dt);
        Assert.False(anim.isPlaying);
        // Exact equality is meant: frames of 0.3 s step from 0.6 to 0.9 s, past the last key at
        // 0.7 s, and the final pose must still be that key's value.
        Assert.Equal(new Vector3(1.3f, 2.7f, -3.1f), box.transform.localPosition);
        Assert.Equal(new Vector3(0.5f, 0.25f, 2f), lid.transform.localScale);
        // Compared as rotations, because Euler angles beyond 90 degrees can read back as a
        // different but equal triple.
        Assert.True(Quat.Angle(Quat.Euler(-110f, 0, 0), hinge.transform.localRotation) < 1e-3f);
        Assert.Equal(0.7f, curveTimes[^1]);
        // The curve is sampled at the exact end once and not again in the frames that follow.
        Assert.Equal(curveTimes.Count, curveTimes.Distinct().Count());
    }

    [Fact]
    public void Tween_midpoints_follow_the_interpolation()
    {
        var linear = new AnimationClip("a").Track("", AnimatedProperty.LocalPosition).AddKey(0f, Vector3.Zero).AddKey(2f, new Vector3(4, 0, 0));
        // A quarter of the way from 0 to 4 gives 1; times outside the keys hold the nearest key's
        // value.
        Assert.Equal(1f, linear.Evaluate(0.5f).X, 5);
        Assert.Equal(0f, linear.Evaluate(-1f).X);
        Assert.Equal(4f, linear.Evaluate(9f).X);
        var smooth = new AnimationClip("b").Track("", AnimatedProperty.LocalPosition).AddKey(2f, new Vector3(4, 0, 0)).AddKey(0f, Vector3.Zero);
        smooth.interpolation = TweenInterpolation.Smooth;
        // Keys added out of order are kept sorted; smooth eases: slow start, exact middle.
        Assert.Equal(0f, smooth.keys[0].time);
        // Linear would give exactly 1 here, so a smaller value shows the slow start.
        Assert.True(smooth.Evaluate(0.5f).X < 1f);
        Assert.Equal(2f, smooth.Evaluate(1f).X, 5);
    }

    [Fact]
    public void Wrap_modes_decide_what_happens_at_the_end()
    {
        using var w = TestWorld.Create();
        var go = new GameObject("Door");
        var anim = go.AddComponent<Animation>();
        var clip = new AnimationClip("Slide", 0f, WrapMode.ClampForever);
        clip.Track("", AnimatedProperty.LocalPosition).AddKey(0f, Vector3.Zero).AddKey(1f, new Vector3(2, 0, 0));
        anim.AddClip(clip);
        // The default clip starts on the first frame by itself.
        anim.clip = clip;
        w.Steps(30, 0.1f);
        // After 3 s the 1 s clip has long reached its last key, yet ClampForever holds it there
        // and still counts as playing.
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("Slide"));
        Assert.Equal(new Vector3(2, 0, 0), go.transform.localPosition);

        anim.wrapMode = WrapMode.PingPong;
        anim.Play("Slide");
        w.Steps(13, 0.1f);
        // The component's wrap mode wins over the clip's own, and Play restarts a clip that is
        // already playing. From zero, 1.3 s folds back to 0.7 s, which is 1.4 on the way from 0 to
        // 2.
        Assert.Equal(1.4f, go.transform.localPosition.X, 3);
        anim.Stop();
        Assert.False(anim.isPlaying);
        // Stop leaves the pose where it was instead of rewinding it.
        var held = go.transform.localPosition;
        w.Steps(5, 0.1f);
        Assert.Equal(held, go.transform.localPosition);
    }

    [Fact]
    public void Missing_clip_returns_false_and_leaves_playback_alone()
    {
        using var w = TestWorld.Create();
        var go = new GameObject("Truck");
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        Assert.False(anim.Play());
        Assert.False(anim.Play("Drive"));
        Assert.False(anim.isPlaying);
        anim.AddClip(new AnimationClip("Park", 2f));
        Assert.True(anim.Play("Park"));
        w.Steps(5, 0.1f);
        var t = anim.time;
        // A failed Play must not stop or rewind the clip that is running.
        Assert.False(anim.Play("Drive"));
        Assert.True(anim.IsPlaying("Park"));
        Assert.Equal(t, anim.time);
        Assert.Null(anim.GetClip("Drive"));
        Assert.NotNull(anim["Park"]);
    }

    [Fact]
    public void An_event_that_starts_another_clip_ends_the_old_play_there()
    {
        using var w = TestWorld.Create();
        var go = new GameObject("Lid");
        var anim = go.AddComponent<Animation>();
        var log = new List<string>();
        anim.AddClip(new AnimationClip("Open", 1f).AddEvent(0.2f, a => a.Play("Close")).AddEvent(0.3f, () => log.Add("late")));
        anim.AddClip(new AnimationClip("Close", 1f).AddEvent(0f, () => log.Add("close")));
        anim.Play("Open");
        // One long frame passes both events of Open. The first switches to Close, so the one at
        // 0.3 s must be dropped although the frame covers it.
        w.Step(0.5f);
        Assert.True(anim.IsPlaying("Close"));
        w.Step(0.1f);
        Assert.Equal(new[] { "close" }, log);
    }

    [Fact]
    public void Clones_share_clips_but_not_playback()
    {
        using var w = TestWorld.Create();
        var go = new GameObject("Sign");
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        var clip = new AnimationClip("Spin", 1f);
        clip.Track("", AnimatedProperty.LocalEulerAngles).AddKey(0f, Vector3.Zero).AddKey(1f, new Vector3(0, 90, 0));
        anim.AddClip(clip);
        anim.Play("Spin");
        w.Steps(3, 0.1f);
        var copy = EngineObject.Instantiate(go).GetComponent<Animation>()!;
        Assert.Same(clip, copy.GetClip("Spin"));
        // The clip itself is shared, but each component has its own list, so adding a clip to one
        // leaves the other alone.
        Assert.NotSame(anim.clips, copy.clips);
        Assert.False(copy.isPlaying);
        Assert.Equal(0f, copy.time);
        copy.Play("Spin");
        w.Steps(2, 0.1f);
        // The source had played 0.3 s before the copy was made, and both then advance 0.2 s: 0.5 s
        // against 0.2 s.
        Assert.Equal(0.5f, anim.time, 4);
        Assert.Equal(0.2f, copy.time, 4);
    }
}
