using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.UI;

/// <summary>Small builders for panel trees in tests: rects are given by their top-left corner in canvas units (y down).</summary>
internal static class UiKit
{
    /// <summary>A canvas on the reference screen (1920 × 1080) unless a test sets another size after this.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        if (Screen.width != Screen.ReferenceWidth || Screen.height != Screen.ReferenceHeight) Screen.Reset();
        var go = new GameObject(name, rectTransform: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, float left, float top, float width, float height)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        go.rectTransform!.SetTopLeft(left, top, width, height);
        return go.rectTransform!;
    }

    public static Image Image(Transform parent, string name, float left, float top, float width, float height)
        => Rect(parent, name, left, top, width, height).gameObject.AddComponent<Image>();

    public static Button Button(Transform parent, string name, float left, float top, float width = 200, float height = 80, Action? onClick = null)
    {
        var img = Image(parent, name, left, top, width, height);
        var b = img.gameObject.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>Fills the whole parent with a raycast-catching image.</summary>
    public static Image Blocker(Transform parent, string name = "Blocker")
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        go.rectTransform!.SetAnchorsStretch();
        var img = go.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0.5f);
        return img;
    }

    /// <summary>A full click in window pixels; true when it made a button click.</summary>
    public static bool Click(Vector2 at)
    {
        var ui = Runtime.Current.Ui;
        ui.PointerMove(at);
        ui.PointerDown(at);
        return ui.PointerUp(at);
    }

    public static void AssertRect(Rect expected, Rect actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tol && MathF.Abs(expected.y - actual.y) <= tol
            && MathF.Abs(expected.width - actual.width) <= tol && MathF.Abs(expected.height - actual.height) <= tol,
            "expected " + expected + " but was " + actual);
    }
}
