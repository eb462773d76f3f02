using System.Numerics;
using EColor = Rackside.Engine.Rendering.Color;
using EMesh = Rackside.Engine.Rendering.Mesh;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// The lamps' light on a big flat-faced surface as a small texture, so the surface keeps its few big triangles: a
/// software driver pays per vertex on one thread, and cutting a ceiling finely enough to keep each lamp's round pool
/// cost it tens of thousands of them. Every plane of the mesh (a box's faces, a wall's pieces side by side) gets a
/// patch of the texture with the light worked out at each texel on the CPU, the same sum the shader's lamp loop
/// makes; the GPU filters between texels. Texels are fine only where a lamp is close in front of a plane (half its
/// distance, as the pool needs) and coarse where the light can only be the smooth wrap share or none.
/// Values are stored as the square root of the light over the patch set's brightest texel: 8 bits then keep the
/// dim stretches as even as the bright ones, and the shader squares them back with one multiply.
/// </summary>
internal sealed class LightTexture
{
    /// <summary>
    /// Coarsest texel (metres) where a lamp shines on a plane from in front; nearer lamps get half their distance,
    /// so a pool keeps a few texels across whatever its size (a floor's from 3 m up is metres wide).
    /// </summary>
    public const float FacingTexel = 0.5f;

    /// <summary>Texel size where lamps reach a plane only from behind it (the wrap share, smooth).</summary>
    public const float BehindTexel = 1f;

    /// <summary>Texel size where no lamp reaches a plane: its light is none, a patch of a few texels says so.</summary>
    public const float DarkTexel = 4f;

    /// <summary>The finest texel, for a lamp nearly touching a plane.</summary>
    public const float MinTexel = 0.04f;

    /// <summary>Texels per surface at most (4 bytes each); past it every patch is made coarser alike.</summary>
    public const int MaxTexels = 1 << 19;

    /// <summary>Longest side of the texture, kept well inside what any GL driver takes.</summary>
    public const int MaxSide = 4096;

    /// <summary>More separate planes than this (a curved mesh): left to the per-vertex bake.</summary>
    public const int MaxPatches = 2048;

    private const float NearRatio = 0.5f;

    public Vector3[] Pos = [];
    public Vector3[] Nor = [];
    public Vector2[] Uv = [];
    public EColor[]? Col;

    /// <summary>Each vertex's place in the light texture (0…1, row 0 at 0).</summary>
    public Vector2[] LightUv = [];
    public int[] Tris = [];
    public int Width, Height;

    /// <summary>RGBA, row by row from row 0: the square root of the light over <see cref="Scale"/>.</summary>
    public byte[] Pixels = [];

    /// <summary>The light a texel of 255 stands for (in units of the brightest lamp, like the per-vertex bake).</summary>
    public float Scale;

    public int Patches;

    /// <summary>The light the GPU reads at a place in the texture: bilinear between texel centres, edges clamped, squared back.</summary>
    public Vector3 Sample(Vector2 uv)
    {
        float x = uv.X * Width - 0.5f, y = uv.Y * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Texel(x0, y0) * (1f - fx) + Texel(x0 + 1, y0) * fx;
        var b = Texel(x0, y0 + 1) * (1f - fx) + Texel(x0 + 1, y0 + 1) * fx;
        var e = a * (1f - fy) + b * fy;
        return e * e * Scale;
    }

    private Vector3 Texel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Vector3(Pixels[i], Pixels[i + 1], Pixels[i + 2]) / 255f;
    }

    /// <summary>One plane's patch: where it lies in the world, its texel grid and its place in the texture.</summary>
    private sealed class Patch
    {
        public Vector3 N, U, V;
        public float D;
        public Vector2 Min, Max;
        public float Texel;

        /// <summary>The lamps whose reach touches the patch: the only ones its texels sum.</summary>
        public BakeLamp[] Lamps = [];
        public int Nu, Nv;
        public float Su, Sv;
        public int X, Y;
        public int W => Nu + 2;
        public int H => Nv + 2;

        public Vector2 PlaneCoords(Vector3 p) => new(Vector3.Dot(p, U), Vector3.Dot(p, V));

        public Vector3 WorldAt(float u, float v) => U * u + V * v + N * D;
    }

    /// <summary>
    /// The light texture and re-indexed mesh of a surface, or null when its faces are not flat (smooth normals
    /// across a face, too many planes) or the mesh is unusable: those keep the per-vertex bake.
    /// </summary>
    public static LightTexture? Build(EMesh mesh, in Matrix4x4 world, ReadOnlySpan<BakeLamp> lamps)
    {
        int vc = mesh.vertices.Length;
        var tris = mesh.triangles;
        if (vc == 0 || tris.Length < 3 || mesh.normals.Length != vc) return null;
        foreach (int t in tris)
        {
            if ((uint)t >= (uint)vc) return null;
        }
        var scale2 = SurfaceBaker.AxisScaleSquared(world);
        var wp = new Vector3[vc];
        var wn = new Vector3[vc];
        for (int i = 0; i < vc; i++)
        {
            wp[i] = Vector3.Transform(mesh.vertices[i], world);
            var n = Vector3.TransformNormal(mesh.normals[i] / scale2, world);
            if (n.LengthSquared() < 1e-12f) return null;
            wn[i] = Vector3.Normalize(n);
        }

        // Triangles by plane, then by touching rectangles inside a plane, so two far apart pieces of one plane do
        // not share a patch the size of the gap between them.
        int triCount = tris.Length / 3;
        var planeOf = new Dictionary<(int, int, int, int), List<int>>();
        var triNormal = new Vector3[triCount];
        var triD = new float[triCount];
        for (int t = 0; t < triCount; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            var n = wn[a];
            if (Vector3.Dot(n, wn[b]) < 0.999f || Vector3.Dot(n, wn[c]) < 0.999f) return null;
            float d = Vector3.Dot(n, wp[a]);
            if (MathF.Abs(Vector3.Dot(n, wp[b]) - d) > 2e-3f || MathF.Abs(Vector3.Dot(n, wp[c]) - d) > 2e-3f) return null;
            triNormal[t] = n;
            triD[t] = d;
            var key = ((int)MathF.Round(n.X * 1000f), (int)MathF.Round(n.Y * 1000f), (int)MathF.Round(n.Z * 1000f), (int)MathF.Round(d * 1000f));
            if (!planeOf.TryGetValue(key, out var list)) planeOf[key] = list = new List<int>();
            list.Add(t);
        }

        var patches = new List<Patch>();
        var patchOfTri = new int[triCount];
        foreach (var list in planeOf.Values)
        {
            var n = triNormal[list[0]];
            var u = Vector3.Normalize(Vector3.Cross(n, LeastAligned(n)));
            var v = Vector3.Cross(n, u);
            var rects = new (Vector2 Min, Vector2 Max)[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                int t = list[i];
                var pa = new Vector2(Vector3.Dot(wp[tris[t * 3]], u), Vector3.Dot(wp[tris[t * 3]], v));
                var pb = new Vector2(Vector3.Dot(wp[tris[t * 3 + 1]], u), Vector3.Dot(wp[tris[t * 3 + 1]], v));
                var pc = new Vector2(Vector3.Dot(wp[tris[t * 3 + 2]], u), Vector3.Dot(wp[tris[t * 3 + 2]], v));
                rects[i] = (Vector2.Min(pa, Vector2.Min(pb, pc)), Vector2.Max(pa, Vector2.Max(pb, pc)));
            }
            foreach (var group in TouchingGroups(rects))
            {
                var p = new Patch { N = n, U = u, V = v, D = triD[list[group[0]]], Min = rects[group[0]].Min, Max = rects[group[0]].Max };
                foreach (int i in group)
                {
                    p.Min = Vector2.Min(p.Min, rects[i].Min);
                    p.Max = Vector2.Max(p.Max, rects[i].Max);
                    patchOfTri[list[i]] = patches.Count;
                }
                patches.Add(p);
                if (patches.Count > MaxPatches) return null;
            }
        }

        var reaching = new List<BakeLamp>();
        foreach (var p in patches)
        {
            reaching.Clear();
            p.Texel = TexelFor(p, lamps, reaching);
            p.Lamps = reaching.ToArray();
        }
        int width = 0, height = 0;
        for (float coarsen = 1f; ; coarsen *= 1.25f)
        {
            long texels = 0;
            foreach (var p in patches)
            {
                var size = p.Max - p.Min;
                float s = p.Texel * coarsen;
                p.Nu = Math.Min(MaxSide - 2, Math.Max(2, (int)MathF.Ceiling(size.X / s) + 1));
                p.Nv = Math.Min(MaxSide - 2, Math.Max(2, (int)MathF.Ceiling(size.Y / s) + 1));
                texels += (long)p.W * p.H;
            }
            if (texels <= MaxTexels && Pack(patches, texels, out width, out height)) break;
            if (coarsen > 1e4f) return null;
        }

        var light = new Vector3[width * height];
        float top = 0f;
        foreach (var p in patches)
        {
            var size = p.Max - p.Min;
            p.Su = size.X / (p.Nu - 1);
            p.Sv = size.Y / (p.Nv - 1);
            for (int j = 0; j < p.H; j++)
            {
                float v = p.Min.Y + (j - 1) * p.Sv;
                for (int i = 0; i < p.W; i++)
                {
                    // The border ring carries the plane's light just past the patch, so filtering at its edge blends
                    // only with what the surface would have there.
                    float u = p.Min.X + (i - 1) * p.Su;
                    var l = SurfaceBaker.LampLight(p.WorldAt(u, v), p.N, p.Lamps);
                    light[(p.Y + j) * width + p.X + i] = l;
                    top = MathF.Max(top, MathF.Max(l.X, MathF.Max(l.Y, l.Z)));
                }
            }
        }
        float scale = top > 0f ? top : 1f;
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < light.Length; i++)
        {
            var e = Vector3.SquareRoot(Vector3.Max(light[i], Vector3.Zero) / scale) * 255f;
            pixels[i * 4] = (byte)Math.Clamp((int)(e.X + 0.5f), 0, 255);
            pixels[i * 4 + 1] = (byte)Math.Clamp((int)(e.Y + 0.5f), 0, 255);
            pixels[i * 4 + 2] = (byte)Math.Clamp((int)(e.Z + 0.5f), 0, 255);
            pixels[i * 4 + 3] = 255;
        }

        // A vertex shared by faces on different planes gets one copy per patch.
        bool hasUv = mesh.uv.Length == vc;
        var cols = mesh.colors is { } cs && cs.Length == vc ? cs : null;
        var index = new Dictionary<(int, int), int>();
        var outPos = new List<Vector3>();
        var outNor = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outCol = cols != null ? new List<EColor>() : null;
        var outLight = new List<Vector2>();
        var outTris = new int[triCount * 3];
        for (int t = 0; t < triCount; t++)
        {
            var p = patches[patchOfTri[t]];
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t * 3 + k];
                if (!index.TryGetValue((src, patchOfTri[t]), out int o))
                {
                    o = outPos.Count;
                    index[(src, patchOfTri[t])] = o;
                    outPos.Add(mesh.vertices[src]);
                    outNor.Add(mesh.normals[src].LengthSquared() > 1e-12f ? Vector3.Normalize(mesh.normals[src]) : Vector3.UnitY);
                    outUv.Add(hasUv ? mesh.uv[src] : default);
                    outCol?.Add(cols![src]);
                    var pc = p.PlaneCoords(wp[src]);
                    float tx = p.X + 1.5f + (p.Su > 0f ? (pc.X - p.Min.X) / p.Su : 0f);
                    float ty = p.Y + 1.5f + (p.Sv > 0f ? (pc.Y - p.Min.Y) / p.Sv : 0f);
                    outLight.Add(new Vector2(tx / width, ty / height));
                }
                outTris[t * 3 + k] = o;
            }
        }
        return new LightTexture
        {
            Pos = outPos.ToArray(),
            Nor = outNor.ToArray(),
            Uv = outUv.ToArray(),
            Col = outCol?.ToArray(),
            LightUv = outLight.ToArray(),
            Tris = outTris,
            Width = width,
            Height = height,
            Pixels = pixels,
            Scale = scale,
            Patches = patches.Count,
        };
    }

    private static Vector3 LeastAligned(Vector3 n)
    {
        var a = Vector3.Abs(n);
        return a.X <= a.Y && a.X <= a.Z ? Vector3.UnitX : a.Y <= a.Z ? Vector3.UnitY : Vector3.UnitZ;
    }

    /// <summary>The texel a patch needs: fine under a lamp in front of it, coarse where only the wrap or nothing arrives.</summary>
    private static float TexelFor(Patch p, ReadOnlySpan<BakeLamp> lamps, List<BakeLamp> reaching)
    {
        float texel = DarkTexel;
        foreach (ref readonly var l in lamps)
        {
            var pc = p.PlaneCoords(l.Position);
            float du = MathF.Max(0f, MathF.Max(p.Min.X - pc.X, pc.X - p.Max.X));
            float dv = MathF.Max(0f, MathF.Max(p.Min.Y - pc.Y, pc.Y - p.Max.Y));
            float h = Vector3.Dot(l.Position, p.N) - p.D;
            if ((du * du + dv * dv + h * h) * l.InvRangeSq >= 1f) continue;
            reaching.Add(l);
            texel = MathF.Min(texel, h > 0f ? Math.Clamp(h * NearRatio, MinTexel, FacingTexel) : BehindTexel);
        }
        return texel;
    }

    /// <summary>Rectangles that touch or overlap, gathered into groups (indices into the array).</summary>
    private static List<List<int>> TouchingGroups((Vector2 Min, Vector2 Max)[] rects)
    {
        var parent = new int[rects.Length];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Find(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        const float Gap = 0.05f;
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                if (rects[i].Min.X > rects[j].Max.X + Gap || rects[j].Min.X > rects[i].Max.X + Gap) continue;
                if (rects[i].Min.Y > rects[j].Max.Y + Gap || rects[j].Min.Y > rects[i].Max.Y + Gap) continue;
                parent[Find(i)] = Find(j);
            }
        }
        var groups = new Dictionary<int, List<int>>();
        for (int i = 0; i < rects.Length; i++)
        {
            int r = Find(i);
            if (!groups.TryGetValue(r, out var g)) groups[r] = g = new List<int>();
            g.Add(i);
        }
        return groups.Values.ToList();
    }

    /// <summary>Rows of patches, tallest first, in a texture about square. False when it would pass the side limit.</summary>
    private static bool Pack(List<Patch> patches, long texels, out int width, out int height)
    {
        int widest = 0;
        foreach (var p in patches) widest = Math.Max(widest, p.W);
        width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(texels) * 1.1f));
        width = (width + 3) & ~3;
        var order = patches.OrderByDescending(p => p.H).ThenByDescending(p => p.W).ToList();
        int x = 0, y = 0, row = 0;
        foreach (var p in order)
        {
            if (x + p.W > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            p.X = x;
            p.Y = y;
            x += p.W;
            row = Math.Max(row, p.H);
        }
        height = y + row;
        return width <= MaxSide && height <= MaxSide;
    }
}
