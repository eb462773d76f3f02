namespace Rackside.Engine.Audio;

/// <summary>Where sound goes: the Desktop plays it through Raylib, headless runs record it.</summary>
public interface IAudioBackend
{
    float MasterVolume { get; set; }

    /// <summary>A fire-and-forget play; several may overlap.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Starts a source's clip from the beginning; its loop, volume and pitch are read from the source.</summary>
    void StartSource(AudioSource source);

    void StopSource(AudioSource source);

    /// <summary>Volume, pitch, mute, loop or pause of a playing source changed.</summary>
    void UpdateSource(AudioSource source);
}

/// <summary>One play the recording backend saw.</summary>
public readonly record struct AudioPlayRecord(string clip, float volume, float pitch, double time, bool loop, bool oneShot, string source);

/// <summary>The headless backend: nothing is heard, every play is written down for tests and diagnostics.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly List<AudioPlayRecord> _plays = new();
    private readonly List<AudioSource> _active = new();

    public RecordingAudioBackend(Func<double>? clock = null) => _clock = clock ?? (() => 0d);

    /// <summary>Oldest plays are dropped past this many, so a long autoplay run stays small.</summary>
    public int Capacity { get; set; } = 4096;

    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>Sources started and not yet stopped.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _active;

    public int CountOf(string clipName)
    {
        int n = 0;
        foreach (var p in _plays)
        {
            if (p.clip == clipName) n++;
        }
        return n;
    }

    public void Clear() => _plays.Clear();

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Add(new AudioPlayRecord(clip.name, volume, pitch, _clock(), false, true, ""));

    public void StartSource(AudioSource source)
    {
        if (!_active.Contains(source)) _active.Add(source);
        Add(new AudioPlayRecord(source.clip?.name ?? "", source.effectiveVolume, source.pitch, _clock(), source.loop, false, source.name));
    }

    public void StopSource(AudioSource source) => _active.Remove(source);

    /// <summary>How many times sources told of a change (volume, pitch, pause) while playing.</summary>
    public int UpdateCount { get; private set; }

    public void UpdateSource(AudioSource source) => UpdateCount++;

    private void Add(AudioPlayRecord r)
    {
        if (_plays.Count >= Math.Max(1, Capacity)) _plays.RemoveAt(0);
        _plays.Add(r);
    }
}

/// <summary>Runs sources against the backend: tells it of changes, ends clips that played out.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _playing = new();
    private IAudioBackend _backend;
    private float _master = 1f;

    public AudioSystem(Runtime rt) : base(rt)
    {
        _backend = new RecordingAudioBackend(() => rt.Clock.time);
    }

    public override int Order => 200;

    /// <summary>Swapping the backend moves the playing sources over to the new one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            foreach (var s in _playing) _backend.StopSource(s);
            _backend = value;
            _backend.MasterVolume = _master;
            foreach (var s in _playing) _backend.StartSource(s);
        }
    }

    /// <summary>The recording backend when it is the one in use (headless), else null.</summary>
    public RecordingAudioBackend? Recording => _backend as RecordingAudioBackend;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Mathf.Clamp01(value);
            _backend.MasterVolume = _master;
        }
    }

    public IReadOnlyList<AudioSource> PlayingSources => _playing;

    internal void Started(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
        _backend.StartSource(s);
    }

    internal void Stopped(AudioSource s)
    {
        _playing.Remove(s);
        _backend.StopSource(s);
    }

    /// <summary>Advances playheads in real time (sound plays on while the game is paused) and ends finished clips.</summary>
    public override void LateFrame(float dt)
    {
        float real = Runtime.Clock.unscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || s.clip is null)
            {
                _playing.RemoveAt(i);
                _backend.StopSource(s);
                continue;
            }
            if (s._stateDirty)
            {
                s._stateDirty = false;
                _backend.UpdateSource(s);
            }
            if (s._paused) continue;
            s._playhead += real * s.pitch;
            float len = s.clip.length;
            if (s.loop)
            {
                if (len > 0 && s._playhead >= len) s._playhead %= len;
            }
            else if (s._playhead >= len)
            {
                s._playing = false;
                s._playhead = 0;
                _playing.RemoveAt(i);
                _backend.StopSource(s);
            }
        }
    }

    public override void Dispose()
    {
        foreach (var s in _playing) _backend.StopSource(s);
        _playing.Clear();
    }
}
