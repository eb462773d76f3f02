using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The controls table the way the keys are bound now: in the pause panel, and over the shop on its own key
/// (F1 unless rebound) without stopping play.
/// </summary>
public partial class ControlsTableUI : Component
{
    public Text? keysText;
    public Text? actionsText;

    [NotCloned] private int _seen = -1;

    private static ControlsTableUI? _overlay;
    private static GameObject? _overlayRoot;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate()
    {
        if (_seen != TouchControls.Bindings.Version) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_overlay == this) _overlay = null;
    }

    public void Refresh()
    {
        if (!Runtime.HasCurrent) return;
        var bindings = TouchControls.Bindings;
        _seen = bindings.Version;
        var keys = new List<string>();
        var actions = new List<string>();
        foreach (var (key, action) in GameControls.Table(bindings))
        {
            keys.Add(key);
            actions.Add(action);
        }
        if (keysText != null) keysText.text = string.Join("\n", keys);
        if (actionsText != null) actionsText.text = string.Join("\n", actions);
    }

    public static bool OverlayShown => _overlay != null && _overlay.gameObject.activeInHierarchy;

    /// <summary>Hides the table over the shop if it is up.</summary>
    public static void HideOverlay()
    {
        if (_overlay != null && _overlayRoot != null) _overlayRoot.SetActive(false);
    }

    /// <summary>Shows or hides the table over the shop; the cursor and the game go on as they were.</summary>
    public static void ToggleOverlay()
    {
        if (_overlay == null || _overlayRoot == null) _overlay = BuildOverlay();
        _overlayRoot!.SetActive(!_overlayRoot.activeSelf);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    /// <summary>A two-column table (keys, then what they do) on a dark card, sized by its parent.</summary>
    public static ControlsTableUI Build(Transform parent, string name, float width, float height, Color ink, Color keyColor)
    {
        var rt = UiKit.Rect(parent, name);
        rt.At(0.5f, 0.5f, width, height);
        var table = rt.gameObject.AddComponent<ControlsTableUI>();
        float keysWidth = MathF.Round(width * 0.36f);
        table.keysText = UiKit.Label(rt, "Keys", "", 26, keyColor, TextAnchor.UpperRight, true);
        table.keysText.rectTransform.At(0f, 1f, keysWidth, height, 0, 0);
        table.keysText.wrap = false;
        table.actionsText = UiKit.Label(rt, "Actions", "", 26, ink, TextAnchor.UpperLeft);
        table.actionsText.rectTransform.At(0f, 1f, width - keysWidth - 24, height, keysWidth + 24, 0);
        table.actionsText.wrap = false;
        return table;
    }

    private static ControlsTableUI BuildOverlay()
    {
        var root = UiKit.Canvas("ControlsCanvas_Help", 550);
        var card = UiKit.Panel(root.transform, "ControlsHelp", Theme.PanelDark, 24f, false);
        card.rectTransform.At(0.5f, 0.5f, 1100, 760);
        var title = UiKit.Label(card.transform, "Title", "Controls", 44, Theme.White, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0.5f, 1f, 900, 70, 0, -20);
        var table = Build(card.transform, "ControlsTable", 1000, 600, Theme.White, Theme.Gold);
        table.GetComponent<RectTransform>()!.At(0.5f, 1f, 1000, 600, 0, -100);
        var foot = UiKit.Label(card.transform, "Footer", "", 24, Theme.MutedOnDark, TextAnchor.MiddleCenter);
        foot.rectTransform.At(0.5f, 0f, 900, 40, 0, 14);
        foot.text = "Press " + TouchControls.Bindings.LabelOf(GameControls.Help) + " again to hide this. Keys can be changed in Settings.";
        root.SetActive(false);
        _overlayRoot = root;
        return table;
    }
}
