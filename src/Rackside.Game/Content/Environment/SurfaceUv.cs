using System.Numerics;

namespace Rackside.Game.Content;

/// <summary>
/// Box-projected texture coordinates from positions, so one tiled texture keeps its real-world size on every
/// floor, kerb and slab of any length (the kit's own UVs stretch 0…1 over each face).
/// </summary>
public static class SurfaceUv
{
    /// <summary>Replaces the mesh's UVs: faces pointing up or down use X/Z, the others X/Y or Z/Y; one UV unit per <paramref name="tileSize"/> metres.</summary>
    public static Mesh ProjectWorld(Mesh mesh, float tileSize)
    {
        if (tileSize <= 0f) throw new ArgumentOutOfRangeException(nameof(tileSize), "A texture tile must cover a positive size");
        var uv = new Vector2[mesh.vertices.Length];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = mesh.vertices[i] / tileSize;
            var n = i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY;
            float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
            if (ay >= ax && ay >= az) uv[i] = new Vector2(p.X, p.Z);
            else if (ax >= az) uv[i] = new Vector2(p.Z, p.Y);
            else uv[i] = new Vector2(p.X, p.Y);
        }
        mesh.uv = uv;
        mesh.MarkChanged();
        return mesh;
    }
}
