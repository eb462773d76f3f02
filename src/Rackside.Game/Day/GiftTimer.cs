using System.Collections;
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The countdown on a gift box: once a second of game time it ticks down, and at zero the box goes and the next
/// gift is scheduled. An opened box stops it, so the box is never removed twice.
/// </summary>
public partial class GiftTimer : Component
{
    public float startTime = 60f;
    public float currentTime;
    public WorldLabel? timerText;

    [NotCloned] private bool _stopped;

    // The countdown ticks every second of every gift: one wait and one text per whole second, made once.
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly string?[] Shown = new string?[10 * 60];

    protected override void Start()
    {
        currentTime = startTime;
        // Every text the countdown will show, made now rather than one on each tick.
        for (float t = currentTime; t > 0f; t -= 1f) Format(t);
        ShowTime();
        StartCoroutine(CorCountdown());
    }

    /// <summary>Shown as whole minutes and seconds, "01:00" down to "00:00".</summary>
    public static string Format(float seconds)
    {
        float left = MathF.Max(0f, seconds);
        int minutes = (int)(left / 60f);
        int secs = (int)(left % 60f);
        int whole = minutes * 60 + secs;
        if (whole < Shown.Length) return Shown[whole] ??= Text(minutes, secs);
        return Text(minutes, secs);
    }

    private static string Text(int minutes, int secs)
    {
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }

    /// <summary>The box was opened and removes itself.</summary>
    public void Stop()
    {
        _stopped = true;
        StopAllCoroutines();
    }

    private IEnumerator CorCountdown()
    {
        while (currentTime > 0f)
        {
            yield return OneSecond;
            if (_stopped) yield break;
            currentTime -= 1f;
            ShowTime();
        }
        _stopped = true;
        EventsManager.DOFireSpawnNewGiftBox();
        if (DB.GiftHighlighterShown == 0f) DB.GiftHighlighterShown = 1f;
        EngineObject.Destroy(gameObject);
    }

    private void ShowTime()
    {
        if (timerText != null) timerText.text = Format(currentTime);
    }
}
