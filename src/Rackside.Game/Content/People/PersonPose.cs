using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>The animator parameters, states and layers a person's body answers to.</summary>
public static class PersonAnim
{
    public const string IsWalking = "isWalking";
    public const string IsShopping = "isShopping";
    public const string IsAngry = "isAngry";
    public const string WaitType = "WaitType";
    public const string IsWaiting = "isWaiting";
    public const string IsPaying = "isPaying";
    public const string IsSneaking = "isSneaking";
    public const string IsFalling = "isFalling";
    public const string IsRunning = "isRunning";
    public const string IsWorking = "isWorking";

    /// <summary>Base-layer states: walking and standing, the angry stamp, lying after a fall.</summary>
    public const string LocomotionState = "Locomotion";
    public const string AngryState = "Angry";
    public const string FallState = "Fall";

    /// <summary>Layer 1 holds the carrying pose: its weight is how far the arms hold a stack in front.</summary>
    public const string CarryLayer = "Carry";
    public const int CarryLayerIndex = 1;

    /// <summary>
    /// How long the angry stamp lasts before the body stands normally again, and the fall state's length (the
    /// fallen body lies on until its animator is reset, however long that takes).
    /// </summary>
    public const float AngryLength = 2.7f;
    public const float FallLength = 2.7f;
}

/// <summary>
/// Poses a <see cref="PersonRig"/> every frame from its animator's parameters and how fast it moves: walking, running
/// and sneaking with limbs swinging at a rate that matches the speed, reaching into a rack, holding out card or cash,
/// the five waiting stances, scanning at the till, carrying a stack, the angry stamp, the fall; breathing and a little
/// sway when standing. Runs after the agents and animators have stepped, allocates nothing and reads no clock but
/// the frame time, so the same frames give the same pose.
/// </summary>
public sealed partial class PersonPose : Component, IDrawPreparer
{
    /// <summary>
    /// Within this many metres of the eye a body is posed for every drawn frame wherever the camera looks; beyond
    /// it, only when the picture may hold it (its labels above the head included).
    /// </summary>
    public const float NearDistance = 4f;
    /// <summary>Start of the idle cycles, so a crowd does not breathe in step.</summary>
    public float phaseOffset;

    /// <summary>How fast the body settles into a new stance (per second).</summary>
    public float blendRate = 9f;

    [NotCloned] private PersonRig? _rig;
    [NotCloned] private Animator? _anim;
    [NotCloned] private NavMeshAgent? _agent;
    [NotCloned] private bool _bound;
    [NotCloned] private Vector3 _lastPosition;
    [NotCloned] private bool _hasLast;
    [NotCloned] private float _speed;
    [NotCloned] private float _time;
    [NotCloned] private float _gaitPhase;
    [NotCloned] private float _shopTime;
    [NotCloned] private float _angryTime = -1f;
    [NotCloned] private float _fallTime = -1f;
    [NotCloned] private Joints _current;
    [NotCloned] private bool _posed;
    // The stride for this frame, not yet laid over the settled stance nor written to the joints: nothing that
    // draws has looked yet. The stance itself is _current, which only the next frame moves on.
    [NotCloned] private Stride _stride;
    [NotCloned] private bool _pending;
    [NotCloned] private RenderingSystem? _drawing;

    /// <summary>Horizontal speed the pose is using, metres per second (smoothed).</summary>
    public float Speed => _speed;

    /// <summary>Phase of the stride in radians: left leg forward at a quarter turn, right leg at three quarters.</summary>
    public float GaitPhase => _gaitPhase;

    /// <summary>Seconds since the current fall began; below zero when not fallen.</summary>
    public float FallTime => _fallTime;

    /// <summary>
    /// Gives an animator the states the body reads: "Locomotion" (default), "Angry" on the "isAngry" trigger (back to
    /// locomotion after its length), "Fall" on the "isFalling" trigger (held until the animator is reset), and the
    /// "Carry" layer at weight 0. States and layers already there are kept; calling it twice adds nothing.
    /// </summary>
    public static void SetUpAnimator(Animator anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        bool fresh = !anim.HasState(0, PersonAnim.LocomotionState);
        if (fresh) anim.AddState(0, PersonAnim.LocomotionState, 1f, true);
        if (!anim.HasState(0, PersonAnim.AngryState))
        {
            anim.AddState(0, PersonAnim.AngryState, PersonAnim.AngryLength, false);
            anim.AddTransition(0, "*", PersonAnim.AngryState, AnimatorCondition.TriggerSet(PersonAnim.IsAngry), 0.1f);
            anim.AddExitTransition(0, PersonAnim.AngryState, PersonAnim.LocomotionState, 1f, 0.2f);
        }
        if (!anim.HasState(0, PersonAnim.FallState))
        {
            anim.AddState(0, PersonAnim.FallState, PersonAnim.FallLength, false);
            anim.AddTransition(0, "*", PersonAnim.FallState, AnimatorCondition.TriggerSet(PersonAnim.IsFalling), 0.05f);
        }
        if (anim.GetLayerIndex(PersonAnim.CarryLayer) < 0 && anim.layerCount <= PersonAnim.CarryLayerIndex)
        {
            int carry = anim.AddLayer(PersonAnim.CarryLayer, 0f);
            anim.AddState(carry, "Carrying", 1f, true);
        }
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _rig = GetComponent<PersonRig>();
        _anim = GetComponent<Animator>();
        _agent = GetComponent<NavMeshAgent>();
    }

    protected override void OnEnable()
    {
        // Back from hidden (a customer reset at the street's end): no stride carried over from before.
        _hasLast = false;
        _posed = false;
        _pending = false;
        _drawing = Runtime.Current.Rendering;
        _drawing.AddPreparer(this);
    }

    protected override void OnDisable() => _drawing?.RemovePreparer(this);

    // Where the host draws on request, writing the joints waits for a draw that may see the body; what the body
    // holds with a collider (the card held out, a garment taken) is placed every frame, since clicks and triggers
    // find it there.
    protected override void LateUpdate() => Advance(Time.deltaTime, _drawing is not { DrawsOnRequest: true } || HoldsSomethingSolid());

    /// <summary>Advances the pose by dt seconds and writes it to the rig's joints.</summary>
    public void Step(float dt) => Advance(dt, true);

    /// <summary>Writes the waiting pose before a draw that may see this body.</summary>
    public void PrepareForDraw(in DrawView view)
    {
        if (!_pending) return;
        Bind();
        var rig = _rig;
        if (rig == null) return;
        var feet = transform.position;
        float h = MathF.Max(rig.height, 0.5f);
        var centre = feet + new Vector3(0f, 0.5f * h, 0f);
        if (Vector3.Distance(view.Eye, centre) > NearDistance && !view.MaySee(centre, 0.5f * h + 1.5f)) return;
        _pending = false;
        var live = _current;
        _stride.Lay(ref live);
        Apply(rig, in live);
    }

    /// <summary>Whether the pose has been worked out for the last frame but not yet written to the joints.</summary>
    public bool PosePending => _pending;

    // What the hands hold changes only when something gets a new parent, is switched on or off or gains or loses a
    // component; until then the last answer stands (a customer's bag is searched through otherwise every frame).
    private int _holdsSeen = -1;
    private bool _holds;

    private bool HoldsSomethingSolid()
    {
        Bind();
        var rig = _rig;
        if (rig == null) return false;
        int version = GameObject.hierarchyVersion;
        if (version == _holdsSeen) return _holds;
        _holdsSeen = version;
        _holds = HoldsSolid(rig.productGrabPoint) || HoldsSolid(rig.cardPoint) || HoldsSolid(rig.cashPoint)
            || HoldsSolid(rig.shoppingBagPoint) || HoldsSolid(rig.thiefBagPoint);
        return _holds;
    }

    private static bool HoldsSolid(Transform? point)
    {
        if (point == null) return false;
        for (int i = 0; i < point.childCount; i++)
        {
            var child = point.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponentInChildren<Collider>() != null) return true;
        }
        return false;
    }

    private void Advance(float dt, bool write)
    {
        Bind();
        var rig = _rig;
        if (rig == null || rig.body == null) return;
        if (dt < 0f || !float.IsFinite(dt)) dt = 0f;
        _time += dt;
        MeasureSpeed(dt);

        var anim = _anim;
        bool walking = false, running = false, sneaking = false, shopping = false, waiting = false, paying = false, working = false;
        int waitType = 0;
        float carry = 0f;
        if (anim != null)
        {
            walking = anim.GetBool(PersonAnim.IsWalking);
            running = anim.GetBool(PersonAnim.IsRunning);
            sneaking = anim.GetBool(PersonAnim.IsSneaking);
            shopping = anim.GetBool(PersonAnim.IsShopping);
            waiting = anim.GetBool(PersonAnim.IsWaiting);
            paying = anim.GetBool(PersonAnim.IsPaying);
            working = anim.GetBool(PersonAnim.IsWorking);
            waitType = anim.GetInteger(PersonAnim.WaitType);
            if (anim.layerCount > PersonAnim.CarryLayerIndex) carry = anim.GetLayerWeight(PersonAnim.CarryLayerIndex);
            ReadTimedStates(anim);
        }
        _shopTime = shopping ? _shopTime + dt : 0f;

        float s = rig.height / 1.75f;
        float gait = Math.Clamp(_speed / (0.5f * s), 0f, 1f);
        float cycle = running ? 2.3f * s : sneaking ? 0.95f * s : (1.05f + 0.22f * Math.Min(_speed, 4f)) * s;
        _gaitPhase += dt * MathF.Tau * _speed / MathF.Max(0.3f, cycle);
        if (_gaitPhase > 1000f * MathF.Tau) _gaitPhase -= 1000f * MathF.Tau;

        var j = Joints.Rest;
        float t = _time + phaseOffset;
        // Breathing and a slow shift of weight.
        float breath = MathF.Sin(t * 1.7f), shift = MathF.Sin(t * 0.45f);
        j.torso.X += 0.9f * breath;
        j.head.X -= 0.6f * breath;
        j.hips.Z += 1.2f * shift;
        j.torso.Z -= 1.0f * shift;
        j.head.Y += 5f * MathF.Sin(t * 0.31f) * (1f - gait);

        float armSwing = 1f;
        bool bag = rig.CarriesShoppingBag;

        if (sneaking)
        {
            Sneak(ref j, rig.legLength);
            armSwing = 0.3f;
        }
        else if (running)
        {
            j.torso.X += 11f;
            j.head.X -= 6f;
            j.lowerArmLeft.X = -85f;
            j.lowerArmRight.X = -85f;
        }
        else if (paying)
        {
            // The right hand held out over the counter with the card or the notes.
            j.upperArmRight = new Vector3(-58f, 0f, 4f);
            j.lowerArmRight = new Vector3(-28f, 0f, 0f);
            j.head.X += 10f;
            armSwing = 0.2f;
        }
        else if (shopping)
        {
            Reach(ref j, _shopTime);
            armSwing = 0.2f;
        }
        else if (working)
        {
            Scan(ref j, t);
            armSwing = 0.2f;
        }
        else if (waiting)
        {
            Wait(ref j, Math.Clamp(waitType, 0, 4), t);
            armSwing = 0.4f;
        }

        if (carry > 0f)
        {
            var held = j;
            held.upperArmLeft = new Vector3(-32f, 12f, -6f);
            held.upperArmRight = new Vector3(-32f, -12f, 6f);
            held.lowerArmLeft = new Vector3(-58f, 0f, 0f);
            held.lowerArmRight = new Vector3(-58f, 0f, 0f);
            j = Joints.Lerp(j, held, carry);
            armSwing *= 1f - carry;
        }

        if (bag && !sneaking)
        {
            // The bag hangs from the left fist, the arm held a little out so it clears the leg.
            j.upperArmLeft = new Vector3(j.upperArmLeft.X * 0.3f, 0f, -13f);
            j.lowerArmLeft = new Vector3(-6f, 0f, 0f);
        }


        if (_angryTime >= 0f) Angry(ref j, _angryTime, bag);
        if (_fallTime >= 0f) Fall(ref j, _fallTime, rig.backDepth, rig.height);

        float k = _posed ? 1f - MathF.Exp(-dt * blendRate) : 1f;
        if (_fallTime >= 0f && _fallTime < 0.8f) k = _posed ? 1f - MathF.Exp(-dt * 14f) : 1f;
        _current = Joints.Lerp(_current, j, k);
        _posed = true;
        // The stride goes on top of the settled stance, so easing between stances never damps the swing itself.
        float fallen = _fallTime >= 0f ? 0f : 1f;
        _stride = new Stride(_gaitPhase, gait * fallen, _speed / s, running, sneaking, armSwing * (bag ? 0.35f : 1f));
        if (write)
        {
            _pending = false;
            var live = _current;
            _stride.Lay(ref live);
            Apply(rig, in live);
        }
        else
        {
            // Laying the stride waits for a draw that may see the body: headless, none ever does.
            _pending = true;
        }
    }

    // What a frame's stride needs besides the settled stance: laid over it only when the joints are written.
    private readonly struct Stride
    {
        private readonly float _phase, _gait, _speed, _armSwing;
        private readonly bool _running, _sneaking;

        public Stride(float phase, float gait, float speed, bool running, bool sneaking, float armSwing)
        {
            _phase = phase;
            _gait = gait;
            _speed = speed;
            _running = running;
            _sneaking = sneaking;
            _armSwing = armSwing;
        }

        public void Lay(ref Joints j)
        {
            j.phase = _phase;
            Gait(ref j, _gait, _speed, _running, _sneaking, _armSwing);
        }
    }

    private void MeasureSpeed(float dt)
    {
        var pos = transform.position;
        float measured;
        var agent = _agent;
        if (agent != null && agent.isActiveAndEnabled)
        {
            var v = agent.velocity;
            measured = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        }
        else if (_hasLast && dt > 1e-5f)
        {
            var dpos = pos - _lastPosition;
            float dist = MathF.Sqrt(dpos.X * dpos.X + dpos.Z * dpos.Z);
            // A jump of metres in one frame is a reset to the street, not a sprint.
            measured = dist > 1.5f ? 0f : dist / dt;
        }
        else
        {
            measured = 0f;
        }
        _lastPosition = pos;
        _hasLast = true;
        measured = Math.Min(measured, 8f);
        _speed += (measured - _speed) * (1f - MathF.Exp(-dt * 10f));
    }

    // The angry stamp and the fall are timed by the animator's own states; leaving them (a reset of the animator
    // included) ends the stance.
    private void ReadTimedStates(Animator anim)
    {
        var blend = anim.GetStateBlend(0);
        _fallTime = -1f;
        _angryTime = -1f;
        if (blend.currentState == PersonAnim.FallState) _fallTime = blend.currentNormalizedTime * PersonAnim.FallLength;
        else if (blend.nextState == PersonAnim.FallState) _fallTime = blend.nextNormalizedTime * PersonAnim.FallLength;
        if (blend.currentState == PersonAnim.AngryState) _angryTime = blend.currentNormalizedTime * PersonAnim.AngryLength;
        else if (blend.nextState == PersonAnim.AngryState) _angryTime = blend.nextNormalizedTime * PersonAnim.AngryLength;
    }

    // ---- stances ----

    private static void Gait(ref Joints j, float g, float speed, bool running, bool sneaking, float armSwing)
    {
        if (g <= 0f) return;
        // Longer steps as the pace picks up.
        float legA = running ? 40f : sneaking ? 16f : 19f + 5f * Math.Min(speed, 2.6f);
        float kneeA = running ? 80f : sneaking ? 28f : 42f;
        float armA = running ? 42f : 24f;
        float bob = running ? 0.05f : sneaking ? 0.012f : 0.028f;
        // Legs swing in opposite phase; the knee folds while its leg swings through.
        j.upperLegLeft.X -= legA * g * Sin(j.phase);
        j.upperLegRight.X += legA * g * Sin(j.phase);
        j.lowerLegLeft.X += kneeA * g * MathF.Max(0f, MathF.Cos(j.phase)) + (running ? 20f * g : 0f);
        j.lowerLegRight.X += kneeA * g * MathF.Max(0f, -MathF.Cos(j.phase)) + (running ? 20f * g : 0f);
        // Each arm swings with the opposite leg.
        j.upperArmLeft.X += armA * g * armSwing * Sin(j.phase);
        j.upperArmRight.X -= armA * g * armSwing * Sin(j.phase);
        j.lowerArmLeft.X -= (running ? 0f : 14f) * g * armSwing;
        j.lowerArmRight.X -= (running ? 0f : 14f) * g * armSwing;
        j.offset.Y -= bob * g * MathF.Abs(Sin(j.phase));
        j.torso.Y += 5f * g * Sin(j.phase);
        j.hips.Y -= 5f * g * Sin(j.phase);
        j.torso.X += (running ? 4f : 3f) * g;
    }

    private static float Sin(float phase) => MathF.Sin(phase);

    private static void Sneak(ref Joints j, float legLength)
    {
        // Crouched and leaning in, hands tucked up, feet under the hips.
        j.upperLegLeft.X = -42f;
        j.upperLegRight.X = -42f;
        j.lowerLegLeft.X = 74f;
        j.lowerLegRight.X = 74f;
        float thigh = legLength * 0.5f;
        float drop = legLength - thigh * (MathF.Cos(42f * Mathf.Deg2Rad) + MathF.Cos(32f * Mathf.Deg2Rad));
        j.offset.Y -= drop;
        j.offset.Z -= thigh * (MathF.Sin(42f * Mathf.Deg2Rad) - MathF.Sin(32f * Mathf.Deg2Rad));
        j.hips.X += 22f;
        j.torso.X += 18f;
        j.head.X -= 28f;
        j.upperArmLeft = new Vector3(-30f, 10f, -10f);
        j.upperArmRight = new Vector3(-30f, -10f, 10f);
        j.lowerArmLeft = new Vector3(-70f, 0f, 0f);
        j.lowerArmRight = new Vector3(-70f, 0f, 0f);
    }

    private static void Reach(ref Joints j, float t)
    {
        // One take lasts 3.1 s: up to the rail for 1.3 s, then the garment comes down to the bag.
        float c = t % 3.1f;
        if (c < 1.3f)
        {
            float u = Smooth(Math.Clamp(c / 1.0f, 0f, 1f));
            j.upperArmRight = new Vector3(-95f * u, 0f, 6f + 4f * u);
            j.lowerArmRight = new Vector3(-18f * u, 0f, 0f);
            j.torso.X += 5f * u;
            j.head.X -= 12f * u;
        }
        else
        {
            float u = Smooth(Math.Clamp((c - 1.3f) / 0.8f, 0f, 1f));
            j.upperArmRight = Vector3.Lerp(new Vector3(-95f, 0f, 10f), new Vector3(-12f, -55f, 2f), u);
            j.lowerArmRight = Vector3.Lerp(new Vector3(-18f, 0f, 0f), new Vector3(-50f, 0f, 0f), u);
            j.torso.X += 5f * (1f - u);
            j.head.X += 14f * u - 12f * (1f - u);
        }
    }

    private static void Scan(ref Joints j, float t)
    {
        // Both hands over the counter, the right sweeping a product past the scanner every two seconds.
        float sweep = MathF.Sin(t * MathF.PI);
        j.upperArmLeft = new Vector3(-42f, 20f, -4f);
        j.lowerArmLeft = new Vector3(-50f, 0f, 0f);
        j.upperArmRight = new Vector3(-45f, -20f + 18f * sweep, 8f + 6f * sweep);
        j.lowerArmRight = new Vector3(-45f, 0f, 0f);
        j.head.X += 18f;
        j.torso.X += 4f;
    }

    private static void Wait(ref Joints j, int type, float t)
    {
        switch (type)
        {
            case 0:
                // At the counter: hands together in front, watching the scanning.
                j.upperArmLeft = new Vector3(-14f, 35f, -8f);
                j.upperArmRight = new Vector3(-14f, -35f, 8f);
                j.lowerArmLeft = new Vector3(-48f, 0f, 0f);
                j.lowerArmRight = new Vector3(-48f, 0f, 0f);
                j.head.X += 8f;
                break;
            case 1:
                // Arms crossed.
                j.upperArmLeft = new Vector3(-18f, 78f, -14f);
                j.upperArmRight = new Vector3(-26f, -78f, 14f);
                j.lowerArmLeft = new Vector3(-98f, 0f, 0f);
                j.lowerArmRight = new Vector3(-98f, 0f, 0f);
                j.head.X -= 3f;
                break;
            case 2:
                // Hands on the hips, weight on one leg.
                j.upperArmLeft = new Vector3(8f, 88f, -38f);
                j.upperArmRight = new Vector3(8f, -88f, 38f);
                j.lowerArmLeft = new Vector3(-95f, 0f, 0f);
                j.lowerArmRight = new Vector3(-95f, 0f, 0f);
                j.hips.Z += 4f;
                j.torso.Z -= 3f;
                j.upperLegRight.Z += 5f;
                break;
            case 3:
                // Looking at the phone in the right hand.
                j.upperArmRight = new Vector3(-28f, -35f, 6f);
                j.lowerArmRight = new Vector3(-92f, 0f, 0f);
                j.head.X += 26f;
                j.head.Y = 0f;
                break;
            default:
                // Impatient: hands behind the back, looking around, tapping a foot.
                j.upperArmLeft = new Vector3(22f, 20f, -6f);
                j.upperArmRight = new Vector3(22f, -20f, 6f);
                j.lowerArmLeft = new Vector3(-20f, 0f, 0f);
                j.lowerArmRight = new Vector3(-20f, 0f, 0f);
                j.head.Y = 30f * MathF.Sin(t * 0.8f);
                j.lowerLegRight.X += 10f * MathF.Max(0f, MathF.Sin(t * 9f));
                j.upperLegRight.X -= 4f * MathF.Max(0f, MathF.Sin(t * 9f));
                break;
        }
    }

    private static void Angry(ref Joints j, float t, bool bag)
    {
        // Fists up and shaking, head shaking, a stamp of the right foot.
        float w = Math.Clamp(t / 0.2f, 0f, 1f) * Math.Clamp((PersonAnim.AngryLength - t) / 0.3f, 0f, 1f);
        float shake = MathF.Sin(t * 22f);
        var a = j;
        a.upperArmRight = new Vector3(-55f + 10f * shake, -25f, 22f);
        a.lowerArmRight = new Vector3(-95f, 0f, 0f);
        if (!bag)
        {
            a.upperArmLeft = new Vector3(-55f - 10f * shake, 25f, -22f);
            a.lowerArmLeft = new Vector3(-95f, 0f, 0f);
        }
        a.head.Y = 18f * MathF.Sin(t * 10f);
        a.head.X -= 6f;
        a.torso.X += 8f;
        float stamp = MathF.Max(0f, MathF.Sin(t * 5f));
        a.upperLegRight.X = -25f * stamp;
        a.lowerLegRight.X = 35f * stamp;
        j = Joints.Lerp(j, a, w);
    }

    private static void Fall(ref Joints j, float t, float backDepth, float height)
    {
        // Knocked backwards: the whole body tips over the heels onto its back and lies there, arms flung out.
        // It lies there for as long as the animator stays in the fall; resetting the animator stands it up.
        float u = Smooth(Math.Clamp(t / 0.55f, 0f, 1f));
        var f = j;
        f.body = new Vector3(-86f, 0f, 0f);
        f.offset = new Vector3(0f, backDepth + 0.02f * height, -0.05f * height);
        f.torso = new Vector3(-4f, 0f, 0f);
        f.head = new Vector3(12f, 10f * MathF.Sin(t * 3f), 0f);
        f.upperArmLeft = new Vector3(-70f, 0f, -65f);
        f.upperArmRight = new Vector3(-80f, 0f, 62f);
        f.lowerArmLeft = new Vector3(-25f, 0f, 0f);
        f.lowerArmRight = new Vector3(-35f, 0f, 0f);
        f.upperLegLeft = new Vector3(-35f, 0f, -6f);
        f.lowerLegLeft = new Vector3(50f, 0f, 0f);
        f.upperLegRight = new Vector3(-8f, 0f, 6f);
        f.lowerLegRight = new Vector3(12f, 0f, 0f);
        j = Joints.Lerp(j, f, u);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    // ---- writing the joints ----

    private static void Apply(PersonRig rig, in Joints j)
    {
        var body = rig.body;
        if (body == null) return;
        body.localPosition = j.offset;
        body.localRotation = Rot(j.body);
        Set(rig.hips, j.hips);
        Set(rig.torso, j.torso);
        Set(rig.head, j.head);
        Set(rig.upperArmLeft, j.upperArmLeft);
        Set(rig.lowerArmLeft, j.lowerArmLeft);
        Set(rig.upperArmRight, j.upperArmRight);
        Set(rig.lowerArmRight, j.lowerArmRight);
        Set(rig.upperLegLeft, j.upperLegLeft);
        Set(rig.lowerLegLeft, j.lowerLegLeft);
        Set(rig.upperLegRight, j.upperLegRight);
        Set(rig.lowerLegRight, j.lowerLegRight);
    }

    private static void Set(Transform? joint, Vector3 angles)
    {
        if (joint != null) joint.localRotation = Rot(angles);
    }

    /// <summary>
    /// A joint's turn: first about its own length (y, the twist that decides where a bent elbow points), then out to
    /// the side (z), then forward or back (x; a negative x swings a hanging limb forward).
    /// </summary>
    internal static Quaternion Rot(Vector3 a)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a.X * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a.Y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a.Z * Mathf.Deg2Rad);
        return Quaternion.Normalize(qx * qz * qy);
    }

    /// <summary>Joint angles in degrees (see <see cref="Rot"/>) and the body's offset from its feet.</summary>
    private struct Joints
    {
        public Vector3 offset, body, hips, torso, head;
        public Vector3 upperArmLeft, lowerArmLeft, upperArmRight, lowerArmRight;
        public Vector3 upperLegLeft, lowerLegLeft, upperLegRight, lowerLegRight;
        public float phase;

        public static Joints Rest => new()
        {
            upperArmLeft = new Vector3(-3f, 0f, -5f),
            upperArmRight = new Vector3(-3f, 0f, 5f),
            lowerArmLeft = new Vector3(-9f, 0f, 0f),
            lowerArmRight = new Vector3(-9f, 0f, 0f),
            lowerLegLeft = new Vector3(2f, 0f, 0f),
            lowerLegRight = new Vector3(2f, 0f, 0f),
        };

        public static Joints Lerp(in Joints a, in Joints b, float t) => new()
        {
            offset = Vector3.Lerp(a.offset, b.offset, t),
            body = Vector3.Lerp(a.body, b.body, t),
            hips = Vector3.Lerp(a.hips, b.hips, t),
            torso = Vector3.Lerp(a.torso, b.torso, t),
            head = Vector3.Lerp(a.head, b.head, t),
            upperArmLeft = Vector3.Lerp(a.upperArmLeft, b.upperArmLeft, t),
            lowerArmLeft = Vector3.Lerp(a.lowerArmLeft, b.lowerArmLeft, t),
            upperArmRight = Vector3.Lerp(a.upperArmRight, b.upperArmRight, t),
            lowerArmRight = Vector3.Lerp(a.lowerArmRight, b.lowerArmRight, t),
            upperLegLeft = Vector3.Lerp(a.upperLegLeft, b.upperLegLeft, t),
            lowerLegLeft = Vector3.Lerp(a.lowerLegLeft, b.lowerLegLeft, t),
            upperLegRight = Vector3.Lerp(a.upperLegRight, b.upperLegRight, t),
            lowerLegRight = Vector3.Lerp(a.lowerLegRight, b.lowerLegRight, t),
            phase = b.phase,
        };
    }
}
