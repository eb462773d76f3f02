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

    /// <summary>A flat quad facing <paramref name="normal"/>; for labels, signs and decals.</summary>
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
        if (parent is not null) go.transform.SetParent(parent, false);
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
