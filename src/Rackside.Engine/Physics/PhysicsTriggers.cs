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

    /// <summary>Number of trigger overlaps as of the last fixed step.</summary>
    public int TriggerPairCount => _pairs.Count;

    // Something must move for an overlap to count: a body (kinematic or not) or a character controller.
    private static bool IsMover(Collider c) => c._attached is not null || c is CharacterController;

    /// <summary>
    /// Trigger overlaps are found by testing each trigger against the tree after the step, so sleeping bodies,
    /// kinematic bodies and character controllers all count, and each pair is reported once per change.
    /// </summary>
    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 && _pairs.Count == 0) return;
        _pairsNext.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t._shape is not { } ts || ts.RigidBody is not { } tb) continue;
            var box = ts.WorldBoundingBox;
            _query.Clear();
            _world.DynamicTree.Query(_query, in box);
            for (int j = 0; j < _query.Count; j++)
            {
                if (_query[j] is not ColliderShape os) continue;
                var o = os.Owner;
                if (ReferenceEquals(o, t) || os.RigidBody is not { } ob) continue;
                if (o._attached is not null && ReferenceEquals(o._attached, t._attached)) continue;
                if (!IsMover(t) && !IsMover(o)) continue;
                long key = PairKey(t, o);
                if (_pairsNext.ContainsKey(key) || IsIgnored(t, o)) continue;
                var ta = tb.Orientation;
                var oa = ob.Orientation;
                var tp = tb.Position;
                var op = ob.Position;
                if (!NarrowPhase.Overlap(ts, os, ta, oa, tp, op)) continue;
                _pairsNext[key] = t.InstanceId < o.InstanceId ? new TriggerPair { A = t, B = o } : new TriggerPair { A = o, B = t };
            }
        }
        _query.Clear();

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
}
