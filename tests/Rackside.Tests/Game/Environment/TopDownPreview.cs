/*
 * Rasterises mesh triangles into a colour buffer and a matching height buffer, then writes the
 * colours out as a PNG. Draw transforms each triangle to world space and sends it to Fill if it
 * can be seen from above, or to Line if it is upright and reaches the cut. The height buffer
 * settles which surface wins, whatever order the renderers come in. Dot, Outline and ScaleBar
 * ignore heights and paint straight over the picture, so call them after Draw and before SavePng.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;
using StbImageWriteSharp;

namespace Rackside.Tests.Game.Environment;

/// <summary>
/// A software top-down orthographic view of a scene's mesh triangles with flat colours, for checking a
/// floor plan without a window. +X to the right, +Z (the street) at the top of the picture. Like an
/// architect's plan it is cut at a height: what lies wholly above is left out (lintels, ceiling), and
/// upright faces crossing the cut are drawn as lines, so walls show with their openings.
/// </summary>
internal sealed class TopDownPreview
{
    /// <summary>
    /// The world position of the picture's top-left corner, and the scale in pixels per metre.
    /// </summary>
    private readonly float _minX, _maxZ, _ppm;
    /// <summary>
    /// Three floats per pixel, row by row from the top. Values may exceed 1 and are limited only
    /// when saved.
    /// </summary>
    private readonly float[] _rgb;
    /// <summary>
    /// The height of the opaque surface or cut line shown at each pixel, or negative infinity where
    /// there is none.
    /// </summary>
    private readonly float[] _height;

    private readonly float _cut;

    /// <summary>
    /// Sizes are rounded up so that a partial pixel at the edge is kept: 10 m by 4 m at 20 pixels
    /// per metre gives 200 by 80.
    /// </summary>
    public TopDownPreview(float minX, float maxX, float minZ, float maxZ, float pixelsPerMetre, float cutHeight = 1.2f)
    {
        _cut = cutHeight;
        _minX = minX;
        _maxZ = maxZ;
        _ppm = pixelsPerMetre;
        Width = (int)MathF.Ceiling((maxX - minX) * pixelsPerMetre);
        Height = (int)MathF.Ceiling((maxZ - minZ) * pixelsPerMetre);
        _rgb = new float[Width * Height * 3];
        _height = new float[Width * Height];
        // Negative infinity lets the first surface at a pixel win at any height, including below
        // zero.
        Array.Fill(_height, float.NegativeInfinity);
        for (int i = 0; i < Width * Height; i++) SetRaw(i, new Color(0.08f, 0.08f, 0.1f));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Z is flipped because rows count downwards. With a left edge of -50, a top of 20 and 10
    /// pixels per metre, the point (-43, 12) lands on (70, 80). The result is not clipped to the
    /// picture.
    /// </summary>
    public (int x, int y) ToPixel(Vector3 world) => ((int)((world.X - _minX) * _ppm), (int)((_maxZ - world.Z) * _ppm));

    /// <summary>
    /// The spot must lie inside the picture, since the index is computed without clipping.
    /// </summary>
    public Color PixelAt(Vector3 world)
    {
        var (x, y) = ToPixel(world);
        int i = (y * Width + x) * 3;
        return new Color(_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Height of the highest surface drawn within a pixel of a spot (the cut height where a wall crosses it).</summary>
    public float HeightAt(Vector3 world)
    {
        var (cx, cy) = ToPixel(world);
        float best = float.NegativeInfinity;
        // Looks at the 3 by 3 block around the spot, clipped to the picture, to absorb rounding at
        // edges. The result is negative infinity if nothing opaque was drawn there.
        for (int y = Math.Max(0, cy - 1); y <= Math.Min(Height - 1, cy + 1); y++)
        {
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(Width - 1, cx + 1); x++) best = MathF.Max(best, _height[y * Width + x]);
        }
        return best;
    }

    /// <summary>Draws every active renderer under the root except those named in <paramref name="skip"/> (the ceiling).</summary>
    public int Draw(GameObject root, ISet<string> skip)
    {
        // Counts the triangles that changed at least one pixel, so a caller can tell whether
        // anything was drawn.
        int triangles = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || r.sharedMaterial is null || skip.Contains(r.gameObject.name)) continue;
            var mesh = r.mesh;
            var mat = r.sharedMaterial;
            var world = r.transform.localToWorldMatrix;
            for (int t = 0; t + 2 < mesh.triangles.Length; t += 3)
            {
                int ia = mesh.triangles[t], ib = mesh.triangles[t + 1], ic = mesh.triangles[t + 2];
                var a = Vector3.Transform(mesh.vertices[ia], world);
                var b = Vector3.Transform(mesh.vertices[ib], world);
                var c = Vector3.Transform(mesh.vertices[ic], world);
                // The first corner's colour stands for the whole triangle, which keeps the shading
                // flat. Meshes without vertex colours use white, leaving the material's colour
                // unchanged.
                var vc = mesh.colors is { Length: > 0 } ? mesh.colors[ia] : Color.white;
                var tint = new Color(mat.color.r * vc.r, mat.color.g * vc.g, mat.color.b * vc.b, mat.color.a);
                // The mesh's own normal: clockwise-front winding in a left-handed frame flips a plain cross product.
                var n = Mathf.Normalized(Vector3.TransformNormal(mesh.normals[ia], world));
                float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                if (minY > _cut || n.Y < -0.5f) continue; // above the cut, or an underside never seen from above
                // Upright faces have no area from above, so they appear only where they reach the
                // cut; sides that end below it are dropped.
                if (MathF.Abs(n.Y) < 0.05f)
                {
                    // Solid walls are drawn darker than their own colour to stand out from the
                    // floor, while transparent ones get a fixed pale blue.
                    if (maxY >= _cut && !mat.transparent) triangles += Line(a, b, c, tint * 0.8f) ? 1 : 0;
                    else if (maxY >= _cut) triangles += Line(a, b, c, new Color(0.55f, 0.8f, 0.95f)) ? 1 : 0;
                    continue;
                }
                // Level faces get full brightness and slopes get less: a normal with Y of 0.5
                // gives 0.775.
                float shade = 0.55f + 0.45f * MathF.Abs(n.Y);
                if (Fill(a, b, c, mesh.uv[ia], mesh.uv[ib], mesh.uv[ic], tint, shade, mat)) triangles++;
            }
        }
        return triangles;
    }

    private bool Fill(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color tint, float shade, Material mat)
    {
        var pa = new Vector2((a.X - _minX) * _ppm, (_maxZ - a.Z) * _ppm);
        var pb = new Vector2((b.X - _minX) * _ppm, (_maxZ - b.Z) * _ppm);
        var pc = new Vector2((c.X - _minX) * _ppm, (_maxZ - c.Z) * _ppm);
        // Twice the signed area. Dividing the edge values by it makes the weights positive inside
        // the triangle for either winding.
        float area = Edge(pa, pb, pc);
        if (MathF.Abs(area) < 1e-6f) return false; // seen edge-on from above: walls' side faces
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        bool any = false;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Samples at the pixel's centre. The three weights belong to a, b and c in turn
                // and add up to 1.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(pb, pc, p) / area, w1 = Edge(pc, pa, p) / area, w2 = Edge(pa, pb, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float h = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                int i = y * Width + x;
                // A lower surface is hidden. On equal heights the later one wins.
                if (h < _height[i]) continue;
                var col = tint;
                if (mat.mainTexture is { } tex)
                {
                    // Wraps the texture coordinates so that the texture repeats: with a width of
                    // 64, a U of -0.25 becomes texel -16 and then 48.
                    var uv = (w0 * ua + w1 * ub + w2 * uc) * mat.textureScale;
                    int tx = Mod((int)MathF.Floor(uv.X * tex.width), tex.width);
                    int ty = Mod((int)MathF.Floor(uv.Y * tex.height), tex.height);
                    var s = tex.GetPixel(tx, ty);
                    col = new Color(col.r * s.r, col.g * s.g, col.b * s.b, col.a);
                }
                col = new Color(col.r * shade + mat.emission.r * 0.3f, col.g * shade + mat.emission.g * 0.3f, col.b * shade + mat.emission.b * 0.3f, col.a);
                // Transparent surfaces blend with what is already there and leave the height
                // alone, so HeightAt still reports the opaque surface beneath.
                if (mat.transparent)
                {
                    var under = GetRaw(i);
                    SetRaw(i, Color.Lerp(under, col, col.a));
                }
                else
                {
                    _height[i] = h;
                    SetRaw(i, col);
                }
                any = true;
            }
        }
        return any;
    }

    /// <summary>An upright face cut by the plan's height: the longest projected edge of the triangle, two pixels wide.</summary>
    private bool Line(Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        // Seen from above, an upright triangle collapses to a line, and its longest projected edge
        // covers that whole line. A wall half 4 m long and 3 m high has projected edges of 4, 4
        // and 0.
        var pts = new[] { a, b, c };
        Vector3 p0 = a, p1 = b;
        float best = -1f;
        for (int i = 0; i < 3; i++)
        {
            var u = pts[i];
            var v = pts[(i + 1) % 3];
            float d = new Vector2(u.X - v.X, u.Z - v.Z).Length();
            if (d > best)
            {
                best = d;
                p0 = u;
                p1 = v;
            }
        }
        // Takes two samples per pixel of length so that the line has no gaps. The minimum of 1
        // avoids dividing by zero for very short edges.
        int steps = Math.Max(1, (int)(best * _ppm * 2f));
        bool any = false;
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(p0, p1, s / (float)steps);
            float fx = (p.X - _minX) * _ppm, fy = (_maxZ - p.Z) * _ppm;
            for (int oy = -1; oy <= 0; oy++)
            {
                for (int ox = -1; ox <= 0; ox++)
                {
                    // The offsets add 0 or 0.5 before truncation, so a position of 10.7 marks
                    // pixels 10 and 11, while 10.3 marks just 10.
                    int x = (int)(fx + ox * 0.5f + 0.5f), y = (int)(fy + oy * 0.5f + 0.5f);
                    if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                    int i = y * Width + x;
                    if (_cut < _height[i]) continue;
                    // Recording the cut height keeps floors and furniture drawn later from
                    // painting over the wall.
                    _height[i] = _cut;
                    SetRaw(i, col);
                    any = true;
                }
            }
        }
        return any;
    }

    /// <summary>A filled dot, for marking named spots over the plan.</summary>
    public void Dot(Vector3 world, float radiusPx, Color c)
    {
        var (cx, cy) = ToPixel(world);
        // The radius is rounded up for the search square, and the distance test then trims it to a
        // disc. For 2.5, the offset (2, 1) is inside and (3, 0) is not.
        int r = (int)MathF.Ceiling(radiusPx);
        for (int y = cy - r; y <= cy + r; y++)
        {
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= radiusPx * radiusPx) SetRaw(y * Width + x, c);
            }
        }
    }

    /// <summary>The outline of a floor rectangle.</summary>
    public void Outline(FloorArea a, Color c)
    {
        // The smaller Z lies lower in the picture, so the minimum corner supplies the bottom row
        // and the maximum corner the top row.
        var (x0, y1) = ToPixel(new Vector3(a.MinX, 0, a.MinZ));
        var (x1, y0) = ToPixel(new Vector3(a.MaxX, 0, a.MaxZ));
        for (int x = x0; x <= x1; x++)
        {
            Put(x, y0, c);
            Put(x, y1, c);
        }
        for (int y = y0; y <= y1; y++)
        {
            Put(x0, y, c);
            Put(x1, y, c);
        }
    }

    /// <summary>A scale bar of <paramref name="metres"/> with a tick each metre, at a pixel position.</summary>
    public void ScaleBar(int px, int py, int metres)
    {
        int len = (int)(metres * _ppm);
        for (int x = px; x <= px + len; x++)
        {
            for (int t = 0; t < 3; t++) Put(x, py + t, Color.white);
        }
        // The loop includes both ends: 5 m at 20 pixels per metre gives six ticks, at 0, 20, 40,
        // 60, 80 and 100.
        for (int m = 0; m <= metres; m++)
        {
            int x = px + (int)(m * _ppm);
            for (int y = py - 6; y < py; y++) Put(x, y, Color.white);
        }
    }

    /// <summary>
    /// Drops pixels outside the picture, so outlines and scale bars may run over its edges.
    /// </summary>
    private void Put(int x, int y, Color c)
    {
        if (x >= 0 && y >= 0 && x < Width && y < Height) SetRaw(y * Width + x, c);
    }

    /// <summary>
    /// Writes every pixel as fully opaque, creates the target folder if needed and replaces an
    /// existing file.
    /// </summary>
    public void SavePng(string path)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            bytes[i * 4] = ToByte(_rgb[i * 3]);
            bytes[i * 4 + 1] = ToByte(_rgb[i * 3 + 1]);
            bytes[i * 4 + 2] = ToByte(_rgb[i * 3 + 2]);
            bytes[i * 4 + 3] = 255;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(bytes, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    /// <summary>
    /// Emission can push a channel past 1, so the value is clamped: 1.3 would be 332 and is stored
    /// as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The cross product of a→b and a→p. Its sign tells which side of the edge p is on, and its
    /// size is twice the triangle's area.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// The remainder operator keeps the sign of its left operand, so m is added back: Mod(-1, 64)
    /// is 63.
    /// </summary>
    private static int Mod(int v, int m) => ((v % m) + m) % m;

    private Color GetRaw(int i) => new(_rgb[i * 3], _rgb[i * 3 + 1], _rgb[i * 3 + 2]);

    private void SetRaw(int i, Color c)
    {
        _rgb[i * 3] = c.r;
        _rgb[i * 3 + 1] = c.g;
        _rgb[i * 3 + 2] = c.b;
    }
}
