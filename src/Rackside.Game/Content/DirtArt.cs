using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The pictures of the mess on the shop floor, painted in code over a transparent canvas: a trail of muddy shoe
/// prints, mud splats, a spilt soda, a coffee spill, cup rings, black scuffs, and the soft puff of the mop's dust.
/// Painted when first drawn (a headless game never paints them) and the same pixels every run.
/// </summary>
public static class DirtArt
{
    public enum Kind
    {
        Footprints,
        Mud,
        Soda,
        Coffee,
        Rings,
        Scuffs,
        Dust,
    }

    private const int Size = 128;

    private static readonly Dictionary<Kind, Sprite> Sprites = new();
    private static readonly object Gate = new();

    public static Sprite Sprite(Kind kind)
    {
        lock (Gate)
        {
            if (Sprites.TryGetValue(kind, out var s)) return s;
            int size = kind == Kind.Dust ? 64 : Size;
            var t = new Texture2D(size, size, () => Paint(kind, size)) { name = "Dirt_" + kind };
            s = new Sprite(t, "Dirt_" + kind);
            Sprites[kind] = s;
            return s;
        }
    }

    private static readonly Color MudDark = new(0.2f, 0.14f, 0.08f, 0.9f);

    internal static byte[] Paint(Kind kind, int size) => kind switch
    {
        Kind.Footprints => Footprints(size),
        Kind.Mud => Blob(size, 11, new Color(0.3f, 0.21f, 0.12f), new Color(0.18f, 0.12f, 0.07f), 0.9f, splashes: 7),
        Kind.Soda => Blob(size, 23, new Color(0.36f, 0.16f, 0.06f), new Color(0.5f, 0.26f, 0.1f), 0.78f, splashes: 5),
        Kind.Coffee => Blob(size, 37, new Color(0.3f, 0.17f, 0.08f), new Color(0.42f, 0.26f, 0.13f), 0.82f, splashes: 4),
        Kind.Rings => Rings(size),
        Kind.Scuffs => Scuffs(size),
        _ => Dust(size),
    };

    /// <summary>Left and right shoe prints walking up the picture, the mud thinning with each step.</summary>
    private static byte[] Footprints(int size)
    {
        var c = new IconCanvas(size, size);
        float s = size / 128f;
        for (int i = 0; i < 4; i++)
        {
            bool left = i % 2 == 0;
            var at = new Vector2((left ? 48f : 78f) * s, (108f - i * 28f) * s);
            float alpha = 0.92f - i * 0.12f;
            float turn = left ? -8f : 8f;
            var col = new Color(MudDark.r, MudDark.g, MudDark.b, alpha);
            // Sole: a rounded front with the tread showing as gaps, then the heel apart from it.
            for (int row = 0; row < 4; row++)
            {
                float y0 = -22f + row * 4.6f;
                float w = row == 0 ? 5.5f : 7f;
                c.FillPolygon(Turned(at, s, turn, Rect(-w, y0, w, y0 + 3.4f)), col);
            }
            c.FillPolygon(Turned(at, s, turn, Rect(-6f, -3f, 6f, 1f)), col);
            c.FillPolygon(Turned(at, s, turn, Rect(-5f, 5f, 5f, 13f)), col);
        }
        return c.ToRgba();
    }

    private static Vector2[] Rect(float x0, float y0, float x1, float y1) => IconCanvas.RoundRect(x0, y0, x1, y1, MathF.Min(x1 - x0, y1 - y0) * 0.45f);

    private static Vector2[] Turned(Vector2 at, float scale, float degrees, Vector2[] pts)
    {
        float a = degrees * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
        var o = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i] * scale;
            o[i] = at + new Vector2(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs);
        }
        return o;
    }

    /// <summary>Rings left by cups put down wet: broken circles of two sizes.</summary>
    private static byte[] Rings(int size)
    {
        var c = new IconCanvas(size, size);
        float s = size / 128f;
        var col = new Color(0.3f, 0.18f, 0.09f, 0.78f);
        foreach (var (cx, cy, r, gap) in new[] { (52f, 56f, 26f, 0.8f), (82f, 80f, 20f, 2.4f), (70f, 40f, 14f, 4f) })
        {
            var arc = new List<Vector2>();
            for (int i = 0; i <= 40; i++)
            {
                float a = gap + i / 40f * MathF.PI * 1.75f;
                arc.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r) * s);
            }
            c.Stroke(arc, 3.2f * s, col);
        }
        return c.ToRgba();
    }

    /// <summary>Black rubber scuffs from soles turning on the boards.</summary>
    private static byte[] Scuffs(int size)
    {
        var c = new IconCanvas(size, size);
        float s = size / 128f;
        var col = new Color(0.07f, 0.07f, 0.08f, 0.7f);
        var strokes = new[]
        {
            (new Vector2(20f, 70f), new Vector2(60f, 52f), new Vector2(96f, 60f), 4.5f),
            (new Vector2(34f, 92f), new Vector2(58f, 86f), new Vector2(76f, 96f), 3f),
            (new Vector2(64f, 30f), new Vector2(86f, 24f), new Vector2(110f, 36f), 3.6f),
            (new Vector2(16f, 40f), new Vector2(30f, 34f), new Vector2(44f, 38f), 2.4f),
        };
        foreach (var (a, m, b, w) in strokes)
        {
            var line = new List<Vector2>();
            for (int i = 0; i <= 16; i++)
            {
                float t = i / 16f;
                var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * m + t * t * b;
                line.Add(p * s);
            }
            c.Stroke(line, w * s, col);
        }
        return c.ToRgba();
    }

    /// <summary>
    /// A spill: an irregular puddle, darker at its rim where it dries, lighter inside where it still shines, with
    /// a few drops flung round it.
    /// </summary>
    private static byte[] Blob(int size, int seed, Color inner, Color rim, float alpha, int splashes)
    {
        var px = new byte[size * size * 4];
        float half = size * 0.5f;
        var drops = new (Vector2 at, float r)[splashes];
        for (int i = 0; i < splashes; i++)
        {
            float a = Hash01(seed, i, 1) * MathF.PI * 2f;
            float d = (0.5f + 0.38f * Hash01(seed, i, 2)) * half;
            drops[i] = (new Vector2(half + MathF.Cos(a) * d, half + MathF.Sin(a) * d), (0.03f + 0.05f * Hash01(seed, i, 3)) * size);
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float ang = MathF.Atan2(dy, dx);
                // The outline wobbles with a few waves of the angle, so no two spills share a circle.
                float edge = half * (0.52f + 0.07f * MathF.Sin(ang * 3f + seed) + 0.05f * MathF.Sin(ang * 5f + seed * 1.7f) + 0.03f * MathF.Sin(ang * 9f + seed * 0.3f));
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Mathf.Clamp01((edge - dist) / 1.5f);
                float toRim = Mathf.Clamp01(1f - (edge - dist) / (half * 0.16f));
                foreach (var (at, r) in drops)
                {
                    float dd = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), at);
                    float dc = Mathf.Clamp01((r - dd) / 1.2f);
                    if (dc > cover)
                    {
                        cover = dc;
                        toRim = 1f;
                    }
                }
                if (cover <= 0f) continue;
                float grain = 0.9f + 0.2f * Hash01(x, y, seed);
                var col = Color.Lerp(inner, rim, toRim);
                int o = (y * size + x) * 4;
                px[o] = ToByte(col.r * grain);
                px[o + 1] = ToByte(col.g * grain);
                px[o + 2] = ToByte(col.b * grain);
                px[o + 3] = ToByte(cover * alpha * (0.85f + 0.15f * toRim));
            }
        }
        return px;
    }

    /// <summary>Share of the picture's half width the puff fills; the ring outside stays clear.</summary>
    internal const float DustReach = 0.8f;

    /// <summary>
    /// A soft round puff, brightest in the middle, speckled so it reads as dust rather than smoke. It thins to
    /// nothing well inside the square, and every texel is white, so neither filtering nor the smaller mip levels
    /// find an edge or a dark fringe to show.
    /// </summary>
    private static byte[] Dust(int size)
    {
        var px = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int i = 0; i < px.Length; i += 4) px[i] = px[i + 1] = px[i + 2] = 255;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy) / DustReach;
                if (d >= 1f) continue;
                // Smooth to zero at the rim, with no step where it ends.
                float fall = 1f - d * d;
                float a = fall * fall * (0.7f + 0.3f * Hash01(x, y, 5));
                px[(y * size + x) * 4 + 3] = ToByte(a);
            }
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Hash01(int a, int b, int c)
    {
        uint h = (uint)a * 73856093u ^ (uint)b * 19349663u ^ (uint)c * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
