using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>Where a panel element sits in canvas space: its pivot point, its scale and its size.</summary>
internal readonly record struct UiPlacement(Vector2 origin, Vector2 scale, Vector2 size, Vector2 pivot)
{
    /// <summary>Rect in canvas units, y up, origin at the canvas's bottom-left.</summary>
    public Rect CanvasRectYUp()
    {
        var s = size * scale;
        var min = origin - pivot * s;
        return new Rect(min, s);
    }

    /// <summary>Rect in canvas units, y down, origin at the canvas's top-left.</summary>
    public Rect CanvasRect(float canvasHeight)
    {
        var r = CanvasRectYUp();
        return new Rect(r.x, canvasHeight - r.yMax, r.width, r.height);
    }
}

/// <summary>
/// Layout of a screen-panel element, with the usual anchor model: <see cref="anchorMin"/> and
/// <see cref="anchorMax"/> are fractions of the parent's rect with (0, 0) at its bottom-left and (1, 1) at its
/// top-right; <see cref="anchoredPosition"/> moves the pivot from the anchor reference point (+y is up);
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. Only <see cref="GetScreenRect"/> flips to the
/// drawing convention (origin top-left, y down). Local rotation is not part of panel layout; local scale is,
/// about the pivot.
/// </summary>
/// <summary>The rectangle of a screen-panel element: anchors, pivot, position and size against its parent.</summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Whether the subtree holds anything the layout pass works for, as of the pass's stamp (see LayoutCalc).
    internal int _layoutPartsStamp;
    internal bool _hasLayoutParts;

    /// <summary>Bumped on every layout change, so caches (the renderer's, the layout pass's) can tell.</summary>
    public int layoutVersion { get; private set; }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            layoutVersion++;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            layoutVersion++;
        }
    }

    /// <summary>The computed rect in own units, relative to the pivot (x and y are the lower-left corner).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentSize());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        layoutVersion++;
    }

    internal void CopyLayoutFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        layoutVersion++;
    }

    // ---- helpers ----

    /// <summary>Fills the parent, with optional insets (left, right, top, bottom) in reference pixels.</summary>
    public void SetAnchorsStretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        layoutVersion++;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Pins the rect by its top-left corner to the parent's top-left, in reference pixels with y down.</summary>
    public void SetTopLeft(float left, float top, float width, float height)
    {
        anchorMin = new Vector2(0, 1);
        anchorMax = new Vector2(0, 1);
        pivot = new Vector2(0, 1);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(left, -top);
    }

    /// <summary>Anchors at one point of the parent (0..1 each, y up) with a fixed size; the pivot goes there too.</summary>
    public void SetAnchorsPoint(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        layoutVersion++;
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        layoutVersion++;
    }

    /// <summary>Stretches across the parent's width at its top edge, with a fixed height.</summary>
    public void SetAnchorsTopStretch(float height, float top = 0, float left = 0, float right = 0)
    {
        _anchorMin = new Vector2(0, 1);
        _anchorMax = new Vector2(1, 1);
        _pivot = new Vector2(0.5f, 1);
        _sizeDelta = new Vector2(-(left + right), height);
        _anchoredPosition = new Vector2((left - right) * 0.5f, -top);
        layoutVersion++;
    }

    /// <summary>Stretches across the parent's width at its bottom edge, with a fixed height.</summary>
    public void SetAnchorsBottomStretch(float height, float bottom = 0, float left = 0, float right = 0)
    {
        _anchorMin = new Vector2(0, 0);
        _anchorMax = new Vector2(1, 0);
        _pivot = new Vector2(0.5f, 0);
        _sizeDelta = new Vector2(-(left + right), height);
        _anchoredPosition = new Vector2((left - right) * 0.5f, bottom);
        layoutVersion++;
    }

    /// <summary>Stretches down the parent's height at its left edge, with a fixed width.</summary>
    public void SetAnchorsLeftStretch(float width, float left = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = new Vector2(0, 0);
        _anchorMax = new Vector2(0, 1);
        _pivot = new Vector2(0, 0.5f);
        _sizeDelta = new Vector2(width, -(top + bottom));
        _anchoredPosition = new Vector2(left, (bottom - top) * 0.5f);
        layoutVersion++;
    }

    /// <summary>Stretches down the parent's height at its right edge, with a fixed width.</summary>
    public void SetAnchorsRightStretch(float width, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = new Vector2(1, 0);
        _anchorMax = new Vector2(1, 1);
        _pivot = new Vector2(1, 0.5f);
        _sizeDelta = new Vector2(width, -(top + bottom));
        _anchoredPosition = new Vector2(-right, (bottom - top) * 0.5f);
        layoutVersion++;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the span they give is subtracted).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        int i = (int)axis;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - (_anchorMax.X - _anchorMin.X) * parent.X;
        else sd.Y = size - (_anchorMax.Y - _anchorMin.Y) * parent.Y;
        sizeDelta = sd;
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    // ---- computation ----

    internal Vector2 ComputeSize(Vector2 parentSize) => (_anchorMax - _anchorMin) * parentSize + _sizeDelta;

    /// <summary>The parent panel's computed size, or zero at the top of a tree with no canvas.</summary>
    internal Vector2 ParentSize()
    {
        if (IsCanvasRoot(out _)) return Vector2.Zero;
        return parent is RectTransform p ? p.ComputePlacement(out _).size : Vector2.Zero;
    }

    /// <summary>True for the rect of a top-level canvas: its size comes from the screen (or its own size in the world).</summary>
    internal bool IsCanvasRoot(out Canvas? canvas)
    {
        canvas = gameObject.GetComponent<Canvas>();
        if (canvas is null) return false;
        for (var t = parent; t is not null; t = t.parent)
        {
            if (t is RectTransform && t.gameObject.GetComponent<Canvas>() is not null) return false;
        }
        return true;
    }

    /// <summary>The top-level canvas this element is drawn on, if any.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is RectTransform; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    internal UiPlacement PlacementAsRoot(Canvas? canvas)
    {
        if (canvas is not null && canvas.renderMode != RenderMode.WorldSpace)
        {
            var size = canvas.referenceSize;
            return new UiPlacement(size * _pivot, Vector2.One, size, _pivot);
        }
        var own = _sizeDelta;
        if (canvas is not null) return new UiPlacement(own * _pivot, Vector2.One, own, _pivot);
        var s = new Vector2(localScale.X, localScale.Y);
        return new UiPlacement(own * _pivot + _anchoredPosition, s, own, _pivot);
    }

    internal UiPlacement PlacementUnder(in UiPlacement p)
    {
        var pMin = -p.pivot * p.size;
        var anchorRef = pMin + p.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var pivotLocal = anchorRef + _anchoredPosition;
        var ls = localScale;
        return new UiPlacement(p.origin + p.scale * pivotLocal, p.scale * new Vector2(ls.X, ls.Y), ComputeSize(p.size), _pivot);
    }

    /// <summary>Placement in canvas space (y up), walking up to the canvas; the height of that canvas comes out too.</summary>
    internal UiPlacement ComputePlacement(out float canvasHeight)
    {
        if (IsCanvasRoot(out var canvas) || parent is not RectTransform p)
        {
            var root = PlacementAsRoot(canvas);
            canvasHeight = canvas is null ? Canvas.DefaultReferenceSize().Y : root.size.Y;
            return root;
        }
        var pp = p.ComputePlacement(out canvasHeight);
        return PlacementUnder(pp);
    }

    /// <summary>
    /// This element's rect in reference pixels of its canvas: origin at the canvas's top-left, x right, y down.
    /// Multiply by <see cref="Canvas.scaleFactor"/> for window pixels (or use <see cref="GetPixelRect"/>).
    /// </summary>
    public Rect GetScreenRect()
    {
        var pl = ComputePlacement(out float h);
        return pl.CanvasRect(h);
    }

    /// <summary>This element's rect in window pixels (origin top-left, y down).</summary>
    public Rect GetPixelRect()
    {
        var c = rootCanvas;
        return GetScreenRect().Scaled(c?.scaleFactor ?? Canvas.DefaultScaleFactor());
    }

    /// <summary>The four corners in canvas units (y down): top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetScreenCorners(Vector2[] corners)
    {
        var r = GetScreenRect();
        corners[0] = new Vector2(r.xMin, r.yMin);
        corners[1] = new Vector2(r.xMax, r.yMin);
        corners[2] = new Vector2(r.xMax, r.yMax);
        corners[3] = new Vector2(r.xMin, r.yMax);
    }
}
