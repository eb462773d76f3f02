using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The outline of an object: every mesh renderer under <see cref="target"/> (its own object when unset) is
/// drawn outlined. Renderers are gathered on each switch, so products that arrived on a rack light up with it.
/// </summary>
public partial class Highlighter : Component
{
    public Transform? target;

    /// <summary>Outline colour; furniture being moved tints it to show whether it fits.</summary>
    public Color outlineColor = new(1f, 0.85f, 0.2f, 1f);

    [NotCloned] private bool _on;

    public bool isOn => _on;

    public void SetHighlight(bool on)
    {
        _on = on;
        foreach (var r in Renderers()) r.highlighted = on;
    }

    public void SetOverlayColor(Color color)
    {
        outlineColor = color;
        foreach (var r in Renderers()) r.highlightColor = color;
    }

    private MeshRenderer[] Renderers()
    {
        var root = target ? target! : transform;
        return root.gameObject.GetComponentsInChildren<MeshRenderer>(true);
    }
}
