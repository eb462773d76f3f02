/*
 * From turns a camera pose into six planes, Intersects tests an axis-aligned world box against
 * them, and WorldBounds makes such a box, as centre and half extents, from a local box and its
 * world matrix. The planes are a snapshot, so a camera that moves or zooms needs a new From.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume in the engine's frame, for culling boxes before drawing.</summary>
public struct Frustum
{
    /// <summary>
    /// Normals point into the volume: a point is on the inner side when dot(normal, point) + D
    /// &gt;= 0.
    /// </summary>
    private Plane _near, _far, _left, _right, _top, _bottom;

    public static Frustum From(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Half-widths of the view at depth 1: 90 degrees at aspect 1.5 gives tanY 1 and tanX 1.5,
        // so the left edge runs along x = -1.5z, where right + fwd * tanX has dot product 0.
        float tanY = MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * aspect;
        var f = new Frustum
        {
            _near = new Plane(fwd, -(Vector3.Dot(fwd, position) + near)),
            _far = new Plane(-fwd, Vector3.Dot(fwd, position) + far),
            _left = Through(right + fwd * tanX, position),
            _right = Through(-right + fwd * tanX, position),
            _bottom = Through(up + fwd * tanY, position),
            _top = Through(-up + fwd * tanY, position),
        };
        return f;
    }

    private static Plane Through(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False only when the box lies wholly outside one plane (a conservative test).</summary>
    public readonly bool Intersects(Vector3 centre, Vector3 extents)
        => Inside(_near, centre, extents) && Inside(_far, centre, extents) && Inside(_left, centre, extents)
            && Inside(_right, centre, extents) && Inside(_top, centre, extents) && Inside(_bottom, centre, extents);

    private static bool Inside(in Plane p, Vector3 c, Vector3 e)
    {
        // The box's reach along the normal; adding it tests the corner farthest inward, so a box
        // touching the plane passes.
        float r = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Vector3.Dot(p.Normal, c) + p.D + r >= 0;
    }

    /// <summary>The world box (centre, half extents) around a local box under a row-vector world matrix.</summary>
    public static void WorldBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 m, out Vector3 centre, out Vector3 extents)
    {
        var lc = (localMin + localMax) * 0.5f;
        var le = (localMax - localMin) * 0.5f;
        centre = Vector3.Transform(lc, m);
        // Absolute values stop rotated axes cancelling: half extents of 1 turned 45 degrees about
        // Y give about (1.41, 1, 1.41).
        extents = new Vector3(
            MathF.Abs(m.M11) * le.X + MathF.Abs(m.M21) * le.Y + MathF.Abs(m.M31) * le.Z,
            MathF.Abs(m.M12) * le.X + MathF.Abs(m.M22) * le.Y + MathF.Abs(m.M32) * le.Z,
            MathF.Abs(m.M13) * le.X + MathF.Abs(m.M23) * le.Y + MathF.Abs(m.M33) * le.Z);
    }
}
