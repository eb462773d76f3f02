/*
 * Checks the samples of each named clip, then how the shared SFX player applies the volume
 * settings kept in DB. The player tests each start a world before touching SFX.Instance, and the
 * recording kept by the runtime's audio shows what was played.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Audio;

[Collection(WorldCollection.Name)]
public class SoundTests
{
    public static IEnumerable<object[]> AllNames() => GameSounds.Names.Concat(GameSounds.DoorNames).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_named_sound_is_audible_and_short_enough(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(name, clip.name);
        float peak = clip.samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        // Max ranks NaN below every number, so the peak check alone would miss a few bad samples.
        Assert.All(clip.samples, s => Assert.False(float.IsNaN(s)));
        Assert.InRange(clip.length, 0.03f, name == "normal_music" ? 30f : 1.5f);
        // A clip that is silent for its first half is a broken recipe.
        Assert.Contains(clip.samples.Take(clip.samples.Length / 2), s => MathF.Abs(s) > 0.05f);
    }

    [Fact]
    public void Effects_play_at_the_effect_volume_and_overlap()
    {
        using var w = TestWorld.Create();
        var sfx = SFX.Instance;
        var rec = Runtime.Current.Audio.Recording!;
        DB.SfxVolume = 0.5f;
        sfx.Play(sfx.click_clip);
        sfx.Play(sfx.warn_clip);
        // The volume is read at each Play: earlier entries keep 0.5, and an explicit volume
        // replaces the setting.
        DB.SfxVolume = 0.25f;
        sfx.Play(sfx.click_clip);
        sfx.Play(sfx.click_clip, 1f);
        var plays = rec.Plays.Select(p => (p.clip, p.volume)).ToArray();
        Assert.Equal(new[] { ("click_clip", 0.5f), ("warn_clip", 0.5f), ("click_clip", 0.25f), ("click_clip", 1f) }, plays);
    }

    [Fact]
    public void Sounds_asked_for_before_the_first_frame_share_one_player()
    {
        using var w = TestWorld.Create();
        var first = SFX.Instance;
        var again = SFX.Instance;
        Assert.Same(first, again);
        // The frame must neither replace the player nor add a second one.
        w.Step();
        Assert.Same(first, SFX.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<SFX>());
    }

    [Fact]
    public void Music_volume_setting_reaches_the_background_source()
    {
        using var w = TestWorld.Create();
        var sfx = SFX.Instance;
        DB.MusicVolume = 0f;
        // No frame is stepped in between: setting the volume must reach the source at once.
        Assert.Equal(0f, sfx.Source_bg!.volume);
        DB.MusicVolume = 0.6f;
        Assert.Equal(0.6f, sfx.Source_bg.volume);
    }
}
