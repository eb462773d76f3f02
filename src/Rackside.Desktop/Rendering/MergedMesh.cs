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
    private EMesh? _source;
    private int _sourceVersion = -1;
    private Matrix4x4[] _placed = new Matrix4x4[16];
    private Vector4[] _placedLight = new Vector4[32];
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
        if (Same(mesh, worlds, light, lightScale)) return false;
        Remember(mesh, worlds, light, lightScale);
        var src = mesh.vertices;
        var tris = mesh.triangles;
        int vc = src.Length, tc = tris.Length / 3;
        int needV = vc * worlds.Length, needT = tc * worlds.Length;
        if (needV > ushort.MaxValue) throw new ArgumentException("too many copies for 16-bit indices", nameof(worlds));
        Reserve(needV, needT);
        bool hasN = mesh.normals.Length == vc, hasUv = mesh.uv.Length == vc;
        var cols = mesh.colors is { } cs && cs.Length == vc ? cs : null;
        var pos = new Span<float>(_mesh.Vertices, needV * 3);
        var nor = new Span<float>(_mesh.Normals, needV * 3);
        var uv = new Span<float>(_mesh.TexCoords, needV * 2);
        var col = new Span<byte>(_mesh.Colors, needV * 4);
        var tan = new Span<float>(_mesh.Tangents, needV * 4);
        var idx = new Span<ushort>(_mesh.Indices, needT * 3);
        float inv = lightScale > 0f ? 1f / lightScale : 1f;
        int o = 0;
        for (int c = 0; c < worlds.Length; c++)
        {
            var w = worlds[c];
            var s2 = SurfaceBaker.AxisScaleSquared(w);
            var lc = light[c * 2];
            var ld = light[c * 2 + 1];
            var dir = new Vector3(ld.X, ld.Y, ld.Z);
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
            int b = c * vc;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int at = (c * tc + i / 3) * 3;
                // Reversed winding for the mirrored frame (see CoordinateFrame).
                idx[at] = (ushort)(b + tris[i]);
                idx[at + 1] = (ushort)(b + tris[i + 2]);
                idx[at + 2] = (ushort)(b + tris[i + 1]);
            }
        }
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

    private bool Same(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light, float scale)
    {
        if (!ReferenceEquals(mesh, _source) || mesh.version != _sourceVersion || worlds.Length != _placedCount || scale != _placedScale) return false;
        return worlds.SequenceEqual(_placed.AsSpan(0, _placedCount)) && light.Slice(0, worlds.Length * 2).SequenceEqual(_placedLight.AsSpan(0, _placedCount * 2));
    }

    private void Remember(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light, float scale)
    {
        _source = mesh;
        _sourceVersion = mesh.version;
        _placedScale = scale;
        if (_placed.Length < worlds.Length)
        {
            _placed = new Matrix4x4[Math.Max(worlds.Length, _placed.Length * 2)];
            _placedLight = new Vector4[_placed.Length * 2];
        }
        worlds.CopyTo(_placed);
        light.Slice(0, worlds.Length * 2).CopyTo(_placedLight);
        _placedCount = worlds.Length;
    }

    private void Reserve(int vertices, int triangles)
    {
        if (_mesh.VaoId != 0 && vertices <= _vertexCapacity && triangles <= _triangleCapacity) return;
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _vertexCapacity = Math.Min(ushort.MaxValue, Math.Max(vertices, Math.Max(1024, _vertexCapacity * 2)));
        _triangleCapacity = Math.Max(triangles, Math.Max(1024, _triangleCapacity * 2));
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
    }
}
