using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rackside.Engine.Physics;

/// <summary>
/// The physics of the world on Jitter2: bodies for colliders and rigid bodies, one single-threaded step per fixed
/// step, pose sync with transforms, trigger and collision notifications, queries and the character mover.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    private readonly PairTable _pairTable;
    internal PairTable PairTable => _pairTable;
    private readonly List<Collider> _standalone = new(256);
    private readonly List<Rigidbody> _bodies = new(128);
    private readonly List<Collider> _triggers = new(32);
    private readonly Dictionary<ulong, Collider> _byShapeId = new(512);
    private readonly HashSet<long> _ignored = new();
    private readonly List<Collider> _tmpColliders = new(8);
    private readonly List<IDynamicTreeProxy> _query = new(64);
    // Bodies that asked to wake, that were given a move target, or that were stamped for the coming trigger pass;
    // with Jitter's awake span these are all the bodies a step visits (see GatherBodies).
    private readonly List<Rigidbody> _woken = new(32);
    private readonly List<Rigidbody> _moving = new(16);
    private readonly List<Rigidbody> _stamped = new(32);
    private readonly List<Rigidbody> _visit = new(64);
    private int _visitMark;
    private long _addOrder;
    // Transforms with our colliders or bodies whose pose changed since the last sync (each listed once).
    internal List<Transform> _movedTransforms = new(256);
    private List<Transform> _syncing = new(256);

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly HashSet<ArbiterKey> _newContactKeys = new();
    private readonly List<ArbiterKey> _newContacts = new(16);

    public PhysicsWorld(Runtime runtime) : base(runtime)
    {
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new PairFilter(this),
            // Jitter keeps bodies and contacts in sets hashed by object identity, which differs between processes;
            // its regular solver visits contacts in the order those sets hand them out when an island wakes, so
            // the same seed would play out differently from one run to the next. This mode sorts them first.
            SolveMode = SolveMode.Deterministic,
        };
        _pairTable = new PairTable(_world.DynamicTree);
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _rayAllPost = RayAllPost;
        _rayTiePost = RayTiePost;
    }

    /// <summary>The Jitter world, for diagnostics and tests; game code goes through the components.</summary>
    internal World JitterWorld => _world;

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.N();
        set => _world.Gravity = value.J();
    }

    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => _bodies.Count;

    public int StaticColliderCount => _standalone.Count;

    /// <summary>Slots and pairs in Jitter's table of potential pairs, for the benchmarks.</summary>
    public (int Slots, int Pairs) PairTableInfo => _world.DynamicTree.HashSetInfo;

    // ---- the step ----

    /// <summary>
    /// Steps between two leaves of Jitter's tree put back from its root. Jitter would do one every step, which cost
    /// as much as a walker's moves; the walkers and carried things moved by code go back in from the root whenever
    /// they leave their leaf anyway, and the stock lies still, so the tree keeps in shape on a quarter of that.
    /// Its layout changes no answer (every query and the pair test read the shapes' own boxes), only its speed.
    /// </summary>
    internal const int TreeUpkeepEvery = 4;

    private int _steps;

    public override void FixedStep(float dt)
    {
        SyncBeforeStep(dt);
        _world.DynamicTree.AutomaticOptimizationBudget = ++_steps % TreeUpkeepEvery == 0 ? 1 : 0;
        _world.Step(dt, false);
        _pairTable.Shrink();
        SyncAfterStep();
        DispatchCollisions();
        UpdateTriggers();
    }

    private void SyncBeforeStep(float dt)
    {
        SyncTransforms();
        var visit = GatherBodies(woken: true, moving: true, stamped: false);
        for (int i = 0; i < visit.Count; i++)
        {
            var rb = visit[i];
            // Whatever is awake now may move in this step: the trigger pass must look at it again.
            if (rb._wakePending || rb._body!.IsActive) Stamp(rb);
            if (!rb._hasMoveTarget || !rb.isKinematic) continue;
            // Reach the target at the end of this step, so what is in the way gets pushed rather than overlapped.
            var body = rb._body!;
            var target = rb._movePosition + Vector3.Transform(rb._com, rb._moveRotation);
            body.Velocity = ((target - body.Position.N()) / dt).J();
            var dq = rb._moveRotation * Quaternion.Inverse(body.Orientation.N());
            if (dq.W < 0) dq = -dq;
            float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            body.AngularVelocity = sinHalf > 1e-6f ? (new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt)).J() : JVector.Zero;
            body.SetActivationState(true);
            Stamp(rb);
        }
    }

    /// <summary>
    /// The bodies a step or a trigger pass has to visit, in the order they were added: Jitter's awake ones, and
    /// those asked to wake (Jitter wakes them at the start of the next step), given a move target or stamped for
    /// the coming pass. Stock lying asleep on the racks is none of these, so it costs nothing per step.
    /// </summary>
    private List<Rigidbody> GatherBodies(bool woken, bool moving, bool stamped)
    {
        var visit = _visit;
        visit.Clear();
        int mark = ++_visitMark;
        foreach (var body in _world.RigidBodies.Active)
        {
            if (body.Tag is Rigidbody rb) Visit(rb, mark);
        }
        if (woken)
        {
            for (int i = 0; i < _woken.Count; i++)
            {
                if (_woken[i]._wakePending) Visit(_woken[i], mark);
            }
        }
        if (moving)
        {
            for (int i = 0; i < _moving.Count; i++)
            {
                if (_moving[i]._hasMoveTarget) Visit(_moving[i], mark);
            }
        }
        if (stamped)
        {
            for (int i = 0; i < _stamped.Count; i++) Visit(_stamped[i], mark);
        }
        SortByAddOrder(visit);
        return visit;
    }

    /// <summary>
    /// In the order the bodies joined (each has its own number). A step's list is usually a few dozen bodies, mostly
    /// in order already, where an insertion sort does little more than read it; a crowd gets the general sort.
    /// </summary>
    private static void SortByAddOrder(List<Rigidbody> list)
    {
        if (list.Count > 48)
        {
            list.Sort(ByAddOrder);
            return;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var rb = list[i];
            long key = rb._addOrder;
            int j = i - 1;
            if (list[j]._addOrder <= key) continue;
            while (j >= 0 && list[j]._addOrder > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = rb;
        }
    }

    private static readonly Comparison<Rigidbody> ByAddOrder = static (a, b) => a._addOrder.CompareTo(b._addOrder);

    private void Visit(Rigidbody rb, int mark)
    {
        if (rb._visitMark == mark || rb._body is null || rb._world != this) return;
        rb._visitMark = mark;
        _visit.Add(rb);
    }

    /// <summary>Marks the body as moving for the coming trigger pass.</summary>
    private void Stamp(Rigidbody rb)
    {
        if (rb._movedPass == _triggerPass) return;
        rb._movedPass = _triggerPass;
        _stamped.Add(rb);
    }

    /// <summary>Jitter wakes the body at the start of the next step; until then the step and the pass list it here.</summary>
    internal void NoteWake(Rigidbody rb) => _woken.Add(rb);

    /// <summary>A kinematic body was given a target to travel to during the next step.</summary>
    internal void NoteMoveTarget(Rigidbody rb) => _moving.Add(rb);

    /// <summary>
    /// Brings bodies in line with transforms that code moved since the last look (static colliders, kinematic and
    /// dynamic bodies alike). Runs before each step and before each query, so a query sees the scene as it is now.
    /// </summary>
    public void SyncTransforms()
    {
        if (_movedTransforms.Count == 0) return;
        // A pose change made while we walk the list (none should be) goes to the other list, for the next sync.
        (_movedTransforms, _syncing) = (_syncing, _movedTransforms);
        for (int i = 0; i < _syncing.Count; i++)
        {
            var tr = _syncing[i];
            tr._physicsQueued = false;
            if (tr._physicsUsers <= 0 || tr.IsDestroyed) continue;
            var parts = PhysicsPartsOf(tr);
            int colliders = tr._physicsColliders;
            for (int k = 0; k < colliders; k++)
            {
                var c = (Collider)parts[k];
                if (c._ownBody is null || c._world != this) continue;
                if (tr.poseVersion == c._poseVersion) continue;
                if (tr.lossyScale != c._builtScale) ReshapeStandalone(c);
                else PlaceStandalone(c);
            }
            for (int k = colliders; k < parts.Length; k++)
            {
                var rb = (Rigidbody)parts[k];
                if (rb._body is null || rb._world != this) continue;
                if (tr.poseVersion == rb._poseVersion) continue;
                if (tr.lossyScale != rb._builtScale) RebuildBody(rb);
                else TeleportBody(rb);
            }
        }
        _syncing.Clear();
    }

    /// <summary>The object's colliders and then its rigid bodies, in component order, looked up again only after its components changed.</summary>
    private static Component[] PhysicsPartsOf(Transform tr)
    {
        var go = tr.gameObject;
        if (tr._physicsPartsVersion == go._componentsVersion) return tr._physicsParts;
        var comps = go._components;
        int colliders = 0, bodies = 0;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is Collider) colliders++;
            else if (comps[k] is Rigidbody) bodies++;
        }
        var parts = tr._physicsParts.Length == colliders + bodies ? tr._physicsParts : new Component[colliders + bodies];
        int ci = 0, bi = colliders;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is Collider) parts[ci++] = comps[k];
            else if (comps[k] is Rigidbody) parts[bi++] = comps[k];
        }
        tr._physicsParts = parts;
        tr._physicsColliders = colliders;
        tr._physicsPartsVersion = go._componentsVersion;
        return parts;
    }

    private static void Watch(Transform tr, PhysicsWorld world)
    {
        tr._physicsWorld = world;
        tr._physicsUsers++;
    }

    private static void Unwatch(Transform tr)
    {
        if (tr._physicsUsers > 0) tr._physicsUsers--;
    }

    /// <summary>One collider's share of SyncTransforms, for questions about a single collider.</summary>
    internal void SyncCollider(Collider c)
    {
        if (c._ownBody is not null)
        {
            if (c.transform.poseVersion == c._poseVersion) return;
            if (c.transform.lossyScale != c._builtScale) ReshapeStandalone(c);
            else PlaceStandalone(c);
        }
        else if (c._attached is { } rb && rb.transform.poseVersion != rb._poseVersion)
        {
            if (rb.transform.lossyScale != rb._builtScale) RebuildBody(rb);
            else TeleportBody(rb);
        }
    }

    private void SyncAfterStep()
    {
        for (int i = 0; i < _woken.Count; i++) _woken[i]._wakePending = false;
        _woken.Clear();
        var visit = GatherBodies(woken: false, moving: true, stamped: false);
        for (int i = 0; i < visit.Count; i++)
        {
            var rb = visit[i];
            var body = rb._body!;
            if (rb.isKinematic)
            {
                if (!rb._hasMoveTarget) continue;
                rb._hasMoveTarget = false;
                WriteBack(rb);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            if (body.IsActive) WriteBack(rb);
        }
        _moving.RemoveAll(static rb => !rb._hasMoveTarget);
    }

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb._body!;
        var rot = body.Orientation.N();
        var pos = body.Position.N() - Vector3.Transform(rb._com, rot);
        var tr = rb.transform;
        tr.SetPositionAndRotation(pos, rot);
        rb._poseVersion = tr.poseVersion;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c._registered) return;
        c._registered = true;
        c._world = this;
        var rb = c.FindRigidbody();
        if (rb is not null)
        {
            c._attached = rb;
            rb.Colliders.Add(c);
            RebuildBody(rb);
        }
        else
        {
            CreateStandalone(c);
        }
        if (c.isTrigger) _triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c._registered) return;
        c._registered = false;
        if (_world.IsDisposed)
        {
            c._ownBody = null;
            c._shape = null;
            c._attached = null;
            return;
        }
        if (c._ownBody is not null)
        {
            RemoveStandalone(c);
        }
        else if (c._attached is { } rb)
        {
            rb.Colliders.Remove(c);
            c._attached = null;
            if (rb._body is not null) RebuildBody(rb);
            UnmapShape(c);
        }
        _triggers.Remove(c);
        if (c is CharacterController cc)
        {
            cc.isGrounded = false;
            cc.velocity = Vector3.Zero;
        }
        EndTriggerPairsOf(c);
    }

    /// <summary>Drops what the world remembers about a collider that is gone for good.</summary>
    internal void ForgetCollider(Collider c)
    {
        if (_ignored.Count == 0) return;
        _ignored.RemoveWhere(k => (int)(k >> 32) == c.InstanceId || (int)(k & 0xffffffff) == c.InstanceId);
    }

    /// <summary>After a change of size, centre or trigger flag: the shape is made again in place.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c._ownBody is not null) ReshapeStandalone(c);
        else if (c._attached is { } rb) RebuildBody(rb);
        bool listed = _triggers.Contains(c);
        if (c.isTrigger && !listed) _triggers.Add(c);
        else if (!c.isTrigger && listed) _triggers.Remove(c);
    }

    private void CreateStandalone(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.Tag = c;
        c._ownBody = body;
        if (c is CharacterController)
        {
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
        }
        else
        {
            body.MotionType = MotionType.Static;
        }
        ReshapeStandalone(c);
        _standalone.Add(c);
        if (c is CharacterController) _controllers.Add(c);
        Watch(c.transform, this);
    }

    private void RemoveStandalone(Collider c)
    {
        UnmapShape(c);
        _world.Remove(c._ownBody!);
        c._ownBody = null;
        _standalone.Remove(c);
        if (c is CharacterController) _controllers.Remove(c);
        Unwatch(c.transform);
    }

    private void ReshapeStandalone(Collider c)
    {
        var body = c._ownBody!;
        UnmapShape(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var scale = c.transform.lossyScale;
        var shape = new ColliderShape(c, c.CreateShape(scale), JVector.Zero, JMatrix.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        MapShape(c, shape);
        c._builtScale = scale;
        PlaceStandalone(c);
    }

    private void PlaceStandalone(Collider c)
    {
        if (c._movedPass != _triggerPass) _placed.Add(c);
        c._movedPass = _triggerPass;
        var body = c._ownBody!;
        if (CanPlaceInTree(body))
        {
            PlaceInTree(body, c.WorldCenter.J(), c.WorldShapeRotation.J());
        }
        else
        {
            body.Position = c.WorldCenter.J();
            body.Orientation = c.WorldShapeRotation.J();
        }
        c._poseVersion = c.transform.poseVersion;
    }

    private void MapShape(Collider c, ColliderShape shape)
    {
        c._shape = shape;
        _byShapeId[shape.ShapeId] = c;
    }

    private void UnmapShape(Collider c)
    {
        if (c._shape is null) return;
        _byShapeId.Remove(c._shape.ShapeId);
        c._shape = null;
    }

    // ---- rigid bodies ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb._body is not null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb._body = body;
        rb._world = this;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.UsesCcd;
        body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Friction = rb.friction;
        body.Restitution = rb.bounciness;
        ApplyDamping(rb);
        body.BeginCollide += _onBeginCollide;

        // Colliders already registered as static (or on an outer body) now belong to this one.
        _tmpColliders.Clear();
        rb.gameObject.GetComponentsInChildren(false, _tmpColliders);
        foreach (var c in _tmpColliders)
        {
            if (!c._registered || c is CharacterController || c._attached == rb || c.FindRigidbody() != rb) continue;
            if (c._ownBody is not null)
            {
                RemoveStandalone(c);
            }
            else if (c._attached is { } outer)
            {
                outer.Colliders.Remove(c);
                UnmapShape(c);
                RebuildBody(outer);
            }
            c._attached = rb;
            rb.Colliders.Add(c);
        }
        _tmpColliders.Clear();
        RebuildBody(rb);
        rb._index = _bodies.Count;
        rb._addOrder = ++_addOrder;
        _bodies.Add(rb);
        Watch(rb.transform, this);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb._body;
        if (body is null) return;
        if (_world.IsDisposed)
        {
            rb._body = null;
            return;
        }
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders)
        {
            UnmapShape(c);
            c._attached = null;
        }
        rb.Colliders.Clear();
        body.BeginCollide -= _onBeginCollide;
        _world.Remove(body);
        rb._body = null;
        rb._hasMoveTarget = false;
        _bodies.Remove(rb);
        Unwatch(rb.transform);
        rb._index = -1;
        // What stays enabled falls back to an outer body or becomes static where it stands.
        foreach (var c in colliders)
        {
            if (!c._registered) continue;
            var outer = c.FindRigidbody();
            if (outer is not null)
            {
                c._attached = outer;
                outer.Colliders.Add(c);
                RebuildBody(outer);
            }
            else
            {
                CreateStandalone(c);
            }
        }
    }

    /// <summary>Builds the body's shapes from its colliders, with the centre of mass at the body's origin.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        var body = rb._body!;
        var cols = rb.Colliders;
        foreach (var c in cols) UnmapShape(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var tr = rb.transform;
        var rbPos = tr.position;
        var rbRot = tr.rotation;
        var inv = Quaternion.Inverse(rbRot);
        var acc = Vector3.Zero;
        float total = 0f;
        foreach (var c in cols)
        {
            if (c.isTrigger) continue;
            float w = c.Volume(c.transform.lossyScale);
            acc += Vector3.Transform(c.WorldCenter - rbPos, inv) * w;
            total += w;
        }
        var com = total > 0f ? acc / total : Vector3.Zero;
        foreach (var c in cols)
        {
            var scale = c.transform.lossyScale;
            var offset = Vector3.Transform(c.WorldCenter - rbPos, inv) - com;
            var rel = Quaternion.Normalize(inv * c.WorldShapeRotation);
            var shape = new ColliderShape(c, c.CreateShape(scale), offset.J(), JMatrix.CreateFromQuaternion(rel.J()));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._builtScale = scale;
            MapShape(c, shape);
        }
        rb._com = com;
        rb._builtScale = tr.lossyScale;
        ApplyMass(rb);
        TeleportBody(rb);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb._body!;
        bool solid = false;
        foreach (var c in rb.Colliders) solid |= !c.isTrigger;
        if (solid)
        {
            body.SetMassInertia(rb.mass);
        }
        else
        {
            // Only triggers (or nothing): a plain inertia, as a ball of this mass would have.
            var inertia = JSymmetricMatrix.Identity;
            inertia *= rb.mass * 0.1f;
            body.SetMassInertia(inertia, rb.mass);
        }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb._body!;
        rb._hasMoveTarget = false;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
            body.SetActivationState(true);
        }
        TeleportBody(rb);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        float dt = Runtime.Clock.fixedDeltaTime;
        float lin = rb.drag * dt / (1f + rb.drag * dt);
        float ang = rb.angularDrag * dt / (1f + rb.angularDrag * dt);
        rb._body!.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    /// <summary>Puts the body where its transform is now (code moved the object).</summary>
    internal void TeleportBody(Rigidbody rb)
    {
        var body = rb._body!;
        var tr = rb.transform;
        var rot = tr.rotation;
        var pos = (tr.position + Vector3.Transform(rb._com, rot)).J();
        if (CanPlaceInTree(body))
        {
            PlaceInTree(body, pos, rot.J());
        }
        else
        {
            // Each of Jitter's pose setters re-inserts the body in its tree; a body going straight keeps its turn,
            // so the position's alone (which always runs, and wakes the body as both would) does the work once.
            var q = body.Orientation;
            if (q.X != rot.X || q.Y != rot.Y || q.Z != rot.Z || q.W != rot.W) body.Orientation = rot.J();
            body.Position = pos;
        }
        rb._poseVersion = tr.poseVersion;
        Stamp(rb);
    }

    /// <summary>Room around a moved shape's box in its leaf of the tree: a walker's few centimetres a frame fit for a while.</summary>
    internal const float LeafMargin = 0.2f;

    /// <summary>Kinematic bodies (walkers, carried things, character capsules) are placed by PlaceInTree.</summary>
    private static bool CanPlaceInTree(RigidBody body) => body.MotionType == MotionType.Kinematic && !body.EnableCcd;

    /// <summary>
    /// Puts a kinematic body at a pose as Jitter's pose setters do (contacts rebuilt, the body woken for the next
    /// step), without their cost: each setter takes every shape of the body out of the tree and puts it back with a
    /// box as tight as the shape, so a walker paid for two re-insertions a frame. Here a shape whose new box still
    /// fits inside its leaf stays where it is, and one that left it goes back in with LeafMargin of room. The tree
    /// holds boxes around the shapes and nothing more: its queries and the step's pair test read each shape's own
    /// box, which stays tight, so the same things touch, are hit and collide as before.
    /// </summary>
    private void PlaceInTree(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
        body.ClearContactCache();
        var tree = _world.DynamicTree;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = (ColliderShape)shapes[i];
            shape.UpdateWorldBoundingBox();
            var box = shape.WorldBoundingBox;
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in box)) shape.Refit(tree, LeafMargin);
        }
        body.SetActivationState(true);
    }

    // ---- ignored pairs ----

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        long key = PairKey(a, b);
        if (ignore)
        {
            if (!_ignored.Add(key)) return;
            // A contact already made would otherwise hold on until the shapes part.
            if (a._shape is { } sa && b._shape is { } sb)
            {
                ulong i0 = Math.Min(sa.ShapeId, sb.ShapeId), i1 = Math.Max(sa.ShapeId, sb.ShapeId);
                if (_world.GetArbiter(i0, i1, out var arbiter)) _world.Remove(arbiter);
                sa.RigidBody?.SetActivationState(true);
                sb.RigidBody?.SetActivationState(true);
            }
        }
        else if (_ignored.Remove(key))
        {
            a._shape?.RigidBody?.SetActivationState(true);
            b._shape?.RigidBody?.SetActivationState(true);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && _ignored.Contains(PairKey(a, b));

    internal bool IsIgnored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a, b));

    /// <summary>Keeps triggers and ignored pairs out of the contact solver.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.isTrigger || cb.isTrigger) return false;
            return !_owner.IsIgnored(ca, cb);
        }
    }

    // ---- collision notifications ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (_newContactKeys.Add(key)) _newContacts.Add(key);
    }

    private void DispatchCollisions()
    {
        if (_newContacts.Count == 0) return;
        for (int i = 0; i < _newContacts.Count; i++)
        {
            var key = _newContacts[i];
            if (!_byShapeId.TryGetValue(key.Key1, out var a) || !_byShapeId.TryGetValue(key.Key2, out var b)) continue;
            Deliver(a.gameObject, b, Notify.CollisionEnter);
            Deliver(b.gameObject, a, Notify.CollisionEnter);
        }
        _newContacts.Clear();
        _newContactKeys.Clear();
    }

    private enum Notify
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>Every component of the object hears about it, enabled or not, as behaviours expect.</summary>
    private static void Deliver(GameObject go, Collider other, Notify what)
    {
        if (go.IsDestroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || comp is Transform) continue;
            try
            {
                switch (what)
                {
                    case Notify.TriggerEnter:
                        comp.InvokeOnTriggerEnter(other);
                        break;
                    case Notify.TriggerStay:
                        comp.InvokeOnTriggerStay(other);
                        break;
                    case Notify.TriggerExit:
                        comp.InvokeOnTriggerExit(other);
                        break;
                    default:
                        comp.InvokeOnCollisionEnter(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error("Exception in " + comp + " on " + what + ": " + e);
            }
        }
    }

    public override void Dispose()
    {
        _world.Dispose();
    }
}
