using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>
/// A scroll list: <see cref="content"/> moves inside <see cref="viewport"/> (this object's rect when not set),
/// by the mouse wheel over it and by dragging. Content never leaves the viewport's edges; content smaller than
/// the viewport stays at the top (or left). Normalized positions: vertical 1 = top, 0 = bottom; horizontal
/// 0 = left, 1 = right.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException(name + " has no RectTransform");

    private RectTransform View => viewport ?? rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            var before = content?.anchoredPosition;
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
            Notify(before);
        }
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set
        {
            var before = content?.anchoredPosition;
            SetNormalized(1, value);
            Notify(before);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set
        {
            var before = content?.anchoredPosition;
            SetNormalized(0, value);
            Notify(before);
        }
    }

    private void Notify(Vector2? before)
    {
        if (content is not null && before != content.anchoredPosition) onValueChanged.Invoke(normalizedPosition);
    }

    // Rects in canvas units with y up, so "min" is the bottom-left as for anchors.
    private bool Bounds(out Rect view, out Rect cont, out Vector2 scale)
    {
        view = default;
        cont = default;
        scale = Vector2.One;
        if (content is null) return false;
        view = View.ComputePlacement(out _).CanvasRectYUp();
        var pl = content.ComputePlacement(out _);
        cont = pl.CanvasRectYUp();
        scale = content.parent is RectTransform p ? p.ComputePlacement(out _).scale : Vector2.One;
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var cont, out _)) return 0f;
        float hidden = axis == 0 ? cont.width - view.width : cont.height - view.height;
        if (hidden <= 0.001f) return axis == 0 ? 0f : 1f;
        float n = axis == 0 ? (view.xMin - cont.xMin) / hidden : (view.yMin - cont.yMin) / hidden;
        return Mathf.Clamp01(n);
    }

    private void SetNormalized(int axis, float n)
    {
        if (!Bounds(out var view, out var cont, out var scale) || content is null) return;
        n = Mathf.Clamp01(n);
        float hidden = axis == 0 ? cont.width - view.width : cont.height - view.height;
        if (hidden <= 0f) n = axis == 0 ? 0f : 1f;
        var ap = content.anchoredPosition;
        if (axis == 0)
        {
            float wantMin = view.xMin - n * MathF.Max(0, hidden);
            ap.X += (wantMin - cont.xMin) / (scale.X == 0 ? 1 : scale.X);
        }
        else
        {
            float wantMin = hidden <= 0 ? view.yMax - cont.height : view.yMin - n * hidden;
            ap.Y += (wantMin - cont.yMin) / (scale.Y == 0 ? 1 : scale.Y);
        }
        content.anchoredPosition = ap;
    }

    /// <summary>Moves the content by a delta in canvas units (y down, as the pointer moves), then clamps.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (content is null) return;
        Bounds(out _, out _, out var scale);
        var ap = content.anchoredPosition;
        if (horizontal) ap.X += canvasDelta.X / (scale.X == 0 ? 1 : scale.X);
        if (vertical) ap.Y -= canvasDelta.Y / (scale.Y == 0 ? 1 : scale.Y);
        var before = content.anchoredPosition;
        content.anchoredPosition = ap;
        ClampSilently();
        Notify(before);
    }

    /// <summary>Wheel notches: positive scrolls towards the top (or left).</summary>
    public void ScrollWheel(float notches)
    {
        if (vertical) ScrollBy(new Vector2(0, notches * scrollSensitivity));
        else if (horizontal) ScrollBy(new Vector2(notches * scrollSensitivity, 0));
    }

    /// <summary>Brings the content back inside the viewport's edges (after the list shrank, say).</summary>
    public void Clamp()
    {
        var before = content?.anchoredPosition;
        ClampSilently();
        Notify(before);
    }

    private void ClampSilently()
    {
        if (content is null) return;
        // Setting the position it already claims clamps it; axes that do not scroll keep theirs.
        float h = GetNormalized(0), v = GetNormalized(1);
        if (horizontal) SetNormalized(0, h);
        if (vertical) SetNormalized(1, v);
    }
}
