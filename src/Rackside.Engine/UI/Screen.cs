namespace Rackside.Engine.UI;

/// <summary>
/// The window's size in pixels. Hosts set it when the window opens or resizes; headless runs keep the
/// reference 1920 × 1080. The camera and the screen panels both read it.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    private static int _width = ReferenceWidth;
    private static int _height = ReferenceHeight;

    public static int width
    {
        get => _width;
        set => _width = Math.Max(1, value);
    }

    public static int height
    {
        get => _height;
        set => _height = Math.Max(1, value);
    }

    public static void SetResolution(int w, int h)
    {
        width = w;
        height = h;
    }

    private static float _uiScale = 1f;

    /// <summary>The player's panel size on top of the window's own scaling (1 as designed); 0.5 to 2.</summary>
    public static float uiScale
    {
        get => _uiScale;
        set => _uiScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.5f, 2f);
    }

    /// <summary>Back to the reference size (tests that change the screen restore it with this).</summary>
    public static void Reset()
    {
        SetResolution(ReferenceWidth, ReferenceHeight);
        _uiScale = 1f;
    }
}
