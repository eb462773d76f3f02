using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The game's short sounds, made from a few notes each: a tone with a quick attack and a decaying tail, a noise
/// burst for thuds and swishes. Built once per world and shared by every player.
/// </summary>
public static class SfxSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
        Noise,
    }

    /// <summary>One note: frequency in hertz (ignored by noise), seconds, loudness 0..1.</summary>
    public readonly record struct Note(float freq, float seconds, float gain = 0.6f, Wave wave = Wave.Sine);

    public static AudioClip Make(string name, params Note[] notes)
    {
        int total = 0;
        foreach (var n in notes) total += (int)(n.seconds * SampleRate);
        var s = new float[Math.Max(1, total)];
        int at = 0;
        // Fixed seed so the same clip sounds the same on every start.
        uint noise = 0x9E3779B9u;
        foreach (var n in notes)
        {
            int len = (int)(n.seconds * SampleRate);
            int attack = Math.Max(1, Math.Min(len / 8, SampleRate / 200));
            for (int i = 0; i < len; i++)
            {
                float t = (float)i / SampleRate;
                float phase = n.freq * t;
                float v = n.wave switch
                {
                    Wave.Square => (phase - MathF.Floor(phase)) < 0.5f ? 1f : -1f,
                    Wave.Triangle => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f,
                    Wave.Noise => Next(ref noise),
                    _ => MathF.Sin(2f * MathF.PI * phase),
                };
                float env = i < attack ? (float)i / attack : MathF.Exp(-4f * (i - attack) / Math.Max(1, len - attack));
                s[at + i] = Math.Clamp(v * env * n.gain, -1f, 1f);
            }
            at += len;
        }
        return AudioClip.Create(name, s, SampleRate);
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFF) / 32767.5f - 1f;
    }
}
