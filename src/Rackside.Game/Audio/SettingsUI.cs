/*
 * Links the volume and sensitivity sliders to the values in DB and handles the panel's buttons.
 * Wire runs once from Start, adds the listeners and ends with Refresh, which later enables repeat
 * to pick up stored values. A moved slider calls its Set method, which stores the slider's value
 * and rewrites the text beside it. Nothing is held back for saving, so closing the panel has
 * nothing to commit.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The settings panel: music and effect volume and look sensitivity, stored as soon as a slider moves.</summary>
public partial class SettingsUI : Component
{
    public Slider? musicSlider;
    public Text? musicTxt;
    public Slider? sfxSlider;
    public Text? sfxTxt;
    public Slider? sensitivitySlider;
    public Text? sensTxt;
    public GameObject? langPanel;
    /// <summary>
    /// DesktopSettingsUI on the same object hides this button while its key page is open.
    /// </summary>
    public Button? buttonSave;
    public Button? crossbutton;
    public Button? buttonPrivacyPolicy;
    public Button? languagesBtn;

    /// <summary>The panel object this component hides on close (its own object when unset).</summary>
    public GameObject? panelRoot;

    /// <summary>A short local note shown by the privacy button: the game keeps everything on this computer.</summary>
    public GameObject? privacyPanel;

    /// <summary>
    /// Keeps Wire from adding its listeners twice, and OnEnable from refreshing before Wire has
    /// run.
    /// </summary>
    [NotCloned] private bool _wired;

    protected override void Start()
    {
        Wire();
    }

    protected override void OnEnable()
    {
        if (_wired) Refresh();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (buttonSave != null) buttonSave.onClick.AddListener(OnSaveBtn);
        if (crossbutton != null) crossbutton.onClick.AddListener(OnSaveBtn);
        if (buttonPrivacyPolicy != null) buttonPrivacyPolicy.onClick.AddListener(OnPrivacyBtn);
        if (languagesBtn != null) languagesBtn.onClick.AddListener(OnLanguagesBtn);
        // The passed value is ignored because SetMusic reads the slider itself, which lets Refresh
        // call it too.
        if (musicSlider != null) musicSlider.onValueChanged.AddListener(_ => SetMusic());
        if (sfxSlider != null) sfxSlider.onValueChanged.AddListener(_ => SetSFX());
        if (sensitivitySlider != null) sensitivitySlider.onValueChanged.AddListener(_ => SetSensitivity());
        Refresh();
    }

    /// <summary>
    /// Each slider is loaded before its Set method runs; in the other order the slider's old
    /// position would overwrite the stored value. The Set call is made by hand because the silent
    /// load does not update the text.
    /// </summary>
    private void Refresh()
    {
        if (musicSlider != null)
        {
            musicSlider.SetValueWithoutNotify(DB.MusicVolume);
            SetMusic();
        }
        if (sfxSlider != null)
        {
            sfxSlider.SetValueWithoutNotify(DB.SfxVolume);
            SetSFX();
        }
        if (sensitivitySlider != null)
        {
            sensitivitySlider.SetValueWithoutNotify(DB.Sensitivity);
            SetSensitivity();
        }
    }

    public void SetMusic()
    {
        if (musicSlider == null) return;
        DB.MusicVolume = musicSlider.value;
        // Only the text is rounded: 0.354 shows as 35% while DB receives 0.354.
        if (musicTxt != null) musicTxt.text = (musicSlider.value * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
    }

    public void SetSFX()
    {
        if (sfxSlider == null) return;
        // SFX reads this value on each Play without a given volume, so the next sound uses it.
        DB.SfxVolume = sfxSlider.value;
        if (sfxTxt != null) sfxTxt.text = (sfxSlider.value * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
    }

    public void SetSensitivity()
    {
        if (sensitivitySlider == null) return;
        DB.Sensitivity = sensitivitySlider.value;
        if (sensTxt != null) sensTxt.text = sensitivitySlider.value.ToString("0.0", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Shared by the save and cross buttons, as both only close the panel.
    /// </summary>
    public void OnSaveBtn()
    {
        (panelRoot.OrNull() ?? gameObject).SetActive(false);
        // Closed as well, so the note is not still open when the panel is next shown.
        if (privacyPanel != null) privacyPanel.SetActive(false);
        AdsManager.ShowInterstitial();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private void OnPrivacyBtn()
    {
        // The same button opens and closes the note.
        if (privacyPanel != null) privacyPanel.SetActive(!privacyPanel.activeSelf);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private void OnLanguagesBtn()
    {
        // Without a language panel the button does nothing, not even click.
        if (langPanel == null) return;
        langPanel.SetActive(true);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }
}
