/*
 * Links two sliders and a row of palette buttons to the brush tool. Slider moves write straight to
 * the brush and are mirrored in the fields here. A palette click only raises the shared
 * brush-colour event; UpdateBrushColor, subscribed while this component is enabled, then sets the
 * brush and the swatch.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The brush tab: brush size and opacity sliders and the colour palette.</summary>
public partial class PaintPanelUI : Component
{
    public PaintBrush? brushTool;
    public Slider? brushSizeSlider;
    public Slider? brushOpacitySlider;
    public float brushRadius = 0.2f;
    public float brushOpacity = 1f;

    /// <summary>The palette: each button sends its colour to the brush (and the text stamp) through the hub.</summary>
    public List<Button> paletteButtons = new();
    public List<Color> paletteColors = new();

    /// <summary>The swatch showing the colour in use.</summary>
    public Image? currentColorImg;

    [NotCloned]
    private bool _wired;

    protected override void OnEnable() => EventsManager.OnBrushColorUpdate += UpdateBrushColor;

    protected override void OnDisable() => EventsManager.OnBrushColorUpdate -= UpdateBrushColor;

    protected override void Start()
    {
        // Set silently, since the same values are pushed to the brush below.
        if (brushSizeSlider != null) brushSizeSlider.SetValueWithoutNotify(brushRadius);
        if (brushOpacitySlider != null) brushOpacitySlider.SetValueWithoutNotify(brushOpacity);
        if (brushTool != null)
        {
            brushTool.radius = brushRadius;
            brushTool.opacity = brushOpacity;
            if (currentColorImg != null) currentColorImg.color = brushTool.color;
        }
        // Values are pushed on every run, but listeners are added once; a second set would raise
        // the colour event twice per click.
        if (_wired) return;
        _wired = true;
        if (brushSizeSlider != null) brushSizeSlider.onValueChanged.AddListener(UpdateBrushSize);
        if (brushOpacitySlider != null) brushOpacitySlider.onValueChanged.AddListener(UpdateBrushOpacity);
        // Stops at the shorter list: with five buttons and three colours, only buttons 0 to 2 are
        // wired.
        for (int i = 0; i < paletteButtons.Count && i < paletteColors.Count; i++)
        {
            // A fresh local per pass gives each handler its own colour; capturing i would leave
            // them all reading its final value.
            var c = paletteColors[i];
            paletteButtons[i].onClick.AddListener(() => EventsManager.DoFireUpdateBrushColor(c));
        }
    }

    public void UpdateBrushSize(float value)
    {
        brushRadius = value;
        if (brushTool != null) brushTool.radius = value;
    }

    public void UpdateBrushOpacity(float value)
    {
        brushOpacity = value;
        if (brushTool != null) brushTool.opacity = value;
    }

    public void UpdateBrushColor(Color color)
    {
        if (brushTool != null) brushTool.color = color;
        if (currentColorImg != null) currentColorImg.color = color;
    }
}
