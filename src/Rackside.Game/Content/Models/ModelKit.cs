using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// Builds low-poly meshes from simple parts (boxes, cylinders, spheres, wedges) with a colour per part, so every
/// model of the game is made in code. Parts are placed with a local position, rotation (Euler degrees) and size.
/// </summary>
public sealed partial class ModelKit
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    /// <summary>An axis-aligned (before rotation) box centred on <paramref name="center"/>.</summary>
    public ModelKit Box(Vector3 center, Vector3 size, Color color, Vector3 eulerDeg = default)
    {
        var q = Quat.Euler(eulerDeg);
        var h = size * 0.5f;
        // Six faces, each with its own normal so edges stay crisp under lighting.
        Face(center, q, new Vector3(0, 0, -1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h, color);
        Face(center, q, new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h, color);
        Face(center, q, new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h, color);
        Face(center, q, new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h, color);
        // Top and bottom take "up" towards -z and +z so they wind clockwise from above and below like the sides.
        Face(center, q, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h, color);
        Face(center, q, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h, color);
        return this;
    }

    private void Face(Vector3 c, Quaternion q, Vector3 normal, Vector3 right, Vector3 up, Vector3 h, Color color)
    {
        // Triangles wind clockwise seen from outside, the front-face rule of the game's left-handed frame.
        var n = normal * new Vector3(h.X, h.Y, h.Z);
        var r = right * new Vector3(h.X, h.Y, h.Z);
        var u = up * new Vector3(h.X, h.Y, h.Z);
        int b = _v.Count;
        Add(c + Vector3.Transform(n - r - u, q), Vector3.Transform(normal, q), new Vector2(0, 1), color);
        Add(c + Vector3.Transform(n - r + u, q), Vector3.Transform(normal, q), new Vector2(0, 0), color);
        Add(c + Vector3.Transform(n + r + u, q), Vector3.Transform(normal, q), new Vector2(1, 0), color);
        Add(c + Vector3.Transform(n + r - u, q), Vector3.Transform(normal, q), new Vector2(1, 1), color);
        Quad(b, b + 3, b + 2, b + 1);
    }

    /// <summary>A vertical cylinder (or a cone when the radii differ) standing on its base centre.</summary>
    public ModelKit Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, Color color, int sides = 12, Vector3 eulerDeg = default, bool caps = true)
    {
        var q = Quat.Euler(eulerDeg);
        int start = _v.Count;
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float slope = (radiusBottom - radiusTop) / MathF.Max(height, 1e-4f);
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Add(baseCenter + Vector3.Transform(dir * radiusBottom, q), Vector3.Transform(n, q), new Vector2(i / (float)sides, 1), color);
            Add(baseCenter + Vector3.Transform(dir * radiusTop + new Vector3(0, height, 0), q), Vector3.Transform(n, q), new Vector2(i / (float)sides, 0), color);
        }
        for (int i = 0; i < sides; i++)
        {
            int a0 = start + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            Quad(a0, b0, b1, a1);
        }
        if (caps)
        {
            Disc(baseCenter + Vector3.Transform(new Vector3(0, height, 0), q), radiusTop, Vector3.Transform(Vector3.UnitY, q), q, color, sides, true);
            Disc(baseCenter, radiusBottom, Vector3.Transform(-Vector3.UnitY, q), q, color, sides, false);
        }
        return this;
    }

    private void Disc(Vector3 center, float radius, Vector3 normal, Quaternion q, Color color, int sides, bool top)
    {
        if (radius <= 0) return;
        int c = _v.Count;
        Add(center, normal, new Vector2(0.5f, 0.5f), color);
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            Add(center + Vector3.Transform(dir * radius, q), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f), color);
        }
        for (int i = 0; i < sides; i++)
        {
            if (top) Tri(c, c + 1 + i, c + 2 + i);
            else Tri(c, c + 2 + i, c + 1 + i);
        }
    }

    /// <summary>A low-poly sphere (or ellipsoid through <paramref name="scale"/>).</summary>
    public ModelKit Sphere(Vector3 center, Vector3 scale, Color color, int rings = 8, int sides = 12)
    {
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = r / (float)rings * MathF.PI;
            for (int s = 0; s <= sides; s++)
            {
                float th = s / (float)sides * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                Add(center + n * scale * 0.5f, Vector3.Normalize(n / Vector3.Max(scale, new Vector3(1e-4f))), new Vector2(s / (float)sides, r / (float)rings), color);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < sides; s++)
            {
                int a = start + r * (sides + 1) + s;
                int b = a + sides + 1;
                Quad(a, b, b + 1, a + 1);
            }
        }
        return this;
    }

    /// <summary>A flat quad in the XY plane turned by <paramref name="eulerDeg"/>; for labels, signs and decals.</summary>
    public ModelKit Quad(Vector3 center, Vector2 size, Color color, Vector3 eulerDeg = default)
    {
        var q = Quat.Euler(eulerDeg);
        var h = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0);
        Face(center, q, new Vector3(0, 0, -1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h, color);
        return this;
    }

    /// <summary>
    /// A flat outline (counter-clockwise in its own x-y plane) made solid: front face towards -z, back face towards +z,
    /// <paramref name="depth"/> thick, then turned and moved. Each side edge keeps its own normal for the low-poly look.
    /// </summary>
    public ModelKit Extrude(IReadOnlyList<Vector2> outline, float depth, Color color, Vector3 offset = default, Vector3 eulerDeg = default, bool back = true)
    {
        if (outline.Count < 3) return this;
        var q = Quat.Euler(eulerDeg);
        float zf = -depth * 0.5f, zb = depth * 0.5f;
        var tris = Polygon2D.Triangulate(outline);
        var nf = Vector3.Transform(-Vector3.UnitZ, q);
        int f = _v.Count;
        foreach (var p in outline) Add(offset + Vector3.Transform(new Vector3(p.X, p.Y, zf), q), nf, p, color);
        // Counter-clockwise in x-y reads clockwise from -z, the front side.
        for (int i = 0; i < tris.Count; i += 3) Tri(f + tris[i], f + tris[i + 2], f + tris[i + 1]);
        if (back)
        {
            var nb = -nf;
            int b = _v.Count;
            foreach (var p in outline) Add(offset + Vector3.Transform(new Vector3(p.X, p.Y, zb), q), nb, p, color);
            for (int i = 0; i < tris.Count; i += 3) Tri(b + tris[i], b + tris[i + 1], b + tris[i + 2]);
        }
        if (depth <= 0) return this;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Count];
            var e = c - a;
            if (e.LengthSquared() < 1e-12f) continue;
            var n = Vector3.Transform(Vector3.Normalize(new Vector3(e.Y, -e.X, 0)), q);
            int s = _v.Count;
            Add(offset + Vector3.Transform(new Vector3(a.X, a.Y, zf), q), n, new Vector2(0, 0), color);
            Add(offset + Vector3.Transform(new Vector3(c.X, c.Y, zf), q), n, new Vector2(1, 0), color);
            Add(offset + Vector3.Transform(new Vector3(c.X, c.Y, zb), q), n, new Vector2(1, 1), color);
            Add(offset + Vector3.Transform(new Vector3(a.X, a.Y, zb), q), n, new Vector2(0, 1), color);
            Quad(s, s + 1, s + 2, s + 3);
        }
        return this;
    }

    /// <summary>
    /// A cheaper <see cref="Extrude"/> for far stand-ins: the sides share their corners, softening the edges, so the
    /// solid costs four vertices a corner rather than six.
    /// </summary>
    public ModelKit ExtrudeSoft(IReadOnlyList<Vector2> outline, float depth, Color color, Vector3 offset = default, Vector3 eulerDeg = default)
    {
        int n = outline.Count;
        if (n < 3) return this;
        var q = Quat.Euler(eulerDeg);
        float zf = -depth * 0.5f, zb = depth * 0.5f;
        var tris = Polygon2D.Triangulate(outline);
        var nf = Vector3.Transform(-Vector3.UnitZ, q);
        int f = _v.Count;
        foreach (var p in outline) Add(offset + Vector3.Transform(new Vector3(p.X, p.Y, zf), q), nf, p, color);
        for (int i = 0; i < tris.Count; i += 3) Tri(f + tris[i], f + tris[i + 2], f + tris[i + 1]);
        int b = _v.Count;
        foreach (var p in outline) Add(offset + Vector3.Transform(new Vector3(p.X, p.Y, zb), q), -nf, p, color);
        for (int i = 0; i < tris.Count; i += 3) Tri(b + tris[i], b + tris[i + 1], b + tris[i + 2]);
        if (depth <= 0) return this;
        int s = _v.Count;
        for (int i = 0; i < n; i++)
        {
            var e0 = outline[i] - outline[(i + n - 1) % n];
            var e1 = outline[(i + 1) % n] - outline[i];
            var side = Vector2.Normalize(new Vector2(e0.Y, -e0.X)) + Vector2.Normalize(new Vector2(e1.Y, -e1.X));
            var nrm = Vector3.Transform(Vector3.Normalize(new Vector3(side.X, side.Y, 0) + new Vector3(0, 0, 1e-6f)), q);
            var p = outline[i];
            Add(offset + Vector3.Transform(new Vector3(p.X, p.Y, zf), q), nrm, new Vector2(i / (float)n, 0), color);
            Add(offset + Vector3.Transform(new Vector3(p.X, p.Y, zb), q), nrm, new Vector2(i / (float)n, 1), color);
        }
        for (int i = 0; i < n; i++)
        {
            int a = s + i * 2, c = s + (i + 1) % n * 2;
            Quad(a, c, c + 1, a + 1);
        }
        return this;
    }

    /// <summary>A box spanning two points (a bar, a rail, a strap) with the given square thickness.</summary>
    public ModelKit Bar(Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return this;
        // Yaw then pitch turn the box's +z onto the bar's direction.
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * Mathf.Rad2Deg;
        return Box((from + to) * 0.5f, new Vector3(thickness, thickness, len), color, new Vector3(pitch, yaw, 0));
    }

    /// <summary>Appends another kit's geometry moved by a position and rotation.</summary>
    public ModelKit Append(ModelKit other, Vector3 offset, Vector3 eulerDeg = default)
    {
        var q = Quat.Euler(eulerDeg);
        int b = _v.Count;
        for (int i = 0; i < other._v.Count; i++)
        {
            Add(offset + Vector3.Transform(other._v[i], q), Vector3.Transform(other._n[i], q), other._uv[i], other._c[i]);
        }
        foreach (var t in other._t) _t.Add(b + t);
        return this;
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(uv);
        _c.Add(c);
    }

    private void Tri(int a, int b, int c)
    {
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>An object with a renderer for the kit's mesh and a white material that lets vertex colours show.</summary>
    public GameObject BuildObject(string name, Material? material = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Build(name);
        r.sharedMaterial = material ?? SharedMaterials.VertexColored;
        return go;
    }
}

/// <summary>Materials shared by every procedural model.</summary>
public static class SharedMaterials
{
    public static readonly Material VertexColored = new(Color.white, "VertexColored");
}

/// <summary>Cheaper outlines for far stand-ins: fewer corners, never reaching past the original's extent.</summary>
public static class OutlineSimplifier
{
    /// <summary>
    /// The outline (counter-clockwise, simple) cut down to at most <paramref name="maxPoints"/> of its own corners by
    /// dropping the corner that carries the least area each time. The corners holding the extremes in x and y stay, so
    /// the silhouette keeps its size; a drop that would make the outline cross itself or turn over is skipped.
    /// </summary>
    public static Vector2[] Simplify(IReadOnlyList<Vector2> outline, int maxPoints)
    {
        var pts = new List<Vector2>(outline);
        maxPoints = Math.Max(3, maxPoints);
        var keep = new HashSet<Vector2>();
        if (pts.Count > 0)
        {
            keep.Add(pts.MinBy(p => p.X));
            keep.Add(pts.MaxBy(p => p.X));
            keep.Add(pts.MinBy(p => p.Y));
            keep.Add(pts.MaxBy(p => p.Y));
        }
        while (pts.Count > maxPoints)
        {
            int best = -1;
            float bestArea = float.MaxValue;
            for (int i = 0; i < pts.Count; i++)
            {
                if (keep.Contains(pts[i])) continue;
                var a = pts[(i + pts.Count - 1) % pts.Count];
                var c = pts[(i + 1) % pts.Count];
                float area = MathF.Abs(Cross(a, pts[i], c));
                if (area >= bestArea || !CanDrop(pts, i)) continue;
                best = i;
                bestArea = area;
            }
            if (best < 0) break;
            pts.RemoveAt(best);
        }
        return pts.ToArray();
    }

    /// <summary>The convex hull of some points, counter-clockwise, without collinear corners.</summary>
    public static Vector2[] ConvexHull(IEnumerable<Vector2> points)
    {
        var p = points.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        if (p.Count < 3) return p.ToArray();
        var hull = new Vector2[p.Count * 2];
        int k = 0;
        for (int i = 0; i < p.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0) k--;
            hull[k++] = p[i];
        }
        for (int i = p.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0) k--;
            hull[k++] = p[i];
        }
        return hull[..(k - 1)];
    }

    private static bool CanDrop(List<Vector2> pts, int i)
    {
        int n = pts.Count;
        var a = pts[(i + n - 1) % n];
        var c = pts[(i + 1) % n];
        // Turning the outline over (or flattening it) would flip the faces the stand-in is made of.
        float area = 0;
        for (int j = 0; j < n; j++)
        {
            if (j == i) continue;
            int next = (j + 1) % n == i ? (j + 2) % n : (j + 1) % n;
            area += pts[j].X * pts[next].Y - pts[next].X * pts[j].Y;
        }
        if (area <= 1e-8f) return false;
        // The new edge a-c must not cross any edge that stays.
        for (int j = 0; j < n; j++)
        {
            int k = (j + 1) % n;
            if (j == i || k == i) continue;
            var p = pts[j];
            var q = pts[k];
            if (p == a || p == c || q == a || q == c) continue;
            if (SegmentsCross(a, c, p, q)) return false;
        }
        // Nor may a dropped-around corner end up outside: a remaining corner inside the cut-off triangle would.
        for (int j = 0; j < n; j++)
        {
            var p = pts[j];
            if (j == i || p == a || p == c) continue;
            if (InTriangle(p, a, pts[i], c)) return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(a, b, c), d2 = Cross(a, b, d), d3 = Cross(c, d, a), d4 = Cross(c, d, b);
        return ((d1 > 0) != (d2 > 0)) && ((d3 > 0) != (d4 > 0)) && d1 != 0 && d2 != 0 && d3 != 0 && d4 != 0;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float s = MathF.Sign(Cross(a, b, c));
        return s * Cross(a, b, p) > 0 && s * Cross(b, c, p) > 0 && s * Cross(c, a, p) > 0;
    }
}
