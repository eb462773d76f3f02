/*
 * Lets the player choose one decal stamp and adjust it with sliders. Start sets each slider's
 * range and opening value, selects the first stamp, and only then listens for changes. The
 * selection slider goes through IndexFor to SelectImage, which switches previews and decals by one
 * shared index, so both lists must be in the same order. The size and angle handlers write to the
 * selected stamp alone.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The picture tab: a slider picks the stamp (its preview and decal shown), others set its size and turn.</summary>
public partial class ImagePanelUI : Component
{
    public float initialImageRadius = 0.5f;

    /// <summary>Degrees.</summary>
    public float initialImageAngle;

    public List<GameObject> imageList = new();
    public List<DecalStamp> toolList = new();
    public Slider? imageSelectionSlider;
    public Slider? imageSizeSlider;
    public Slider? imageAngleSlider;
    public DecalStamp? selectedTool;
    public Text? imageNameText;

    [NotCloned]
    private bool _wired;

    protected override void Start()
    {
        if (imageSelectionSlider != null)
        {
            imageSelectionSlider.minValue = 0;
            // Three stamps give a range of 0 to 2; the floor of 0 keeps an empty list from putting
            // the maximum below the minimum.
            imageSelectionSlider.maxValue = Math.Max(0, toolList.Count - 1);
            imageSelectionSlider.SetValueWithoutNotify(0);
        }
        if (imageSizeSlider != null)
        {
            imageSizeSlider.minValue = 0.1f;
            imageSizeSlider.maxValue = 2f;
            imageSizeSlider.SetValueWithoutNotify(initialImageRadius);
        }
        if (imageAngleSlider != null)
        {
            imageAngleSlider.minValue = 0f;
            imageAngleSlider.maxValue = 1f;
            // The slider spans half a turn: 90 degrees starts it at 0.5, and anything above 180 is
            // held at 1.
            imageAngleSlider.SetValueWithoutNotify(Math.Clamp(initialImageAngle / 180f, 0f, 1f));
        }
        // Must follow the slider setup, since the stamp takes its size and angle from the slider
        // values.
        SelectImage(0);
        if (_wired) return;
        _wired = true;
        if (imageSelectionSlider != null) imageSelectionSlider.onValueChanged.AddListener(OnSelectionSlider);
        if (imageSizeSlider != null) imageSizeSlider.onValueChanged.AddListener(UpdateImageSize);
        if (imageAngleSlider != null) imageAngleSlider.onValueChanged.AddListener(UpdateImageAngle);
    }

    /// <summary>A slider position as a picture: the nearest whole index, halves to the even one.</summary>
    public static int IndexFor(float value, int count)
    {
        // With a count of zero the upper bound below would be -1, and Math.Clamp throws when the
        // maximum is under the minimum.
        if (count <= 0 || float.IsNaN(value)) return 0;
        // For five stamps, 2.5 gives 2, 3.5 gives 4, and 9 is held at 4.
        return Math.Clamp((int)MathF.Round(value, MidpointRounding.ToEven), 0, count - 1);
    }

    /// <summary>The angle slider (0..1) as degrees.</summary>
    public static float AngleFor(float sliderValue) => Math.Clamp(sliderValue, 0f, 1f) * 180f;

    public void OnSelectionSlider(float value) => SelectImage(IndexFor(value, toolList.Count));

    public void SelectImage(int index)
    {
        for (int i = 0; i < imageList.Count; i++)
        {
            if (imageList[i] != null) imageList[i].SetActive(i == index);
        }
        for (int i = 0; i < toolList.Count; i++)
        {
            if (toolList[i] != null) toolList[i].gameObject.SetActive(i == index);
        }
        // An index outside the list leaves no stamp selected, and the size and angle handlers then
        // do nothing.
        selectedTool = index >= 0 && index < toolList.Count ? toolList[index] : null;
        if (selectedTool == null) return;
        // A newly picked stamp takes over the current slider settings rather than keeping its own.
        selectedTool.radius = imageSizeSlider != null ? imageSizeSlider.value : initialImageRadius;
        selectedTool.angle = imageAngleSlider != null ? AngleFor(imageAngleSlider.value) : initialImageAngle;
        if (imageNameText != null) imageNameText.text = index < DesignArt.StampNames.Length ? DesignArt.StampNames[index] : "";
    }

    public void UpdateImageSize(float value)
    {
        if (selectedTool != null) selectedTool.radius = value;
    }

    public void UpdateImageAngle(float value)
    {
        if (selectedTool != null) selectedTool.angle = AngleFor(value);
    }
}
