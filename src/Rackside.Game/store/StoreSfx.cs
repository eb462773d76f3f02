using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Plays one of the shared sound player's effects at the player's effects volume; silent without one.</summary>
public static class StoreSfx
{
    public static void Play(Func<SFX, AudioClip?> pick)
    {
        var sfx = SFX.instance;
        if (sfx is null || !sfx) return;
        var clip = pick(sfx);
        if (clip is null || sfx.Source_clips is null || !sfx.Source_clips) return;
        sfx.Source_clips.PlayOneShot(clip, DB.SfxVolume);
    }
}
