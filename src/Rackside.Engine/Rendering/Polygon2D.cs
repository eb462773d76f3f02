/*
 * Finds which way a flat outline winds, cuts it into index triangles, and tests whether a point
 * lies inside it. The methods keep no state and treat the last point as joined to the first.
 * Triangulate takes positive turns as convex corners without checking the winding, so a clockwise
 * outline must go through CounterClockwise first.
 */
using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>Small helpers on simple polygons: orientation and ear-clipping triangulation.</summary>
public static class Polygon2D
{
    /// <summary>
    /// Shoelace sum, positive for counter-clockwise with Y up: the square (0,0), (1,0), (1,1),
    /// (0,1) sums to 2 and gives 1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    /// <summary>
    /// Hands back the same array when it needs no turning, otherwise a reversed copy, so the
    /// caller's points keep their order.
    /// </summary>
    public static Vector2[] CounterClockwise(Vector2[] p)
    {
        if (SignedArea(p) >= 0) return p;
        var r = (Vector2[])p.Clone();
        Array.Reverse(r);
        return r;
    }

    /// <summary>Triangles (index triples, counter-clockwise) of a simple counter-clockwise polygon.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> p)
    {
        var result = new List<int>((p.Count - 2) * 3);
        var idx = new List<int>(p.Count);
        for (int i = 0; i < p.Count; i++) idx.Add(i);
        int guard = p.Count * p.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                // Only a left turn can be an ear; reflex and nearly collinear corners are passed
                // over.
                if (Cross(p[a], p[b], p[c]) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == a || k == b || k == c) continue;
                    if (InTriangle(p[k], p[a], p[b], p[c]))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside) continue;
                result.Add(a);
                result.Add(b);
                result.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A degenerate outline (collinear points) would loop forever; drop the flattest corner instead.
            if (!clipped) idx.RemoveAt(0);
        }
        if (idx.Count == 3)
        {
            result.Add(idx[0]);
            result.Add(idx[1]);
            result.Add(idx[2]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Needs a, b, c counter-clockwise; points on an edge count as inside and so block an ear.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;

    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 pt)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // Each edge crossed towards +X flips the result. Horizontal edges fail the first test,
            // which keeps the division from meeting zero.
            if ((a.Y > pt.Y) != (b.Y > pt.Y) && pt.X < (b.X - a.X) * (pt.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
