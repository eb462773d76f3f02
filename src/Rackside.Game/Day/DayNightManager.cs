using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The shop's clock: runs from the opening to the closing hour, shows the weekday and a 12-hour time on the top
/// bar, dims the light and the sky as the day goes on, and ends the day once at closing time.
/// </summary>
public partial class DayNightManager : Component
{
    /// <summary>Weekday names, indexed by <see cref="DB.Day"/>.</summary>
    public List<string> daysNames = new() { "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday" };

    /// <summary>x: opening hour in the morning; y: closing hour counted from noon.</summary>
    public (int x, int y) dayDuration = (9, 9);

    /// <summary>Clock minutes per second of game time.</summary>
    public float dayTimerSpeed = 2f;

    /// <summary>The main light; its intensity falls from 1 at opening to 0 at closing.</summary>
    public Light? lightSource;

    /// <summary>The sky material, taken from the render settings on the first frame.</summary>
    public Material? skybox;

    public Text? dayText;
    public Text? dayTimerText;
    public Text? amPmText;

    public float timer;
    public float timerTarget;
    public float startTimerValue;
    public bool isTimerActive;

    /// <summary>The ceiling lights; they only fall to <see cref="eveningLampLevel"/>, since lamps stay on in the evening.</summary>
    public ShopLights? shopLights;
    public float eveningLampLevel = 0.7f;

    /// <summary>Ambient light at closing, as a share of the morning's.</summary>
    public float eveningAmbientLevel = 0.55f;

    /// <summary>Ambient light at opening; the sky and the ambient are set back to the morning's every day.</summary>
    public Color morningAmbient = new(0.5f, 0.48f, 0.46f);

    [NotCloned] private bool _clockSet;
    // The minute the clock shows now; the label is rebuilt only when that changes (a string a frame otherwise).
    [NotCloned] private int _shownMinute = -1;

    /// <summary>The share of the day still ahead: 1 at opening, 0 at closing (never outside that range).</summary>
    public float DayLight => timerTarget <= startTimerValue
        ? 0f
        : Mathf.Clamp01(1f - (timer - startTimerValue) / (timerTarget - startTimerValue));

    protected override void Start()
    {
        TakeLights();
        var bar = TopBar();
        if (bar != null)
        {
            dayText = bar.dayText;
            dayTimerText = bar.dayTimerText;
            amPmText = bar.amPmText;
        }
        var settings = Runtime.Current.Rendering.Settings;
        skybox = settings.skybox;
        settings.ambientLight = morningAmbient;

        if (DB.FirstDay == 0) dayTimerSpeed *= 2f;
        if (dayText != null) dayText.text = DayName(DB.Day);

        timer = startTimerValue = dayDuration.x * 60f;
        timerTarget = (dayDuration.y + 12) * 60f;
        skybox.SetFloat("_Exposure", 1.2f);
        isTimerActive = true;
        _clockSet = true;
        _shownMinute = -1;
        MakeTimeLabels();
        RedrawTime();
        ApplyLight();
    }

    protected override void Update()
    {
        if (!isTimerActive || !_clockSet) return;
        if (timer >= timerTarget)
        {
            // The closing moment itself is shown: 09:00 pm and the evening light, whatever the last step left.
            RedrawTime();
            ApplyLight();
            TimerComplete();
            return;
        }
        timer += Time.deltaTime * dayTimerSpeed;
        RedrawTime();
        ApplyLight();
    }

    /// <summary>The weekday's name; a stored index outside the list (a hand-edited save) wraps rather than failing.</summary>
    public string DayName(int day)
    {
        if (daysNames.Count == 0) return "";
        if (day < 0 || day >= daysNames.Count)
        {
            Log.Warn("Weekday index " + day + " is outside the week; showing it wrapped");
            day = ((day % daysNames.Count) + daysNames.Count) % daysNames.Count;
        }
        return daysNames[day];
    }

    /// <summary>"hh:mm" in 12-hour form for a clock time in minutes since midnight (12 stays 12).</summary>
    public static string TimeLabel(float t)
    {
        if (t >= 780f) t -= 720f;
        int hours = (int)MathF.Floor(t / 60f);
        int minutes = (int)MathF.Floor(t % 60f);
        // Each shown minute's label is made once and kept: the clock changes it many times a real second.
        int index = hours * 60 + minutes;
        if ((uint)index < (uint)TimeLabels.Length) return TimeLabels[index] ??= Format(hours, minutes);
        return Format(hours, minutes);
    }

    private static readonly string?[] TimeLabels = new string?[13 * 60];

    /// <summary>Every minute's label made before the day runs, so a running clock makes none in play.</summary>
    private static void MakeTimeLabels()
    {
        if (TimeLabels[^1] != null) return;
        for (int i = 0; i < TimeLabels.Length; i++) TimeLabels[i] ??= Format(i / 60, i % 60);
    }

    private static string Format(int hours, int minutes) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", hours, minutes);

    public static string AmPm(float t) => t >= 720f ? "pm" : "am";

    private void RedrawTime()
    {
        // The last step may pass closing time by a fraction of a minute; the clock shows closing time, not after.
        float shown = MathF.Min(timer, timerTarget);
        int minute = (int)MathF.Floor(shown);
        if (minute == _shownMinute) return;
        _shownMinute = minute;
        if (dayTimerText != null) dayTimerText.text = TimeLabel(shown);
        if (amPmText != null) amPmText.text = AmPm(shown);
    }

    private void ApplyLight()
    {
        float f = DayLight;
        if (lightSource != null) lightSource.intensity = f;
        if (skybox != null) skybox.SetFloat("_Exposure", f + 0.2f);
        if (shopLights != null) shopLights.SetIntensity(Mathf.Lerp(eveningLampLevel, 1f, f));
        float a = Mathf.Lerp(eveningAmbientLevel, 1f, f);
        Runtime.Current.Rendering.Settings.ambientLight = new Color(morningAmbient.r * a, morningAmbient.g * a, morningAmbient.b * a, morningAmbient.a);
    }

    /// <summary>Closing time: the clock stops, the weekday moves on (wrapping after the seventh) and the day ends.</summary>
    public void TimerComplete()
    {
        isTimerActive = false;
        DB.Day = DB.Day <= 5 ? DB.Day + 1 : 0;
        Log.Info("Closing time; the shop's day is over");
        EventsManager.DOFireOnDayEnd();
    }

    /// <summary>The shop's lights come with the environment the gameplay manager spawned.</summary>
    private void TakeLights()
    {
        if (shopLights != null) return;
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm == null || gm.environment == null) return;
        shopLights = gm.environment.GetComponentInChildren<ShopLights>(true);
        if (shopLights != null && lightSource == null) lightSource = shopLights.sun;
    }

    private static TopBarCanvas? TopBar()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm == null) return null;
        var ui = gm.uiManager;
        if (ui == null) return null;
        var bar = ui.topBarCanvas;
        return bar == null ? null : bar.GetComponent<TopBarCanvas>();
    }
}
