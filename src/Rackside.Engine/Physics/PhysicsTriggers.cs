using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rackside.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
    }

    private struct TriggerEvent
    {
        public long Key;
        public TriggerPair Pair;
        public Notify What;
    }

    private Dictionary<long, TriggerPair> _pairs = new(64);
    private Dictionary<long, TriggerPair> _pairsNext = new(64);
    private readonly List<TriggerEvent> _triggerEvents = new(32);

    // Numbers the trigger passes; placing, teleporting or waking stamps a collider or body with the coming one.
    private int _triggerPass;
    // Static colliders placed or reshaped since the last pass, and the character controllers (always moving).
    private readonly List<Collider> _placed = new(16);
    private readonly List<Collider> _controllers = new(8);

    /// <summary>Number of trigger overlaps as of the last fixed step.</summary>
    public int TriggerPairCount => _pairs.Count;

    // Something must move for an overlap to count: a body (kinematic or not) or a character controller.
    private static bool IsMover(Collider c) => c._attached is not null || c is CharacterController;

    /// <summary>
    /// Neither placed, reshaped, teleported nor awake since the last pass: its overlaps cannot have changed, so the
    /// pass keeps what it found then instead of testing the shapes again (a stocked shop is hundreds of these).
    /// </summary>
    private bool IsResting(Collider c)
    {
        if (c is CharacterController) return false;
        if (c._attached is { } rb) return IsBodyResting(rb);
        return c._movedPass != _triggerPass;
    }

    private bool IsBodyResting(Rigidbody rb)
    {
        var body = rb._body;
        return body is not null && rb._movedPass != _triggerPass && !rb._wakePending && !body.IsActive;
    }

    private void EndTriggerPass()
    {
        _placed.Clear();
        _stamped.Clear();
        _triggerPass++;
    }

    /// <summary>
    /// Up to this many triggers, a moved collider looks through the resting triggers' boxes instead of the tree: a
    /// shop has a few dozen triggers among a thousand shapes of shelving and stock, and walkers move every frame.
    /// </summary>
    internal int TriggerScanLimit { get; set; } = 64;

    // The resting triggers in the tree and their boxes, gathered once a pass when the list is scanned.
    private JBoundingBox[] _restingBoxes = new JBoundingBox[16];
    private ColliderShape[] _restingShapes = new ColliderShape[16];
    private int _restingCount = -1;

    /// <summary>Gathers the resting triggers for this pass's scans, or none when the tree is to be asked.</summary>
    private void GatherRestingTriggers()
    {
        _restingCount = -1;
        if (_triggers.Count > TriggerScanLimit) return;
        if (_restingBoxes.Length < _triggers.Count)
        {
            _restingBoxes = new JBoundingBox[_triggers.Count * 2];
            _restingShapes = new ColliderShape[_triggers.Count * 2];
        }
        var nodes = _world.DynamicTree.Nodes;
        int n = 0;
        for (int j = 0; j < _triggers.Count; j++)
        {
            var t = _triggers[j];
            if (t._shape is not { } ts || !IsResting(t)) continue;
            // Only what is in the tree, as the tree's own answer would have it.
            int node = ((IDynamicTreeProxy)ts).NodePtr;
            if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, ts)) continue;
            _restingBoxes[n] = ts.WorldBoundingBox;
            _restingShapes[n] = ts;
            n++;
        }
        _restingCount = n;
    }

    /// <summary>A collider that moved finds the resting triggers it touches (moving ones found it themselves).</summary>
    private void FindRestingTriggers(Collider o)
    {
        if (o._shape is not { } os || os.RigidBody is null) return;
        var box = os.WorldBoundingBox;
        int kept = 0;
        if (_restingCount >= 0)
        {
            // The same test the tree makes at its leaves, over the resting triggers alone.
            _query.Clear();
            for (int j = 0; j < _restingCount; j++)
            {
                if (!JBoundingBox.Disjoint(_restingBoxes[j], box)) _query.Add(_restingShapes[j]);
            }
            kept = _query.Count;
        }
        else
        {
            QueryBoxUnsorted(in box);
            // Most of what a walker's box meets is shelving and stock: only the resting triggers are put in order.
            for (int j = 0; j < _query.Count; j++)
            {
                if (_query[j] is not ColliderShape ts) continue;
                var t = ts.Owner;
                if (t.isTrigger && t._registered && IsResting(t)) _query[kept++] = ts;
            }
        }
        KeepInShapeOrder(_query, kept);
        for (int j = 0; j < _query.Count; j++)
        {
            var ts = (ColliderShape)_query[j];
            Consider(ts.Owner, ts, os);
        }
    }

    /// <summary>Records the overlap of a trigger and another collider's shape when they really touch.</summary>
    private void Consider(Collider t, ColliderShape ts, ColliderShape os)
    {
        var o = os.Owner;
        if (ReferenceEquals(o, t) || os.RigidBody is not { } ob || ts.RigidBody is not { } tb) return;
        if (o._attached is not null && ReferenceEquals(o._attached, t._attached)) return;
        if (!IsMover(t) && !IsMover(o)) return;
        long key = PairKey(t, o);
        if (_pairsNext.ContainsKey(key) || IsIgnored(t, o)) return;
        var ta = tb.Orientation;
        var oa = ob.Orientation;
        var tp = tb.Position;
        var op = ob.Position;
        if (!NarrowPhase.Overlap(ts, os, ta, oa, tp, op)) return;
        _pairsNext[key] = t.InstanceId < o.InstanceId ? new TriggerPair { A = t, B = o } : new TriggerPair { A = o, B = t };
    }

    /// <summary>
    /// Trigger overlaps are found by testing triggers against the tree after the step, so sleeping bodies,
    /// kinematic bodies and character controllers all count, and each pair is reported once per change. What has
    /// rested since the last pass keeps its overlaps; only a trigger that moved looks at everything it touches, and
    /// everything else that moved looks for the resting triggers it touches.
    /// </summary>
    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 && _pairs.Count == 0)
        {
            EndTriggerPass();
            return;
        }
        _pairsNext.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (IsResting(p.A) && IsResting(p.B) && !IsIgnored(p.A, p.B)) _pairsNext[kv.Key] = p;
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t._shape is not { } ts || ts.RigidBody is null || IsResting(t)) continue;
            var box = ts.WorldBoundingBox;
            QueryBox(in box);
            for (int j = 0; j < _query.Count; j++)
            {
                if (_query[j] is ColliderShape os) Consider(t, ts, os);
            }
        }
        GatherRestingTriggers();
        var moved = GatherBodies(woken: true, moving: false, stamped: true);
        for (int i = 0; i < moved.Count; i++)
        {
            var rb = moved[i];
            if (rb._body is null || IsBodyResting(rb)) continue;
            var cols = rb.Colliders;
            for (int k = 0; k < cols.Count; k++) FindRestingTriggers(cols[k]);
        }
        for (int i = 0; i < _controllers.Count; i++) FindRestingTriggers(_controllers[i]);
        for (int i = 0; i < _placed.Count; i++)
        {
            if (_placed[i]._movedPass == _triggerPass) FindRestingTriggers(_placed[i]);
        }
        _query.Clear();
        Array.Clear(_restingShapes, 0, Math.Max(_restingCount, 0));
        _restingCount = -1;
        EndTriggerPass();

        _triggerEvents.Clear();
        foreach (var kv in _pairsNext)
        {
            var what = _pairs.ContainsKey(kv.Key) ? Notify.TriggerStay : Notify.TriggerEnter;
            _triggerEvents.Add(new TriggerEvent { Key = kv.Key, Pair = kv.Value, What = what });
        }
        foreach (var kv in _pairs)
        {
            if (!_pairsNext.ContainsKey(kv.Key)) _triggerEvents.Add(new TriggerEvent { Key = kv.Key, Pair = kv.Value, What = Notify.TriggerExit });
        }
        (_pairs, _pairsNext) = (_pairsNext, _pairs);
        _pairsNext.Clear();

        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            // A handler may have switched a collider off in the meantime; its exit went out then.
            if (e.What != Notify.TriggerExit && !_pairs.ContainsKey(e.Key)) continue;
            Deliver(e.Pair.A.gameObject, e.Pair.B, e.What);
            Deliver(e.Pair.B.gameObject, e.Pair.A, e.What);
        }
        _triggerEvents.Clear();
    }

    /// <summary>A collider switched off or destroyed while inside a trigger leaves it now.</summary>
    private void EndTriggerPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        List<TriggerPair>? ended = null;
        List<long>? keys = null;
        foreach (var kv in _pairs)
        {
            if (!ReferenceEquals(kv.Value.A, c) && !ReferenceEquals(kv.Value.B, c)) continue;
            (ended ??= new List<TriggerPair>()).Add(kv.Value);
            (keys ??= new List<long>()).Add(kv.Key);
        }
        if (ended is null) return;
        foreach (var k in keys!) _pairs.Remove(k);
        foreach (var p in ended)
        {
            Deliver(p.A.gameObject, p.B, Notify.TriggerExit);
            Deliver(p.B.gameObject, p.A, Notify.TriggerExit);
        }
    }

    private static JBoundingBox Box(System.Numerics.Vector3 min, System.Numerics.Vector3 max) => new(min.J(), max.J());

    /// <summary>
    /// Fills the query list with what the box touches, in the order the shapes were made. The tree hands them out
    /// in its own layout's order, which follows the order islands woke, and Jitter takes that from sets hashed by
    /// object identity, so it differs between processes; whoever walks the list first must not depend on it.
    /// </summary>
    private void QueryBox(in JBoundingBox box)
    {
        QueryBoxUnsorted(in box);
        if (_query.Count > 1) _query.Sort(ByShapeId);
    }

    /// <summary>What the box touches in the tree's own order, for a caller that keeps only some of it.</summary>
    private void QueryBoxUnsorted(in JBoundingBox box)
    {
        _query.Clear();
        _world.DynamicTree.Query(_query, in box);
    }

    /// <summary>
    /// Cuts a query list to its first count entries (those a caller kept) and puts them in the order the shapes
    /// were made: the same order, and so the same result, as sorting everything the tree gave and skipping the
    /// rest, without sorting what is skipped.
    /// </summary>
    private static void KeepInShapeOrder(List<IDynamicTreeProxy> list, int count)
    {
        list.RemoveRange(count, list.Count - count);
        if (count > 1) list.Sort(ByShapeId);
    }

    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (a, b) => ShapeId(a).CompareTo(ShapeId(b));

    private static ulong ShapeId(IDynamicTreeProxy p) => p is Jitter2.Collision.Shapes.Shape s ? s.ShapeId : ulong.MaxValue;
}
