using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The game's way of writing a model: parts placed by a local position, a rotation in Euler degrees and a size,
/// each with its colour, over the engine's <see cref="MeshBuilder"/>. Cylinders stand on their base centre here.
/// </summary>
public sealed partial class ModelKit
{
    private readonly MeshBuilder _b = new MeshBuilder().WithVertexColors();

    public int VertexCount => _b.VertexCount;

    private MeshBuilder Part(Vector3 position, Color color, Vector3 eulerDeg = default, Vector3? scale = null)
        => _b.At(position, Quat.Euler(eulerDeg), scale).Tint(color);

    /// <summary>An axis-aligned (before rotation) box centred on <paramref name="center"/>.</summary>
    public ModelKit Box(Vector3 center, Vector3 size, Color color, Vector3 eulerDeg = default)
    {
        Part(center, color, eulerDeg).Box(size);
        return this;
    }

    /// <summary>A vertical cylinder (or a cone when the radii differ) standing on its base centre.</summary>
    public ModelKit Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, Color color, int sides = 12, Vector3 eulerDeg = default, bool caps = true)
    {
        var q = Quat.Euler(eulerDeg);
        _b.At(baseCenter + Vector3.Transform(new Vector3(0, height * 0.5f, 0), q), q).Tint(color).Frustum(radiusBottom, radiusTop, height, sides, caps);
        return this;
    }

    /// <summary>A low-poly sphere (or ellipsoid through <paramref name="scale"/>).</summary>
    public ModelKit Sphere(Vector3 center, Vector3 scale, Color color, int rings = 8, int sides = 12)
    {
        Part(center, color, default, scale).Sphere(0.5f, sides, rings);
        return this;
    }

    /// <summary>A flat quad in the XY plane turned by <paramref name="eulerDeg"/>; for labels, signs and decals.</summary>
    public ModelKit Quad(Vector3 center, Vector2 size, Color color, Vector3 eulerDeg = default)
    {
        Part(center, color, eulerDeg).Quad(size);
        return this;
    }

    /// <summary>An outline made solid (see <see cref="MeshBuilder.Extrude"/>), then turned and moved.</summary>
    public ModelKit Extrude(IReadOnlyList<Vector2> outline, float depth, Color color, Vector3 offset = default, Vector3 eulerDeg = default, bool back = true)
    {
        Part(offset, color, eulerDeg).Extrude(outline, depth, back);
        return this;
    }

    /// <summary>The cheaper solid for far stand-ins (see <see cref="MeshBuilder.ExtrudeSoft"/>).</summary>
    public ModelKit ExtrudeSoft(IReadOnlyList<Vector2> outline, float depth, Color color, Vector3 offset = default, Vector3 eulerDeg = default)
    {
        Part(offset, color, eulerDeg).ExtrudeSoft(outline, depth);
        return this;
    }

    /// <summary>A box spanning two points (a bar, a rail, a strap) with the given square thickness.</summary>
    public ModelKit Bar(Vector3 from, Vector3 to, float thickness, Color color)
    {
        Part(Vector3.Zero, color).Bar(from, to, thickness);
        return this;
    }

    /// <summary>Appends another kit's geometry moved by a position and rotation.</summary>
    public ModelKit Append(ModelKit other, Vector3 offset, Vector3 eulerDeg = default)
    {
        _b.At(offset, Quat.Euler(eulerDeg)).Append(other._b);
        return this;
    }

    public Mesh Build(string name) => _b.Build(name);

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
