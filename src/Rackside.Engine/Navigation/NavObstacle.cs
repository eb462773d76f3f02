using System.Numerics;

namespace Rackside.Engine.Navigation;

/// <summary>
/// A box that agents walk around (racks, counters, walls). The box is given in local space and follows the
/// rotation and scale of its transform; its shadow on the floor, grown by the agent radius, is cut out of the grid.
/// A carving obstacle is baked into the grid, so moving, enabling or disabling it rebakes at the next frame (one that
/// carves only when stationary rebakes when it starts moving and once it has stood still). A non-carving one (a cart pushed around) is not baked: agents are only pushed out of its footprint as they walk.
/// </summary>
public sealed class NavObstacle : Component
{
    /// <summary>Centre of the blocking box in local metres.</summary>
    public Vector3 center;
    /// <summary>Edge lengths of the blocking box in local metres.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>A carving obstacle is baked into the walkable grid; a non-carving one only pushes agents out.</summary>
    public bool carve = true;
    /// <summary>
    /// A carving obstacle with this set stops carving while it moves (a rack being carried about) and carves again
    /// once it has stood still for <see cref="timeToStationary"/> seconds of game time; meanwhile agents are pushed
    /// out of its footprint as from a non-carving one, so the grid is rebaked when it starts and stops moving rather
    /// than on every frame it moves.
    /// </summary>
    public bool carveOnlyStationary;
    /// <summary>Seconds of game time an obstacle that carves only when stationary must stand still before it carves again.</summary>
    public float timeToStationary = 0.5f;

    /// <summary>Whether the obstacle is moving and so left out of the bake (only with <see cref="carveOnlyStationary"/>).</summary>
    public bool IsMoving => moving;

    [NotCloned] internal bool moving;
    [NotCloned] internal double lastMoveTime;

    /// <summary>Whether the current bake cuts this obstacle out of the grid; otherwise it only pushes agents out.</summary>
    internal bool Carves => carve && !moving;

    // What the last bake saw, to notice edits made by code between frames.
    [NotCloned] internal int seenPoseVersion = -1;
    [NotCloned] internal Matrix4x4 seenMatrix;
    [NotCloned] internal Vector3 seenCenter;
    [NotCloned] internal Vector3 seenSize;
    [NotCloned] internal bool seenCarve;

    protected override void OnEnable() => Runtime.Current.Navigation.Register(this);

    protected override void OnDisable() => Runtime.Current.Navigation.Unregister(this);

    /// <summary>The eight corners of the box in world space.</summary>
    internal void GetWorldCorners(Span<Vector3> corners)
    {
        var m = transform.localToWorldMatrix;
        var h = size * 0.5f;
        int k = 0;
        for (int x = -1; x <= 1; x += 2)
        {
            for (int y = -1; y <= 1; y += 2)
            {
                for (int z = -1; z <= 1; z += 2)
                {
                    corners[k++] = Vector3.Transform(center + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
                }
            }
        }
    }

    /// <summary>The floor footprint as a convex polygon (counter-clockwise in X, Z) and the vertical extent.</summary>
    internal int GetFootprint(Span<Vector2> hull, out float minY, out float maxY)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        GetWorldCorners(c);
        Span<Vector2> pts = stackalloc Vector2[8];
        minY = float.MaxValue;
        maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            pts[i] = new Vector2(c[i].X, c[i].Z);
            minY = MathF.Min(minY, c[i].Y);
            maxY = MathF.Max(maxY, c[i].Y);
        }
        return Geometry2D.ConvexHull(pts, hull);
    }
}

/// <summary>Small planar helpers for footprints.</summary>
internal static class Geometry2D
{
    /// <summary>Monotone-chain hull of up to eight points into <paramref name="hull"/> (needs 16 slots); returns the count.</summary>
    public static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // Insertion sort: eight points at most.
        for (int i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        return Math.Max(1, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Distance from a point to a convex counter-clockwise polygon; zero inside.</summary>
    public static float DistanceToConvex(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length == 1) return Vector2.Distance(p, poly[0]);
        bool inside = poly.Length >= 3;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Cross(a, b, p) < 0) inside = false;
            best = MathF.Min(best, DistanceToSegment(p, a, b));
        }
        return inside ? 0f : best;
    }

    /// <summary>The point of a convex polygon's boundary nearest to p.</summary>
    public static Vector2 NearestOnBoundary(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length == 1) return poly[0];
        float best = float.MaxValue;
        var bestPoint = poly[0];
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var q = ClosestOnSegment(p, a, b);
            float d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                bestPoint = q;
            }
        }
        return bestPoint;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b));

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
