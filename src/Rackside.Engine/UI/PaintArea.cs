using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>
/// A panel area that hands the pointer to painting behind it: a press and every move while held report the window
/// position, so the game can cast a ray from its camera. It keeps the drag for itself, as a slider does.
/// </summary>
public sealed class PaintArea : Selectable
{
    /// <summary>The pointer went down on the area, at this window position.</summary>
    public UiEvent<Vector2> onPress { get; set; } = new();

    /// <summary>The pointer moved while held after a press on the area.</summary>
    public UiEvent<Vector2> onDrag { get; set; } = new();

    /// <summary>The press ended.</summary>
    public UiEvent onRelease { get; set; } = new();

    internal override bool TakesDrag => true;

    internal override void PointerDown(UiPointerEvent e) => onPress.Invoke(e.screenPosition);

    internal override void PointerDrag(UiPointerEvent e) => onDrag.Invoke(e.screenPosition);

    internal override void PointerUp(UiPointerEvent e, bool over) => onRelease.Invoke();
}
