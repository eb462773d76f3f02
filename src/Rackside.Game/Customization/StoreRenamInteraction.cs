using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The shop's name board over the entrance: aimed at, it offers its tap target; used, it takes the keyboard and the
/// board shows every letter as it is typed (Enter or Esc ends it). Every change is stored and written to disk.
/// </summary>
public partial class StoreRenamInteraction : Item
{
    public const string StoreNameKey = DB.StoreNameKey;

    /// <summary>What fits on the board at a size that still reads from the pavement.</summary>
    public const int NameLimit = 24;

    public GameObject? touchInputObject;

    /// <summary>The editable name; if unset, the one on this object.</summary>
    public InputField? storeNameInputField;

    /// <summary>The name painted on the board.</summary>
    public WorldLabel? boardText;

    /// <summary>The strip on screen while the name is being typed.</summary>
    public GameObject? editBar;

    public string defaultName = "";
    public float boardWidth = 4.3f;
    public float maxFontSize = 0.45f;

    [NotCloned] private bool _listening;

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    protected override void OnDisable() => EventsManager.OnItemInteract -= OnItemCrosshair;

    protected override void Start()
    {
        if (storeNameInputField == null) storeNameInputField = GetComponent<InputField>();
        if (boardText == null) boardText = GetComponent<WorldLabel>();
        var field = storeNameInputField;
        // An absent key is a shop never renamed; an empty stored name is a name the player chose to clear.
        string name = PlayerPrefs.HasKey(StoreNameKey) ? PlayerPrefs.GetString(StoreNameKey, "") : defaultName;
        name = BagDesign.Fit(name, NameLimit);
        if (field != null)
        {
            field.characterLimit = NameLimit;
            field.SetTextWithoutNotify(name);
            if (!_listening)
            {
                _listening = true;
                field.onValueChanged.AddListener(_ => SaveInput());
                field.onEndEdit.AddListener(_ => EndEditing());
            }
        }
        ShowOnBoard(name);
        if (editBar != null) editBar.SetActive(false);
    }

    public void OnItemCrosshair(Item? item)
    {
        bool aimed = ReferenceEquals(item, this);
        if (touchInputObject != null) touchInputObject.SetActive(aimed);
    }

    /// <summary>The board carries no outline.</summary>
    public override void SetHighlighter(bool activeStatus)
    {
    }

    public override void Interact()
    {
        var field = storeNameInputField;
        if (field == null) return;
        if (editBar != null) editBar.SetActive(true);
        field.ActivateInputField();
        Log.Info("Store Name Edit Here");
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    /// <summary>Stores the name as it stands and writes the preferences to disk.</summary>
    public void SaveInput()
    {
        var field = storeNameInputField;
        if (field == null) return;
        var name = BagDesign.Fit(field.text, NameLimit);
        ShowOnBoard(name);
        PlayerPrefs.SetString(StoreNameKey, name);
        PlayerPrefs.Save();
    }

    public bool IsEditing => storeNameInputField != null && storeNameInputField.isFocused;

    private void EndEditing()
    {
        if (editBar != null) editBar.SetActive(false);
    }

    private void ShowOnBoard(string name)
    {
        if (boardText == null) return;
        boardText.text = name;
        float w = EstimatedTextMeasurer.Instance.Measure(name, 1f, boardText.bold).X;
        boardText.fontSize = w <= 0f ? maxFontSize : MathF.Min(maxFontSize, boardWidth / w);
    }
}
