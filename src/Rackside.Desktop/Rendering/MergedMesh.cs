using System.Numerics;
using Raylib_cs;
using EColor = Rackside.Engine.Rendering.Color;
using EMesh = Rackside.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// Many copies of one small mesh written out into one vertex buffer, already in the world, with each copy's lamp
/// light in the tangent slot. A software GL runs its whole vertex pipeline once per instance of an instanced draw,
/// so hundreds of far garments cost far more as instances than as one plain draw of the same vertices. Rewritten
/// only when the copies change; allocation-free once its buffers are big enough.
/// </summary>
internal sealed unsafe class MergedMesh : IDisposable
{
    private Mesh _mesh;
    private int _vertexCapacity, _triangleCapacity;
    private int _vertices, _triangles;
    private Matrix4x4[] _placed = new Matrix4x4[16];
    private Vector4[] _placedLight = new Vector4[32];
    private EMesh? _source;
    private int _sourceVersion = -1;
    private int _placedCount = -1;
    private float _placedScale;

    /// <summary>The most copies one buffer takes: 16-bit indices.</summary>
    public static int MaxCopies(EMesh mesh) => mesh.vertices.Length == 0 ? 0 : ushort.MaxValue / mesh.vertices.Length;

    public int Vertices => _vertices;

    public int LastUsedFrame;

    /// <summary>The mesh to draw (with an identity instance), holding the copies last set.</summary>
    public Mesh Drawable
    {
        get
        {
            var m = _mesh;
            m.VertexCount = _vertices;
            m.TriangleCount = _triangles;
            return m;
        }
    }

    /// <summary>
    /// Sets the copies: Raylib-frame world matrices and per-copy lamp light (colour, direction: two vectors each),
    /// the light divided by <paramref name="lightScale"/> as the baked surfaces store theirs. Returns true when it
    /// had to write the buffers (the copies differ from last time).
    /// </summary>
    public bool Set(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light, float lightScale)
    {
        if (!Changed(mesh, worlds, light, lightScale)) return false;
        int needV = mesh.vertices.Length * worlds.Length, needT = mesh.triangles.Length / 3 * worlds.Length;
        if (needV > ushort.MaxValue) throw new ArgumentException("too many copies for 16-bit indices", nameof(worlds));
        Reserve(needV, needT);
        Write(mesh, worlds, light, lightScale,
            new Span<float>(_mesh.Vertices, needV * 3), new Span<float>(_mesh.Normals, needV * 3), new Span<float>(_mesh.TexCoords, needV * 2),
            new Span<byte>(_mesh.Colors, needV * 4), new Span<float>(_mesh.Tangents, needV * 4), new Span<ushort>(_mesh.Indices, needT * 3));
        _vertices = needV;
        _triangles = needT;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, needV * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, needV * 8, 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, needV * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, needV * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, 4, _mesh.Tangents, needV * 16, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, _mesh.Indices, needT * 6, 0);
        return true;
    }

    /// <summary>
    /// Writes the copies out in Raylib's frame, placed by their world matrices, each vertex with the lamp term the
    /// instanced program would have given it (in the tangent slot) and the triangles in the mirrored winding.
    /// </summary>
    internal static void Write(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light, float lightScale,
        Span<float> pos, Span<float> nor, Span<float> uv, Span<byte> col, Span<float> tan, Span<ushort> idx)
    {
        float inv = lightScale > 0f ? 1f / lightScale : 1f;
        int o = 0, at = 0;
        var src = mesh.vertices;
        var tris = mesh.triangles;
        int vc = src.Length;
        bool hasN = mesh.normals.Length == vc, hasUv = mesh.uv.Length == vc;
        var cols = mesh.colors is { } cs && cs.Length == vc ? cs : null;
        for (int c = 0; c < worlds.Length; c++)
        {
            var w = worlds[c];
            var s2 = SurfaceBaker.AxisScaleSquared(w);
            var lc = light[c * 2];
            var ld = light[c * 2 + 1];
            var dir = new Vector3(ld.X, ld.Y, ld.Z);
            int b = o;
            for (int i = 0; i < vc; i++, o++)
            {
                var p = src[i];
                var wp = Vector3.Transform(new Vector3(p.X, p.Y, -p.Z), w);
                var n = hasN ? mesh.normals[i] : Vector3.UnitY;
                var wn = Vector3.TransformNormal(new Vector3(n.X, n.Y, -n.Z) / s2, w);
                wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
                pos[o * 3] = wp.X;
                pos[o * 3 + 1] = wp.Y;
                pos[o * 3 + 2] = wp.Z;
                nor[o * 3] = wn.X;
                nor[o * 3 + 1] = wn.Y;
                nor[o * 3 + 2] = wn.Z;
                var t = hasUv ? mesh.uv[i] : default;
                uv[o * 2] = t.X;
                uv[o * 2 + 1] = t.Y;
                var cc = cols != null ? cols[i] : EColor.white;
                col[o * 4] = GpuCache.ToByte(cc.r);
                col[o * 4 + 1] = GpuCache.ToByte(cc.g);
                col[o * 4 + 2] = GpuCache.ToByte(cc.b);
                col[o * 4 + 3] = GpuCache.ToByte(cc.a);
                // The per-object lamp term the instanced shader would have made, with this vertex's normal.
                float k = 0.15f + 0.85f * (MathF.Max(Vector3.Dot(wn, dir), 0f) + ld.W);
                tan[o * 4] = lc.X * k * inv;
                tan[o * 4 + 1] = lc.Y * k * inv;
                tan[o * 4 + 2] = lc.Z * k * inv;
                tan[o * 4 + 3] = 1f;
            }
            for (int i = 0; i + 2 < tris.Length; i += 3, at += 3)
            {
                // Reversed winding for the mirrored frame (see CoordinateFrame).
                idx[at] = (ushort)(b + tris[i]);
                idx[at + 1] = (ushort)(b + tris[i + 2]);
                idx[at + 2] = (ushort)(b + tris[i + 1]);
            }
        }
    }

    /// <summary>
    /// True when the copies differ from the ones last set (the mesh, its version, a place or a light), remembering
    /// these; false when the buffers already hold exactly them.
    /// </summary>
    internal bool Changed(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light, float scale)
    {
        int n = worlds.Length;
        if (ReferenceEquals(mesh, _source) && mesh.version == _sourceVersion && n == _placedCount && scale == _placedScale
            && worlds.SequenceEqual(_placed.AsSpan(0, n)) && light.Slice(0, n * 2).SequenceEqual(_placedLight.AsSpan(0, n * 2)))
        {
            return false;
        }
        ReserveCopies(n);
        _source = mesh;
        _sourceVersion = mesh.version;
        _placedScale = scale;
        worlds.CopyTo(_placed);
        light.Slice(0, n * 2).CopyTo(_placedLight);
        _placedCount = n;
        return true;
    }

    /// <summary>Room for this many copies, so a rail that gains a shirt later does not grow the arrays in a frame.</summary>
    public void ReserveCopies(int copies)
    {
        if (_placed.Length >= copies) return;
        int size = Capacity(copies);
        _placed = new Matrix4x4[size];
        _placedLight = new Vector4[size * 2];
    }

    /// <summary>The size to grow a table to for a count: a power of two with at least a quarter to spare.</summary>
    internal static int Capacity(int count) => (int)Math.Min(1 << 30, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, count + count / 4)));

    private void Reserve(int vertices, int triangles)
    {
        if (_mesh.VaoId != 0 && vertices <= _vertexCapacity && triangles <= _triangleCapacity) return;
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        // A quarter to spare: shoppers' parts and returned stock change the sizes by a little, often.
        _vertexCapacity = Math.Min(ushort.MaxValue, Math.Max(vertices + vertices / 4, Math.Max(1024, _vertexCapacity * 2)));
        _triangleCapacity = Math.Max(triangles + triangles / 4, Math.Max(1024, _triangleCapacity * 2));
        _mesh = new Mesh(_vertexCapacity, _triangleCapacity);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocTangents();
        _mesh.AllocIndices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    public void Dispose()
    {
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _vertexCapacity = _triangleCapacity = 0;
        _placedCount = -1;
        _source = null;
    }
}
