namespace Rackside.Engine.UI;

/// <summary>Clips its children to its own rect, for drawing and for pointer hits (scroll viewports).</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>Clips its children to its own rect like <see cref="RectMask2D"/>; the mask's own image draws only when showMaskGraphic is set.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
}
