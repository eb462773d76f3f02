/*
 * Exercises the Animator state machine: parameters, conditional and timed transitions,
 * cross-fades, layers, the IK pass and cloning. Most tests start from the small graph built by
 * Customer, change parameters or ask for a state, then step the world in 0.1 s frames and read the
 * state info back. Parameter changes take effect on transitions only when the world steps, while
 * Play and CrossFade act at once. Many expected numbers therefore depend on how many frames are
 * stepped and on the state lengths set in Customer.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

[Collection(WorldCollection.Name)]
public class AnimatorTests
{
    /// <summary>
    /// Shorter than every nonzero fade in Customer, so a fade can be observed halfway.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>Idle (loop 1 s) → Walk (loop 0.8 s) when "Walking"; any state → Wave (once 2 s) on "Wave"; Wave → Idle at its end.</summary>
    private static Animator Customer()
    {
        // States come before transitions, because adding a transition to an unknown state fails.
        // Idle is added first and is where the layer starts. Run goes back to Walk only below 3
        // but is entered above 4, so a speed between the two keeps whichever state is active. The
        // exit time of 1 is in passes of the state, so Wave leaves after its full 2 s.
        var a = new GameObject("Customer").AddComponent<Animator>();
        a.AddState(0, "Idle", 1f, true);
        a.AddState(0, "Walk", 0.8f, true);
        a.AddState(0, "Wave", 2f, false);
        a.AddState(0, "Run", 0.5f, true);
        a.AddTransition(0, "Idle", "Walk", AnimatorCondition.BoolEquals("Walking", true), 0.2f);
        a.AddTransition(0, "Walk", "Idle", AnimatorCondition.BoolEquals("Walking", false), 0.2f);
        a.AddTransition(0, "Walk", "Run", AnimatorCondition.FloatGreater("Speed", 4f), 0f);
        a.AddTransition(0, "Run", "Walk", AnimatorCondition.FloatLess("Speed", 3f), 0f);
        a.AddTransition(0, "*", "Wave", AnimatorCondition.TriggerSet("Wave"), 0.25f);
        a.AddExitTransition(0, "Wave", "Idle", 1f, 0f);
        return a;
    }

    [Fact]
    public void Parameters_read_back_and_default_when_never_set()
    {
        using var w = TestWorld.Create();
        var a = Customer();
        // Reading a name that was never set gives false or zero instead of failing.
        Assert.False(a.GetBool("nothing"));
        Assert.Equal(0, a.GetInteger("nothing"));
        Assert.Equal(0f, a.GetFloat("nothing"));
        Assert.False(a.GetTrigger("nothing"));
        a.SetBool("b", true);
        a.SetInteger("i", -7);
        a.SetFloat("f", 2.5f);
        a.SetTrigger("t");
        Assert.True(a.GetBool("b"));
        Assert.Equal(-7, a.GetInteger("i"));
        Assert.Equal(2.5f, a.GetFloat("f"));
        Assert.True(a.GetTrigger("t"));
        a.ResetTrigger("t");
        Assert.False(a.GetTrigger("t"));
        // A trigger with no transition to take it stays set across frames.
        a.SetTrigger("Unused");
        w.Steps(5, Frame);
        Assert.True(a.GetTrigger("Unused"));
        // Damped float moves part of the way, never past the target.
        a.SetFloat("d", 10f, 0.5f, 0.1f);
        // The range requires real progress from 0 while staying short of the target of 10.
        Assert.InRange(a.GetFloat("d"), 1f, 9.9f);
        // Rebind returns parameters to their never-set values, including a trigger still waiting.
        a.Rebind();
        Assert.False(a.GetBool("b"));
        Assert.Equal(0, a.GetInteger("i"));
        Assert.False(a.GetTrigger("Unused"));
    }

    [Fact]
    public void A_parameter_is_the_same_whatever_string_object_names_it_and_many_live_side_by_side()
    {
        using var w = TestWorld.Create();
        var a = Customer();
        // Names made at run time are other string objects with the same text as the constants.
        static string Made(string text) => new(text.ToCharArray());
        // Parameters must be found by text and not by reference, since this string is a different
        // object from the constant used in the transition.
        a.SetBool(Made("Walking"), true);
        Assert.True(a.GetBool("Walking"));
        w.Steps(5, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"), $"in {a.GetCurrentAnimatorStateInfo(0)}");
        for (int i = 0; i < 40; i++)
        {
            a.SetInteger("n" + i, i * 3);
            a.SetFloat("f" + i, i + 0.5f);
            a.SetTrigger("t" + i);
        }
        // Clears every third trigger, from t0 to t39, so that set and cleared ones alternate and a
        // mix-up between neighbours would show.
        for (int i = 0; i < 40; i += 3) a.ResetTrigger(Made("t" + i));
        a.SetInteger(Made("n7"), -1);
        for (int i = 0; i < 40; i++)
        {
            // Only n7 was overwritten, so it reads -1 instead of 21. The same number is used in
            // the names of all three kinds, and none may disturb another.
            Assert.Equal(i == 7 ? -1 : i * 3, a.GetInteger(Made("n" + i)));
            Assert.Equal(i + 0.5f, a.GetFloat("f" + i));
            Assert.Equal(i % 3 != 0, a.GetTrigger(Made("t" + i)));
        }
        a.SetTrigger(Made("Wave"));
        w.Steps(5, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Wave"), $"in {a.GetCurrentAnimatorStateInfo(0)}");
        // Taking the transition clears the trigger, whereas the bool that led to Walk keeps its
        // value.
        Assert.False(a.GetTrigger("Wave"), "the transition took the trigger");
        Assert.True(a.GetBool(Made("Walking")));
    }

    /// <summary>
    /// Speed=5 alone stays in Idle because Run can be reached only from Walk. The case that ends
    /// with Speed=2 returns to Walk since 2 is below the limit of 3.
    /// </summary>
    public static TheoryData<string, string> TransitionCases => new()
    {
        // parameter script, expected state after it
        { "", "Idle" },
        { "Walking=1", "Walk" },
        { "Walking=1;Speed=5", "Run" },
        { "Walking=1;Speed=5;Speed=2", "Walk" },
        { "Walking=1;Walking=0", "Idle" },
        { "Speed=5", "Idle" },
        { "Wave!", "Wave" },
        { "Walking=1;Wave!", "Wave" },
    };

    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void Transitions_follow_their_conditions(string script, string expected)
    {
        using var w = TestWorld.Create();
        var a = Customer();
        w.Step(Frame);
        // A command ending in an exclamation mark sets a trigger; the others are name=value, with
        // Walking read as a bool and the rest as floats.
        foreach (var cmd in script.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (cmd.EndsWith('!')) a.SetTrigger(cmd[..^1]);
            else
            {
                var kv = cmd.Split('=');
                if (kv[0] == "Walking") a.SetBool("Walking", kv[1] == "1");
                else a.SetFloat(kv[0], float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            // Let any cross-fade finish before the next change.
            w.Steps(4, Frame);
        }
        // Four frames are enough for the slowest fade: one takes the transition and three cover
        // its 0.25 s. They are also far fewer than the 2 s of Wave, so it has not returned to Idle
        // yet.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(expected), $"in {a.GetCurrentAnimatorStateInfo(0)}");
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires_and_the_one_shot_returns_to_idle()
    {
        using var w = TestWorld.Create();
        var a = Customer();
        w.Step(Frame);
        a.SetTrigger("Wave");
        w.Step(Frame);
        // The trigger is used up when the fade begins, not when it ends, so during the fade Idle
        // is still the current state and Wave the next.
        Assert.False(a.GetTrigger("Wave"));
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Wave"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // 0.25 s fade, then the 2 s wave (which started playing during the fade), then back to idle.
        w.Steps(3, Frame);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Wave"));
        Assert.False(info.loop);
        Assert.Equal(2f, info.length);
        // The frame that took the transition did not advance Wave. The three after it did, giving
        // 0.3 s of its 2 s, and that time is kept when Wave becomes current.
        Assert.Equal(0.3f / 2f, info.normalizedTime, 3);
        // Brings Wave to 1.9 s, just short of its exit time; the two frames after that reach 2.1 s
        // and pass it.
        w.Steps(16, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        w.Steps(2, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Cross_fade_blends_over_its_duration_and_play_jumps_at_once()
    {
        using var w = TestWorld.Create();
        var a = Customer();
        w.Step(Frame);
        // Without this, the Walk to Idle transition would fire as soon as Walk became current and
        // spoil the later checks.
        a.SetBool("Walking", true);
        // Normalized to the current state's length: half of Idle's 1 s.
        a.CrossFade("Walk", 0.5f);
        Assert.True(a.IsInTransition(0));
        w.Steps(2, Frame);
        var b = a.GetStateBlend(0);
        Assert.Equal("Idle", b.currentState);
        Assert.Equal("Walk", b.nextState);
        // The fade lasts 0.5 s, so two frames make 0.2 / 0.5 = 0.4. Walk plays meanwhile and has
        // done 0.2 s of its 0.8 s.
        Assert.Equal(0.4f, b.blend, 3);
        Assert.Equal(0.2f / 0.8f, b.nextPhase, 3);
        Assert.True(b.inTransition);
        // Asking again mid-fade does not restart it.
        a.CrossFade("Walk", 0.5f);
        // Completes the 0.5 s only if the second request was ignored; a restarted fade would be at
        // 0.3 s and Walk would still be the next state.
        w.Steps(3, Frame);
        b = a.GetStateBlend(0);
        Assert.Null(b.nextState);
        Assert.Equal("Walk", b.currentState);
        Assert.Equal(0.5f / 0.8f, b.currentNormalizedTime, 3);

        // Here the duration is in seconds, whatever the length of the current state: one 0.1 s
        // frame is a third of it. Speed was never set, so the way back from Run to Walk is already
        // open and further frames could leave Run.
        a.CrossFadeInFixedTime("Run", 0.3f);
        w.Steps(1, Frame);
        Assert.Equal(1f / 3f, a.GetStateBlend(0).blend, 3);

        // Drops the running fade and starts Wave halfway, without waiting for a step.
        a.Play("Wave", 0, 0.5f);
        Assert.False(a.IsInTransition(0));
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Wave"));
        Assert.Equal(0.5f, info.normalizedTime, 4);

        // Loop phase wraps while normalized time keeps counting passes.
        a.Play("Walk");
        w.Steps(10, Frame);
        b = a.GetStateBlend(0);
        // Ten frames are 1 s of a 0.8 s loop: 1.25 passes, so the phase is 0.25.
        Assert.Equal(1.25f, b.currentNormalizedTime, 3);
        Assert.Equal(0.25f, b.currentPhase, 3);
        // Animator speed scales playback.
        a.speed = 2f;
        w.Steps(2, Frame);
        // At double speed two frames play 0.4 s, half a pass, on top of 1.25.
        Assert.Equal(1.75f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Missing_states_log_an_error_and_change_nothing()
    {
        using var w = TestWorld.Create();
        w.ExpectError("Animator on Customer: ");
        var errors = new List<string>();
        void Sink(LogLevel l, string m)
        {
            if (l == LogLevel.Error) errors.Add(m);
        }
        // The log is shared beyond this test, so the sink has to come off again in the finally
        // block even when an assertion fails.
        Log.AddSink(Sink);
        try
        {
            var a = Customer();
            w.Steps(3, Frame);
            var before = a.GetCurrentAnimatorStateInfo(0);
            a.Play("Dance");
            a.CrossFade("Dance", 0.2f);
            // The state exists but layer 3 does not, and that must be reported the same way as an
            // unknown state.
            a.Play("Walk", 3);
            Assert.Null(a.AddTransition(0, "Idle", "Dance", AnimatorCondition.TriggerSet("x")));
            // One error for each of the four failed calls, and none from the steps before them.
            Assert.Equal(4, errors.Count);
            Assert.Contains("Dance", errors[0]);
            var after = a.GetCurrentAnimatorStateInfo(0);
            Assert.Equal(before.name, after.name);
            Assert.Equal(before.normalizedTime, after.normalizedTime);
            Assert.False(a.IsInTransition(0));
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void Layers_have_names_weights_defaults_and_play_independently()
    {
        using var w = TestWorld.Create();
        var a = Customer();
        Assert.Equal(1, a.layerCount);
        Assert.Equal(Animator.BaseLayerName, a.GetLayerName(0));
        int arms = a.AddLayer("Arms", 0.25f);
        Assert.Equal(1, arms);
        Assert.Equal(2, a.layerCount);
        Assert.Equal(arms, a.GetLayerIndex("Arms"));
        Assert.Equal(-1, a.GetLayerIndex("Legs"));
        Assert.Equal(0.25f, a.GetLayerWeight(arms));
        a.AddState(arms, "Empty", 1f, true);
        a.AddState(arms, "Carry", 1f, true);
        // Overrides the rule that the first state added is the default; the effect shows after
        // Rebind below.
        a.SetDefaultState(arms, "Carry");
        // Weights are clamped, so 1.7 reads back as 1.
        a.SetLayerWeight(arms, 1.7f);
        Assert.Equal(1f, a.GetLayerWeight(arms));
        a.SetLayerWeight(arms, 0.6f);
        Assert.Equal(0.6f, a.GetStateBlend(arms).layerWeight);

        // Play with layer -1 finds the layer that has the state; the other layer is untouched.
        a.SetBool("Walking", true);
        a.Play("Empty");
        a.Play("Walk");
        w.Steps(3, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(arms).IsName("Empty"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        a.Rebind();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(arms).IsName("Carry"));
        // Rebind restores the weight given to AddLayer, not the 0.6 set later, and puts each layer
        // at the start of its default state.
        Assert.Equal(0.25f, a.GetLayerWeight(arms));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    private sealed class Hands : Component, IAnimatorIKHandler
    {
        public readonly List<int> layers = new();
        public Vector3 target = new(1, 1, 1);

        /// <summary>
        /// Runs once per layer and writes the same goal each time. The test reads that goal after
        /// the step to see that it is kept.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, target);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }
    }

    [Fact]
    public void IK_pass_calls_handlers_per_layer_and_keeps_goals()
    {
        using var w = TestWorld.Create();
        var a = Customer();
        a.AddLayer("Arms", 1f);
        var hands = a.gameObject.AddComponent<Hands>();
        w.Step(Frame);
        // Two layers in one frame give two calls, base layer first.
        Assert.Equal(new[] { 0, 1 }, hands.layers);
        Assert.Equal(new Vector3(1, 1, 1), a.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        a.SetIKRotation(AvatarIKGoal.LeftFoot, Quat.Euler(0, 90, 0));
        a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 0.5f);
        Assert.Equal(0.5f, a.GetIKRotationWeight(AvatarIKGoal.LeftFoot));
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), a.GetIKRotation(AvatarIKGoal.LeftFoot)) < 0.01f);

        hands.enabled = false;
        w.Step(Frame);
        // A disabled handler is skipped, so the count stays at the two calls from the first frame.
        Assert.Equal(2, hands.layers.Count);
        a.enabled = false;
        var t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        w.Steps(3, Frame);
        // A disabled Animator does not advance its states, though they can still be read.
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Clone_gets_its_own_parameters_and_layers()
    {
        using var w = TestWorld.Create();
        var a = Customer();
        int arms = a.AddLayer("Arms", 0.5f);
        a.SetBool("Walking", true);
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        // The clone starts with the values its source had at that moment; from here on, changes to
        // either must not reach the other, including states added later.
        Assert.True(b.GetBool("Walking"));
        b.SetBool("Walking", false);
        b.SetLayerWeight(arms, 0.9f);
        b.AddState(0, "Sit", 1f, true);
        Assert.True(a.GetBool("Walking"));
        Assert.Equal(0.5f, a.GetLayerWeight(arms));
        Assert.False(a.HasState(0, "Sit"));
        // Three frames are just enough for the source: one takes the transition to Walk and two
        // cover its 0.2 s fade. The clone stays in Idle because its own Walking is false.
        w.Steps(3, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}
