/*
 * Converts an immutable float colour to and from hex text, and blends or scales it. Nothing clamps
 * the channels on construction, so scaling can push them past 1.
 */
using System.Globalization;

namespace Rackside.Engine.Rendering;

/// <summary>A colour as four floats r, g, b, a in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping makes a t of 1.5 stop at b instead of overshooting.
        t = Mathf.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Scales brightness only; alpha stays as it was.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHtml(string s, out Color c)
    {
        // A failed parse leaves white in c, not transparent black.
        c = white;
        if (string.IsNullOrEmpty(s) || s[0] != '#' || (s.Length != 7 && s.Length != 9)) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain FF: #FF8000 becomes
        // 0xFF8000FF, read below as r 1, g 128/255, b 0, a 1.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Drops alpha, so parsing the result gives an opaque colour. Two digits per channel rely on
    /// values in [0, 1]: 0.5 gives 127.5, rounded to 128, written 80.
    /// </summary>
    public string ToHtml() => "#" + ((int)MathF.Round(r * 255)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)MathF.Round(g * 255)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)MathF.Round(b * 255)).ToString("X2", CultureInfo.InvariantCulture);
}
