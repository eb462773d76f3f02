namespace Rackside.Engine.Audio;

public enum SynthWave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// Builds sound clips from short recipes: tones and noise bursts with envelopes, pitch sweeps and chords, mixed
/// into one mono buffer. The game ships no audio files; every effect is made here, when it is first played.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly int _length;
    private readonly uint _noiseSeed;
    private float[] _buffer = [];
    private uint _noise;

    // The recipe's notes, mixed in order when the clip's samples are first read (the noise runs on from note to note).
    private readonly List<Note> _notes = new();

    private readonly record struct Note(float Start, float Duration, float Freq, float Volume, SynthWave Wave, float Attack, float Release, float? FreqEnd, float Vibrato);

    public Synth(float seconds, uint noiseSeed = 0x9E3779B9u)
    {
        _length = Math.Max(1, (int)(seconds * SampleRate));
        _noiseSeed = noiseSeed == 0 ? 1u : noiseSeed;
    }

    private Synth(int length, uint noiseSeed)
    {
        _length = length;
        _noiseSeed = noiseSeed;
        _buffer = new float[length];
        _noise = noiseSeed;
    }

    public float Seconds => _length / (float)SampleRate;

    /// <summary>Adds a note from <paramref name="start"/> for <paramref name="duration"/> seconds, sweeping from
    /// <paramref name="freq"/> to <paramref name="freqEnd"/>, with attack and release times and a volume.</summary>
    public Synth Tone(float start, float duration, float freq, float volume = 0.5f, SynthWave wave = SynthWave.Sine,
        float attack = 0.005f, float release = 0.05f, float? freqEnd = null, float vibrato = 0f)
    {
        _notes.Add(new Note(start, duration, freq, volume, wave, attack, release, freqEnd, vibrato));
        return this;
    }

    private void Mix(float start, float duration, float freq, float volume, SynthWave wave, float attack, float release, float? freqEnd, float vibrato)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        double phase = 0;
        float f1 = freqEnd ?? freq;
        float lowpass = 0;
        for (int i = 0; i < n && s0 + i < _buffer.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SampleRate;
            float k = n <= 1 ? 0 : i / (float)(n - 1);
            float f = freq + (f1 - freq) * k;
            if (vibrato > 0) f *= 1f + 0.01f * vibrato * MathF.Sin(t * 2f * MathF.PI * 6f);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = wave switch
            {
                SynthWave.Sine => MathF.Sin(p * 2f * MathF.PI),
                SynthWave.Square => p < 0.5f ? 0.7f : -0.7f,
                SynthWave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                SynthWave.Saw => 2f * p - 1f,
                _ => NextNoise(),
            };
            if (wave == SynthWave.Noise)
            {
                // A one-pole low-pass whose cut-off follows the "frequency" gives thuds (low) or hiss (high).
                float a = Math.Clamp(f / SampleRate * 6.28f, 0.01f, 1f);
                lowpass += (v - lowpass) * a;
                v = lowpass * MathF.Min(3f, 1f / MathF.Sqrt(a));
            }
            _buffer[s0 + i] += v * volume * Envelope(t, duration, attack, release);
        }
    }

    /// <summary>Several tones at once (a chord), each at the same volume share.</summary>
    public Synth Chord(float start, float duration, float[] freqs, float volume = 0.4f, SynthWave wave = SynthWave.Sine, float attack = 0.01f, float release = 0.2f)
    {
        foreach (var f in freqs) Tone(start, duration, f, volume / MathF.Max(1, freqs.Length) * 1.5f, wave, attack, release);
        return this;
    }

    /// <summary>A noise burst; <paramref name="brightness"/> is the low-pass cut-off in hertz.</summary>
    public Synth Noise(float start, float duration, float volume = 0.5f, float brightness = 4000f, float attack = 0.001f, float release = 0.05f, float? brightnessEnd = null)
        => Tone(start, duration, brightness, volume, SynthWave.Noise, attack, release, brightnessEnd);

    private static float Envelope(float t, float duration, float attack, float release)
    {
        float a = attack <= 0 ? 1f : Math.Clamp(t / attack, 0f, 1f);
        float r = release <= 0 ? 1f : Math.Clamp((duration - t) / release, 0f, 1f);
        return a * r;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>The mixed clip, normalised so its loudest sample sits at <paramref name="peak"/>.</summary>
    public AudioClip Build(string name, float peak = 0.9f)
    {
        var notes = _notes.ToArray();
        return new AudioClip(name, _length, SampleRate, () => Render(notes, peak));
    }

    private float[] Render(Note[] notes, float peak)
    {
        // A fresh mixer per rendering, so a recipe renders the same however often and from whichever clip.
        var mixer = new Synth(_length, _noiseSeed);
        foreach (var n in notes) mixer.Mix(n.Start, n.Duration, n.Freq, n.Volume, n.Wave, n.Attack, n.Release, n.FreqEnd, n.Vibrato);
        return mixer.Normalised(peak);
    }

    private float[] Normalised(float peak)
    {
        float max = 0;
        foreach (var v in _buffer) max = MathF.Max(max, MathF.Abs(v));
        var outBuf = new float[_buffer.Length];
        float k = max > 1e-6f ? peak / max : 0f;
        for (int i = 0; i < outBuf.Length; i++) outBuf[i] = _buffer[i] * k;
        return outBuf;
    }
}
