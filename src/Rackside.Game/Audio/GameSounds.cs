/*
 * Builds sounds in code with Synth and keeps them by name. Get looks in the cache and calls Make
 * only on a miss; Make picks a recipe from its switch, or hands music names to MakeMusic with a
 * variant number. An unknown name falls back to the click through a second call to Get. SFX fills
 * its empty clip fields by passing each field's name to Get, so the case names here must match
 * those fields.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Every sound of the shop, made from synthesiser recipes. Built once per process and shared.</summary>
public static class GameSounds
{
    /// <summary>
    /// Serves as the lock object too. An unknown name gets its own entry holding the click clip, so
    /// its warning is logged only the first time.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Cache = new();

    public static AudioClip Get(string name)
    {
        // Held while the clip is built, so two threads cannot build the same one. The fallback in
        // Make enters Get again on the same thread, which works because C# locks are re-entrant.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            c = Make(name);
            Cache[name] = c;
            return c;
        }
    }

    /// <summary>The names the sound player knows, in its field order.</summary>
    public static readonly string[] Names =
    {
        "normal_music", "pickBox_clip", "throwBox_clip", "openBox_clip", "closeBox_clip", "counterEnter_clip",
        "cstmrCardPick_clip", "cardBtn_clip", "cstmrCashPick_clip", "coinBtn_clip", "cashBtn_clip", "prodScanned_clip",
        "paymentDone_clip", "prodOnShelf_clip", "storagePickup_clip", "storagePlace_clip", "storageRot_clip",
        "priceLabelSet_clip", "priceLabelUpdate_clip", "laptopClick_clip", "click_clip", "addToCartClick_clip",
        "warn_clip", "completion_clip", "trash_clip", "shopOpCl_clip", "maleScream_clip", "femaleScream_clip",
        "thiefBatHit_clip", "footstepRight_clip", "footstepLeft_clip",
    };

    /// <summary>The shop door's own sounds, which the door plays itself.</summary>
    public const string DoorOpen = "doorOpen_clip";
    public const string DoorClose = "doorClose_clip";

    public static readonly string[] DoorNames = { DoorOpen, DoorClose };

    /// <summary>
    /// In the recipes a Tone takes its start, length and frequency first, as the beat arithmetic in
    /// MakeMusic shows. Keep start plus length within the length given to Synth: the second tone of
    /// addToCartClick_clip ends at 0.08 + 0.2 = 0.28 of 0.3.
    /// </summary>
    private static AudioClip Make(string name)
    {
        switch (name)
        {
            case "click_clip":
                return new Synth(0.06f).Tone(0, 0.05f, 1800, 0.5f, SynthWave.Triangle, 0.001f, 0.04f, 1200).Build(name, 0.6f);
            // Two separate ticks: the first ends at 0.03 and the second starts at 0.04.
            case "laptopClick_clip":
                return new Synth(0.08f).Tone(0, 0.03f, 2400, 0.5f, SynthWave.Square, 0.001f, 0.02f).Tone(0.04f, 0.03f, 1800, 0.4f, SynthWave.Square, 0.001f, 0.02f).Build(name, 0.5f);
            // A falling pair, 330 then 247, with a gap from 0.14 to 0.18 between them.
            case "warn_clip":
                return new Synth(0.36f).Tone(0, 0.14f, 330, 0.5f, SynthWave.Square, 0.005f, 0.03f).Tone(0.18f, 0.16f, 247, 0.5f, SynthWave.Square, 0.005f, 0.05f).Build(name, 0.6f);
            case "addToCartClick_clip":
                return new Synth(0.3f).Tone(0, 0.1f, 660, 0.5f, SynthWave.Sine, 0.003f, 0.05f).Tone(0.08f, 0.2f, 990, 0.5f, SynthWave.Sine, 0.003f, 0.15f).Build(name, 0.7f);
            // Three rising notes starting 0.12 apart; each of the first two lasts 0.15 and so
            // overlaps the next by 0.03.
            case "completion_clip":
                return new Synth(0.8f).Tone(0, 0.15f, 523, 0.5f, SynthWave.Triangle).Tone(0.12f, 0.15f, 659, 0.5f, SynthWave.Triangle).Tone(0.24f, 0.5f, 784, 0.5f, SynthWave.Triangle, 0.005f, 0.4f).Build(name, 0.75f);
            // Both names share the recipe but are cached separately, so each gets a clip built
            // under its own name.
            case "cashBtn_clip":
            case "paymentDone_clip":
                // The cash register: a drawer thunk, then a bright bell.
                return new Synth(0.9f).Noise(0, 0.08f, 0.6f, 600, 0.001f, 0.06f)
                    .Tone(0.08f, 0.8f, 2093, 0.35f, SynthWave.Sine, 0.002f, 0.7f).Tone(0.08f, 0.8f, 2637, 0.25f, SynthWave.Sine, 0.002f, 0.7f)
                    .Tone(0.08f, 0.8f, 4186, 0.1f, SynthWave.Sine, 0.002f, 0.6f).Build(name, 0.8f);
            case "coinBtn_clip":
                return new Synth(0.4f).Tone(0, 0.35f, 3520, 0.4f, SynthWave.Sine, 0.001f, 0.3f).Tone(0.05f, 0.3f, 4400, 0.3f, SynthWave.Sine, 0.001f, 0.25f).Build(name, 0.6f);
            case "cardBtn_clip":
                return new Synth(0.08f).Tone(0, 0.07f, 1320, 0.5f, SynthWave.Square, 0.001f, 0.05f).Build(name, 0.45f);
            case "prodScanned_clip":
                return new Synth(0.16f).Tone(0, 0.14f, 2730, 0.5f, SynthWave.Square, 0.002f, 0.02f).Build(name, 0.45f);
            case "pickBox_clip":
                return new Synth(0.18f).Noise(0, 0.12f, 0.6f, 900, 0.002f, 0.08f, 2400).Build(name, 0.55f);
            case "throwBox_clip":
                return new Synth(0.3f).Noise(0, 0.25f, 0.5f, 3000, 0.02f, 0.15f, 600).Build(name, 0.5f);
            case "openBox_clip":
                return new Synth(0.35f).Noise(0, 0.3f, 0.5f, 1500, 0.01f, 0.1f, 4500).Tone(0, 0.1f, 180, 0.3f, SynthWave.Sine, 0.002f, 0.08f).Build(name, 0.55f);
            // The second noise starts at 0.12, exactly where the first ends, so moving one means
            // moving the other.
            case "closeBox_clip":
                return new Synth(0.3f).Noise(0, 0.12f, 0.5f, 3500, 0.01f, 0.05f, 1200).Noise(0.12f, 0.1f, 0.7f, 500, 0.001f, 0.08f).Build(name, 0.55f);
            case "counterEnter_clip":
                return new Synth(0.3f).Tone(0, 0.25f, 880, 0.4f, SynthWave.Sine, 0.005f, 0.2f).Tone(0, 0.25f, 1320, 0.2f, SynthWave.Sine, 0.005f, 0.2f).Build(name, 0.55f);
            case "cstmrCardPick_clip":
            case "cstmrCashPick_clip":
                return new Synth(0.2f).Noise(0, 0.15f, 0.5f, 5000, 0.01f, 0.1f, 2500).Build(name, 0.4f);
            case "prodOnShelf_clip":
                return new Synth(0.15f).Tone(0, 0.12f, 1100, 0.4f, SynthWave.Triangle, 0.001f, 0.1f).Noise(0, 0.05f, 0.2f, 4000).Build(name, 0.45f);
            case "storagePickup_clip":
                return new Synth(0.4f).Tone(0, 0.35f, 200, 0.5f, SynthWave.Triangle, 0.01f, 0.1f, 420).Build(name, 0.55f);
            case "storagePlace_clip":
                return new Synth(0.35f).Noise(0, 0.15f, 0.7f, 400, 0.001f, 0.12f).Tone(0, 0.2f, 110, 0.4f, SynthWave.Sine, 0.001f, 0.15f).Build(name, 0.6f);
            case "storageRot_clip":
                return new Synth(0.2f).Tone(0, 0.15f, 600, 0.4f, SynthWave.Triangle, 0.005f, 0.08f, 800).Build(name, 0.45f);
            // The second note starts at 0.09, just before the first ends at 0.1, which leaves no
            // gap between them.
            case "priceLabelSet_clip":
                return new Synth(0.3f).Tone(0, 0.1f, 784, 0.5f, SynthWave.Sine).Tone(0.09f, 0.2f, 1175, 0.5f, SynthWave.Sine, 0.003f, 0.15f).Build(name, 0.6f);
            case "priceLabelUpdate_clip":
                return new Synth(0.06f).Tone(0, 0.05f, 1500, 0.5f, SynthWave.Sine, 0.001f, 0.04f).Build(name, 0.4f);
            case "trash_clip":
                return new Synth(0.5f).Noise(0, 0.45f, 0.6f, 2500, 0.005f, 0.3f, 300).Build(name, 0.6f);
            case "shopOpCl_clip":
                // A door bell: two soft chimes.
                return new Synth(1.0f).Tone(0, 0.6f, 1319, 0.4f, SynthWave.Sine, 0.002f, 0.55f).Tone(0.25f, 0.7f, 1047, 0.4f, SynthWave.Sine, 0.002f, 0.6f).Build(name, 0.65f);
            case DoorOpen:
                // The handle's latch clicks free, then the hinge gives a short, rising creak as the glass swings.
                return new Synth(0.5f, 41u).Noise(0, 0.03f, 0.7f, 5000, 0.001f, 0.02f, 3000).Tone(0, 0.03f, 1900, 0.25f, SynthWave.Square, 0.001f, 0.02f)
                    .Tone(0.05f, 0.38f, 210, 0.22f, SynthWave.Saw, 0.04f, 0.2f, 330, 6f).Noise(0.05f, 0.4f, 0.18f, 1800, 0.05f, 0.25f, 900).Build(name, 0.55f);
            case DoorClose:
                // The leaf meets its frame: a soft thump of the seal, then the latch snapping home.
                return new Synth(0.4f, 43u).Noise(0, 0.14f, 0.8f, 450, 0.001f, 0.12f, 200).Tone(0, 0.16f, 85, 0.5f, SynthWave.Sine, 0.001f, 0.13f, 60)
                    .Noise(0.07f, 0.03f, 0.6f, 6000, 0.001f, 0.02f, 3500).Tone(0.07f, 0.025f, 2300, 0.22f, SynthWave.Square, 0.001f, 0.02f).Build(name, 0.65f);
            case "maleScream_clip":
                return new Synth(0.7f).Tone(0, 0.65f, 260, 0.5f, SynthWave.Saw, 0.03f, 0.2f, 180, 3f).Build(name, 0.6f);
            case "femaleScream_clip":
                return new Synth(0.7f).Tone(0, 0.65f, 620, 0.5f, SynthWave.Saw, 0.03f, 0.2f, 480, 3f).Build(name, 0.6f);
            case "thiefBatHit_clip":
                return new Synth(0.3f).Noise(0, 0.2f, 0.8f, 1200, 0.001f, 0.15f, 300).Tone(0, 0.12f, 90, 0.6f, SynthWave.Sine, 0.001f, 0.1f).Build(name, 0.75f);
            // The right and left steps use different second arguments to Synth and slightly
            // different noise values, so the two clips are not identical.
            case "footstepRight_clip":
                return new Synth(0.12f, 11u).Noise(0, 0.1f, 0.6f, 700, 0.001f, 0.08f, 250).Build(name, 0.35f);
            case "footstepLeft_clip":
                return new Synth(0.12f, 29u).Noise(0, 0.1f, 0.6f, 650, 0.001f, 0.08f, 230).Build(name, 0.35f);
            // Variant 0, the same tune that shop_music_0 gives, though each name has its own cache
            // entry.
            case "normal_music":
                return MakeMusic(name, 0);
            default:
                // The prefix is 11 characters long, so the span from 11 is the number:
                // shop_music_4 gives variant 4. A suffix that is not an integer falls through to
                // the click.
                if (name.StartsWith("shop_music_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(11), out int k)) return MakeMusic(name, k);
                Log.Warn("No sound recipe for " + name + "; using a click");
                // Goes one level deep only, because click_clip has a case of its own.
                return Get("click_clip");
        }
    }

    /// <summary>A gentle looping shop tune: a chord progression with a soft melody on top.</summary>
    private static AudioClip MakeMusic(string name, int variant)
    {
        // Tempo repeats every two variants and root every three, giving six pairs. Variant 4 has a
        // beat of 0.5 (even) and a root of 293.66 (4 % 3 = 1).
        float beat = variant % 2 == 0 ? 0.5f : 0.45f;
        float root = variant % 3 switch { 0 => 261.63f, 1 => 293.66f, _ => 246.94f };
        // I - vi - IV - V, two bars each.
        float[][] chords =
        {
            new[] { 1f, 1.25f, 1.5f }, new[] { 0.84f, 1f, 1.26f }, new[] { 0.667f, 0.84f, 1f }, new[] { 0.75f, 0.944f, 1.122f },
        };
        // Indexes into scale, not pitches. The 16 notes are played twice over the 32 beats.
        int[] melody = { 0, 2, 4, 2, 5, 4, 2, 0, 4, 5, 7, 5, 4, 2, 1, 2 };
        // Ratios to the root, from the root itself up to 2, the octave above.
        float[] scale = { 1f, 1.122f, 1.26f, 1.335f, 1.498f, 1.682f, 1.888f, 2f };
        float bar = beat * 4;
        // Eight bars of four beats: 16 at a beat of 0.5, 14.4 at 0.45. The chord loop's 8 and the
        // melody loop's 32 fill exactly this length, so change them together.
        var s = new Synth(bar * 8);
        for (int i = 0; i < 8; i++)
        {
            // Integer division holds each chord for two bars: bars 0 and 1 take chord 0, bars 6
            // and 7 take chord 3.
            var ch = chords[i / 2];
            var freqs = new float[ch.Length];
            // Halving drops the chord an octave, below the melody: 261.63 × 1.25 × 0.5 is about
            // 163.5.
            for (int j = 0; j < ch.Length; j++) freqs[j] = root * ch[j] * 0.5f;
            s.Chord(i * bar, bar, freqs, 0.25f, SynthWave.Triangle, 0.08f, 0.3f);
            // A bass note two octaves under the chord's first note, on the first beat; the next
            // call repeats it on the third. Lasting 0.9 of a beat, it ends before the next beat.
            s.Tone(i * bar, beat * 0.9f, root * ch[0] * 0.25f, 0.25f, SynthWave.Sine, 0.01f, 0.2f);
            s.Tone(i * bar + beat * 2, beat * 0.9f, root * ch[0] * 0.25f, 0.2f, SynthWave.Sine, 0.01f, 0.2f);
        }
        for (int i = 0; i < 32; i++)
        {
            // Each variant starts the melody three notes further on and wraps round. Variant 1
            // begins at index 3, note 2, so its first pitch is 293.66 × 1.26, about 370.
            int note = melody[(i + variant * 3) % melody.Length];
            s.Tone(i * beat, beat * 0.8f, root * scale[note % scale.Length], 0.12f, SynthWave.Sine, 0.01f, 0.25f);
        }
        return s.Build(name, 0.5f);
    }
}
