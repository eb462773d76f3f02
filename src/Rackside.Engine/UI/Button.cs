namespace Rackside.Engine.UI;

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
