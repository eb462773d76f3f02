using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rackside.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Query state read by the cached filter delegates, so queries allocate nothing. Single-threaded by design.
    private int _qMask;
    private bool _qTriggers;
    private Collider? _qSelf;
    private List<RaycastHit>? _qAll;
    private Vector3 _qOrigin;
    private Vector3 _qDir;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayAllPost;
    private readonly DynamicTree.RayCastFilterPost _rayTiePost;

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Owner;
        if (ReferenceEquals(c, _qSelf)) return false;
        if (c.isTrigger && !_qTriggers) return false;
        if (!LayerMask.Contains(_qMask, c.gameObject.layer)) return false;
        return _qSelf is null || !IsIgnored(_qSelf, c);
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // A ray that starts inside a collider does not hit that collider.
    private bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    private bool RayAllPost(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f && r.Entity is ColliderShape s)
        {
            _qAll!.Add(new RaycastHit(s.Owner, _qOrigin + _qDir * r.Lambda, Vector3.Normalize(r.Normal.N()), r.Lambda));
        }
        // Refuse every hit so the search goes on and visits them all.
        return false;
    }

    private void SetQuery(int mask, QueryTriggerInteraction q, Collider? self)
    {
        _qMask = mask;
        _qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qSelf = self;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The nearest hit along the ray within maxDistance, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !Finite(origin) || !Finite(direction) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        SyncTransforms();
        SetQuery(layerMask, query, null);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = _world.DynamicTree.RayCast(origin.J(), dir.J(), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        if (!found || proxy is not ColliderShape s) return false;
        FirstOfEqualHits(origin, dir, lambda, ref s, ref normal);
        hit = new RaycastHit(s.Owner, origin + dir * lambda, Mathf.Normalized(normal.N()), lambda);
        return true;
    }

    private float _tieLambda;
    private ColliderShape? _tieShape;
    private JVector _tieNormal;

    /// <summary>
    /// Of the hits exactly as near as the nearest one (two labels on one face, a box in a box), the collider made
    /// first, as RaycastAll orders them. Jitter keeps whichever of them its tree's layout visits first, and that
    /// layout follows how and when the tree was last rebuilt, so the winner would otherwise change with it.
    /// </summary>
    private void FirstOfEqualHits(Vector3 origin, Vector3 dir, float lambda, ref ColliderShape shape, ref JVector normal)
    {
        if (!MayTie(origin + dir * lambda, shape)) return;
        _tieLambda = lambda;
        _tieShape = shape;
        _tieNormal = normal;
        // Only hits nearer than the bound reach the filter, so the bound is the next float after the nearest.
        _world.DynamicTree.RayCast(origin.J(), dir.J(), MathF.BitIncrement(lambda), _rayPre, _rayTiePost, out _, out _, out _);
        shape = _tieShape;
        normal = _tieNormal;
        _tieShape = null;
    }

    private readonly List<IDynamicTreeProxy> _nearHit = new(8);

    /// <summary>Room around a hit point in which another collider's surface through it must lie, with the rays' own error.</summary>
    private const float TieRoom = 0.01f;

    /// <summary>
    /// Whether another collider the ray may hit has its box at the hit point: a collider hit exactly as near has its
    /// surface there, so when none has, the nearest hit stands and the ray need not be walked again.
    /// </summary>
    private bool MayTie(Vector3 point, ColliderShape hit)
    {
        var room = new Vector3(TieRoom);
        var box = Box(point - room, point + room);
        _nearHit.Clear();
        _world.DynamicTree.Query(_nearHit, in box);
        bool other = false;
        for (int i = 0; i < _nearHit.Count && !other; i++)
        {
            var proxy = _nearHit[i];
            other = !ReferenceEquals(proxy, hit) && Accept(proxy);
        }
        _nearHit.Clear();
        return other;
    }

    private bool RayTiePost(DynamicTree.RayCastResult r)
    {
        if (r.Lambda == _tieLambda && r.Entity is ColliderShape s && s.Owner.InstanceId < _tieShape!.Owner.InstanceId)
        {
            _tieShape = s;
            _tieNormal = r.Normal;
        }
        // Refuse each one so the search goes on to the others.
        return false;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !Finite(origin) || !Finite(direction) || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        var dir = direction / len;
        SyncTransforms();
        SetQuery(layerMask, query, null);
        var hits = new List<RaycastHit>();
        _qAll = hits;
        _qOrigin = origin;
        _qDir = dir;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _world.DynamicTree.RayCast(origin.J(), dir.J(), max, _rayPre, _rayAllPost, out _, out _, out _);
        _qAll = null;
        // Equally far hits keep the order the colliders were made, not the tree's.
        hits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.InstanceId.CompareTo(b.collider.InstanceId));
        return hits.ToArray();
    }

    /// <summary>Colliders touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f) || !Finite(center)) return Array.Empty<Collider>();
        var probe = SupportPrimitives.CreateSphere(radius);
        var r = new Vector3(radius);
        return Overlap(probe, center, Quaternion.Identity, center - r, center + r, layerMask, query);
    }

    /// <summary>Colliders touching the box given by its centre, half extents and rotation.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var h = JConv.Abs(halfExtents);
        if (!(h.X > 0f && h.Y > 0f && h.Z > 0f) || !Finite(center)) return Array.Empty<Collider>();
        var probe = SupportPrimitives.CreateBox(h.J());
        var rot = Quaternion.Normalize(orientation);
        // World box around the rotated probe.
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return Overlap(probe, center, rot, center - ext, center + ext, layerMask, query);
    }

    private Collider[] Overlap<T>(T probe, Vector3 center, Quaternion rotation, Vector3 min, Vector3 max, int layerMask, QueryTriggerInteraction query)
        where T : struct, ISupportMappable
    {
        SyncTransforms();
        SetQuery(layerMask, query, null);
        var box = Box(min, max);
        QueryBox(in box);
        var found = new List<Collider>();
        var pa = center.J();
        var qa = rotation.J();
        foreach (var proxy in _query)
        {
            if (!Accept(proxy) || proxy is not ColliderShape s || s.RigidBody is not { } body) continue;
            if (found.Contains(s.Owner)) continue;
            var qb = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(probe, s, qa, qb, pa, pb)) found.Add(s.Owner);
        }
        _query.Clear();
        return found.ToArray();
    }

    // ---- the character mover ----

    private const int MaxSlides = 4;
    private float _edgeLimit;

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        if (!cc._registered || cc._ownBody is null)
        {
            Log.Warn("Move called on a character controller that is switched off: " + cc.name);
            return CollisionFlags.None;
        }
        if (!Finite(motion))
        {
            Log.Warn("Move ignored an invalid motion " + motion + " on " + cc.name);
            return CollisionFlags.None;
        }
        SyncTransforms();
        var tr = cc.transform;
        // Size or scale changed since the shape was built (crouching, growing).
        if (tr.lossyScale != cc._builtScale) ReshapeStandalone(cc);
        cc.WorldCapsule(out float radius, out float half);
        float skin = MathF.Max(cc.skinWidth, 0.001f);
        float cosLimit = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * Mathf.Deg2Rad);
        var start = cc.WorldCenter;
        var pos = start;
        SetQuery(LayerMask.Everything, QueryTriggerInteraction.Ignore, cc);

        var flags = CollisionFlags.None;
        if (motion.Length() >= cc.minMoveDistance)
        {
            Depenetrate(ref pos, radius, half, skin, cosLimit);
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            float vertical = motion.Y;
            var before = pos;
            bool stepped = false;
            // Edges are stood on only up to the step offset above where the feet were.
            _edgeLimit = pos.Y - half - radius + MathF.Max(cc.stepOffset, 0f) + 1e-3f;
            if (cc.isGrounded && cc.stepOffset > 0f && vertical <= 0f && horizontal.LengthSquared() > 1e-12f)
            {
                // Up, across, then down again: a ledge no higher than the step offset is climbed on the way.
                float stepUp = cc.stepOffset;
                if (Sweep(pos, Vector3.UnitY, stepUp + skin, radius, half, out float d, out _, out _)) stepUp = MathF.Max(0f, d - skin);
                pos.Y += stepUp;
                flags = Slide(ref pos, horizontal, true, radius, half, skin, cosLimit, out _);
                flags |= Slide(ref pos, new Vector3(0f, vertical - stepUp, 0f), false, radius, half, skin, cosLimit, out bool landed);
                // Only a step that ends on walkable ground counts; otherwise it would climb steep slopes in hops.
                stepped = landed;
                if (!stepped)
                {
                    pos = before;
                    flags = CollisionFlags.None;
                }
            }
            if (!stepped)
            {
                flags = Slide(ref pos, horizontal, true, radius, half, skin, cosLimit, out _);
                if (vertical != 0f) flags |= Slide(ref pos, new Vector3(0f, vertical, 0f), false, radius, half, skin, cosLimit, out _);
            }
        }
        _qSelf = null;

        var delta = pos - start;
        tr.position += delta;
        if (CanPlaceInTree(cc._ownBody)) PlaceInTree(cc._ownBody, pos.J(), cc._ownBody.Orientation);
        else cc._ownBody.Position = pos.J();
        cc._poseVersion = tr.poseVersion;
        cc.collisionFlags = flags;
        cc.isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        cc.velocity = dt > 0f ? delta / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>
    /// Moves along the motion, sliding along what it meets. Side passes treat steep slopes as walls; a downward pass
    /// stops on walkable ground (landed) and slides off steep ground.
    /// </summary>
    private CollisionFlags Slide(ref Vector3 pos, Vector3 motion, bool sidePass, float radius, float half, float skin, float cosLimit, out bool landed)
    {
        landed = false;
        var flags = CollisionFlags.None;
        var remaining = motion;
        var previousNormal = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!Sweep(pos, dir, len + skin, radius, half, out float dist, out var n, out var contact))
            {
                pos += remaining;
                break;
            }
            float step = Math.Clamp(dist - skin, 0f, len);
            pos += dir * step;
            remaining = dir * (len - step);
            bool walkable = n.Y >= cosLimit - 1e-4f;
            if (sidePass)
            {
                if (!walkable)
                {
                    flags |= CollisionFlags.Sides;
                    // A wall or a slope too steep to climb: slide along it, never up it.
                    n = new Vector3(n.X, 0f, n.Z);
                    if (n.LengthSquared() < 1e-8f) break;
                    n = Vector3.Normalize(n);
                }
            }
            else if (dir.Y < 0f)
            {
                // Resting on the edge of a step counts as standing on the step's top.
                if (!walkable && n.Y > 0f && contact.Y <= _edgeLimit) walkable = GroundUnder(contact, n, cosLimit);
                if (walkable)
                {
                    flags |= CollisionFlags.Below;
                    landed = true;
                    break;
                }
                flags |= CollisionFlags.Sides;
            }
            else
            {
                flags |= n.Y < 0f ? CollisionFlags.Above : CollisionFlags.Sides;
            }
            var slide = remaining - n * Vector3.Dot(remaining, n);
            if (i > 0 && Vector3.Dot(slide, previousNormal) < 0f)
            {
                // Into a corner: follow the crease of the two surfaces.
                var crease = Vector3.Cross(previousNormal, n);
                slide = crease.LengthSquared() > 1e-8f ? Vector3.Normalize(crease) * Vector3.Dot(slide, Vector3.Normalize(crease)) : Vector3.Zero;
            }
            previousNormal = n;
            remaining = slide;
            if (Vector3.Dot(remaining, motion) <= 0f) break;
        }
        return flags;
    }

    /// <summary>Whether the surface just under a contact point (a little inside the obstacle) is walkable.</summary>
    private bool GroundUnder(Vector3 contact, Vector3 normal, float cosLimit)
    {
        var inward = Mathf.Normalized(new Vector3(-normal.X, 0f, -normal.Z)) * 0.01f;
        var origin = (contact + inward + new Vector3(0f, 0.05f, 0f)).J();
        var down = new JVector(0f, -1f, 0f);
        if (!_world.DynamicTree.RayCast(origin, down, 0.1f, _rayPre, _rayPost, out _, out var n, out _)) return false;
        return n.Y >= cosLimit - 1e-4f;
    }

    /// <summary>
    /// First hit of the upright capsule moving from pos along a unit direction; the normal faces the capsule. Every
    /// shape whose box meets the box swept by the capsule is tested, in the order the shapes were made, and of equally
    /// near hits the first one counts. Jitter's own sweep skips parts of its tree whose box the capsule would enter
    /// later than the nearest hit so far, and its shape sweeps stop a hair short of touching, so which of two floor
    /// pieces meeting under the capsule it reports (and how near, to the last bit) followed the tree's layout.
    /// </summary>
    private bool Sweep(Vector3 pos, Vector3 dir, float distance, float radius, float half, out float hitDistance, out Vector3 normal, out Vector3 contact)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var ori = JQuaternion.Identity;
        var p = pos.J();
        var d = dir.J();
        var ext = new Vector3(radius, half + radius, radius);
        var end = pos + dir * distance;
        var box = Box(Vector3.Min(pos, end) - ext, Vector3.Max(pos, end) + ext);
        QuerySweepCandidates(in box);
        bool hit = false;
        float best = distance;
        var bestNormal = JVector.Zero;
        var bestContact = JVector.Zero;
        for (int i = 0; i < _sweepCandidates.Count; i++)
        {
            var s = (ColliderShape)_sweepCandidates[i];
            if (!s.Sweep(in capsule, in ori, in p, in d, out _, out var onObstacle, out var n, out float lambda)) continue;
            // A sweep that starts touching reports zero and no normal: such hits are left out (see Clearance).
            if (!(lambda > 0f) || lambda > best || (hit && lambda == best)) continue;
            hit = true;
            best = lambda;
            bestNormal = n;
            bestContact = onObstacle;
        }
        _sweepCandidates.Clear();
        if (!hit)
        {
            hitDistance = distance;
            normal = Vector3.Zero;
            contact = Vector3.Zero;
            return false;
        }
        hitDistance = best;
        contact = bestContact.N();
        normal = Mathf.Normalized(bestNormal.N());
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        return true;
    }

    // Its own list: Depenetrate slides (and so sweeps) while it walks the box query's list.
    private readonly List<IDynamicTreeProxy> _sweepCandidates = new(16);

    /// <summary>The shapes the query accepts whose boxes meet the box, in the order the shapes were made.</summary>
    private void QuerySweepCandidates(in JBoundingBox box)
    {
        _sweepCandidates.Clear();
        _world.DynamicTree.Query(_sweepCandidates, in box);
        int kept = 0;
        for (int i = 0; i < _sweepCandidates.Count; i++)
        {
            var proxy = _sweepCandidates[i];
            if (Accept(proxy)) _sweepCandidates[kept++] = proxy;
        }
        KeepInShapeOrder(_sweepCandidates, kept);
    }

    /// <summary>
    /// Gap Depenetrate leaves between the capsule and what it pushed it out of. A sweep that starts exactly touching
    /// a surface reports it at distance zero with no normal, and such hits are dropped, so a capsule placed by code
    /// with its feet right on the floor would otherwise fall through it for a frame.
    /// </summary>
    private const float Clearance = 1e-3f;

    /// <summary>
    /// Pushes the capsule out of anything it overlaps or merely touches (something moved into it, it grew, or code
    /// put it there), so the sweeps that follow start clear. Scenery goes first; what moves (bodies and other
    /// characters) then shoves the capsule only as far as the scenery lets it slide, so a walker pressing it into a
    /// thin wall pins it there instead of squeezing it through to the far side.
    /// </summary>
    private void Depenetrate(ref Vector3 pos, float radius, float half, float skin, float cosLimit)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        for (int iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(radius, half + radius, radius);
            var box = Box(pos - ext, pos + ext);
            QueryBoxUnsorted(in box);
            int kept = 0;
            for (int i = 0; i < _query.Count; i++)
            {
                if (Accept(_query[i]) && ((ColliderShape)_query[i]).RigidBody is not null) _query[kept++] = _query[i];
            }
            KeepInShapeOrder(_query, kept);
            _pushers.Clear();
            bool moved = false;
            for (int i = 0; i < _query.Count; i++)
            {
                var s = (ColliderShape)_query[i];
                var body = s.RigidBody!;
                if (IsPusher(s.Owner))
                {
                    _pushers.Add(s);
                    continue;
                }
                if (!Penetration(capsule, s, body, pos, out var n, out float depth)) continue;
                if (depth + Clearance <= skin)
                {
                    pos -= n * (depth + Clearance);
                    moved = true;
                    continue;
                }
                // Deeper in (scenery moved by code into it, it grew): out the shortest way, but never through
                // something else, so a thin wall it was squeezed against is not crossed.
                moved |= Push(ref pos, -n * (depth + Clearance), radius, half, skin, cosLimit);
            }
            // Pushes come after the still world is resolved, and each slides along it rather than into it.
            for (int i = 0; i < _pushers.Count; i++)
            {
                var s = _pushers[i];
                if (Penetration(capsule, s, s.RigidBody!, pos, out var n, out float depth)) moved |= Push(ref pos, -n * (depth + Clearance), radius, half, skin, cosLimit);
            }
            if (!moved) break;
        }
        _query.Clear();
        _pushers.Clear();
    }

    private readonly List<ColliderShape> _pushers = new(8);

    /// <summary>Shoves the capsule along, sliding on what it meets; true when it moved at all.</summary>
    private bool Push(ref Vector3 pos, Vector3 push, float radius, float half, float skin, float cosLimit)
    {
        var before = pos;
        Slide(ref pos, push, true, radius, half, skin, cosLimit, out _);
        return Vector3.DistanceSquared(before, pos) > 1e-12f;
    }

    // Bodies (kinematic or not) and other characters move by themselves; a collider with neither is scenery.
    private static bool IsPusher(Collider c) => c._attached is not null || c is CharacterController;

    /// <summary>The way out (unit, pointing into the obstacle) and depth of an overlap or near-touch, if any.</summary>
    private static bool Penetration<T>(in T capsule, ColliderShape s, Jitter2.Dynamics.RigidBody body, Vector3 pos, out Vector3 normal, out float depth)
        where T : struct, ISupportMappable
    {
        var ori = JQuaternion.Identity;
        var p = pos.J();
        var qb = body.Orientation;
        var pb = body.Position;
        normal = Vector3.Zero;
        if (!NarrowPhase.Collision(capsule, s, ori, qb, p, pb, out _, out _, out var n, out depth)) return false;
        // A negative depth is the gap between them; only overlaps and near-touches are pushed out.
        if (depth <= -Clearance) return false;
        normal = n.N();
        return true;
    }
}
