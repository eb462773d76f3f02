using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Rackside.Desktop.UI;

/// <summary>Draws and measures single lines of text with the font library, codepoint by codepoint, allocation-free.</summary>
public sealed class TextPainter
{
    public TextPainter(FontLibrary fonts) => Fonts = fonts;

    public FontLibrary Fonts { get; }

    /// <summary>Reads the codepoint at i (joining surrogate pairs) and how many chars it used.</summary>
    public static int CodepointAt(ReadOnlySpan<char> s, int i, out int used)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            used = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        used = 1;
        return c;
    }

    public float Advance(int codepoint, float size, FontWeight weight)
    {
        var chain = Fonts.Chain(weight, size);
        if (chain is null) return size * 0.5f;
        if (!FontLibrary.TryGlyph(chain, codepoint, out var face, out int g) && !FontLibrary.TryGlyph(chain, '?', out face, out g)) return size * 0.5f;
        return FontLibrary.Advance(face, g, size);
    }

    public float Measure(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular)
    {
        var chain = Fonts.Chain(weight, size);
        float w = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int used);
            i += used;
            if (chain is null)
            {
                w += size * 0.5f;
                continue;
            }
            if (!FontLibrary.TryGlyph(chain, cp, out var face, out int g) && !FontLibrary.TryGlyph(chain, '?', out face, out g)) continue;
            w += FontLibrary.Advance(face, g, size);
        }
        return w;
    }

    /// <summary>Draws one line with its top-left at pos; returns the x after the last glyph.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 pos, float size, RColor color, FontWeight weight = FontWeight.Regular)
    {
        var chain = Fonts.Chain(weight, size);
        float x = pos.X;
        if (chain is null)
        {
            // No TTF could be loaded: raylib's own font keeps the game usable.
            Raylib.DrawText(text.ToString(), (int)pos.X, (int)pos.Y, (int)size, color);
            return x + Raylib.MeasureText(text.ToString(), (int)size);
        }
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int used);
            i += used;
            if (!FontLibrary.TryGlyph(chain, cp, out var face, out int g) && !FontLibrary.TryGlyph(chain, '?', out face, out g)) continue;
            if (cp != ' ') FontLibrary.DrawGlyph(face, g, new Vector2(x, pos.Y), size, color);
            x += FontLibrary.Advance(face, g, size);
        }
        return x;
    }

    /// <summary>Draws a line with a soft dark shadow, for labels over the 3D view.</summary>
    public void DrawShadowed(ReadOnlySpan<char> text, Vector2 pos, float size, RColor color, FontWeight weight = FontWeight.Bold)
    {
        float o = MathF.Max(1f, size * 0.06f);
        Draw(text, pos + new Vector2(o, o), size, new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f)), weight);
        Draw(text, pos, size, color, weight);
    }
}
