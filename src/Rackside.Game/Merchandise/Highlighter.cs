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
        // Putting out an outline that is out would also put out what lies under it and is lit by its own aim (the
        // product aimed at on a rack), depending only on which of the two heard the aim first.
        if (!on && !_on) return;
        _on = on;
        SetOnRenderers((target ? target! : transform).gameObject, on);
    }

    public void SetOverlayColor(Color color)
    {
        outlineColor = color;
        var list = Gather((target ? target! : transform).gameObject);
        foreach (var r in list) r.highlightColor = color;
        list.Clear();
    }

    /// <summary>Outlines every mesh renderer under root, hidden ones too, on or off.</summary>
    internal static void SetOnRenderers(GameObject root, bool on)
    {
        var list = Gather(root);
        foreach (var r in list) r.highlighted = on;
        list.Clear();
    }

    // Every aimed-at change switches the outline of every rack and product in the shop: one shared list for the
    // gathering rather than a new array each time.
    private static readonly List<MeshRenderer> s_renderers = new();

    private static List<MeshRenderer> Gather(GameObject root)
    {
        s_renderers.Clear();
        root.GetComponentsInChildren(true, s_renderers);
        return s_renderers;
    }
}
