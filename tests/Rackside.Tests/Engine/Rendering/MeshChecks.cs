using System.Numerics;

namespace Rackside.Tests.Engine.Rendering;

/// <summary>The one winding check of the tests: the engine's primitives and the game's models both answer to it.</summary>
internal static class MeshChecks
{
    /// <summary>Signed volume of a closed mesh; positive when every triangle winds clockwise seen from outside.</summary>
    public static double SignedVolume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    /// <summary>
    /// Every triangle winds clockwise seen from the side its corner normals face (the engine's front-face rule), and
    /// no index is out of range; degenerate triangles are skipped unless <paramref name="allowDegenerate"/> is off.
    /// </summary>
    public static void WindingMatchesNormals(Mesh m, bool allowDegenerate = true)
    {
        Assert.NotEmpty(m.triangles);
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.All(m.triangles, t => Assert.InRange(t, 0, m.vertices.Length - 1));
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        int bad = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f)
            {
                Assert.True(allowDegenerate, $"{m.name}: degenerate triangle at {i}");
                continue;
            }
            var n = m.normals[m.triangles[i]] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]];
            if (Vector3.Dot(face, n) <= 0) bad++;
        }
        Assert.True(bad == 0, $"{m.name}: {bad} triangles wind against their normals");
    }
}
