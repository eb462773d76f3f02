using System.Numerics;
using System.Text;

namespace Rackside.Engine.Automation;

/// <summary>A panel action a test or script asked for could not be done as a player could do it.</summary>
public sealed class UiAutomationException : Exception
{
    public UiAutomationException(string message) : base(message)
    {
    }
}

/// <summary>
/// Drives the screen panels as a player would: find controls by name or path, click buttons through real
/// pointer presses at their centre, read labels, set sliders, type into fields. Anything a player could not do
/// (a missing, hidden, disabled or covered control) throws <see cref="UiAutomationException"/> with what is wrong.
/// </summary>
public static class UiAutomation
{
    private static UiSystem Ui => Runtime.Current.Ui;

    /// <summary>
    /// An object with a rect by name ("BuyButton") or by path ("Canvas/Panel/BuyButton", matched from the end of
    /// the path, so a partial path from any ancestor works). Active matches win over inactive ones.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        // Only objects with a rect can match, and the world keeps those apart: the answer is the one a walk of the
        // loaded scenes (roots in order, each tree depth first) would meet first, active before inactive.
        var rt = Runtime.Current;
        var scenes = rt.Scenes;
        string leaf = parts[^1];
        GameObject? active = null;
        GameObject? inactive = null;
        if (!rt._rectsByName.TryGetValue(leaf, out var named)) return null;
        for (int i = named.Count - 1; i >= 0; i--)
        {
            var go = named[i];
            if (go.IsDestroyed)
            {
                // Gone without the usual destruction (its world torn down): forget it here.
                Runtime.ForgetRectAt(named, i);
                continue;
            }
            if (!Matches(go.transform, parts)) continue;
            var scene = go.scene;
            if (!ReferenceEquals(scene, scenes.Active) && !ReferenceEquals(scene, scenes.Persistent)) continue;
            if (go.activeInHierarchy)
            {
                if (ReferenceEquals(active, null) || WalkedBefore(go, active)) active = go;
            }
            else if (ReferenceEquals(inactive, null) || WalkedBefore(go, inactive))
            {
                inactive = go;
            }
        }
        return !ReferenceEquals(active, null) ? active : inactive;
    }

    private static readonly List<int> PathA = new(16);
    private static readonly List<int> PathB = new(16);

    /// <summary>Whether a walk of the loaded scenes (active scene first, roots in order, depth first) meets a before b.</summary>
    private static bool WalkedBefore(GameObject a, GameObject b)
    {
        var scenes = Runtime.Current.Scenes;
        int sa = ReferenceEquals(a.scene, scenes.Active) ? 0 : 1, sb = ReferenceEquals(b.scene, scenes.Active) ? 0 : 1;
        if (sa != sb) return sa < sb;
        WalkPath(a.transform, PathA);
        WalkPath(b.transform, PathB);
        int n = Math.Min(PathA.Count, PathB.Count);
        for (int i = 0; i < n; i++)
        {
            if (PathA[i] != PathB[i]) return PathA[i] < PathB[i];
        }
        // One holds the other: the walk meets the parent first.
        return PathA.Count < PathB.Count;
    }

    // Root index in its scene, then the child index at each level down to the object.
    private static void WalkPath(Transform t, List<int> into)
    {
        into.Clear();
        for (var x = t; x != null; x = x.parent) into.Add(x.GetSiblingIndex());
        into.Reverse();
    }

    private static bool Matches(Transform t, string[] parts)
    {
        Transform? x = t;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (x is null || x.gameObject.name != parts[i]) return false;
            x = x.parent;
        }
        return true;
    }

    public static T FindComponent<T>(string nameOrPath) where T : Component
    {
        var go = Find(nameOrPath) ?? throw new UiAutomationException("No panel object named '" + nameOrPath + "'. " + Available<T>());
        var c = go.GetComponent<T>();
        if (c is null) throw new UiAutomationException("'" + UiQuery.PathOf(go.transform) + "' has no " + typeof(T).Name + ". " + Available<T>());
        return c;
    }

    /// <summary>Visible controls of a kind, for failure messages.</summary>
    private static string Available<T>() where T : Component
    {
        var names = new List<string>();
        foreach (var c in EngineObject.FindObjectsOfType<T>())
        {
            names.Add(c.gameObject.name);
            if (names.Count >= 30) break;
        }
        return names.Count == 0 ? "No visible " + typeof(T).Name + " at all." : "Visible " + typeof(T).Name + "s: " + string.Join(", ", names) + ".";
    }

    private static void RequireVisible(Component c, string what)
    {
        if (c.gameObject.activeInHierarchy && c.enabled) return;
        var sb = new StringBuilder();
        sb.Append(what).Append(" '").Append(UiQuery.PathOf(c.transform)).Append("' is hidden");
        if (!c.enabled) sb.Append(" (its component is disabled)");
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf)
            {
                sb.Append(" (inactive: '").Append(t.gameObject.name).Append("')");
                break;
            }
        }
        throw new UiAutomationException(sb.ToString());
    }

    private static void RequireInteractable(Selectable s, string what)
    {
        if (s.IsInteractable()) return;
        string why = !s.interactable ? "its interactable flag is off" : "a canvas group above it is not interactable";
        throw new UiAutomationException(what + " '" + UiQuery.PathOf(s.transform) + "' is not interactable (" + why + ")");
    }

    /// <summary>Window-pixel centre of an element after a fresh layout pass.</summary>
    public static Vector2 ScreenCenter(RectTransform rt)
    {
        Ui.LayoutNow();
        var canvas = rt.rootCanvas;
        if (canvas is null) throw new UiAutomationException("'" + UiQuery.PathOf(rt) + "' is not on a canvas");
        if (canvas.renderMode == RenderMode.WorldSpace) throw new UiAutomationException("'" + UiQuery.PathOf(rt) + "' is on a world-space canvas, which the pointer does not reach");
        return rt.GetScreenRect().center * canvas.scaleFactor;
    }

    /// <summary>
    /// Clicks a button as the player would: a pointer press and release at its centre through the panel system,
    /// so anything covering it catches the click and this throws. With <paramref name="direct"/> the handlers are
    /// called without the pointer (still refusing hidden and disabled buttons).
    /// </summary>
    public static void Click(string buttonName, bool direct = false)
    {
        var b = FindComponent<Button>(buttonName);
        RequireVisible(b, "Button");
        RequireInteractable(b, "Button");
        if (direct)
        {
            b.onClick.Invoke();
            return;
        }
        var at = ScreenCenter(b.rectTransform);
        var hit = Ui.HitTest(at);
        var target = hit is { } h ? UiQuery.FindInParents<Selectable>(h.graphic.transform) : null;
        if (!ReferenceEquals(target, b))
        {
            string what = hit is { } hh ? "'" + UiQuery.PathOf(hh.graphic.transform) + "'" : "nothing (the button has no raycast target graphic, or lies off screen)";
            throw new UiAutomationException(FormattableString.Invariant($"Button '{UiQuery.PathOf(b.transform)}' cannot be clicked at ({at.X:0}, {at.Y:0}): the pointer hits {what}"));
        }
        Ui.PointerMove(at);
        Ui.PointerDown(at);
        if (!Ui.PointerUp(at)) throw new UiAutomationException("Button '" + UiQuery.PathOf(b.transform) + "' did not take the click");
    }

    /// <summary>A label's text as the player reads it (without rich-text tags).</summary>
    public static string ReadText(string labelName) => FindComponent<Text>(labelName).PlainText;

    /// <summary>A label's text with its tags.</summary>
    public static string ReadRawText(string labelName) => FindComponent<Text>(labelName).text;

    public static bool IsVisible(string nameOrPath) => Find(nameOrPath) is { activeInHierarchy: true };

    public static bool IsInteractable(string buttonName)
    {
        var go = Find(buttonName);
        var s = go?.GetComponent<Selectable>();
        return s is not null && go!.activeInHierarchy && s.IsInteractable();
    }

    /// <summary>Sets a slider's value as a drag would (handlers hear of a change).</summary>
    public static void SetSlider(string sliderName, float value)
    {
        var s = FindComponent<Slider>(sliderName);
        RequireVisible(s, "Slider");
        RequireInteractable(s, "Slider");
        s.value = value;
    }

    /// <summary>Focuses a field, replaces its text by typing, and presses Enter when <paramref name="submit"/> is set.</summary>
    public static void Type(string inputName, string text, bool submit = true)
    {
        var f = FindComponent<InputField>(inputName);
        RequireVisible(f, "Input field");
        RequireInteractable(f, "Input field");
        if (f.readOnly) throw new UiAutomationException("Input field '" + UiQuery.PathOf(f.transform) + "' is read-only");
        f.ActivateInputField();
        if (!f.isFocused) throw new UiAutomationException("Input field '" + UiQuery.PathOf(f.transform) + "' did not take focus");
        f.text = "";
        Ui.TypeText(text);
        if (submit) Ui.PressKey(UiKey.Enter);
    }
}
