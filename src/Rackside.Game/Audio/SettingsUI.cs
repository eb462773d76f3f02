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
    public Button? buttonSave;
    public Button? crossbutton;
    public Button? buttonPrivacyPolicy;
    public Button? languagesBtn;

    /// <summary>The panel object this component hides on close (its own object when unset).</summary>
    public GameObject? panelRoot;

    /// <summary>A short local note shown by the privacy button: the game keeps everything on this computer.</summary>
    public GameObject? privacyPanel;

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
        buttonSave?.onClick.AddListener(OnSaveBtn);
        crossbutton?.onClick.AddListener(OnSaveBtn);
        buttonPrivacyPolicy?.onClick.AddListener(OnPrivacyBtn);
        languagesBtn?.onClick.AddListener(OnLanguagesBtn);
        musicSlider?.onValueChanged.AddListener(_ => SetMusic());
        sfxSlider?.onValueChanged.AddListener(_ => SetSFX());
        sensitivitySlider?.onValueChanged.AddListener(_ => SetSensitivity());
        Refresh();
    }

    private void Refresh()
    {
        if (musicSlider is not null)
        {
            musicSlider.SetValueWithoutNotify(DB.MusicVolume);
            SetMusic();
        }
        if (sfxSlider is not null)
        {
            sfxSlider.SetValueWithoutNotify(DB.SfxVolume);
            SetSFX();
        }
        if (sensitivitySlider is not null)
        {
            sensitivitySlider.SetValueWithoutNotify(DB.Sensitivity);
            SetSensitivity();
        }
    }

    public void SetMusic()
    {
        if (musicSlider is null) return;
        DB.MusicVolume = musicSlider.value;
        if (musicTxt is not null) musicTxt.text = (musicSlider.value * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
    }

    public void SetSFX()
    {
        if (sfxSlider is null) return;
        DB.SfxVolume = sfxSlider.value;
        if (sfxTxt is not null) sfxTxt.text = (sfxSlider.value * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
    }

    public void SetSensitivity()
    {
        if (sensitivitySlider is null) return;
        DB.Sensitivity = sensitivitySlider.value;
        if (sensTxt is not null) sensTxt.text = sensitivitySlider.value.ToString("0.0", CultureInfo.CurrentCulture);
    }

    public void OnSaveBtn()
    {
        (panelRoot ?? gameObject).SetActive(false);
        if (privacyPanel is not null) privacyPanel.SetActive(false);
        AdsManager.ShowInterstitial();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private void OnPrivacyBtn()
    {
        if (privacyPanel is not null) privacyPanel.SetActive(!privacyPanel.activeSelf);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private void OnLanguagesBtn()
    {
        if (langPanel is null) return;
        langPanel.SetActive(true);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }
}
