namespace Rackside.Engine.Hosting;

/// <summary>
/// The settings a PC player expects beside the game's own (volume, look): mouse, view, window and frame rate,
/// each kept in the preferences store. The settings panel writes them; the window host and the player's camera
/// read them and look again when <see cref="Version"/> moves.
/// </summary>
public static class PlayerSettings
{
    public const string MouseSensitivityKey = "mouseSensitivity";
    public const string InvertYKey = "invertY";
    public const string FieldOfViewKey = "fieldOfView";
    public const string FullscreenKey = "fullscreen";
    public const string WindowWidthKey = "Window_Width";
    public const string WindowHeightKey = "Window_Height";
    public const string VSyncKey = "vsync";
    public const string FrameRateLimitKey = "frameRateLimit";
    public const string UiScaleKey = "uiScale";
    public const string CameraSwayKey = "cameraSway";

    public const float MinMouseSensitivity = 0.25f;
    public const float MaxMouseSensitivity = 1.75f;
    public const float MinFieldOfView = 55f;
    public const float MaxFieldOfView = 100f;
    public const float DefaultFieldOfView = 65f;
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;

    /// <summary>Frame-rate limits offered; 0 is no limit.</summary>
    public static readonly IReadOnlyList<int> FrameRateLimits = [30, 60, 120, 144, 0];

    /// <summary>Window sizes offered in a window.</summary>
    public static readonly IReadOnlyList<(int w, int h)> WindowSizes = [(1024, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private static int _version;

    /// <summary>Grows on every change made here.</summary>
    public static int Version => _version;

    /// <summary>Multiplies mouse look on top of the look sensitivity; 1 is the designed feel.</summary>
    public static float MouseSensitivity
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(MouseSensitivityKey, 1f), MinMouseSensitivity, MaxMouseSensitivity);
        set => SetFloat(MouseSensitivityKey, Math.Clamp(value, MinMouseSensitivity, MaxMouseSensitivity));
    }

    /// <summary>Mouse up looks down when set; off by default.</summary>
    public static bool InvertY
    {
        get => PlayerPrefs.GetInt(InvertYKey, 0) == 1;
        set => SetInt(InvertYKey, value ? 1 : 0);
    }

    public static float FieldOfView
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        set => SetFloat(FieldOfViewKey, Math.Clamp(value, MinFieldOfView, MaxFieldOfView));
    }

    public static bool Fullscreen
    {
        get => PlayerPrefs.GetInt(FullscreenKey, 0) == 1;
        set => SetInt(FullscreenKey, value ? 1 : 0);
    }

    public static (int w, int h) WindowSize
    {
        get => (Math.Clamp(PlayerPrefs.GetInt(WindowWidthKey, 1280), 320, 7680), Math.Clamp(PlayerPrefs.GetInt(WindowHeightKey, 720), 200, 4320));
        set
        {
            PlayerPrefs.SetInt(WindowWidthKey, Math.Clamp(value.w, 320, 7680));
            PlayerPrefs.SetInt(WindowHeightKey, Math.Clamp(value.h, 200, 4320));
            _version++;
        }
    }

    public static bool VSync
    {
        get => PlayerPrefs.GetInt(VSyncKey, 1) == 1;
        set => SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>Frames a second at most; 0 is no limit.</summary>
    public static int FrameRateLimit
    {
        get
        {
            int v = PlayerPrefs.GetInt(FrameRateLimitKey, 60);
            return v == 0 ? 0 : Math.Clamp(v, 20, 1000);
        }
        set => SetInt(FrameRateLimitKey, value <= 0 ? 0 : Math.Clamp(value, 20, 1000));
    }

    /// <summary>Panels drawn this much larger (or smaller) than the window size alone would make them.</summary>
    public static float UiScale
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(UiScaleKey, 1f), MinUiScale, MaxUiScale);
        set => SetFloat(UiScaleKey, Math.Clamp(value, MinUiScale, MaxUiScale));
    }

    /// <summary>Head bob and the sway of the arms while walking; some players feel sick with it.</summary>
    public static bool CameraSway
    {
        get => PlayerPrefs.GetInt(CameraSwayKey, 1) == 1;
        set => SetInt(CameraSwayKey, value ? 1 : 0);
    }

    /// <summary>The next entry of a list after the current value, wrapping round (the panel's cycling buttons).</summary>
    public static T Next<T>(IReadOnlyList<T> options, T current)
    {
        int i = -1;
        for (int k = 0; k < options.Count; k++)
        {
            if (EqualityComparer<T>.Default.Equals(options[k], current)) i = k;
        }
        return options[(i + 1) % options.Count];
    }

    private static void SetFloat(string key, float v)
    {
        PlayerPrefs.SetFloat(key, v);
        _version++;
    }

    private static void SetInt(string key, int v)
    {
        PlayerPrefs.SetInt(key, v);
        _version++;
    }
}
