/*
 * Turns the typed text and the current colour into the stamp's image. Typing and colour changes
 * both end in UpdateText, which rebuilds the image and the preview together. Colours arrive
 * through the same event the brush uses, but only while this component is enabled, which is also
 * when the decal canvas is shown.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The text tab: the typed words become the stamp's picture, in the palette's colour, sized and turned by sliders.</summary>
public partial class TextPanelUI : Component
{
    public GameObject? textDecalCanvas;
    public InputField? textInput;
    public Slider? textSizeSlider;
    public Slider? textAngleSlider;
    public DecalStamp? textTool;
    public Color textColor = Color.black;
    public Text? previewText;

    [NotCloned]
    private bool _wired;

    protected override void OnEnable()
    {
        if (textDecalCanvas != null) textDecalCanvas.SetActive(true);
        EventsManager.OnBrushColorUpdate += UpdateTextColor;
    }

    protected override void OnDisable()
    {
        if (textDecalCanvas != null) textDecalCanvas.SetActive(false);
        EventsManager.OnBrushColorUpdate -= UpdateTextColor;
    }

    protected override void Start()
    {
        if (textTool != null)
        {
            if (textSizeSlider != null)
            {
                // The range is set before the value, so the tool's radius is placed on the 1 to 3
                // scale.
                textSizeSlider.minValue = 1f;
                textSizeSlider.maxValue = 3f;
                textSizeSlider.SetValueWithoutNotify(textTool.radius);
            }
            if (textAngleSlider != null)
            {
                textAngleSlider.minValue = 0f;
                textAngleSlider.maxValue = 180f;
                textAngleSlider.SetValueWithoutNotify(textTool.angle);
            }
        }
        // Builds the first stamp by hand, as the text listener is not yet attached; without an
        // input field the text is empty.
        UpdateText(textInput != null ? textInput.text : "");
        if (_wired) return;
        _wired = true;
        // The handlers read textTool when the slider moves, so a tool assigned or cleared later is
        // respected.
        if (textSizeSlider != null) textSizeSlider.onValueChanged.AddListener(v => { if (textTool != null) textTool.radius = v; });
        if (textAngleSlider != null) textAngleSlider.onValueChanged.AddListener(v => { if (textTool != null) textTool.angle = v; });
        if (textInput != null) textInput.onValueChanged.AddListener(UpdateText);
    }

    /// <summary>Remakes the stamp from the text; letters the stamp cannot print are left out.</summary>
    public void UpdateText(string text)
    {
        if (textTool == null) return;
        textTool.image = DesignArt.TextImage(text, textColor);
        if (previewText != null)
        {
            // A null image means there is nothing to stamp, so a muted hint appears. Otherwise the
            // text is upper-cased before CanPrint filters it, so "ab" is tested and shown as "AB".
            previewText.text = textTool.image is null ? "Type a word to print it" : new string(text.ToUpperInvariant().Where(DesignArt.CanPrint).ToArray()).Trim();
            previewText.color = textTool.image is null ? Content.Theme.MutedOnDark : textColor;
        }
    }

    public void UpdateTextColor(Color color)
    {
        // Stored first because UpdateText reads textColor; the image is made with its colour, so a
        // new colour needs a new image.
        textColor = color;
        UpdateText(textInput != null ? textInput.text : "");
    }
}
