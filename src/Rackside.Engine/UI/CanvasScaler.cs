using System.Numerics;

namespace Rackside.Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Optional per-canvas scaling rule; without one a canvas scales against 1920 × 1080 with match 0.5.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    public float matchWidthOrHeight = Canvas.DefaultMatch;

    /// <summary>Used by the constant-pixel mode.</summary>
    public float scaleFactor = 1f;

    internal float ComputeScale()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return MathF.Max(0.01f, scaleFactor);
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return Canvas.DefaultScaleFactor();
        return Canvas.ScaleFor(Screen.width, Screen.height, referenceResolution, matchWidthOrHeight) * Screen.uiScale;
    }
}
