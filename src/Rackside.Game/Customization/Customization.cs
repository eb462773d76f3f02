using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The bag-design panel: paint, sticker and text tabs over a preview bag that turns under the mouse. Every choice is
/// stored the moment it is made; saving closes the panel and tells the shop's bags to take the new design.
/// </summary>
public partial class Customization : Component
{
    public List<Button> topBtns = new();
    public List<GameObject> topBtnHighlighters = new();
    public List<GameObject> panels = new();
    public Button? saveBtn;

    /// <summary>Leaves without telling the bags: the choices are kept, the bags change on their next showing.</summary>
    public Button? closeBtn;

    public PaintPanel? paintPanel;
    public StickerPanel? stickerPanel;
    public WritePanel? writePanel;

    [NotCloned] private bool _bound;

    protected override void OnEnable()
    {
        // The preview shows the stored design whichever page is opened first.
        if (paintPanel != null) paintPanel.ShowStored();
        if (stickerPanel != null) stickerPanel.ShowStored();
        if (writePanel != null) writePanel.ShowStored();
    }

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        for (int i = 0; i < topBtns.Count; i++)
        {
            int id = i;
            if (topBtns[i] != null) topBtns[i].onClick.AddListener(() => SetPanel(id));
        }
        if (saveBtn != null) saveBtn.onClick.AddListener(DisableCustomization);
        if (closeBtn != null) closeBtn.onClick.AddListener(Close);
        ShowPanel(0);
    }

    public void SetPanel(int id)
    {
        if (!ShowPanel(id)) return;
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private bool ShowPanel(int id)
    {
        if (id < 0 || id >= panels.Count) return false;
        for (int i = 0; i < panels.Count; i++)
        {
            if (i < topBtnHighlighters.Count && topBtnHighlighters[i] != null) topBtnHighlighters[i].SetActive(false);
            if (panels[i] != null) panels[i].SetActive(false);
        }
        if (id < topBtnHighlighters.Count && topBtnHighlighters[id] != null) topBtnHighlighters[id].SetActive(true);
        if (panels[id] != null) panels[id].SetActive(true);
        return true;
    }

    /// <summary>The save button: closes the panel and has every bag take the design.</summary>
    public void DisableCustomization()
    {
        EndTyping();
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null) gm.CustomizationSetActive(false);
        else gameObject.SetActive(false);
        EventsManager.DoFireOnCustomizationSaved();
        SFX.Instance.Play(SFX.Instance.completion_clip);
    }

    public void Close()
    {
        EndTyping();
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null) gm.CustomizationSetActive(false);
        else gameObject.SetActive(false);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    // The keyboard goes back to walking once the panel is gone.
    private void EndTyping()
    {
        if (writePanel != null && writePanel.inputField != null) writePanel.inputField.DeactivateInputField();
    }
}
