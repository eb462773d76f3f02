using System.Numerics;
using Raylib_cs;
using EMesh = Rackside.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;
using Texture2D = Raylib_cs.Texture2D;

namespace Rackside.Desktop.Rendering;

/// <summary>A lamp as the surface bake sees it: engine space, linear colour times intensity.</summary>
internal struct BakeLamp
{
    public Vector3 Position;
    public float InvRangeSq;
    public Vector3 Color;
    public bool Spot;
    public Vector3 Direction;
    public float CosHalfAngle;
}

/// <summary>
/// Floors, walls and ceilings cover most of the screen, and a software rasteriser paid the lamp loop for every one
/// of their pixels. They do not move, and neither do the shop's lamps most of the time, so each big surface is cut
/// into a grid of about a metre and the lamps' diffuse light is worked out once per grid point on the CPU, with the
/// same falloff, cone and wrap as the shader; the GPU then only interpolates it. A lamp's light changes slowly over
/// a metre (9 m of reach, squared falloff), so the pools look as before. Flat-faced surfaces (the room's boxes)
/// take the light from a small texture instead (<see cref="LightTexture"/>) and keep their own few triangles; the
/// grid is for the rest. Remade when the surface moves, its mesh changes or any lamp changes; a surface that keeps
/// moving is left to the per-pixel path.
/// </summary>
internal sealed class SurfaceBaker : IDisposable
{
    /// <summary>World size (metres, longest side) from which a surface is worth baking.</summary>
    public const float MinSize = 4f;

    /// <summary>Longest edge (metres) left where lamps reach; coarser where a surface would otherwise pass the vertex limit.</summary>
    public const float Cell = 3f;

    /// <summary>Frames a surface must stay put before it is baked (moving ones keep per-pixel lamps).</summary>
    public const int StableFrames = 3;

    /// <summary>At most this many surfaces are baked in one frame, so a scene's first frame does not stall.</summary>
    public const int BakesPerFrame = 6;

    private const int MaxVertices = ushort.MaxValue;

    internal sealed class Entry
    {
        public Mesh Mesh;
        public bool Valid;

        /// <summary>The surface's lamp light as a texture (id 0: the light is in the vertices instead).</summary>
        public Texture2D Light;

        /// <summary>The light a full texel stands for, in units of the brightest lamp.</summary>
        public float LightScale;
        public Matrix4x4 World;
        public Matrix4x4 BakedWorld;
        public int MeshVersion = -1;
        public EMesh? Source;
        public int LampStamp;
        public int Stable;
        public int LastUsedFrame;
    }

    private readonly Dictionary<object, Entry> _entries = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<object> _dead = new();
    private int _bakesThisFrame, _frame = -1;

    public int Bakes { get; private set; }

    /// <summary>
    /// The baked copy of a renderer's surface for this frame, or null when it has to be drawn the usual way this
    /// frame (it moved lately, or the frame's baking budget is spent).
    /// </summary>
    public Entry? Get(object owner, EMesh mesh, in Matrix4x4 world, ReadOnlySpan<BakeLamp> lamps, int lampStamp, int frame)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _bakesThisFrame = 0;
        }
        if (!_entries.TryGetValue(owner, out var e))
        {
            e = new Entry { World = world };
            _entries[owner] = e;
        }
        e.LastUsedFrame = frame;
        if (e.World != world)
        {
            e.World = world;
            e.Stable = 0;
            return null;
        }
        if (e.Stable < StableFrames)
        {
            e.Stable++;
            return null;
        }
        bool stale = !e.Valid || !ReferenceEquals(e.Source, mesh) || e.MeshVersion != mesh.version || e.LampStamp != lampStamp || !e.BakedWorld.Equals(world);
        if (stale)
        {
            if (_bakesThisFrame >= BakesPerFrame) return e.Valid && ReferenceEquals(e.Source, mesh) && e.MeshVersion == mesh.version && e.BakedWorld.Equals(world) ? e : null;
            _bakesThisFrame++;
            Unload(e);
            e.Valid = Bake(mesh, world, lamps, e);
            e.Source = mesh;
            e.MeshVersion = mesh.version;
            e.LampStamp = lampStamp;
            e.BakedWorld = world;
            Bakes++;
        }
        return e.Valid ? e : null;
    }

    private struct Point
    {
        public Vector3 Local, World, Normal;

        /// <summary>The normal in the world (not unit length): only its side of the surface is asked.</summary>
        public Vector3 WorldNormal;
        public Vector2 Uv;
        public Rackside.Engine.Rendering.Color Color;
    }

    /// <summary>
    /// The mesh with every edge longer than the cell that some lamp reaches cut in half, again and again: the light
    /// then changes little along any edge. The rule looks at an edge alone, so both triangles sharing it cut it at
    /// the same points (no cracks), and what no lamp reaches keeps its few big triangles. Output in the engine's
    /// frame: local positions, clockwise-front triangles, the lamps' light at each point.
    /// </summary>
    internal static (Vector3[] Pos, Vector3[] Nor, Vector2[] Uv, Rackside.Engine.Rendering.Color[]? Col, Vector3[] Light, int[] Tris) Tessellate(
        EMesh mesh, in Matrix4x4 world, ReadOnlySpan<BakeLamp> lamps, float cell = Cell)
    {
        for (int attempt = 0; ; attempt++)
        {
            var t = new Tessellation(mesh, world, lamps.ToArray(), attempt < 10 ? cell : float.PositiveInfinity);
            if (t.Points.Count <= MaxVertices || attempt >= 10) return t.Result(world, lamps);
            cell *= 1.5f;
        }
    }

    private sealed class Tessellation
    {
        private const int MaxDepth = 24;
        private readonly BakeLamp[] _lamps;
        private readonly float _cellSq;
        private readonly Dictionary<(Vector3, Vector3, Vector2), int> _index = new();
        public readonly List<Point> Points = new();
        private readonly List<int> _tris = new();
        private readonly bool _colors;

        public Tessellation(EMesh mesh, Matrix4x4 world, BakeLamp[] lamps, float cell)
        {
            _lamps = lamps;
            _cellSq = cell * cell;
            int vc = mesh.vertices.Length;
            bool hasN = mesh.normals.Length == vc, hasUv = mesh.uv.Length == vc;
            var cols = mesh.colors is { } cs && cs.Length == vc ? cs : null;
            _colors = cols != null;
            var pts = new Point[vc];
            var scale2 = AxisScaleSquared(world);
            for (int i = 0; i < vc; i++)
            {
                var n = hasN ? mesh.normals[i] : Vector3.UnitY;
                pts[i] = new Point
                {
                    Local = mesh.vertices[i],
                    World = Vector3.Transform(mesh.vertices[i], world),
                    Normal = n,
                    WorldNormal = Vector3.TransformNormal(n / scale2, world),
                    Uv = hasUv ? mesh.uv[i] : default,
                    Color = cols != null ? cols[i] : Rackside.Engine.Rendering.Color.white,
                };
            }
            var tris = mesh.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3) Emit(pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]], 0);
        }

        // Cut where a lamp reaches the edge and the edge is longer than the cell, or than half its distance from
        // the lamp: a lamp close to a ceiling makes a small bright pool that a metre-wide grid would smear into streaks.
        // The pool is the facing term; a lamp behind the surface (the top of the ceiling slab, the underside of the
        // floor, a wall's far side) gives only the wrap share, which follows the smooth falloff, so the cell will do.
        private bool Splittable(in Point a, in Point b)
        {
            float lenSq = Vector3.DistanceSquared(a.World, b.World);
            if (lenSq <= MinEdge * MinEdge) return false;
            var ab = b.World - a.World;
            foreach (ref readonly var l in _lamps.AsSpan())
            {
                float t = Math.Clamp(Vector3.Dot(l.Position - a.World, ab) / lenSq, 0f, 1f);
                float d2 = Vector3.DistanceSquared(l.Position, a.World + ab * t);
                if (d2 * l.InvRangeSq >= 1f) continue;
                if (lenSq > _cellSq) return true;
                if (lenSq > d2 * NearRatio * NearRatio && Faces(a, l.Position) | Faces(b, l.Position)) return true;
            }
            return false;
        }

        private static bool Faces(in Point p, Vector3 lamp) => Vector3.Dot(lamp - p.World, p.WorldNormal) > 0f;

        private const float MinEdge = 0.2f;
        private const float NearRatio = 0.5f;

        private static Point Mid(in Point a, in Point b) => new()
        {
            Local = (a.Local + b.Local) * 0.5f,
            World = (a.World + b.World) * 0.5f,
            Normal = (a.Normal + b.Normal) * 0.5f,
            WorldNormal = (a.WorldNormal + b.WorldNormal) * 0.5f,
            Uv = (a.Uv + b.Uv) * 0.5f,
            Color = new((a.Color.r + b.Color.r) * 0.5f, (a.Color.g + b.Color.g) * 0.5f, (a.Color.b + b.Color.b) * 0.5f, (a.Color.a + b.Color.a) * 0.5f),
        };

        private void Emit(in Point a, in Point b, in Point c, int depth)
        {
            if (depth < MaxDepth)
            {
                // The longest edge that needs cutting; the halves keep the triangle's turning sense.
                float ab = Splittable(a, b) ? Vector3.DistanceSquared(a.World, b.World) : 0f;
                float bc = Splittable(b, c) ? Vector3.DistanceSquared(b.World, c.World) : 0f;
                float ca = Splittable(c, a) ? Vector3.DistanceSquared(c.World, a.World) : 0f;
                if (ab > 0f && ab >= bc && ab >= ca)
                {
                    var m = Mid(a, b);
                    Emit(a, m, c, depth + 1);
                    Emit(m, b, c, depth + 1);
                    return;
                }
                if (bc > 0f && bc >= ca)
                {
                    var m = Mid(b, c);
                    Emit(a, b, m, depth + 1);
                    Emit(a, m, c, depth + 1);
                    return;
                }
                if (ca > 0f)
                {
                    var m = Mid(c, a);
                    Emit(a, b, m, depth + 1);
                    Emit(m, b, c, depth + 1);
                    return;
                }
            }
            _tris.Add(IndexOf(a));
            _tris.Add(IndexOf(b));
            _tris.Add(IndexOf(c));
        }

        private int IndexOf(in Point p)
        {
            var key = (p.Local, p.Normal, p.Uv);
            if (!_index.TryGetValue(key, out int i))
            {
                i = Points.Count;
                Points.Add(p);
                _index[key] = i;
            }
            return i;
        }

        public (Vector3[] Pos, Vector3[] Nor, Vector2[] Uv, Rackside.Engine.Rendering.Color[]? Col, Vector3[] Light, int[] Tris) Result(in Matrix4x4 world, ReadOnlySpan<BakeLamp> lamps)
        {
            int n = Points.Count;
            var pos = new Vector3[n];
            var nor = new Vector3[n];
            var uv = new Vector2[n];
            var col = _colors ? new Rackside.Engine.Rendering.Color[n] : null;
            var light = new Vector3[n];
            var scale2 = AxisScaleSquared(world);
            for (int i = 0; i < n; i++)
            {
                var p = Points[i];
                pos[i] = p.Local;
                nor[i] = p.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(p.Normal) : Vector3.UnitY;
                uv[i] = p.Uv;
                if (col != null) col[i] = p.Color;
                var wn = Vector3.TransformNormal(nor[i] / scale2, world);
                wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
                light[i] = LampLight(p.World, wn, lamps);
            }
            return (pos, nor, uv, col, light, _tris.ToArray());
        }
    }

    /// <summary>
    /// Each axis' squared scale of a matrix, for the shader's normal transform (divide by it instead of inverting).
    /// </summary>
    internal static Vector3 AxisScaleSquared(in Matrix4x4 m) => Vector3.Max(new Vector3(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        new Vector3(m.M21, m.M22, m.M23).LengthSquared(),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared()), new Vector3(1e-8f));

    /// <summary>The lamps' diffuse light at a point with a normal, exactly as the shader's lamp loop adds it up.</summary>
    internal static Vector3 LampLight(Vector3 p, Vector3 n, ReadOnlySpan<BakeLamp> lamps) => LampLight(p, n, lamps, out _);

    /// <summary>The same, and the unit direction to the last lamp that reached the point.</summary>
    internal static Vector3 LampLight(Vector3 p, Vector3 n, ReadOnlySpan<BakeLamp> lamps, out Vector3 toLamp)
    {
        toLamp = Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (ref readonly var l in lamps)
        {
            var toLight = l.Position - p;
            float d2 = toLight.LengthSquared();
            float fall = Math.Clamp(1f - d2 * l.InvRangeSq, 0f, 1f);
            if (fall <= 0f) continue;
            fall *= fall;
            var li = toLight / MathF.Sqrt(MathF.Max(d2, 1e-8f));
            toLamp = li;
            if (l.Spot)
            {
                float e0 = l.CosHalfAngle, e1 = e0 + (1f - e0) * 0.25f;
                float x = Math.Clamp((Vector3.Dot(-li, l.Direction) - e0) / MathF.Max(e1 - e0, 1e-6f), 0f, 1f);
                fall *= x * x * (3f - 2f * x);
            }
            float nl = MathF.Max(Vector3.Dot(n, li), 0f);
            sum += l.Color * (fall * (nl * 0.85f + 0.15f));
        }
        return sum;
    }

    private static void Unload(Entry e)
    {
        if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        if (e.Light.Id != 0) Raylib.UnloadTexture(e.Light);
        e.Light = default;
        e.Valid = false;
    }

    private static bool Bake(EMesh mesh, in Matrix4x4 world, ReadOnlySpan<BakeLamp> lamps, Entry e)
    {
        if (LightTexture.Build(mesh, world, lamps) is { } lt && lt.Pos.Length <= MaxVertices)
        {
            e.Mesh = Upload(lt.Pos, lt.Nor, lt.Uv, lt.Col, lt.Tris, null, lt.LightUv);
            e.Light = UploadLight(lt);
            e.LightScale = lt.Scale;
            return true;
        }
        return Bake(mesh, world, lamps, out e.Mesh);
    }

    private static unsafe Texture2D UploadLight(LightTexture lt)
    {
        Texture2D tex;
        fixed (byte* px = lt.Pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = lt.Width, Height = lt.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // The light is smooth and the texels large: filtered, no mip chain; clamped so patches at the edge do not wrap.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static bool Bake(EMesh mesh, in Matrix4x4 world, ReadOnlySpan<BakeLamp> lamps, out Mesh rm)
    {
        rm = default;
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3) return false;
        foreach (int t in mesh.triangles)
        {
            if ((uint)t >= (uint)mesh.vertices.Length) return false;
        }
        var (pos, nor, uv, col, light, tris) = Tessellate(mesh, world, lamps);
        if (pos.Length > MaxVertices || tris.Length < 3) return false;
        rm = Upload(pos, nor, uv, col, tris, light, null);
        return true;
    }

    /// <summary>
    /// A baked surface into GL, in Raylib's frame: with its lamp light per vertex in the tangent slot, or with its
    /// place in the light texture as the second coordinates.
    /// </summary>
    private static unsafe Mesh Upload(Vector3[] pos, Vector3[] nor, Vector2[] uv, Rackside.Engine.Rendering.Color[]? col, int[] tris, Vector3[]? light, Vector2[]? lightUv)
    {
        var rm = new Mesh(pos.Length, tris.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        if (light != null) rm.AllocTangents();
        if (lightUv != null) rm.AllocTexCoords2();
        if (col != null) rm.AllocColors();
        var p = new Span<float>(rm.Vertices, pos.Length * 3);
        var nn = new Span<float>(rm.Normals, pos.Length * 3);
        var tc = new Span<float>(rm.TexCoords, pos.Length * 2);
        var lt = light != null ? new Span<float>(rm.Tangents, pos.Length * 4) : default;
        var t2 = lightUv != null ? new Span<float>(rm.TexCoords2, pos.Length * 2) : default;
        var cc = col != null ? new Span<byte>(rm.Colors, pos.Length * 4) : default;
        for (int i = 0; i < pos.Length; i++)
        {
            p[i * 3] = pos[i].X;
            p[i * 3 + 1] = pos[i].Y;
            p[i * 3 + 2] = -pos[i].Z;
            nn[i * 3] = nor[i].X;
            nn[i * 3 + 1] = nor[i].Y;
            nn[i * 3 + 2] = -nor[i].Z;
            tc[i * 2] = uv[i].X;
            tc[i * 2 + 1] = uv[i].Y;
            if (light != null)
            {
                lt[i * 4] = light[i].X;
                lt[i * 4 + 1] = light[i].Y;
                lt[i * 4 + 2] = light[i].Z;
                lt[i * 4 + 3] = 1f;
            }
            if (lightUv != null)
            {
                t2[i * 2] = lightUv[i].X;
                t2[i * 2 + 1] = lightUv[i].Y;
            }
            if (col != null)
            {
                var c = col[i];
                cc[i * 4] = GpuCache.ToByte(c.r);
                cc[i * 4 + 1] = GpuCache.ToByte(c.g);
                cc[i * 4 + 2] = GpuCache.ToByte(c.b);
                cc[i * 4 + 3] = GpuCache.ToByte(c.a);
            }
        }
        rm.AllocIndices();
        CoordinateFrame.ReverseWinding(tris, new Span<ushort>(rm.Indices, tris.Length));
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>Frees the bakes of surfaces not drawn for a while (unloaded scenes).</summary>
    public void Prune(int frame, int maxIdleFrames)
    {
        _dead.Clear();
        foreach (var kv in _entries)
        {
            if (frame - kv.Value.LastUsedFrame > maxIdleFrames) _dead.Add(kv.Key);
        }
        foreach (var k in _dead)
        {
            Unload(_entries[k]);
            _entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
