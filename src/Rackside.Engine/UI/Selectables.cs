using System.Numerics;

namespace Rackside.Engine;

/// <summary>The pointer as a panel control sees it: position in canvas units (y down) of the control's canvas.</summary>
public readonly record struct UiPointerEvent(Vector2 position, Vector2 delta, Vector2 screenPosition);

/// <summary>Base of the controls the player can press: the interactable switch and the state colours.</summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

    private Image? _targetGraphic;

    /// <summary>The image tinted by the control's state; the image on the same object when not set.</summary>
    public Image? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (value is not null) value._tintSource = this;
        }
    }

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f, 1f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f, 1f);
    public Color disabledColor = new(0.7f, 0.7f, 0.7f, 0.5f);

    [NotCloned]
    internal bool _hovered;

    [NotCloned]
    internal bool _pressed;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _pressed = false;
                if (Runtime.HasCurrent) Runtime.Current.Ui.OnSelectableDisabled(this);
            }
        }
    }

    /// <summary>The pointer is over this control (for the renderer's hover look).</summary>
    public bool isHovered => _hovered;

    /// <summary>The pointer went down on this control and is still held.</summary>
    public bool isPressed => _pressed;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException(name + " has no RectTransform");

    /// <summary>Own switch, enabled, active in the hierarchy, and every canvas group above letting it be used.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && UiQuery.GroupsInteractable(transform);

    /// <summary>The state colour a renderer multiplies into the target graphic.</summary>
    public Color currentColor
    {
        get
        {
            if (!IsInteractable()) return disabledColor;
            if (_pressed) return pressedColor;
            if (_hovered) return highlightedColor;
            return normalColor;
        }
    }

    internal Image? ResolvedTarget => _targetGraphic is not null && !_targetGraphic.IsDestroyed ? _targetGraphic : GetComponent<Image>();

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        if (Runtime.HasCurrent) Runtime.Current.Ui.OnSelectableDisabled(this);
    }

    internal virtual void PointerDown(UiPointerEvent e)
    {
    }

    internal virtual void PointerDrag(UiPointerEvent e)
    {
    }

    internal virtual void PointerUp(UiPointerEvent e, bool over)
    {
    }

    /// <summary>Whether a drag that starts here belongs to this control (sliders) rather than to a scroll list above it.</summary>
    internal virtual bool TakesDrag => false;
}

/// <summary>A push button: a click is a press and a release on it while it can be used.</summary>
public sealed class Button : Selectable
{
    public ButtonClickedEvent onClick { get; set; } = new();

    private string _keyHint = "";

    /// <summary>
    /// A key the Desktop shows on the button and presses it with (for example "F"). A button given a
    /// <see cref="keyAction"/> shows the key that action is bound to now, so a rebinding shows at once.
    /// </summary>
    public string keyHint
    {
        get
        {
            if (keyAction.Length == 0 || !Runtime.HasCurrent) return _keyHint;
            string bound = Runtime.Current.Input.Bindings.LabelOf(keyAction);
            return bound.Length > 0 ? bound : _keyHint;
        }
        set => _keyHint = value ?? "";
    }

    /// <summary>The named action (see <see cref="InputBindings"/>) whose key presses this button, if any.</summary>
    public string keyAction = "";

    /// <summary>Clicks it as the player would, if it can be used; false otherwise.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    internal override void PointerUp(UiPointerEvent e, bool over)
    {
        if (over && IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch (settings).</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;

    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (graphic is not null) graphic.enabled = value;
        if (notify) onValueChanged.Invoke(value);
    }

    internal override void PointerUp(UiPointerEvent e, bool over)
    {
        if (over && IsInteractable()) isOn = !_isOn;
    }
}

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
