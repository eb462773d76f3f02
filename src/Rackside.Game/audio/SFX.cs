/*
 * Plays the game's sound effects through one shared component that callers reach by the static
 * Play methods or by ins. The ins getter returns the cached player while it is alive and belongs
 * to the current Runtime; otherwise it finds one in the scene or builds one with Create. Both ins
 * and Awake go through EnsureReady, which ties the two child audio sources and the clip table to
 * the fields. The clips are built once, on first need, and shared by later players.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The shared sound-effect player: one source for background sound, one for effects, and every effect clip of
/// the game. The clips are synthesised at start-up so the game ships without sound files.
/// </summary>
public partial class SFX : Component
{
    private static SFX? _ins;
    /// <summary>
    /// The Runtime that _ins was cached for. Static fields outlive a Runtime, so without this check
    /// a player from an earlier world could be returned in the current one.
    /// </summary>
    private static Runtime? _insWorld;

    public AudioSource? Source_bg;
    public AudioSource? Source_clips;

    public AudioClip? normal_music;
    public AudioClip? pickBox_clip;
    public AudioClip? throwBox_clip;
    public AudioClip? openBox_clip;
    public AudioClip? closeBox_clip;
    public AudioClip? counterEnter_clip;
    public AudioClip? cstmrCardPick_clip;
    public AudioClip? cardBtn_clip;
    public AudioClip? cstmrCashPick_clip;
    public AudioClip? coinBtn_clip;
    public AudioClip? cashBtn_clip;
    public AudioClip? prodScanned_clip;
    public AudioClip? paymentDone_clip;
    public AudioClip? prodOnShelf_clip;
    public AudioClip? storagePickup_clip;
    public AudioClip? storagePlace_clip;
    public AudioClip? storageRot_clip;
    public AudioClip? priceLabelSet_clip;
    public AudioClip? priceLabelUpdate_clip;
    public AudioClip? laptopClick_clip;
    public AudioClip? click_clip;
    public AudioClip? addToCartClick_clip;
    public AudioClip? warn_clip;
    public AudioClip? completion_clip;
    public AudioClip? trash_clip;
    public AudioClip? shopOpCl_clip;
    public AudioClip? maleScream_clip;
    public AudioClip? femaleScream_clip;
    public AudioClip? thiefBatHit_clip;

    /// <summary>The scene's sound player; one is made on the spot when the scene has none, so no effect is lost.</summary>
    public static SFX ins
    {
        get
        {
            // Three conditions must hold: a reference is cached, the engine object behind it still
            // counts as alive, and it was cached under the current Runtime.
            if (_ins is not null && _ins && ReferenceEquals(_insWorld, Runtime.Current)) return _ins;
            var found = EngineObject.FindObjectOfType<SFX>();
            if (found is null)
            {
                found = Create();
            }
            // Replaces whatever Awake cached, so the player found or created here is the one later
            // calls get.
            _ins = found;
            _insWorld = Runtime.Current;
            // Repeated calls are cheap, because EnsureReady fills only missing sources and skips
            // the clips once they are set.
            found.EnsureReady();
            return found;
        }
    }

    /// <summary>A sound player object with its two sources as first and second child.</summary>
    public static SFX Create(Transform? parent = null)
    {
        // The order of the children matters: EnsureReady takes the background source from child 0
        // and the effect source from child 1, by position and not by name.
        var go = new GameObject("SFX");
        if (parent is not null) go.transform.SetParent(parent, false);
        var bg = new GameObject("Source_bg");
        bg.transform.SetParent(go.transform, false);
        bg.AddComponent<AudioSource>();
        var fx = new GameObject("Source_clips");
        fx.transform.SetParent(go.transform, false);
        fx.AddComponent<AudioSource>();
        // Added last, so that both children already exist when the component first looks for its
        // sources.
        return go.AddComponent<SFX>();
    }

    /// <summary>
    /// Reads the volume setting at the moment of the call, so a changed setting applies from the
    /// next effect on.
    /// </summary>
    public static void Play(AudioClip? audioClip) => Play(audioClip, DB.SfxVolume);

    public static void Play(AudioClip? audioClip, float vol)
    {
        // Tested before ins is touched, so a missing clip neither plays nor causes a player to be
        // created.
        if (audioClip is null) return;
        var src = ins.Source_clips;
        if (src is null)
        {
            Log.Warn("Sound player has no effect source; " + audioClip.name + " not played");
            return;
        }
        // PlayOneShot lets effects overlap on the single source, with vol scaling this clip alone.
        src.PlayOneShot(audioClip, vol);
    }

    protected internal override void Awake()
    {
        // The first live player of a world claims the cache; a second one leaves it alone but
        // still gets its own sources and clips below.
        if (_ins is null || !_ins || !ReferenceEquals(_insWorld, Runtime.Current))
        {
            _ins = this;
            _insWorld = Runtime.Current;
        }
        EnsureReady();
    }

    /// <summary>
    /// The event is static and would go on calling this component, so OnDisable has to remove the
    /// same handler.
    /// </summary>
    protected internal override void OnEnable() => EventsManager.OnUpdateMusicVolume += UpdateMusicVolume;

    protected internal override void OnDisable() => EventsManager.OnUpdateMusicVolume -= UpdateMusicVolume;

    protected internal override void OnDestroy()
    {
        // Clears the cache only when this is the cached player, so destroying a duplicate leaves
        // the one in use in place.
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    public void UpdateMusicVolume(float value)
    {
        // Touches the background source alone; effects receive their volume with each Play call.
        if (Source_bg is not null) Source_bg.volume = value;
    }

    private void EnsureReady()
    {
        // A source that is already assigned is kept. The child count is checked first because an
        // object not built by Create may have fewer children, in which case the field stays null
        // and Play logs a warning.
        if (Source_bg is null && transform.childCount > 0) Source_bg = transform.GetChild(0).GetComponent<AudioSource>();
        if (Source_clips is null && transform.childCount > 1) Source_clips = transform.GetChild(1).GetComponent<AudioSource>();
        // click_clip stands for the whole table: if it is set, none of the other clips is assigned
        // here. The sources come before this line so they are still looked up in that case.
        if (click_clip is not null) return;
        // The first read of Value runs BuildClips; later players receive the same array and
        // therefore the same clip objects.
        var c = Clips.Value;
        // Indexes follow the order of the array in BuildClips, 0 to 28. A clip inserted in the
        // middle there shifts all later ones, so both lists must change together: completion_clip,
        // for instance, is the 24th entry and so c[23].
        normal_music = c[0]; pickBox_clip = c[1]; throwBox_clip = c[2]; openBox_clip = c[3]; closeBox_clip = c[4];
        counterEnter_clip = c[5]; cstmrCardPick_clip = c[6]; cardBtn_clip = c[7]; cstmrCashPick_clip = c[8]; coinBtn_clip = c[9];
        cashBtn_clip = c[10]; prodScanned_clip = c[11]; paymentDone_clip = c[12]; prodOnShelf_clip = c[13]; storagePickup_clip = c[14];
        storagePlace_clip = c[15]; storageRot_clip = c[16]; priceLabelSet_clip = c[17]; priceLabelUpdate_clip = c[18]; laptopClick_clip = c[19];
        click_clip = c[20]; addToCartClick_clip = c[21]; warn_clip = c[22]; completion_clip = c[23]; trash_clip = c[24];
        shopOpCl_clip = c[25]; maleScream_clip = c[26]; femaleScream_clip = c[27]; thiefBatHit_clip = c[28];
    }

    // Clips are plain sample arrays, safe to share between worlds.
    private static readonly Lazy<AudioClip[]> Clips = new(BuildClips);

    private static AudioClip[] BuildClips()
    {
        // Shortens the table below by filling in the last two arguments: N(660, 0.1f) becomes a
        // Note of 660, 0.1, 0.6 and Sine. Entries with several notes hand them to Make in the
        // order written.
        static SfxSynth.Note N(float f, float s, float g = 0.6f, SfxSynth.Wave w = SfxSynth.Wave.Sine) => new(f, s, g, w);
        var noise = SfxSynth.Wave.Noise;
        var sq = SfxSynth.Wave.Square;
        var tri = SfxSynth.Wave.Triangle;
        return new[]
        {
            SfxSynth.Make("normal_music", N(262, 0.3f, 0.3f, tri), N(330, 0.3f, 0.3f, tri), N(392, 0.3f, 0.3f, tri), N(523, 0.6f, 0.3f, tri)),
            SfxSynth.Make("pickBox_clip", N(0, 0.06f, 0.4f, noise), N(420, 0.08f, 0.4f)),
            SfxSynth.Make("throwBox_clip", N(0, 0.18f, 0.35f, noise)),
            SfxSynth.Make("openBox_clip", N(300, 0.07f, 0.4f, tri), N(450, 0.1f, 0.4f, tri)),
            SfxSynth.Make("closeBox_clip", N(450, 0.07f, 0.4f, tri), N(300, 0.1f, 0.4f, tri)),
            SfxSynth.Make("counterEnter_clip", N(660, 0.1f), N(880, 0.15f)),
            SfxSynth.Make("cstmrCardPick_clip", N(0, 0.05f, 0.3f, noise), N(990, 0.08f, 0.4f)),
            SfxSynth.Make("cardBtn_clip", N(1200, 0.05f, 0.4f, sq)),
            SfxSynth.Make("cstmrCashPick_clip", N(0, 0.08f, 0.3f, noise), N(700, 0.08f, 0.4f)),
            SfxSynth.Make("coinBtn_clip", N(1800, 0.05f, 0.4f), N(2400, 0.12f, 0.35f)),
            SfxSynth.Make("cashBtn_clip", N(0, 0.12f, 0.3f, noise)),
            SfxSynth.Make("prodScanned_clip", N(1568, 0.12f, 0.5f, sq)),
            SfxSynth.Make("paymentDone_clip", N(1047, 0.1f), N(1319, 0.1f), N(1568, 0.25f)),
            SfxSynth.Make("prodOnShelf_clip", N(520, 0.08f, 0.45f, tri)),
            SfxSynth.Make("storagePickup_clip", N(200, 0.12f, 0.5f, tri), N(300, 0.1f, 0.4f, tri)),
            SfxSynth.Make("storagePlace_clip", N(300, 0.1f, 0.5f, tri), N(160, 0.15f, 0.5f, tri)),
            SfxSynth.Make("storageRot_clip", N(0, 0.1f, 0.25f, noise)),
            SfxSynth.Make("priceLabelSet_clip", N(784, 0.08f), N(1175, 0.18f)),
            SfxSynth.Make("priceLabelUpdate_clip", N(900, 0.04f, 0.35f)),
            SfxSynth.Make("laptopClick_clip", N(1400, 0.03f, 0.4f, sq), N(0, 0.03f, 0.2f, noise)),
            SfxSynth.Make("click_clip", N(1000, 0.04f, 0.4f)),
            SfxSynth.Make("addToCartClick_clip", N(660, 0.07f), N(990, 0.14f)),
            SfxSynth.Make("warn_clip", N(180, 0.12f, 0.5f, sq), N(140, 0.2f, 0.5f, sq)),
            SfxSynth.Make("completion_clip", N(523, 0.1f), N(659, 0.1f), N(784, 0.1f), N(1047, 0.3f)),
            SfxSynth.Make("trash_clip", N(0, 0.3f, 0.45f, noise), N(120, 0.15f, 0.4f, tri)),
            SfxSynth.Make("shopOpCl_clip", N(880, 0.12f), N(660, 0.2f)),
            SfxSynth.Make("maleScream_clip", N(220, 0.15f, 0.5f, sq), N(180, 0.3f, 0.5f, sq)),
            SfxSynth.Make("femaleScream_clip", N(620, 0.15f, 0.5f, sq), N(520, 0.3f, 0.5f, sq)),
            SfxSynth.Make("thiefBatHit_clip", N(0, 0.08f, 0.6f, noise), N(90, 0.15f, 0.6f, tri)),
        };
    }
}
