/*
 * Pins down the engine's frame contract: the order of component callbacks, when Destroy takes
 * effect, fixed steps, coroutine waits, transform maths and the copying of templates. Each test
 * builds a few objects in a fresh world, drives it with Step, RunFor or RunUntil, and reads what
 * small helper components noted down. Recorder's event list is static, so a test that uses it
 * clears it first and again between phases.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

[Collection(WorldCollection.Name)]
public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all Recorders, so entries carry the id to tell which one wrote them.
        /// </summary>
        public static readonly List<string> Events = new();
        public string id = "";

        protected override void Awake() => Events.Add(id + ":Awake");
        protected override void OnEnable() => Events.Add(id + ":OnEnable");
        protected override void Start() => Events.Add(id + ":Start");
        protected override void Update() => Events.Add(id + ":Update");
        protected override void LateUpdate() => Events.Add(id + ":LateUpdate");
        protected override void OnDisable() => Events.Add(id + ":OnDisable");
        protected override void OnDestroy() => Events.Add(id + ":OnDestroy");
    }

    private sealed class FixedCounter : Component
    {
        public int count;
        protected override void FixedUpdate() => count++;
    }

    [Fact]
    public void Order_of_first_frames_enable_disable_and_destroy()
    {
        using var w = TestWorld.Create();
        Recorder.Events.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.id = "a";
        // Awake and OnEnable ran inside AddComponent, before the id was set.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        w.Step();
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, Recorder.Events);
        Recorder.Events.Clear();
        // Switching off and on acts at once, between frames, and the next step brings no second
        // Start: that callback belongs to the first activation only.
        go.SetActive(false);
        go.SetActive(true);
        w.Step();
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable", "a:Update", "a:LateUpdate" }, Recorder.Events);
        Recorder.Events.Clear();
        r.enabled = false;
        w.Step();
        Assert.Equal(new[] { "a:OnDisable" }, Recorder.Events);
        r.enabled = true;
        // Cleared after the component is enabled again, to drop the OnEnable entry that this
        // caused.
        Recorder.Events.Clear();
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed); // not until the end of the frame
        Assert.Empty(Recorder.Events);
    }

    [Fact]
    public void Destroy_during_a_frame_takes_effect_at_its_end()
    {
        using var w = TestWorld.Create();
        var go = new GameObject("victim");
        var killer = new GameObject("killer").AddComponent<DestroyOnUpdate>();
        killer.target = go;
        w.Step();
        Assert.True(killer.sawAliveAfterDestroy);
        // The engine's == treats a destroyed object as null although the reference still points to
        // it, which is why IsDestroyed can be read on the line below.
        Assert.True(go == null);
#pragma warning disable CS8602
        Assert.True(go!.IsDestroyed);
    }

    private sealed class DestroyOnUpdate : Component
    {
        public GameObject? target;
        public bool sawAliveAfterDestroy;

        protected override void Update()
        {
            // This tests the reference itself, unlike == null, which is also true for a destroyed
            // object. Clearing target at the end makes the component act only once.
            if (target is null) return;
            EngineObject.Destroy(target);
            // Read in the same Update as the Destroy call: the object must still be active and not
            // equal to null.
            sawAliveAfterDestroy = target.activeInHierarchy && target != null;
            target = null;
        }
    }

    [Fact]
    public void Inactive_parent_disables_children_and_Awake_waits_for_activation()
    {
        using var w = TestWorld.Create();
        Recorder.Events.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        var r = child.AddComponent<Recorder>();
        // Awake has not run yet under the inactive parent, so the id is in place in time and both
        // later entries carry it.
        r.id = "c";
        Assert.Empty(Recorder.Events);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Recorder.Events);
    }

    /// <summary>
    /// Fifty steps in one second mean a fixed step of 0.02 s. A frame of 0.1 s therefore holds five
    /// of them, while at 0.01 s only every second frame has one.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 50)]
    [InlineData(0.1f, 1f, 50)]
    [InlineData(0.01f, 1f, 50)]
    public void Fixed_steps_follow_the_accumulator(float frame, float seconds, int expected)
    {
        using var w = TestWorld.Create();
        var f = new GameObject("f").AddComponent<FixedCounter>();
        // A frame of zero length gets the first-frame work done without adding time to the
        // accumulator.
        w.Step(0f);
        w.Host.RunFor(seconds, frame);
        // One step either way is allowed, since rounding in the summed frame times can put the
        // last step on either side of the end.
        Assert.InRange(f.count, expected - 1, expected + 1);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays at -1 until the wait is over, which the tests use as the sign for not finished. It
        /// takes unscaled time, so the effect of the time scale shows.
        /// </summary>
        public double finishedAt = -1;
        public int framesBeforeNull = -1;

        public IEnumerator Wait(float s)
        {
            yield return new WaitForSeconds(s);
            finishedAt = Time.unscaledTime;
        }

        public IEnumerator NullOnce()
        {
            int f = Time.frameCount;
            yield return null;
            framesBeforeNull = Time.frameCount - f;
        }
    }

    /// <summary>
    /// The wait is 60 scaled seconds in both cases, so at scale 2 it is over after 30 real ones.
    /// </summary>
    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(2f, 30f)]
    public void Waits_follow_the_time_scale(float scale, float realSeconds)
    {
        using var w = TestWorld.Create();
        var c = new GameObject("w").AddComponent<Waiter>();
        Time.timeScale = scale;
        c.StartCoroutine(c.Wait(60f));
        // The limit of 120 s is well above both expected times. A wait that never ended would
        // leave -1, which is outside the range below.
        w.Host.RunUntil(() => c.finishedAt >= 0, 120f);
        Assert.InRange(c.finishedAt, realSeconds - 0.05, realSeconds + 0.05);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_disabled_and_null_waits_one_frame()
    {
        using var w = TestWorld.Create();
        var c = new GameObject("w").AddComponent<Waiter>();
        var h = c.StartCoroutine(c.Wait(1f));
        c.StartCoroutine(c.NullOnce());
        // Started between frames, a null wait resumes in the very next frame.
        w.Step();
        // Zero means that the frame count had not moved on when the routine resumed, whereas -1
        // would mean that it never resumed.
        Assert.Equal(0, c.framesBeforeNull);
        c.gameObject.SetActive(false);
        Assert.False(h.IsRunning);
        c.gameObject.SetActive(true);
        // Two seconds are more than the wait of one, so a finishedAt of -1 shows that switching
        // the object on again does not revive its routine.
        w.Host.RunFor(2f);
        Assert.Equal(-1, c.finishedAt);
    }

    [Fact]
    public void Euler_angles_match_the_frame_of_reference()
    {
        using var w = TestWorld.Create();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // A turn of 90 degrees about Y takes forward from +Z to +X.
        AssertNear(new Vector3(1, 0, 0), t.forward);
        t.eulerAngles = new Vector3(30, 0, 0);
        // A positive X angle tips forward downwards: for 30 degrees Y is -sin 30 = -0.5.
        Assert.True(t.forward.Y < -0.4f);
        var e = new Vector3(10, 200, 30);
        t.eulerAngles = e;
        // The angles go through a rotation and back, hence the wider tolerance. The 200 must
        // return as 200, not as the equivalent -160.
        AssertNear(e, t.eulerAngles, 0.01f);
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        t.SetParent(parent, false);
        t.localPosition = new Vector3(0, 0, 1);
        // The parent's turn takes the local (0, 0, 1) to (1, 0, 0), and adding its position (1, 2,
        // 3) gives (2, 2, 3).
        AssertNear(new Vector3(2, 2, 3), t.position);
        // With true the world position is kept and the local one changes, whereas the false above
        // kept the local values.
        t.SetParent(null, true);
        AssertNear(new Vector3(2, 2, 3), t.position);
    }

    /// <summary>
    /// Also used for angles, which it compares as plain numbers: 359.99 and 0.01 would count as far
    /// apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected} got {actual}");
    }

    /// <summary>
    /// Holds the three kinds of reference that a copy has to redirect: a field, a list and a
    /// delegate's target.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? inner;
        public List<Transform> list = new();
        public Action? handler;
        public void Hello() { }
    }

    [Fact]
    public void Spawned_templates_point_inside_the_copy()
    {
        using var w = TestWorld.Create();
        // Spawning an unknown path logs an error and returns null, so the error has to be declared
        // or the world would fail the test.
        w.ExpectError("Template not found at resource path \"Test/Missing\"");
        Resources.Register("Test/Thing", () =>
        {
            var root = new GameObject("Thing");
            var child = new GameObject("Inner");
            child.transform.SetParent(root.transform, false);
            var h = root.AddComponent<Holder>();
            h.inner = child.transform;
            h.list.Add(child.transform);
            // Bound to the template's own Holder, so a handler copied as it is would call into the
            // template.
            h.handler = h.Hello;
            return root;
        });
        var a = Resources.Spawn("Test/Thing")!;
        var b = Resources.Spawn("Test/Thing")!;
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        Assert.Same(a.transform.GetChild(0), ha.inner);
        Assert.Same(b.transform.GetChild(0), hb.inner);
        // Each copy needs its own list, or adding to one would change the other.
        Assert.NotSame(ha.list, hb.list);
        Assert.Same(ha, ha.handler!.Target);
        Assert.True(a.activeInHierarchy);
        // The template itself stays inactive even though the copies made from it are active.
        Assert.False(Resources.Load("Test/Thing")!.activeInHierarchy);
        Assert.Null(Resources.Spawn("Test/Missing"));
    }
}
