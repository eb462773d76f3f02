/*
 * Flips an on/off state on pointer release or from code, through one setter that also shows or
 * hides the check mark.
 */
namespace Rackside.Engine.UI;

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
        // Setting the value it already has leaves the graphic untouched and notifies nobody.
        if (_isOn == value) return;
        _isOn = value;
        if (graphic is not null) graphic.enabled = value;
        // Runs last, so handlers reading isOn see the new state.
        if (notify) onValueChanged.Invoke(value);
    }

    internal override void PointerUp(UiPointerEvent e, bool over)
    {
        if (over && IsInteractable()) isOn = !_isOn;
    }
}
