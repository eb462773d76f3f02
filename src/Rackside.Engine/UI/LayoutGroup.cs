using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>Base of the groups that place their children (the layout pass calls <see cref="Arrange"/>).</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException(name + " has no RectTransform");

    /// <summary>Preferred size of the group from its children (reference pixels); the width is the one it will get.</summary>
    internal abstract Vector2 Preferred(RectTransform self, float width);

    /// <summary>Sets the children's rects inside a group of the given size.</summary>
    internal abstract void Arrange(RectTransform self, Vector2 size);

    internal static void Children(RectTransform self, List<RectTransform> into)
    {
        into.Clear();
        for (int i = 0; i < self.childCount; i++)
        {
            if (self.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(c);
        }
    }

    /// <summary>Places a child by its top-left corner relative to the parent's top-left (y down) and its size.</summary>
    internal static void Place(RectTransform child, float left, float top, float w, float h)
    {
        var p = child.pivot;
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        child.anchoredPosition = new Vector2(left + p.X * w, -(top + (1 - p.Y) * h));
    }

    internal static float AlignFactor(TextAnchor a, int axis) => axis == 0 ? ((int)a % 3) * 0.5f : ((int)a / 3) * 0.5f;
}
