using Rackside.Engine;

namespace Rackside.Game;

// Needed for the pick, throw, lid and footstep sounds. Minimal shared sound player (one effect source, clips set
// by whoever builds it); the audio owner keeps the full version with the synthesised clips.
public partial class SFX : Component
{
    private static SFX? _ins;
    private static Runtime? _insWorld;

    public AudioSource? Source_clips;
    public AudioClip? pickBox_clip;
    public AudioClip? throwBox_clip;
    public AudioClip? openBox_clip;
    public AudioClip? closeBox_clip;
    public AudioClip? prodOnShelf_clip;

    /// <summary>The scene's sound player; made on the spot when the scene has none.</summary>
    public static SFX ins
    {
        get
        {
            if (_ins is not null && _ins && ReferenceEquals(_insWorld, Runtime.Current)) return _ins;
            var found = EngineObject.FindObjectOfType<SFX>() ?? new GameObject("SFX").AddComponent<SFX>();
            found.Source_clips ??= found.GetComponent<AudioSource>() ?? found.gameObject.AddComponent<AudioSource>();
            _ins = found;
            _insWorld = Runtime.Current;
            return found;
        }
    }

    public static void Play(AudioClip? audioClip) => Play(audioClip, DB.SfxVolume);

    public static void Play(AudioClip? audioClip, float vol)
    {
        if (audioClip is null) return;
        ins.Source_clips?.PlayOneShot(audioClip, vol);
    }
}
