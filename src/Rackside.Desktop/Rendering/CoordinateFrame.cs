using System.Numerics;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// From the engine's left-handed frame (Y up, +Z forward, +X right, row-vector matrices) to Raylib's right-handed
/// one (column-vector matrices). The mirror S = diag(1, 1, -1) negates Z: points map to (x, y, -z) and a world
/// matrix M maps to S·M·S, then transposed for Raylib's column-vector layout. A mirror flips handedness, so a
/// triangle that is clockwise from outside in the engine stays clockwise on screen after the mirror; OpenGL treats
/// counter-clockwise as front, so the index order of every triangle is reversed on upload (a, b, c → a, c, b)
/// and back-face culling stays on with its default setting.
/// </summary>
public static class CoordinateFrame
{
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 FromRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>S·M·S for a row-vector engine matrix, still row-vector. Its memory is the column-major layout GL
    /// reads for a column-vector matrix, so it goes into instance buffers as it is.</summary>
    public static Matrix4x4 MirrorZ(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>An engine world matrix in the layout Raylib's drawing functions take.</summary>
    public static Matrix4x4 ToRaylibMatrix(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(MirrorZ(engineWorld));

    /// <summary>Writes the triangle indices with each triangle's winding reversed, for counter-clockwise-front culling.</summary>
    public static void ReverseWinding(ReadOnlySpan<int> triangles, Span<ushort> into)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            into[i] = (ushort)triangles[i];
            into[i + 1] = (ushort)triangles[i + 2];
            into[i + 2] = (ushort)triangles[i + 1];
        }
    }
}
