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
    // Each renderer knows the outlines holding it (by their lists), so letting go twice, or after the renderer has
    // left for the hands, never lets go of another's hold.
    private static readonly Dictionary<MeshRenderer, List<List<MeshRenderer>>> s_holders = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<List<List<MeshRenderer>>> s_spare = new();

    /// <summary>
    /// Lets go of the renderers in <paramref name="held"/>, then, when <paramref name="on"/>, holds every mesh
    /// renderer under <paramref name="root"/> (hidden ones too) and keeps them in <paramref name="held"/>.
    /// </summary>
    internal static void Hold(List<MeshRenderer> held, GameObject? root, bool on)
    {
        foreach (var r in held) LetGo(r, held);
        held.Clear();
        if (!on || root == null) return;
        root.GetComponentsInChildren(true, held);
        foreach (var r in held)
        {
            if (!s_holders.TryGetValue(r, out var by))
            {
                by = s_spare.Count > 0 ? s_spare.Pop() : new List<List<MeshRenderer>>(2);
                s_holders[r] = by;
            }
            by.Add(held);
            r.highlighted = true;
        }
    }

    private static void LetGo(MeshRenderer r, List<MeshRenderer> held)
    {
        if (!s_holders.TryGetValue(r, out var by) || !by.Remove(held) || by.Count > 0) return;
        s_holders.Remove(r);
        s_spare.Push(by);
        r.highlighted = false;
    }

    /// <summary>
    /// Takes an object out of every outline it was lit by: a product lifted out of a lit box or off a lit rack
    /// into the hands is no longer part of it.
    /// </summary>
    public static void Unhold(GameObject root)
    {
        var list = Gather(root);
        foreach (var r in list)
        {
            if (s_holders.Remove(r, out var by))
            {
                by.Clear();
                s_spare.Push(by);
            }
            r.highlighted = false;
        }
        list.Clear();
    }

    /// <summary>A new world starts with no outline held.</summary>
    internal static void ResetAll()
    {
        s_holders.Clear();
        s_spare.Clear();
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
