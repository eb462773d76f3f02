namespace Rackside.Game;

/// <summary>Plays one of the shared sound player's effects by its clip field.</summary>
public static class StoreSfx
{
    public static void Play(Func<SFX, AudioClip?> pick)
    {
        var sfx = SFX.Instance;
        sfx.Play(pick(sfx));
    }
}
