namespace Rackside.Engine.UI;

/// <summary>Walks up a panel tree for the things that apply to a whole subtree.</summary>
internal static class UiQuery
{
    public static ITextMeasurer Measurer => Runtime.HasCurrent ? Runtime.Current.Ui.TextMeasurer : EstimatedTextMeasurer.Instance;

    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (Transform? x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    public static bool GroupsInteractable(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when a canvas group above (or on) the object lets pointer hits through.</summary>
    public static bool GroupsBlock(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>"Canvas/Panel/Button" for messages.</summary>
    public static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (Transform? x = t; x is not null; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public static T? FindInParents<T>(Transform t) where T : Component
    {
        for (Transform? x = t; x is not null; x = x.parent)
        {
            var c = x.gameObject.GetComponent<T>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }
}

public static class CanvasExtensions
{
    /// <summary>The top-level canvas above a nested one (its scale applies), or the canvas itself.</summary>
    public static Canvas rootCanvasOrSelf(this Canvas c) => c.rectTransform?.rootCanvas ?? c;
}
