namespace Rackside.Engine.Audio;

/// <summary>
/// Plays clips for one object. <see cref="Play"/> runs the assigned clip through the backend (looping or to its
/// end); <see cref="PlayOneShot"/> fires a clip that may overlap others and cannot be stopped.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;

    public AudioClip? clip;
    public bool playOnAwake;

    /// <summary>0 is flat (2D), 1 is fully placed in the world; the Desktop attenuates by it.</summary>
    public float spatialBlend;
    public float maxDistance = 20f;

    [NotCloned]
    internal bool _playing;

    [NotCloned]
    internal bool _paused;

    [NotCloned]
    internal double _playhead;

    [NotCloned]
    internal bool _stateDirty;

    public float volume
    {
        get => _volume;
        set => Change(ref _volume, Mathf.Clamp01(value));
    }

    public float pitch
    {
        get => _pitch;
        set => Change(ref _pitch, Math.Clamp(value, 0.01f, 3f));
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            _stateDirty = true;
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            _stateDirty = true;
        }
    }

    private void Change(ref float field, float v)
    {
        if (field == v) return;
        field = v;
        _stateDirty = true;
    }

    /// <summary>Playing (paused sources count as not playing).</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float time => (float)_playhead;

    /// <summary>The volume the backend should use: zero while muted.</summary>
    public float effectiveVolume => _mute ? 0f : _volume;

    public void Play()
    {
        if (clip is null)
        {
            Log.Warn("AudioSource on " + name + " has no clip to play");
            return;
        }
        if (!isActiveAndEnabled) return;
        var sys = Runtime.Current.Audio;
        if (_playing) sys.Backend.StopSource(this);
        _playing = true;
        _paused = false;
        _playhead = 0;
        _stateDirty = false;
        sys.Started(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        _playhead = 0;
        Runtime.Current.Audio.Stopped(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        Runtime.Current.Audio.Backend.UpdateSource(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        Runtime.Current.Audio.Backend.UpdateSource(this);
    }

    /// <summary>Fires the clip at this source's volume times the scale; several may sound at once.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warn("PlayOneShot on " + name + " without a clip");
            return;
        }
        if (_mute || !isActiveAndEnabled) return;
        Runtime.Current.Audio.Backend.PlayOneShot(oneShot, Mathf.Clamp01(_volume * volumeScale), _pitch);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Master volume and pause for everything the world plays.</summary>
public sealed class AudioListener : Component
{
    public static float volume
    {
        get => Runtime.Current.Audio.MasterVolume;
        set => Runtime.Current.Audio.MasterVolume = value;
    }
}
