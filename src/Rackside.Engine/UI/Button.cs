namespace Rackside.Engine.UI;

/// <summary>A push button: a click is a press and a release on it while it can be used.</summary>
public sealed class Button : Selectable
{
    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>A key the Desktop shows on the button and presses it with (for example "F").</summary>
    public string keyHint = "";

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
