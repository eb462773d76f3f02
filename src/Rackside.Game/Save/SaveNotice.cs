using System.Collections;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Tells the player, in one line, whatever the progress store had to say: a save that failed (again at every one
/// that fails), saving switched off to protect a save, a damaged save set aside. On the title screen it has its
/// own line; in the shop it goes to the instruction line through the hub.
/// </summary>
public partial class SaveNotice : Component
{
    /// <summary>The line to write to; none in the shop, where the instruction line shows it.</summary>
    public Text? label;

    /// <summary>How long the title screen's line stays; saving-off stays for good.</summary>
    public float showFor = 8f;

    /// <summary>The last message shown, for whoever asks what the player was told.</summary>
    public string lastMessage = "";

    // Notices of the store already shown in this world, so a new day does not repeat what the first one said.
    private static int s_shown;

    /// <summary>A new world starts with nothing shown.</summary>
    public static void ResetAll() => s_shown = 0;

    private Action<string>? _show;
    private Coroutine? _hide;

    protected override void OnEnable()
    {
        _show = Show;
        PlayerPrefs.FlushFailed += _show;
        PlayerPrefs.Notice += _show;
    }

    protected override void OnDisable()
    {
        if (_show is not null && Runtime.HasCurrent)
        {
            PlayerPrefs.FlushFailed -= _show;
            PlayerPrefs.Notice -= _show;
        }
        _show = null;
        _hide = null;
    }

    protected override void Start()
    {
        // What the load found came before anyone listened; the newest is the one that matters now. Saving being
        // off is said at every start, since every day played is then lost.
        var told = PlayerPrefs.Notices;
        string? pending = told.Count > s_shown ? told[^1] : PlayerPrefs.SavingOff is { } off ? "Saving is off: " + off : null;
        if (pending is null)
        {
            if (label != null) label.gameObject.SetActive(false);
            return;
        }
        s_shown = told.Count;
        // In the shop the line would be gone under the loading screen; it waits until the shop is in view.
        if (label == null) StartCoroutine(ShowLater(pending));
        else Show(pending);
    }

    private IEnumerator ShowLater(string message)
    {
        yield return new WaitForSeconds(shopShowDelay);
        Show(message);
    }

    /// <summary>How long after the shop appears a message from the load is shown.</summary>
    public float shopShowDelay = 3f;

    public void Show(string message)
    {
        s_shown = PlayerPrefs.Notices.Count;
        lastMessage = message;
        Log.Info("Told the player: " + message);
        if (label == null)
        {
            EventsManager.DOFireUpdateInstruction(message);
            EventsManager.DOFireEnableInstruction(true);
            return;
        }
        label.text = message;
        label.gameObject.SetActive(true);
        if (_hide is not null) StopCoroutine(_hide);
        _hide = PlayerPrefs.SavingOff is null && isActiveAndEnabled ? StartCoroutine(HideLater()) : null;
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(showFor);
        if (label != null) label.gameObject.SetActive(false);
        _hide = null;
    }
}
