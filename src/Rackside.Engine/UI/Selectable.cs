using System.Numerics;

namespace Rackside.Engine.UI;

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

    protected override void OnDisable()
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
