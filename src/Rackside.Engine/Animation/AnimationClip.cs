using System.Numerics;

namespace Rackside.Engine.Animation;

public enum WrapMode
{
    /// <summary>Use the clip's own wrap mode.</summary>
    Default = 0,

    /// <summary>Play once and stop on the last frame.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,

    /// <summary>Play once and hold the last frame, still counted as playing.</summary>
    ClampForever = 8,
}

public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Euler angles interpolated angle by angle, so a key of 360 spins a full turn.</summary>
    LocalEulerAngles,

    /// <summary>Euler keys turned into rotations and interpolated along the shorter arc.</summary>
    LocalRotation,
    LocalScale,
}

public enum TweenInterpolation
{
    Linear,

    /// <summary>Eases in and out of every key.</summary>
    Smooth,
}

public readonly record struct TransformKey(float time, Vector3 value);

/// <summary>Keys of one transform property of the animated object or of a named child (path "Lid" or "Door/Hinge").</summary>
public sealed class TransformTrack
{
    private readonly List<TransformKey> _keys = new();

    internal TransformTrack(string path, AnimatedProperty property)
    {
        this.path = path;
        this.property = property;
    }

    public string path { get; }
    public AnimatedProperty property { get; }
    public TweenInterpolation interpolation { get; set; } = TweenInterpolation.Linear;

    public IReadOnlyList<TransformKey> keys => _keys;

    public float endTime => _keys.Count > 0 ? _keys[^1].time : 0f;

    /// <summary>Adds a key, keeping keys in time order; a key at an existing time replaces it.</summary>
    public TransformTrack AddKey(float time, Vector3 value)
    {
        time = MathF.Max(0f, time);
        int i = 0;
        while (i < _keys.Count && _keys[i].time < time) i++;
        if (i < _keys.Count && _keys[i].time == time) _keys[i] = new TransformKey(time, value);
        else _keys.Insert(i, new TransformKey(time, value));
        return this;
    }

    /// <summary>The two keys around t and the blend between them; exact key values at and beyond the ends.</summary>
    internal void Locate(float t, out Vector3 a, out Vector3 b, out float u)
    {
        var k = _keys;
        if (t <= k[0].time)
        {
            a = b = k[0].value;
            u = 0f;
            return;
        }
        if (t >= k[^1].time)
        {
            a = b = k[^1].value;
            u = 0f;
            return;
        }
        int lo = 0, hi = k.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid;
            else hi = mid;
        }
        a = k[lo].value;
        b = k[hi].value;
        float span = k[hi].time - k[lo].time;
        u = span > 0f ? (t - k[lo].time) / span : 1f;
        if (interpolation == TweenInterpolation.Smooth) u = u * u * (3f - 2f * u);
    }

    public Vector3 Evaluate(float t)
    {
        if (_keys.Count == 0) return Vector3.Zero;
        Locate(t, out var a, out var b, out float u);
        return u == 0f ? a : Vector3.Lerp(a, b, u);
    }
}

/// <summary>A moment of a clip that calls back: by name on every component of the object, or a delegate.</summary>
public sealed class AnimationEvent
{
    public float time { get; internal set; }
    public string? functionName { get; internal set; }
    internal Action? action;
    internal Action<Animation>? actionWithPlayer;
}

/// <summary>
/// A named procedural clip (a lid opening, a sign swinging, the truck's door): transform keys, custom tracks and
/// events. Clips are shared between a template and its clones, so they hold no play state; delegates that need the
/// playing object should take the <see cref="Animation"/> argument rather than capture a template's components.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly List<TransformTrack> _tracks = new();
    private readonly List<Action<float>> _curves = new();
    private readonly List<Action<Animation, float>> _playerCurves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        _length = MathF.Max(0f, length);
        this.wrapMode = wrapMode;
    }

    public string name { get; set; }

    public WrapMode wrapMode { get; set; }

    /// <summary>The given length, stretched to cover the last key and event.</summary>
    public float length
    {
        get
        {
            float l = _length;
            foreach (var t in _tracks) l = MathF.Max(l, t.endTime);
            if (_events.Count > 0) l = MathF.Max(l, _events[^1].time);
            return l;
        }
        set => _length = MathF.Max(0f, value);
    }

    public IReadOnlyList<TransformTrack> tracks => _tracks;

    public IReadOnlyList<AnimationEvent> events => _events;

    internal List<Action<float>> curves => _curves;

    internal List<Action<Animation, float>> playerCurves => _playerCurves;

    /// <summary>The track of a property of the object itself (path "") or of a named child; created on first use.</summary>
    public TransformTrack Track(string path, AnimatedProperty property)
    {
        foreach (var t in _tracks)
        {
            if (t.path == path && t.property == property) return t;
        }
        var nt = new TransformTrack(path, property);
        _tracks.Add(nt);
        return nt;
    }

    public AnimationClip AddKey(string path, AnimatedProperty property, float time, Vector3 value)
    {
        Track(path, property).AddKey(time, value);
        return this;
    }

    /// <summary>A custom track called every step with the clip time in seconds.</summary>
    public AnimationClip AddCurve(Action<float> apply)
    {
        _curves.Add(apply);
        return this;
    }

    /// <summary>A custom track told which player runs it, for clips shared by many objects.</summary>
    public AnimationClip AddCurve(Action<Animation, float> apply)
    {
        _playerCurves.Add(apply);
        return this;
    }

    /// <summary>Calls OnAnimationEvent(functionName) on every component of the playing object at that time.</summary>
    public AnimationClip AddEvent(float time, string functionName) => Insert(new AnimationEvent { time = MathF.Max(0f, time), functionName = functionName });

    public AnimationClip AddEvent(float time, Action action) => Insert(new AnimationEvent { time = MathF.Max(0f, time), action = action });

    public AnimationClip AddEvent(float time, Action<Animation> action) => Insert(new AnimationEvent { time = MathF.Max(0f, time), actionWithPlayer = action });

    private AnimationClip Insert(AnimationEvent e)
    {
        // Stable by time: events at the same moment fire in the order they were added.
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return this;
    }
}
