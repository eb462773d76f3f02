namespace Rackside.Engine.UI;

/// <summary>Anything drawn on a panel: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>When set, this graphic catches pointer hits and blocks everything under it.</summary>
    public bool raycastTarget = true;

    /// <summary>The control whose state colour tints this graphic (set when a control targets it).</summary>
    internal Selectable? _tintSource;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException(name + " has no RectTransform: create panel objects with rectTransform: true");

    /// <summary>The tint from a selectable's state; white when none applies.</summary>
    public Color tint
    {
        get
        {
            var src = _tintSource;
            if (src is null || src.IsDestroyed || !ReferenceEquals(src.ResolvedTarget, this))
            {
                src = gameObject.GetComponent<Selectable>();
                if (src is not null && !ReferenceEquals(src.ResolvedTarget, this)) src = null;
            }
            return src is not null && src.enabled ? src.currentColor : Color.white;
        }
    }

    /// <summary>The colour to draw with: own colour × state tint × the alpha of enclosing canvas groups.</summary>
    public Color GetDrawColor(float groupAlpha = 1f)
    {
        var t = tint;
        return new Color(color.r * t.r, color.g * t.g, color.b * t.b, color.a * t.a * groupAlpha);
    }

    /// <summary>Product of the alphas of the canvas groups above (and on) this object.</summary>
    public float groupAlpha => UiQuery.GroupAlpha(transform);
}
