using Rackside.Engine;

namespace Rackside.Game;

// The shared sound player's members the store's pieces play through.
public partial class SFX : Component
{
    /// <summary>The one sound player of the scene.</summary>
    public static SFX? instance;

    public AudioSource? Source_clips;
    public AudioClip? openBox_clip;
    public AudioClip? closeBox_clip;
    public AudioClip? prodOnShelf_clip;
    public AudioClip? storagePickup_clip;
    public AudioClip? storagePlace_clip;
    public AudioClip? storageRot_clip;
}
