using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The laptop's full-screen shop: the order catalogue, store growth and the currency tab.</summary>
public partial class ShopCanvas : Component
{
    public const string TemplatePath = TemplatePaths.ShopCanvas;

    public static ShopCanvas? ins;

    /// <summary>The screen itself, shown and hidden as a whole.</summary>
    public GameObject? shopPanel;
    public ButtonsToggle[] btnToggles = Array.Empty<ButtonsToggle>();
    public Button? closeBtn;
    public GameObject[] tutHands = Array.Empty<GameObject>();

    protected override void Awake()
    {
        ins = this;
        if (closeBtn != null) closeBtn.onClick.AddListener(CloseShop);
    }

    protected override void Start() => ins = this;

    protected override void OnEnable() => EventsManager.OnTutHandUpdate += UpdateTutHands;

    protected override void OnDisable() => EventsManager.OnTutHandUpdate -= UpdateTutHands;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    public bool IsOpen => gameObject.activeInHierarchy && shopPanel != null && shopPanel.activeSelf;

    public void ActivePanel(int panelId, int subPanelId)
    {
        if (btnToggles.Length > 0) btnToggles[0].ButtonPress(panelId);
        if (panelId + 1 < btnToggles.Length) btnToggles[panelId + 1].ButtonPress(subPanelId);
        // The composition may keep the whole canvas switched off until the shop is first wanted.
        gameObject.SetActive(true);
        if (shopPanel != null) shopPanel.SetActive(true);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    public void CloseShop()
    {
        Hide();
        AdsManager.ShowInterstitial();
        SFX.Instance.Play(SFX.Instance.click_clip);
        if (DB.TutorialStep is TutorialSteps.AwaitDelivery or TutorialSteps.UnpackDelivery) UpdateTutHands(4, false);
    }

    /// <summary>Out of sight without the close button's advert and sound (a reward hides it this way).</summary>
    public void Hide() => shopPanel.OrNull()?.SetActive(false);

    public void UpdateTutHands(int index, bool enable)
    {
        if (index >= 0 && index < tutHands.Length && tutHands[index] != null) tutHands[index].SetActive(enable);
    }
}
