/*
 * Rasterises vector shapes into a float pixel buffer and hands the result out as bytes or as a
 * texture. Each fill or stroke clears the shape mask, lets AddPolygon merge one or more polygons
 * into it, then has Composite blend one colour through it. Later shapes cover earlier ones, so
 * callers paint from back to front. The mask, polygon buffer and crossing list are reused between
 * calls, so one canvas must not be painted from two threads at once.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// A small software painter for icons: anti-aliased filled polygons, circles and strokes composited over a
/// transparent canvas (pixels in pixel units, y down). Runs headless and gives the same bytes every time.
/// </summary>
public sealed class IconCanvas
{
    /// <summary>
    /// Sample lines per pixel row, at 0.125, 0.375, 0.625 and 0.875 of its height; more of them
    /// smooth near-horizontal edges at a matching cost in time.
    /// </summary>
    private const int SubRows = 4;
    private readonly float[] _rgba; // premultiplied
    /// <summary>
    /// Coverage from 0 to 1 of the whole shape being drawn, good from the clear at the start of a
    /// fill or stroke until Composite has used it.
    /// </summary>
    private readonly float[] _mask;
    /// <summary>
    /// Coverage of one polygon alone. It is kept apart from the mask because sub-rows must add up
    /// while separate polygons merge by maximum.
    /// </summary>
    private readonly float[] _poly;
    private readonly List<float> _xs = new();

    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
        _mask = new float[width * height];
        _poly = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public void FillPolygon(IReadOnlyList<Vector2> pts, Color c)
    {
        Array.Clear(_mask);
        AddPolygon(pts);
        Composite(c);
    }

    public void FillCircle(Vector2 center, float radius, Color c) => FillPolygon(Circle(center, radius), c);

    public void FillRoundRect(float x0, float y0, float x1, float y1, float r, Color c) => FillPolygon(RoundRect(x0, y0, x1, y1, r), c);

    /// <summary>Strokes several lines as one shape, so overlaps at joints never darken.</summary>
    public void Stroke(IEnumerable<IReadOnlyList<Vector2>> lines, float width, Color c, bool closed = false)
    {
        Array.Clear(_mask);
        float h = width * 0.5f;
        foreach (var line in lines)
        {
            int n = line.Count;
            int segs = closed ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                var a = line[i];
                // The modulo matters for the last segment of a closed line, which runs from the
                // final point back to the first.
                var b = line[(i + 1) % n];
                var d = b - a;
                float len = d.Length();
                // A repeated point gives no direction to normalise, so it adds no quad; the disc
                // below still marks it, which lets a zero-length line show as a dot.
                if (len < 1e-4f) continue;
                var nrm = new Vector2(-d.Y, d.X) / len * h;
                AddPolygon(new[] { a + nrm, b + nrm, b - nrm, a - nrm });
            }
            // Round joins and caps.
            foreach (var p in line) AddPolygon(Circle(p, h, 12));
        }
        Composite(c);
    }

    public void Stroke(IReadOnlyList<Vector2> line, float width, Color c, bool closed = false) => Stroke(new[] { line }, width, c, closed);

    /// <summary>
    /// The first point is not repeated at the end: AddPolygon and closed strokes join last to first
    /// themselves, but an open stroke of these points would miss one side.
    /// </summary>
    public static Vector2[] Circle(Vector2 center, float radius, int sides = 48)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i / (float)sides * MathF.PI * 2f;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    public static Vector2[] RoundRect(float x0, float y0, float x1, float y1, float r)
    {
        var pts = new List<Vector2>();
        // Corner centres, each with the angle its arc starts from. With y down, -90 degrees points
        // up, so the outline starts at the top right and runs clockwise on screen; seven points 15
        // degrees apart span each quarter turn, 28 in all.
        var corners = new[] { (x1 - r, y0 + r, -90f), (x1 - r, y1 - r, 0f), (x0 + r, y1 - r, 90f), (x0 + r, y0 + r, 180f) };
        foreach (var (cx, cy, start) in corners)
        {
            for (int i = 0; i <= 6; i++)
            {
                float a = (start + i * 15f) * Mathf.Deg2Rad;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        return pts.ToArray();
    }

    /// <summary>Adds a polygon's coverage (even-odd, exact across each sub-row) to the current shape mask.</summary>
    private void AddPolygon(IReadOnlyList<Vector2> pts)
    {
        if (pts.Count < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in pts)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        if (y0 > y1 || x0 > x1) return;
        // Clearing just the bounding box is enough, because the merge at the end reads the same
        // box; leftovers of earlier polygons elsewhere are not looked at.
        for (int y = y0; y <= y1; y++) Array.Clear(_poly, y * Width + x0, x1 - x0 + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + (s + 0.5f) / SubRows;
                _xs.Clear();
                for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
                {
                    var a = pts[i];
                    var b = pts[j];
                    // A vertex exactly on the sample line counts as below-or-equal for both its
                    // edges, so crossings come in pairs. Horizontal edges fail the test, which
                    // keeps the division from being by zero.
                    if ((a.Y > sy) != (b.Y > sy)) _xs.Add(a.X + (sy - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                }
                _xs.Sort();
                for (int k = 0; k + 1 < _xs.Count; k += 2)
                {
                    float sx0 = Math.Clamp(_xs[k], 0, Width), sx1 = Math.Clamp(_xs[k + 1], 0, Width);
                    if (sx1 <= sx0) continue;
                    int p0 = (int)sx0, p1 = Math.Min(Width - 1, (int)sx1);
                    for (int px = p0; px <= p1; px++)
                    {
                        // A span from 2.25 to 4.5 covers 0.75 of pixel 2, all of pixel 3 and 0.5
                        // of pixel 4; each share is then divided by the four sub-rows.
                        float overlap = MathF.Min(sx1, px + 1) - MathF.Max(sx0, px);
                        if (overlap > 0) _poly[y * Width + px] += overlap / SubRows;
                    }
                }
            }
        }
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = y * Width + x;
                // Taking the larger value instead of the sum keeps the overlap of a stroke's quads
                // and discs at the coverage of one; the cap absorbs rounding in the sums.
                if (_poly[i] > _mask[i]) _mask[i] = MathF.Min(1f, _poly[i]);
            }
        }
    }

    private void Composite(Color c)
    {
        for (int i = 0; i < _mask.Length; i++)
        {
            float cov = _mask[i];
            if (cov <= 0) continue;
            float a = c.a * cov;
            int o = i * 4;
            float keep = 1 - a;
            // Source-over with premultiplied values: opaque red at half coverage on an empty pixel
            // stores 0.5 in both red and alpha.
            _rgba[o] = c.r * a + _rgba[o] * keep;
            _rgba[o + 1] = c.g * a + _rgba[o + 1] * keep;
            _rgba[o + 2] = c.b * a + _rgba[o + 2] * keep;
            _rgba[o + 3] = a + _rgba[o + 3] * keep;
        }
    }

    /// <summary>RGBA8, straight alpha, row 0 at the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            int o = i * 4;
            float a = _rgba[o + 3];
            // Untouched pixels stay four zero bytes, which also avoids dividing by zero. Elsewhere
            // the division undoes the premultiplying: red 0.5 at alpha 0.5 becomes 255 with alpha
            // 128.
            if (a <= 0) continue;
            bytes[o] = ToByte(_rgba[o] / a);
            bytes[o + 1] = ToByte(_rgba[o + 1] / a);
            bytes[o + 2] = ToByte(_rgba[o + 2] / a);
            bytes[o + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// A texture painted by <paramref name="paint"/> when its pixels are first read (drawn, saved, compared), not
    /// when the panel holding it is built: a headless game reads none of them.
    /// </summary>
    public static Texture2D Deferred(string name, int width, int height, Func<IconCanvas> paint) =>
        new(width, height, () => paint().ToRgba()) { name = name };

    /// <summary>
    /// Takes the pixels as they are now, so later painting on the canvas does not reach the
    /// texture.
    /// </summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height) { name = name };
        t.pixels = ToRgba();
        t.Apply();
        return t;
    }
}
