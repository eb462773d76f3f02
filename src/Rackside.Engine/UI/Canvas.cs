using System.Numerics;

namespace Rackside.Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    WorldSpace,
}

/// <summary>
/// The root of a panel tree. Overlay canvases cover the window and scale with it against the reference
/// resolution (1920 × 1080, matched half by width and half by height); world canvases stand in the scene.
/// Higher <see cref="sortingOrder"/> draws later and is hit first.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = Screen.ReferenceWidth;
    public const float ReferenceHeight = Screen.ReferenceHeight;
    public const float DefaultMatch = 0.5f;

    public int sortingOrder;
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>A nested canvas with this set draws and hits at its own sorting order instead of inside its parent's.</summary>
    public bool overrideSorting;

    [NotCloned]
    internal int _enableSequence;

    public RectTransform? rectTransform => gameObject.rectTransform;

    public bool isRootCanvas => rectTransform?.IsCanvasRoot(out _) ?? true;

    /// <summary>Window pixels per reference pixel. World canvases use 1.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler is not null && scaler.enabled ? scaler.ComputeScale() : DefaultScaleFactor();
        }
    }

    /// <summary>The canvas size in reference pixels: the window divided by the scale factor.</summary>
    public Vector2 referenceSize
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace) return rectTransform?.sizeDelta ?? Vector2.Zero;
            float k = scaleFactor;
            return new Vector2(Screen.width / k, Screen.height / k);
        }
    }

    /// <summary>Log-space blend of the width and height ratios, as a scaler matching both halfway does.</summary>
    public static float ScaleFor(float screenW, float screenH, Vector2 reference, float match)
    {
        float lw = MathF.Log2(screenW / reference.X);
        float lh = MathF.Log2(screenH / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(match));
    }

    internal static float DefaultScaleFactor() => ScaleFor(Screen.width, Screen.height, new Vector2(ReferenceWidth, ReferenceHeight), DefaultMatch) * Screen.uiScale;

    internal static Vector2 DefaultReferenceSize()
    {
        float k = DefaultScaleFactor();
        return new Vector2(Screen.width / k, Screen.height / k);
    }

    /// <summary>Runs the layout pass now, so rects read right after building a panel are final.</summary>
    public static void ForceUpdateCanvases()
    {
        if (Runtime.HasCurrent) Runtime.Current.Ui.LayoutNow();
    }

    protected override void OnEnable() => Runtime.Current.Ui.Register(this);

    protected override void OnDisable() => Runtime.Current.Ui.Unregister(this);
}
