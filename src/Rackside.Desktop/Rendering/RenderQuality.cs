using Rackside.Engine;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// How much the world pass costs: multisampling and the internal resolution. Saved as "Graphics_Msaa"
/// (-1 auto, 0 off, 1 on) and "Graphics_RenderScale"; the command line overrides both for one run. Auto turns
/// multisampling off on a software renderer, where it doubles the price of every pixel.
/// </summary>
public readonly record struct RenderQuality(bool Msaa, float RenderScale)
{
    public const string MsaaKey = "Graphics_Msaa";
    public const string ScaleKey = "Graphics_RenderScale";

    /// <summary>Set once a start found a software renderer, so the next start opens its window without MSAA.</summary>
    public const string SoftwareSeenKey = "Graphics_SoftwareRenderer";

    /// <summary>True for Mesa's CPU rasterisers and Windows' fallback GL, by the GL_RENDERER string.</summary>
    public static bool IsSoftwareRenderer(string? glRenderer)
    {
        if (string.IsNullOrEmpty(glRenderer)) return false;
        return glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || glRenderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || glRenderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Guesses before the window exists: Mesa told to rasterise on the CPU, or an earlier start saw it.</summary>
    public static bool SoftwareExpected(Func<string, string?> env, bool seenBefore)
    {
        if (seenBefore || env("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        return env("GALLIUM_DRIVER") is { } d && (d.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) || d.Equals("softpipe", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Combines the command line, the saved setting (-1 auto) and what is known about the renderer.</summary>
    public static RenderQuality Decide(bool? msaaOption, float? scaleOption, int savedMsaa, float savedScale, bool software)
    {
        bool msaa = msaaOption ?? savedMsaa switch
        {
            0 => false,
            1 => true,
            _ => !software,
        };
        float scale = scaleOption ?? savedScale;
        if (!float.IsFinite(scale) || scale < DesktopOptions.MinRenderScale || scale > 1f)
        {
            if (scaleOption is null && savedScale != 1f) Log.Warn("The saved render scale " + savedScale + " is outside 0.25 to 1; drawing at full size");
            scale = 1f;
        }
        return new RenderQuality(msaa, scale);
    }

    /// <summary>The world target's size for a window, never below one pixel.</summary>
    public static (int Width, int Height) TargetSize(int width, int height, float scale)
        => (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
}
