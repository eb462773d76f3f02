namespace Rackside.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A filled or sprite-textured rectangle: panel backgrounds, icons, progress bars and rings.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Rounded corners in reference pixels, for rounded panels and buttons.</summary>
    public float cornerRadius;
    public bool preserveAspect;

    /// <summary>Filled images show this fraction, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Sizes the rect to the sprite's pixel size; nothing changes without a sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = gameObject.rectTransform;
        if (rt is null) return;
        var n = sprite.nativeSize;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = n;
    }

    /// <summary>The rect the sprite fills inside <paramref name="r"/>, letterboxed when aspect is preserved.</summary>
    public Rect GetDrawRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.rect.Width <= 0 || sprite.rect.Height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float sa = sprite.rect.Width / sprite.rect.Height;
        float ra = r.width / r.height;
        if (ra > sa)
        {
            float w = r.height * sa;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / sa;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>For horizontal and vertical fills: the part of <paramref name="r"/> (y down) that is shown.</summary>
    public Rect GetFilledRect(Rect r)
    {
        if (type != ImageType.Filled) return r;
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == 1 ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
            case FillMethod.Vertical:
                // Origin 0 is the bottom; in y-down space that is the rect's max edge.
                return fillOrigin == 1 ? new Rect(r.x, r.y, r.width, r.height * f) : new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f);
            default:
                return r;
        }
    }

    /// <summary>
    /// For radial fills: start angle and signed sweep in degrees, measured clockwise on screen from "up"
    /// (0 = up, 90 = right), so the renderer can draw the pie.
    /// </summary>
    public (float startDegrees, float sweepDegrees) GetRadialArc()
    {
        float start = (fillOrigin & 3) switch
        {
            0 => 180f,
            1 => 90f,
            2 => 0f,
            _ => 270f,
        };
        float sweep = 360f * _fillAmount * (fillClockwise ? 1f : -1f);
        return (start, sweep);
    }
}
