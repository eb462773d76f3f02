using System.Numerics;

namespace Rackside.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by code or by dragging along the control.</summary>
public sealed class Slider : Selectable
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;

    public SliderEvent onValueChanged { get; set; } = new();

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value; its parent's rect is the track the pointer drags along.</summary>
    public RectTransform? handleRect;

    public SliderDirection direction = SliderDirection.LeftToRight;

    public float minValue
    {
        get => _minValue;
        set
        {
            if (_minValue == value) return;
            _minValue = value;
            Set(_value, true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            if (_maxValue == value) return;
            _maxValue = value;
            Set(_value, true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    /// <summary>Clamped to the range and rounded when whole; handlers hear of it only when it really changes.</summary>
    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => this.value = _minValue + (_maxValue - _minValue) * Mathf.Clamp01(value);
    }

    private float ClampValue(float v)
    {
        if (float.IsNaN(v)) v = _minValue;
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float v, bool notify)
    {
        float nv = ClampValue(v);
        if (nv == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = nv;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(nv);
    }

    /// <summary>Puts the fill and the handle where the value is.</summary>
    internal void UpdateVisuals()
    {
        float n = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (!vertical)
            {
                if (reverse) min.X = 1 - n;
                else max.X = n;
            }
            else
            {
                if (reverse) min.Y = 1 - n;
                else max.Y = n;
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            float a = reverse ? 1 - n : n;
            handleRect.anchorMin = vertical ? new Vector2(0, a) : new Vector2(a, 0);
            handleRect.anchorMax = vertical ? new Vector2(1, a) : new Vector2(a, 1);
        }
    }

    internal override bool TakesDrag => true;

    internal override void PointerDown(UiPointerEvent e) => SetFromPointer(e.position);

    internal override void PointerDrag(UiPointerEvent e) => SetFromPointer(e.position);

    private void SetFromPointer(Vector2 canvasPos)
    {
        if (!IsInteractable()) return;
        var track = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;
        var r = track.GetScreenRect();
        float t = direction switch
        {
            SliderDirection.LeftToRight => r.width <= 0 ? 0 : (canvasPos.X - r.x) / r.width,
            SliderDirection.RightToLeft => r.width <= 0 ? 0 : (r.xMax - canvasPos.X) / r.width,
            // y grows downward on screen, so the bottom of the track is its max edge.
            SliderDirection.BottomToTop => r.height <= 0 ? 0 : (r.yMax - canvasPos.Y) / r.height,
            _ => r.height <= 0 ? 0 : (canvasPos.Y - r.y) / r.height,
        };
        normalizedValue = Mathf.Clamp01(t);
    }
}
