using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>What the pointer hit: the top-most graphic, its canvas and the point in that canvas's units (y down).</summary>
public readonly record struct UiHit(Graphic graphic, Canvas canvas, Vector2 canvasPosition)
{
    public GameObject gameObject => graphic.gameObject;
}

/// <summary>One element of a canvas in draw order, with its rect (canvas units, y down), clip and group alpha.</summary>
public readonly record struct UiDrawItem(RectTransform rectTransform, Rect rect, Rect? clip, float alpha, int depth)
{
    public GameObject gameObject => rectTransform.gameObject;
}

/// <summary>
/// The screen panels of the world: canvases and world labels, the layout pass (each frame after LateUpdate),
/// pointer hit testing and the routing of presses, drags, wheel and typing to controls. Hosts feed it pointer
/// positions in window pixels; each canvas converts by its scale factor.
/// Hit order: canvases by descending sorting order (later-enabled first on ties), then within a canvas later
/// siblings before earlier ones and children before their parent. Any enabled graphic with raycastTarget blocks
/// what lies under it, including fully transparent ones (a full-screen "Blocker" image blocks everything below).
/// </summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>Canvas units the pointer must travel before a press turns into a drag of a scroll list.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<WorldLabel> _labels = new();
    private int _sequence;
    private readonly List<Canvas> _layoutScratch = new();

    private Selectable? _hovered;
    private Selectable? _pressed;
    private ScrollRect? _dragScroll;
    private bool _dragging;
    private bool _held;
    private Vector2 _downPos;
    private Vector2 _lastPos;
    private InputField? _focused;

    public UiSystem(Runtime rt) : base(rt)
    {
    }

    public override int Order => 100;

    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    public IReadOnlyList<WorldLabel> WorldLabels => _labels;

    /// <summary>The button under the pointer, if any (hover look, key hints).</summary>
    public Button? HoveredButton => _hovered as Button is { } b && b ? b : null;

    /// <summary>The control the pointer went down on and that still holds it.</summary>
    public Selectable? PressedSelectable => _pressed ? _pressed : null;

    /// <summary>The last button a pointer click reached (automation checks it).</summary>
    public Button? LastClickedButton { get; private set; }

    public InputField? FocusedInput => _focused ? _focused : null;

    public Vector2 PointerPosition => _lastPos;

    public bool PointerHeld => _held;

    // ---- registration ----

    internal void Register(Canvas c)
    {
        c._enableSequence = ++_sequence;
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
    }

    internal void Register(WorldLabel l)
    {
        if (!_labels.Contains(l)) _labels.Add(l);
    }

    internal void Unregister(WorldLabel l) => _labels.Remove(l);

    internal void OnSelectableDisabled(Selectable s)
    {
        if (ReferenceEquals(_pressed, s)) _pressed = null;
        if (ReferenceEquals(_hovered, s)) _hovered = null;
        if (ReferenceEquals(_focused, s)) Focus(null);
    }

    private static bool DrawsOnItsOwn(Canvas c) => c.isActiveAndEnabled && (c.isRootCanvas || c.overrideSorting);

    /// <summary>Canvases in draw order (first drawn first): by sorting order, then by when they were enabled.</summary>
    public IReadOnlyList<Canvas> EnumerateCanvases()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (c && DrawsOnItsOwn(c)) _ordered.Add(c);
        }
        _ordered.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a._enableSequence.CompareTo(b._enableSequence));
        return _ordered;
    }

    // ---- layout ----

    public override void LateFrame(float dt) => LayoutNow();

    /// <summary>Runs the layout pass over every canvas now (groups, fitters, sliders, scroll clamping).</summary>
    public void LayoutNow()
    {
        // A copy: layout may enable or disable canvases through fitters and handlers.
        _layoutScratch.Clear();
        _layoutScratch.AddRange(EnumerateCanvases());
        foreach (var c in _layoutScratch)
        {
            var rt = c.rectTransform;
            if (rt is null) continue;
            if (c.isRootCanvas) LayoutCalc.LayoutTree(rt, rt.PlacementAsRoot(c).size, true);
        }
    }

    /// <summary>The elements of one canvas in draw order (parents before children, earlier siblings first).</summary>
    public void GetDrawList(Canvas canvas, List<UiDrawItem> into)
    {
        into.Clear();
        var rt = canvas.rectTransform;
        if (rt is null || !canvas.isActiveAndEnabled) return;
        UiPlacement root = canvas.isRootCanvas ? rt.PlacementAsRoot(canvas) : rt.ComputePlacement(out _);
        float h = CanvasHeight(canvas);
        float alpha = UiQuery.GroupAlpha(rt);
        Collect(rt, root, h, null, alpha, 0, canvas, into);
    }

    private static float CanvasHeight(Canvas c)
    {
        var root = c.rectTransform?.rootCanvas ?? c;
        return root.rectTransform?.PlacementAsRoot(root).size.Y ?? 0f;
    }

    private static void Collect(RectTransform rt, UiPlacement pl, float canvasH, Rect? clip, float alpha, int depth, Canvas canvas, List<UiDrawItem> into)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        if (depth > 0)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested is not null && nested.overrideSorting && nested.isActiveAndEnabled) return;
            var g = go.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        var rect = pl.CanvasRect(canvasH);
        into.Add(new UiDrawItem(rt, rect, clip, alpha, depth));
        if (Clips(go)) clip = clip is { } c ? c.Intersect(rect) : rect;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) Collect(child, child.PlacementUnder(pl), canvasH, clip, alpha, depth + 1, canvas, into);
        }
    }

    private static bool Clips(GameObject go)
    {
        var m = go.GetComponent<RectMask2D>();
        if (m is not null && m.enabled) return true;
        var mk = go.GetComponent<Mask>();
        return mk is not null && mk.enabled;
    }

    // ---- hit testing ----

    /// <summary>The top-most graphic that catches the pointer at a window position, if any.</summary>
    public UiHit? HitTest(Vector2 screenPos)
    {
        var list = EnumerateCanvases();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.renderMode == RenderMode.WorldSpace) continue;
            var rt = c.rectTransform;
            if (rt is null) continue;
            var root = c.rootCanvasOrSelf();
            float k = root.scaleFactor;
            var p = screenPos / k;
            UiPlacement pl = c.isRootCanvas ? rt.PlacementAsRoot(c) : rt.ComputePlacement(out _);
            if (!UiQuery.GroupsBlock(rt)) continue;
            var g = Hit(rt, pl, CanvasHeight(c), null, p, 0);
            if (g is not null) return new UiHit(g, c, p);
        }
        return null;
    }

    private static Graphic? Hit(RectTransform rt, UiPlacement pl, float canvasH, Rect? clip, Vector2 p, int depth)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return null;
        if (depth > 0)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested is not null && nested.overrideSorting && nested.isActiveAndEnabled) return null;
            var grp = go.GetComponent<CanvasGroup>();
            if (grp is not null && grp.enabled && !grp.blocksRaycasts) return null;
        }
        var rect = pl.CanvasRect(canvasH);
        var childClip = clip;
        if (Clips(go)) childClip = clip is { } c ? c.Intersect(rect) : rect;
        if (childClip is { } cc && !cc.Contains(p))
        {
            // Nothing below a mask can be hit outside it; the mask's own graphic still can inside its rect.
        }
        else
        {
            for (int i = rt.childCount - 1; i >= 0; i--)
            {
                if (rt.GetChild(i) is not RectTransform child) continue;
                var hit = Hit(child, child.PlacementUnder(pl), canvasH, childClip, p, depth + 1);
                if (hit is not null) return hit;
            }
        }
        if (clip is { } outer && !outer.Contains(p)) return null;
        if (!rect.Contains(p)) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled) return g;
        }
        return null;
    }

    public bool IsPointerOverUi(Vector2 screenPos) => HitTest(screenPos) is not null;

    public bool IsPointerOverUi() => IsPointerOverUi(_lastPos);

    /// <summary>The object under the pointer, or null.</summary>
    public GameObject? RaycastObject(Vector2 screenPos) => HitTest(screenPos)?.gameObject;

    private static UiPointerEvent Event(UiHit? hit, Canvas? canvas, Vector2 screenPos, Vector2 screenDelta)
    {
        float k = (hit?.canvas ?? canvas)?.rootCanvasOrSelf().scaleFactor ?? Canvas.DefaultScaleFactor();
        return new UiPointerEvent(screenPos / k, screenDelta / k, screenPos);
    }

    // ---- pointer ----

    /// <summary>The pointer moved to a window position (hover; drags while held).</summary>
    public void PointerMove(Vector2 screenPos)
    {
        var delta = screenPos - _lastPos;
        _lastPos = screenPos;
        var hit = HitTest(screenPos);
        SetHover(hit is { } h ? UiQuery.FindInParents<Selectable>(h.graphic.transform) : null);
        if (!_held) return;
        if (_pressed && _pressed!.TakesDrag)
        {
            _pressed.PointerDrag(Event(null, _pressed.rectTransform.rootCanvas, screenPos, delta));
            return;
        }
        if (_dragScroll is { } sr && sr)
        {
            var canvas = sr.rectTransform.rootCanvas;
            float k = canvas?.scaleFactor ?? Canvas.DefaultScaleFactor();
            if (!_dragging && Vector2.Distance(screenPos, _downPos) / k >= DragThreshold)
            {
                _dragging = true;
                // The press becomes a drag of the list: the button under it will not click.
                if (_pressed) _pressed!._pressed = false;
                _pressed = null;
                delta = screenPos - _downPos;
            }
            if (_dragging) sr.ScrollBy(delta / k);
        }
    }

    /// <summary>The pointer went down at a window position.</summary>
    public void PointerDown(Vector2 screenPos)
    {
        _lastPos = screenPos;
        _downPos = screenPos;
        _held = true;
        _dragging = false;
        var hit = HitTest(screenPos);
        var target = hit is { } h ? UiQuery.FindInParents<Selectable>(h.graphic.transform) : null;
        SetHover(target);
        _dragScroll = hit is { } h2 ? UiQuery.FindInParents<ScrollRect>(h2.graphic.transform) : null;
        if (_focused && !ReferenceEquals(target, _focused)) Focus(null);
        _pressed = null;
        if (target is not null && target.IsInteractable())
        {
            _pressed = target;
            target._pressed = true;
            target.PointerDown(Event(hit, null, screenPos, Vector2.Zero));
        }
    }

    /// <summary>The pointer was released at a window position; true when that made a button click.</summary>
    public bool PointerUp(Vector2 screenPos)
    {
        _lastPos = screenPos;
        bool wasHeld = _held;
        _held = false;
        _dragging = false;
        _dragScroll = null;
        var pressed = _pressed;
        _pressed = null;
        if (!wasHeld || pressed is null || !pressed) return false;
        pressed._pressed = false;
        var hit = HitTest(screenPos);
        var target = hit is { } h ? UiQuery.FindInParents<Selectable>(h.graphic.transform) : null;
        bool over = ReferenceEquals(target, pressed);
        bool clicks = over && pressed is Button && pressed.IsInteractable();
        pressed.PointerUp(Event(hit, pressed.rectTransform.rootCanvas, screenPos, Vector2.Zero), over);
        if (clicks) LastClickedButton = (Button)pressed;
        return clicks;
    }

    private void SetHover(Selectable? s)
    {
        if (ReferenceEquals(_hovered, s)) return;
        if (_hovered) _hovered!._hovered = false;
        _hovered = s;
        if (s is not null) s._hovered = true;
    }

    /// <summary>Mouse wheel notches at the pointer's last position; positive scrolls up. True when a list took it.</summary>
    public bool Scroll(float delta) => Scroll(_lastPos, delta);

    public bool Scroll(Vector2 screenPos, float delta)
    {
        var hit = HitTest(screenPos);
        if (hit is null) return false;
        var sr = UiQuery.FindInParents<ScrollRect>(hit.Value.graphic.transform);
        if (sr is null) return false;
        sr.ScrollWheel(delta);
        return true;
    }

    /// <summary>
    /// The usable button showing this key hint, top-most canvas first, for hosts that press buttons by key.
    /// Null when none is visible, uncovered and interactable.
    /// </summary>
    public Button? ButtonForKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        var list = EnumerateCanvases();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var buttons = list[i].gameObject.GetComponentsInChildren<Button>();
            for (int j = buttons.Length - 1; j >= 0; j--)
            {
                var b = buttons[j];
                // A key never presses a button the player cannot see, such as one behind a full-screen panel.
                if (string.Equals(b.keyHint, key, StringComparison.OrdinalIgnoreCase) && b.IsInteractable() && IsUncovered(b)) return b;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the player can see and reach a control: it is shown and the top-most graphic at
    /// <paramref name="screenPos"/> (window pixels, normally its centre) belongs to it, not to a panel over it.
    /// </summary>
    public bool IsUncoveredAt(Selectable s, Vector2 screenPos)
    {
        if (s == null || !s.isActiveAndEnabled) return false;
        var hit = HitTest(screenPos);
        return hit is { } h && ReferenceEquals(UiQuery.FindInParents<Selectable>(h.graphic.transform), s);
    }

    /// <summary>The same, tested at the control's centre after the last layout.</summary>
    public bool IsUncovered(Selectable s) => s != null && IsUncoveredAt(s, s.rectTransform.GetPixelRect().center);

    // ---- typing ----

    internal void Focus(InputField? field)
    {
        if (ReferenceEquals(_focused, field)) return;
        var old = _focused;
        _focused = field;
        if (old) old!.OnFocusChanged(false);
        if (field is not null) field.OnFocusChanged(true);
    }

    /// <summary>Typed characters for the focused field; false when no field has focus.</summary>
    public bool TypeText(string text)
    {
        var f = FocusedInput;
        if (f is null || !f.IsInteractable()) return false;
        f.Insert(text);
        return true;
    }

    /// <summary>An editing key for the focused field; false when no field has focus.</summary>
    public bool PressKey(UiKey key)
    {
        var f = FocusedInput;
        if (f is null) return false;
        f.Key(key);
        return true;
    }

    /// <summary>Pasted text goes in at the caret like typing, without its line breaks.</summary>
    public bool Paste(string text) => TypeText(text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' '));

    public override void Dispose()
    {
        _canvases.Clear();
        _labels.Clear();
        _hovered = null;
        _pressed = null;
        _focused = null;
    }
}
