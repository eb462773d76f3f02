namespace Rackside.Engine.Animation;

/// <summary>
/// Plays named clips on its object: lids, signs, doors, the truck. One clip plays at a time; every event of the
/// clip fires exactly once per play (per pass when looping), even when a long frame jumps past it, and a single
/// pass ends exactly on its last keys.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>Clips are shared assets: a clone lists the same clip objects.</summary>
    public List<AnimationClip> clips = new();

    /// <summary>The clip <see cref="Play()"/> plays, and the one started on the first frame when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;

    public bool playAutomatically = true;

    /// <summary>Overrides every clip's wrap mode unless Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    public float speed = 1f;

    // Play state: a clone starts idle, it does not inherit its template's playback.
    [NotCloned] private AnimationClip? _current;
    [NotCloned] private float _time;
    [NotCloned] private int _nextEvent;
    [NotCloned] private bool _playing;
    [NotCloned] private int _playId;
    [NotCloned] private int _pass;
    [NotCloned] private Transform?[]? _bound;

    protected override void OnEnable() => Runtime.Current.Animation.Register(this);

    protected override void OnDisable() => Runtime.Current.Animation.Unregister(this);

    protected override void Start()
    {
        if (playAutomatically && clip is not null && !_playing) Play(clip.name);
    }

    public void AddClip(AnimationClip newClip)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].name == newClip.name)
            {
                clips[i] = newClip;
                return;
            }
        }
        clips.Add(newClip);
    }

    public void RemoveClip(string clipName)
    {
        for (int i = clips.Count - 1; i >= 0; i--)
        {
            if (clips[i].name != clipName) continue;
            if (ReferenceEquals(_current, clips[i])) Stop();
            if (ReferenceEquals(clip, clips[i])) clip = null;
            clips.RemoveAt(i);
        }
    }

    public AnimationClip? GetClip(string clipName)
    {
        foreach (var c in clips)
        {
            if (c.name == clipName) return c;
        }
        return null;
    }

    public int GetClipCount() => clips.Count;

    public AnimationClip? this[string clipName] => GetClip(clipName);

    public bool isPlaying => _playing;

    public bool IsPlaying(string clipName) => _playing && _current is not null && _current.name == clipName;

    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? currentClip => _current;

    /// <summary>Seconds into the current pass.</summary>
    public float time => _time;

    public float normalizedTime => _current is null ? 0f : _current.length > 0f ? _time / _current.length : 1f;

    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Starts the named clip from its beginning; false, and nothing changes, when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var c = GetClip(clipName);
        if (c is null) return false;
        _current = c;
        _time = 0f;
        _nextEvent = 0;
        _pass = 0;
        _playing = true;
        _playId++;
        _bound = null;
        return true;
    }

    /// <summary>Stops where it is: the pose stays, no further events fire.</summary>
    public void Stop()
    {
        _playing = false;
    }

    public void Stop(string clipName)
    {
        if (IsPlaying(clipName)) Stop();
    }

    /// <summary>Back to the start of the current clip without firing its events; the pose is sampled at once.</summary>
    public void Rewind()
    {
        if (_current is null) return;
        _time = 0f;
        _nextEvent = 0;
        Apply(_current, 0f);
    }

    private WrapMode ModeOf(AnimationClip c)
    {
        var m = wrapMode != WrapMode.Default ? wrapMode : c.wrapMode;
        return m == WrapMode.Default ? WrapMode.Once : m;
    }

    internal void Step(float dt)
    {
        if (!_playing || _current is null) return;
        var c = _current;
        int id = _playId;
        float len = c.length;
        var mode = ModeOf(c);
        bool cycles = (mode == WrapMode.Loop || mode == WrapMode.PingPong) && len > 0f;
        _time += dt * MathF.Max(0f, speed);
        if (!cycles)
        {
            bool ended = _time >= len;
            if (ended) _time = len;
            Apply(c, _time);
            if (!FireUpTo(c, _time, id)) return;
            if (ended && mode != WrapMode.ClampForever) _playing = false;
            return;
        }
        // A long frame may cover several passes: each pass fires its events, capped so a stall cannot spin forever.
        int guard = 0;
        while (_time >= len && guard++ < 64)
        {
            if (!FireUpTo(c, len, id)) return;
            _time -= len;
            _nextEvent = 0;
            _pass++;
        }
        if (_time >= len) _time %= len;
        float sampleAt = _time;
        // Ping-pong: odd passes run backwards.
        if (mode == WrapMode.PingPong && (_pass & 1) == 1) sampleAt = len - _time;
        Apply(c, sampleAt);
        FireUpTo(c, _time, id);
    }

    /// <summary>Fires the events due up to time t; false when a callback started another play.</summary>
    private bool FireUpTo(AnimationClip c, float t, int id)
    {
        var ev = c.events;
        while (_nextEvent < ev.Count && ev[_nextEvent].time <= t + 1e-6f)
        {
            var e = ev[_nextEvent++];
            Fire(e);
            if (id != _playId || !_playing) return false;
        }
        return true;
    }

    private void Fire(AnimationEvent e)
    {
        try
        {
            if (e.functionName is { } fn)
            {
                var comps = gameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var comp = comps[i];
                    if (comp.IsDestroyed) continue;
                    try
                    {
                        comp.InvokeOnAnimationEvent(fn);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Exception in animation event '{fn}' of {comp}: {ex}");
                    }
                }
            }
            e.action?.Invoke();
            e.actionWithPlayer?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in an animation event of {this}: {ex}");
        }
    }

    private void Apply(AnimationClip c, float t)
    {
        var tracks = c.tracks;
        if (_bound is null || _bound.Length != tracks.Count) Bind(c);
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _bound![i];
            if (target is null) continue;
            var tr = tracks[i];
            if (tr.keys.Count == 0) continue;
            switch (tr.property)
            {
                case AnimatedProperty.LocalPosition:
                    target.localPosition = tr.Evaluate(t);
                    break;
                case AnimatedProperty.LocalScale:
                    target.localScale = tr.Evaluate(t);
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    target.localRotation = Quat.Euler(tr.Evaluate(t));
                    break;
                case AnimatedProperty.LocalRotation:
                    {
                        tr.Locate(t, out var a, out var b, out float u);
                        target.localRotation = u == 0f ? Quat.Euler(a) : Quat.Slerp(Quat.Euler(a), Quat.Euler(b), u);
                        break;
                    }
            }
        }
        var curves = c.curves;
        for (int i = 0; i < curves.Count; i++) Guarded(curves[i], t);
        var pc = c.playerCurves;
        for (int i = 0; i < pc.Count; i++)
        {
            try
            {
                pc[i](this, t);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in a custom track of clip '{c.name}' on {this}: {ex}");
            }
        }
    }

    private void Guarded(Action<float> a, float t)
    {
        try
        {
            a(t);
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in a custom track of {this}: {ex}");
        }
    }

    private void Bind(AnimationClip c)
    {
        var tracks = c.tracks;
        _bound = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].path;
            var t = string.IsNullOrEmpty(path) ? transform : transform.Find(path);
            if (t is null) Log.Warn($"Clip '{c.name}' on {name}: no child '{path}', its track is skipped");
            _bound[i] = t;
        }
    }
}
