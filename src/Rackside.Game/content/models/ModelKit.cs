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
        Face(center, q, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h, color);
        Face(center, q, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h, color);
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
