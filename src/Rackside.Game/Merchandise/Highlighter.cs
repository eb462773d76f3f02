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
    [NotCloned] private List<MeshRenderer>? _held;

    public bool isOn => _on;

    public void SetHighlight(bool on)
    {
        if (!on && !_on) return;
        _on = on;
        _held ??= new List<MeshRenderer>();
        Hold(_held, (target ? target! : transform).gameObject, on);
    }

    protected override void OnDestroy()
    {
        if (_held != null) Hold(_held, null, false);
        _on = false;
    }

    public void SetOverlayColor(Color color)
    {
        outlineColor = color;
        var list = Gather((target ? target! : transform).gameObject);
        foreach (var r in list) r.highlightColor = color;
        list.Clear();
    }

    // Outlines lie over one another: a rack's takes in the products on it, and each product has its own. A renderer
    // is outlined while any outline holds it, so what shows never depends on which of them heard the aim first.
    private static readonly Dictionary<MeshRenderer, int> s_holds = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Lets go of the renderers in <paramref name="held"/>, then, when <paramref name="on"/>, holds every mesh
    /// renderer under <paramref name="root"/> (hidden ones too) and keeps them in <paramref name="held"/>.
    /// </summary>
    internal static void Hold(List<MeshRenderer> held, GameObject? root, bool on)
    {
        foreach (var r in held)
        {
            if (!s_holds.TryGetValue(r, out int n)) continue;
            if (n > 1)
            {
                s_holds[r] = n - 1;
                continue;
            }
            s_holds.Remove(r);
            r.highlighted = false;
        }
        held.Clear();
        if (!on || root == null) return;
        root.GetComponentsInChildren(true, held);
        foreach (var r in held)
        {
            s_holds[r] = s_holds.TryGetValue(r, out int n) ? n + 1 : 1;
            r.highlighted = true;
        }
    }

    /// <summary>A new world starts with no outline held.</summary>
    internal static void ResetAll() => s_holds.Clear();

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
