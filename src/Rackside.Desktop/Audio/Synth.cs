using Rackside.Engine;

namespace Rackside.Desktop.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1 held until the release starts.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0f, 0.02f);
    public static readonly Envelope Beep = new(0.005f, 0.02f, 0.8f, 0.03f);
    public static readonly Envelope Bell = new(0.002f, 0.6f, 0f, 0.1f);

    /// <summary>The level at time t of a note lasting duration seconds.</summary>
    public float Level(float t, float duration)
    {
        if (t < 0 || t > duration) return 0f;
        float a = MathF.Max(Attack, 1e-4f);
        float level;
        if (t < a) level = t / a;
        else if (t < a + Decay) level = 1f - (1f - Sustain) * ((t - a) / MathF.Max(Decay, 1e-4f));
        else level = Sustain;
        float relStart = duration - Release;
        if (Release > 0 && t > relStart) level *= MathF.Max(0f, (duration - t) / Release);
        return level;
    }
}

/// <summary>One sounding part of a recipe: a tone (with an optional pitch glide) or filtered noise.</summary>
public readonly record struct SynthVoice(Waveform Wave, float Frequency, float Start, float Duration, float Gain, Envelope Envelope, float EndFrequency = 0f, float Brightness = 1f);

/// <summary>A short sound described as tones, noise, envelopes and chords; rendered to a clip at start-up.</summary>
public sealed class SynthRecipe
{
    public SynthRecipe(string name, int sampleRate = 22050)
    {
        Name = name;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public List<SynthVoice> Voices { get; } = new();

    /// <summary>Peak level the rendered clip is scaled down to when the voices sum louder.</summary>
    public float Peak { get; set; } = 0.9f;

    public SynthRecipe Tone(float frequency, float start, float duration, float gain, Envelope env, Waveform wave = Waveform.Sine, float endFrequency = 0f)
    {
        Voices.Add(new SynthVoice(wave, frequency, start, duration, gain, env, endFrequency));
        return this;
    }

    /// <summary>Noise; brightness 1 is white, lower is darker (a one-pole low-pass).</summary>
    public SynthRecipe Noise(float start, float duration, float gain, Envelope env, float brightness = 1f)
    {
        Voices.Add(new SynthVoice(Waveform.Noise, 0f, start, duration, gain, env, 0f, Math.Clamp(brightness, 0.01f, 1f)));
        return this;
    }

    public SynthRecipe Chord(float[] frequencies, float start, float duration, float gain, Envelope env, Waveform wave = Waveform.Sine)
    {
        foreach (var f in frequencies) Tone(f, start, duration, gain / frequencies.Length, env, wave);
        return this;
    }

    public float Length
    {
        get
        {
            float end = 0;
            foreach (var v in Voices) end = MathF.Max(end, v.Start + v.Duration);
            return end;
        }
    }
}

/// <summary>Renders recipes to clips, so the game ships no audio files. Deterministic: the same recipe gives the same samples.</summary>
public static class Synth
{
    public static AudioClip Render(SynthRecipe recipe)
    {
        int rate = recipe.SampleRate;
        int n = Math.Max(1, (int)MathF.Ceiling(recipe.Length * rate));
        var buf = new float[n];
        uint seed = 2166136261u;
        foreach (char c in recipe.Name) seed = (seed ^ c) * 16777619u;
        foreach (var v in recipe.Voices)
        {
            int s0 = Math.Max(0, (int)(v.Start * rate));
            int s1 = Math.Min(n, (int)((v.Start + v.Duration) * rate));
            double phase = 0;
            float lp = 0;
            uint state = seed ^ (uint)(s0 * 2654435761u) | 1u;
            for (int i = s0; i < s1; i++)
            {
                float t = (i - s0) / (float)rate;
                float env = v.Envelope.Level(t, v.Duration);
                float sample;
                if (v.Wave == Waveform.Noise)
                {
                    state ^= state << 13;
                    state ^= state >> 17;
                    state ^= state << 5;
                    float white = (state / (float)uint.MaxValue) * 2f - 1f;
                    lp += (white - lp) * v.Brightness;
                    sample = lp;
                }
                else
                {
                    float f = v.EndFrequency > 0 ? v.Frequency + (v.EndFrequency - v.Frequency) * (t / v.Duration) : v.Frequency;
                    phase += f / rate;
                    phase -= Math.Floor(phase);
                    float p = (float)phase;
                    sample = v.Wave switch
                    {
                        Waveform.Square => p < 0.5f ? 1f : -1f,
                        Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                        Waveform.Saw => 2f * p - 1f,
                        _ => MathF.Sin(p * MathF.Tau),
                    };
                }
                buf[i] += sample * env * v.Gain;
            }
        }
        float peak = 0;
        foreach (var x in buf) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak > recipe.Peak)
        {
            float k = recipe.Peak / peak;
            for (int i = 0; i < n; i++) buf[i] *= k;
        }
        return new AudioClip(recipe.Name, buf, rate);
    }

    /// <summary>A short, dry tick for buttons.</summary>
    public static SynthRecipe ClickRecipe() => new SynthRecipe("Click")
        .Noise(0f, 0.012f, 0.5f, new Envelope(0.0005f, 0.01f, 0f, 0.001f), 0.6f)
        .Tone(1900f, 0f, 0.05f, 0.45f, Envelope.Pluck, Waveform.Sine, 1500f);

    /// <summary>Two falling square beeps: something needs attention.</summary>
    public static SynthRecipe WarningRecipe() => new SynthRecipe("Warning")
        .Tone(880f, 0f, 0.16f, 0.35f, Envelope.Beep, Waveform.Square)
        .Tone(660f, 0.2f, 0.22f, 0.35f, Envelope.Beep, Waveform.Square);

    /// <summary>The drawer's clunk and a bright bell chord: a sale.</summary>
    public static SynthRecipe CashRegisterRecipe() => new SynthRecipe("CashRegister")
        .Noise(0f, 0.07f, 0.6f, new Envelope(0.001f, 0.06f, 0f, 0.005f), 0.25f)
        .Tone(140f, 0f, 0.09f, 0.5f, Envelope.Pluck, Waveform.Triangle, 90f)
        .Chord(new[] { 2093f, 2637f, 3136f }, 0.08f, 0.7f, 0.9f, Envelope.Bell)
        .Chord(new[] { 2637f, 3136f, 4186f }, 0.2f, 0.6f, 0.6f, Envelope.Bell);

    public static AudioClip Click() => Render(ClickRecipe());

    public static AudioClip Warning() => Render(WarningRecipe());

    public static AudioClip CashRegister() => Render(CashRegisterRecipe());
}
