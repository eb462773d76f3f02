using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>
/// Builds one mesh out of placed, coloured parts (a rack from poles and a rail, a person's body, a garment extruded
/// from its outline). Every triangle is stored clockwise as seen from outside, the engine's convention; the builder
/// orders each triangle by its intended normal, so parts stay right even under mirroring scales. Round parts start
/// their segments at +Z and go towards +X.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    private bool _hasColors;
    private Matrix4x4 _m = Matrix4x4.Identity;
    private Matrix4x4 _nm = Matrix4x4.Identity;
    private Color _color = Color.white;

    public int VertexCount => _v.Count;

    /// <summary>Placement of the parts added next (row-vector matrix, like Transform.localToWorldMatrix).</summary>
    public MeshBuilder At(Matrix4x4 placement)
    {
        _m = placement;
        _nm = Matrix4x4.Invert(placement, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        return this;
    }

    public MeshBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
        => At(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    /// <summary>Vertex colour of the parts added next; a mesh with any tinted part keeps per-vertex colours.</summary>
    public MeshBuilder Tint(Color color)
    {
        _color = color;
        if (color != Color.white) _hasColors = true;
        return this;
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(Vector3.Transform(p, _m));
        _n.Add(Mathf.Normalized(Vector3.TransformNormal(n, _nm)));
        _uv.Add(uv);
        _c.Add(_color);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, flipping it if needed so it faces along the vertices' normals.</summary>
    /// <summary>Keeps per-vertex colours in the mesh even when every part is white.</summary>
    public MeshBuilder WithVertexColors()
    {
        _hasColors = true;
        return this;
    }

    private void Triangle(int a, int b, int c)
    {
        var geo = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        var want = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(geo, want) < 0)
        {
            (b, c) = (c, b);
        }
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>An axis-aligned box centred on the origin of the current placement.</summary>
    public MeshBuilder Box(Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dw = w * h;
            int a = Vertex(c - du - dw, n, new Vector2(0, 1));
            int b = Vertex(c + du - dw, n, new Vector2(1, 1));
            int cc = Vertex(c + du + dw, n, new Vector2(1, 0));
            int d = Vertex(c - du + dw, n, new Vector2(0, 0));
            Quad(a, b, cc, d);
        }
        return this;
    }

    /// <summary>A cylinder along Y, centred on the origin, with caps.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 16) => Frustum(radius, radius, height, segments);

    /// <summary>
    /// A cone or truncated cone along Y, centred on the origin; a zero radius closes that end to a point. Without
    /// caps the ends stay open (a tube).
    /// </summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = _v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = i / (float)segments;
            Vertex(dir * bottomRadius + new Vector3(0, -hy, 0), n, new Vector2(u, 1));
            Vertex(dir * topRadius + new Vector3(0, hy, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = start + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            if (topRadius > 0) Triangle(t0, t1, b1);
            if (bottomRadius > 0) Triangle(b0, t0, b1);
        }
        if (caps && topRadius > 0) Cap(topRadius, hy, Vector3.UnitY, segments);
        if (caps && bottomRadius > 0) Cap(bottomRadius, -hy, -Vector3.UnitY, segments);
        return this;
    }

    private void Cap(float radius, float y, Vector3 n, int segments)
    {
        int centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = _v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Sin(a), cz = MathF.Cos(a);
            Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++) Triangle(centre, first + i, first + i + 1);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public MeshBuilder Sphere(float radius, int segments = 16, int rings = 10) => Capsule(radius, radius * 2f, segments, rings);

    /// <summary>A capsule along Y, centred on the origin, of total height (at least its diameter).</summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 16, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // An even count puts a ring on the equator, so the part reaches its full width.
        if (rings % 2 == 1) rings++;
        float half = MathF.Max(0, height * 0.5f - radius);
        int start = _v.Count;
        // Rings from the top pole down; the upper half of the rings sits on the top hemisphere, shifted up.
        int rowCount = rings + 1 + (half > 0 ? 1 : 0);
        for (int r = 0; r < rowCount; r++)
        {
            int ring = half > 0 && r > rings / 2 ? r - 1 : r;
            float phi = ring * MathF.PI / rings;
            float y = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            float shift = half > 0 ? (r <= rings / 2 ? half : -half) : 0f;
            float v = r / (float)(rowCount - 1);
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(a) * s, y, MathF.Cos(a) * s);
                Vertex(n * radius + new Vector3(0, shift, 0), n, new Vector2(i / (float)segments, v));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rowCount - 1; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = start + r * stride + i, b = a + 1, c = a + stride + 1, d = a + stride;
                // Skip the zero-area triangles at the poles.
                bool topPole = r == 0, bottomPole = r == rowCount - 2;
                if (!topPole) Triangle(a, b, c);
                if (!bottomPole) Triangle(a, c, d);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle on the XZ plane facing +Y, centred on the origin.</summary>
    public MeshBuilder Plane(Vector2 size, float uvTiles = 1f)
    {
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        var n = Vector3.UnitY;
        int a = Vertex(new Vector3(-hx, 0, -hz), n, new Vector2(0, uvTiles));
        int b = Vertex(new Vector3(hx, 0, -hz), n, new Vector2(uvTiles, uvTiles));
        int c = Vertex(new Vector3(hx, 0, hz), n, new Vector2(uvTiles, 0));
        int d = Vertex(new Vector3(-hx, 0, hz), n, new Vector2(0, 0));
        Quad(a, b, c, d);
        return this;
    }

    /// <summary>A flat rectangle on the XY plane facing -Z (towards a viewer looking along +Z), for signs and labels.</summary>
    public MeshBuilder Quad(Vector2 size)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        var n = -Vector3.UnitZ;
        int a = Vertex(new Vector3(-hx, -hy, 0), n, new Vector2(0, 1));
        int b = Vertex(new Vector3(hx, -hy, 0), n, new Vector2(1, 1));
        int c = Vertex(new Vector3(hx, hy, 0), n, new Vector2(1, 0));
        int d = Vertex(new Vector3(-hx, hy, 0), n, new Vector2(0, 0));
        Quad(a, b, c, d);
        return this;
    }

    /// <summary>
    /// A flat outline (counter-clockwise, simple) in the XY plane made solid: front face towards -Z, back face
    /// towards +Z, <paramref name="depth"/> thick and centred on Z = 0. Each side edge keeps its own normal for the
    /// low-poly look; without <paramref name="back"/> the far side stays open.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float depth, bool back = true)
    {
        if (outline.Count < 3) return this;
        float zf = -depth * 0.5f, zb = depth * 0.5f;
        var tris = Polygon2D.Triangulate(outline);
        Face(outline, tris, zf, -Vector3.UnitZ);
        if (back) Face(outline, tris, zb, Vector3.UnitZ);
        if (depth <= 0) return this;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Count];
            var e = c - a;
            if (e.LengthSquared() < 1e-12f) continue;
            var n = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            int s = Vertex(new Vector3(a.X, a.Y, zf), n, new Vector2(0, 0));
            Vertex(new Vector3(c.X, c.Y, zf), n, new Vector2(1, 0));
            Vertex(new Vector3(c.X, c.Y, zb), n, new Vector2(1, 1));
            Vertex(new Vector3(a.X, a.Y, zb), n, new Vector2(0, 1));
            Quad(s, s + 1, s + 2, s + 3);
        }
        return this;
    }

    /// <summary>
    /// A cheaper <see cref="Extrude"/> for far stand-ins: the sides share their corners, softening the edges, so the
    /// solid costs four vertices a corner rather than six.
    /// </summary>
    public MeshBuilder ExtrudeSoft(IReadOnlyList<Vector2> outline, float depth)
    {
        int n = outline.Count;
        if (n < 3) return this;
        float zf = -depth * 0.5f, zb = depth * 0.5f;
        var tris = Polygon2D.Triangulate(outline);
        Face(outline, tris, zf, -Vector3.UnitZ);
        Face(outline, tris, zb, Vector3.UnitZ);
        if (depth <= 0) return this;
        int s = _v.Count;
        for (int i = 0; i < n; i++)
        {
            var e0 = outline[i] - outline[(i + n - 1) % n];
            var e1 = outline[(i + 1) % n] - outline[i];
            var side = Vector2.Normalize(new Vector2(e0.Y, -e0.X)) + Vector2.Normalize(new Vector2(e1.Y, -e1.X));
            var nrm = Vector3.Normalize(new Vector3(side.X, side.Y, 0) + new Vector3(0, 0, 1e-6f));
            var p = outline[i];
            Vertex(new Vector3(p.X, p.Y, zf), nrm, new Vector2(i / (float)n, 0));
            Vertex(new Vector3(p.X, p.Y, zb), nrm, new Vector2(i / (float)n, 1));
        }
        for (int i = 0; i < n; i++)
        {
            int a = s + i * 2, c = s + (i + 1) % n * 2;
            Quad(a, c, c + 1, a + 1);
        }
        return this;
    }

    /// <summary>One flat side of an extrusion: the outline's own points as texture coordinates.</summary>
    private void Face(IReadOnlyList<Vector2> outline, List<int> tris, float z, Vector3 n)
    {
        int f = _v.Count;
        foreach (var p in outline) Vertex(new Vector3(p.X, p.Y, z), n, p);
        for (int i = 0; i < tris.Count; i += 3) Triangle(f + tris[i], f + tris[i + 1], f + tris[i + 2]);
    }

    /// <summary>A square-section bar from one point to another (a rail, a strap), in the current placement.</summary>
    public MeshBuilder Bar(Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return this;
        var placement = _m;
        // Yaw then pitch turn the box's +Z onto the bar's direction.
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * Mathf.Rad2Deg;
        At(Matrix4x4.CreateFromQuaternion(Quat.Euler(pitch, yaw, 0)) * Matrix4x4.CreateTranslation((from + to) * 0.5f) * placement);
        Box(new Vector3(thickness, thickness, len));
        return At(placement);
    }

    /// <summary>Adds everything another builder holds, moved by the current placement; its colours come along.</summary>
    public MeshBuilder Append(MeshBuilder other)
    {
        int b = _v.Count;
        var tint = _color;
        for (int i = 0; i < other._v.Count; i++)
        {
            _color = other._c[i];
            Vertex(other._v[i], other._n[i], other._uv[i]);
        }
        _color = tint;
        _hasColors |= other._hasColors;
        for (int i = 0; i < other._t.Count; i += 3) Triangle(b + other._t[i], b + other._t[i + 1], b + other._t[i + 2]);
        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            colors = _hasColors ? _c.ToArray() : null,
            triangles = _t.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}

/// <summary>Ready-made primitive meshes, centred on the origin, for game content and tests.</summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size) => new MeshBuilder().Box(size).Build("Box");

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    public static Mesh Cube() => Box(Vector3.One);

    public static Mesh Cylinder(float radius, float height, int segments = 16) => new MeshBuilder().Cylinder(radius, height, segments).Build("Cylinder");

    public static Mesh Cone(float radius, float height, int segments = 16) => new MeshBuilder().Frustum(radius, 0f, height, segments).Build("Cone");

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) => new MeshBuilder().Sphere(radius, segments, rings).Build("Sphere");

    public static Mesh Capsule(float radius, float height, int segments = 16, int rings = 8) => new MeshBuilder().Capsule(radius, height, segments, rings).Build("Capsule");

    public static Mesh Plane(Vector2 size, float uvTiles = 1f) => new MeshBuilder().Plane(size, uvTiles).Build("Plane");

    public static Mesh Quad(Vector2 size) => new MeshBuilder().Quad(size).Build("Quad");
}
