using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The text page: a line typed on the keyboard printed on both faces of the preview bag, and the ink colours. Both
/// are stored the moment they change.
/// </summary>
public partial class WritePanel : Component
{
    public InputField? inputField;
    public List<Button> paintBtns = new();

    /// <summary>Built on the first frame: the first child of each button.</summary>
    public List<GameObject> higlighters = new();

    public List<WorldLabel> bagTexts = new();
    public Color[] colors = Array.Empty<Color>();

    /// <summary>The largest letters the preview prints, and the width of the bag face they must fit.</summary>
    public float textMaxSize = 0.07f;
    public float textWidth = 0.5f;

    [NotCloned] private bool _bound;
    [NotCloned] private int _ink;

    protected override void Start()
    {
        Bind();
        SetPaint(BagDesign.Clamp(DB.WriteClrId, colors.Length, "WriteClrId"));
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        ChoiceButtons.Bind(paintBtns, 0, higlighters, SetPaint, colors);
        if (inputField != null)
        {
            inputField.characterLimit = BagDesign.TextLimit;
            inputField.onValueChanged.AddListener(SetBagTexts);
        }
    }

    /// <summary>
    /// The field and the preview as stored. The field opens with the saved text, so the preview shows the bag the
    /// shop hands out rather than a sample line.
    /// </summary>
    public void ShowStored()
    {
        if (colors.Length > 0) ShowInk(BagDesign.Clamp(DB.WriteClrId, colors.Length, "WriteClrId"));
        var text = BagDesign.Fit(DB.WriteText, BagDesign.TextLimit);
        if (inputField != null) inputField.SetTextWithoutNotify(text);
        Print(text);
    }

    public void SetPaint(int id)
    {
        if (id < 0 || id >= colors.Length) return;
        ShowInk(id);
        DB.WriteClrId = id;
    }

    public void SetBagTexts(string text)
    {
        text = BagDesign.Fit(text, BagDesign.TextLimit);
        Print(text);
        DB.WriteText = text;
    }

    private void ShowInk(int id)
    {
        _ink = id;
        ChoiceButtons.Mark(higlighters, id);
        foreach (var l in bagTexts)
        {
            if (l != null) BagDesign.Print(l, l.text, colors[id], textMaxSize, textWidth);
        }
    }

    private void Print(string text)
    {
        var ink = _ink < colors.Length ? colors[_ink] : Color.black;
        foreach (var l in bagTexts) BagDesign.Print(l, text, ink, textMaxSize, textWidth);
    }
}
