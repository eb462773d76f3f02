/*
 * Plays engine clips on a Raylib device along two paths that share one cache of loaded sounds.
 * One-shots borrow a voice from the clip's pool, while a started source owns an alias from
 * StartSource until StopSource. Both paths go through Get, which uploads a clip on first use and
 * again when its version changes. Ready is settled in the constructor; when it is false Get
 * returns null, so no sound is loaded and both maps stay empty. The owner calls Pump once a frame
 * for looping and for dropping destroyed sources, and Dispose at the end.
 */
using Raylib_cs;
using Rackside.Engine;

namespace Rackside.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through Raylib. Each clip becomes one Sound with a small pool of aliases, so one-shots
/// of the same clip overlap; each playing source holds its own alias, restarted when it loops. Without an audio
/// device it says so once and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxVoicesPerClip = 6;

    private sealed class ClipSound
    {
        public Sound Sound;
        public int Version;
        public readonly List<Sound> Voices = new();
        /// <summary>
        /// Index of the voice to cut next once the pool is full and all its voices are busy.
        /// </summary>
        public int Next;
    }

    /// <summary>
    /// Keys compare by reference, so two clips with equal contents still get a sound each.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _ended = new();
    private float _master = 1f;

    public bool Ready { get; }

    public RaylibAudioBackend()
    {
        // Raylib's own warnings and ALSA's device errors would repeat what the one line below says.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warn("No audio device could be opened; the game runs silently.");
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            // The clamped value is kept even without a device, so the getter reads back 1 after
            // setting 1.5.
            _master = Math.Clamp(value, 0f, 1f);
            if (Ready) Raylib.SetMasterVolume(_master);
        }
    }

    private ClipSound? Get(AudioClip clip)
    {
        if (!Ready || clip.samples.Length == 0) return null;
        if (_clips.TryGetValue(clip, out var cs) && cs.Version == clip.version) return cs;
        // Reached with a cached entry only when its version differs; the old sound and its voices
        // are freed before the entry is replaced, or they would leak.
        if (cs is not null) Unload(cs);
        cs = new ClipSound { Sound = Load(clip), Version = clip.version };
        _clips[clip] = cs;
        return cs;
    }

    /// <summary>16-bit mono PCM from the clip's float samples.</summary>
    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0;
            // The range is symmetric: 1 gives 32767, -1 gives -32767, and louder samples such as
            // 1.5 are cut to 32767 instead of wrapping round to negative.
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue + 1, short.MaxValue);
        }
        return pcm;
    }

    private static Sound Load(AudioClip clip)
    {
        var pcm = ToPcm16(clip.samples);
        // The array is pinned only for the call, which is enough because Raylib copies the samples
        // into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static void Unload(ClipSound cs)
    {
        // Aliases share the sound's sample data, so they go before the sound itself.
        foreach (var v in cs.Voices) Raylib.UnloadSoundAlias(v);
        cs.Voices.Clear();
        Raylib.UnloadSound(cs.Sound);
    }

    /// <summary>A voice of the clip that is free, a new one while the pool has room, else the oldest is cut.</summary>
    private static Sound Voice(ClipSound cs)
    {
        foreach (var v in cs.Voices)
        {
            if (!Raylib.IsSoundPlaying(v)) return v;
        }
        if (cs.Voices.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(cs.Sound);
            cs.Voices.Add(alias);
            return alias;
        }
        var oldest = cs.Voices[cs.Next];
        // The cut moves round the pool: 0, 1, up to 5, then 0 again.
        cs.Next = (cs.Next + 1) % cs.Voices.Count;
        Raylib.StopSound(oldest);
        return oldest;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        var cs = Get(clip);
        if (cs is null) return;
        var v = Voice(cs);
        // Set on each play, since a reused voice still carries the previous caller's volume and
        // pitch.
        Raylib.SetSoundVolume(v, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(v);
    }

    public void StartSource(AudioSource source)
    {
        // Releases the alias of an earlier start, which the new map entry would otherwise
        // overwrite and leak.
        StopSource(source);
        if (source.clip is not { } clip) return;
        var cs = Get(clip);
        if (cs is null) return;
        var alias = Raylib.LoadSoundAlias(cs.Sound);
        _sources[source] = alias;
        Apply(source, alias);
        Raylib.PlaySound(alias);
        // Playing first and then pausing leaves a sound that UpdateSource can resume.
        if (source.isPaused) Raylib.PauseSound(alias);
    }

    public void StopSource(AudioSource source)
    {
        if (!_sources.Remove(source, out var alias)) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    public void UpdateSource(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var alias)) return;
        Apply(source, alias);
        if (source.isPaused) Raylib.PauseSound(alias);
        else if (source.isPlaying && !Raylib.IsSoundPlaying(alias)) Raylib.ResumeSound(alias);
    }

    private static void Apply(AudioSource s, Sound alias)
    {
        Raylib.SetSoundVolume(alias, Math.Clamp(s.effectiveVolume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Clamp(s.pitch, 0.1f, 4f));
    }

    /// <summary>Once a frame: restarts looping sources that reached their end.</summary>
    public void Pump()
    {
        if (!Ready) return;
        // Destroyed sources are collected first because StopSource removes from the map being
        // walked here.
        _ended.Clear();
        foreach (var (source, alias) in _sources)
        {
            if (source.IsDestroyed)
            {
                _ended.Add(source);
                continue;
            }
            if (source.loop && source.isPlaying && !Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
        }
        foreach (var s in _ended) StopSource(s);
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Aliases first, then the sounds they share data with, and the device last.
        foreach (var alias in _sources.Values) Raylib.UnloadSoundAlias(alias);
        _sources.Clear();
        foreach (var cs in _clips.Values) Unload(cs);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
