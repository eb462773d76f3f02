using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The shared sound-effect player: every short sound of the game at the player's effect volume, one shot at a
/// time on the effects source (shots overlap), and a background source for the music volume.
/// </summary>
public partial class SFX : Component
{
    public static SFX? ins;

    public AudioSource? Source_bg;
    public AudioSource? Source_clips;

    public AudioClip? normal_music, pickBox_clip, throwBox_clip, openBox_clip, closeBox_clip, counterEnter_clip,
        cstmrCardPick_clip, cardBtn_clip, cstmrCashPick_clip, coinBtn_clip, cashBtn_clip, prodScanned_clip,
        paymentDone_clip, prodOnShelf_clip, storagePickup_clip, storagePlace_clip, storageRot_clip,
        priceLabelSet_clip, priceLabelUpdate_clip, laptopClick_clip, click_clip, addToCartClick_clip, warn_clip,
        completion_clip, trash_clip, shopOpCl_clip, maleScream_clip, femaleScream_clip, thiefBatHit_clip;

    /// <summary>The shared player; made on first use when no scene holds one, so every part can play sounds.</summary>
    public static SFX Instance
    {
        get
        {
            if (ins != null) return ins;
            var go = new GameObject("SFX");
            new GameObject("Source_bg").transform.SetParent(go.transform, false);
            new GameObject("Source_clips").transform.SetParent(go.transform, false);
            go.transform.GetChild(0).gameObject.AddComponent<AudioSource>();
            go.transform.GetChild(1).gameObject.AddComponent<AudioSource>();
            var s = go.AddComponent<SFX>();
            // Kept at once: until its first frame every sound asked for would make another player otherwise.
            ins = s;
            s.Setup();
            return s;
        }
    }

    protected override void Awake()
    {
        if (ins != null && ins != this) return;
        ins = this;
        Setup();
    }

    protected override void Start()
    {
        if (ins == null) ins = this;
    }

    protected override void OnEnable() => EventsManager.OnUpdateMusicVolume += UpdateMusicVolume;

    protected override void OnDisable() => EventsManager.OnUpdateMusicVolume -= UpdateMusicVolume;

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    private void Setup()
    {
        if (transform.childCount > 0) Source_bg = Source_bg.OrNull() ?? transform.GetChild(0).GetComponent<AudioSource>();
        if (transform.childCount > 1) Source_clips = Source_clips.OrNull() ?? transform.GetChild(1).GetComponent<AudioSource>();
        if (Source_bg != null) Source_bg.volume = DB.MusicVolume;
        foreach (var f in typeof(SFX).GetFields())
        {
            if (f.FieldType == typeof(AudioClip) && f.GetValue(this) is null) f.SetValue(this, GameSounds.Get(f.Name));
        }
    }

    /// <summary>Plays the clip once at the effect volume.</summary>
    public void Play(AudioClip? audioClip) => Play(audioClip, DB.SfxVolume);

    /// <summary>Plays the clip once at the given volume.</summary>
    public void Play(AudioClip? audioClip, float vol)
    {
        if (audioClip is null || Source_clips == null) return;
        Source_clips.PlayOneShot(audioClip, vol);
    }

    public void UpdateMusicVolume(float value)
    {
        if (Source_bg != null) Source_bg.volume = value;
    }
}
