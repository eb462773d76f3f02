using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;
using EMesh = Rackside.Engine.Rendering.Mesh;
using ETexture = Rackside.Engine.Rendering.Texture2D;

namespace Rackside.Desktop.Rendering;

/// <summary>A mesh on the GPU, uploaded once per version of its engine mesh.</summary>
internal sealed class GpuMesh
{
    public Mesh Mesh;
    public int Version = -1;
    public bool Valid;
    public int LastUsedFrame;

    /// <summary>Uploaded ahead for the scene on show: kept while it lasts, drawn or not.</summary>
    public bool Pinned;
}

internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Version = -1;
    public int LastUsedFrame;
}

/// <summary>GPU copies of engine meshes and textures, keyed by instance; stale ones are freed after a while unused.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _deadMeshes = new(64);
    private readonly List<ETexture> _deadTextures = new(16);

    // Entries freed by the prune wait here for the next mesh or texture first seen, so that frame allocates nothing.
    private readonly Stack<GpuMesh> _spareMeshes = Spares<GpuMesh>(256);
    private readonly Stack<GpuTexture> _spareTextures = Spares<GpuTexture>(16);

    private static Stack<T> Spares<T>(int n) where T : new()
    {
        var s = new Stack<T>(n * 2);
        for (int i = 0; i < n; i++) s.Push(new T());
        return s;
    }
    private Texture2D _white;

    public int MeshUploads { get; private set; }

    public int MeshCount => _meshes.Count;

    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib.GenImageColor(1, 1, new Color(255, 255, 255, 255));
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    public GpuMesh? Get(EMesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = _spareMeshes.Count > 0 ? _spareMeshes.Pop() : new GpuMesh();
            _meshes[mesh] = g;
        }
        g.LastUsedFrame = frame;
        if (g.Version != mesh.version)
        {
            if (g.Valid) Raylib.UnloadMesh(g.Mesh);
            g.Valid = Upload(mesh, out g.Mesh);
            g.Version = mesh.version;
            MeshUploads++;
        }
        return g.Valid ? g : null;
    }

    private static bool Upload(EMesh m, out Mesh rm)
    {
        rm = default;
        var tris = m.triangles;
        int vcount = m.vertices.Length;
        if (vcount == 0 || tris.Length < 3) return false;
        foreach (int t in tris)
        {
            if ((uint)t >= (uint)vcount)
            {
                Rackside.Engine.Log.Warn("Mesh '" + m.name + "' has a triangle index outside its vertices; not drawn");
                return false;
            }
        }
        // Raylib indexes with 16 bits; bigger meshes are drawn unindexed.
        bool indexed = vcount <= ushort.MaxValue;
        int outCount = indexed ? vcount : tris.Length - tris.Length % 3;
        rm = new Mesh(outCount, tris.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        bool hasNormals = m.normals.Length == vcount;
        bool hasUv = m.uv.Length == vcount;
        bool hasColors = m.colors is { } cs && cs.Length == vcount;
        if (hasColors) rm.AllocColors();
        var pos = new Span<float>(rm.Vertices, outCount * 3);
        var nor = new Span<float>(rm.Normals, outCount * 3);
        var uv = new Span<float>(rm.TexCoords, outCount * 2);
        var col = hasColors ? new Span<byte>(rm.Colors, outCount * 4) : default;
        for (int o = 0; o < outCount; o++)
        {
            // Unindexed output walks the triangles in reversed winding (see CoordinateFrame).
            int i = indexed ? o : tris[o - o % 3 + (o % 3 == 0 ? 0 : 3 - o % 3)];
            var p = m.vertices[i];
            pos[o * 3] = p.X;
            pos[o * 3 + 1] = p.Y;
            pos[o * 3 + 2] = -p.Z;
            var n = hasNormals ? m.normals[i] : System.Numerics.Vector3.UnitY;
            nor[o * 3] = n.X;
            nor[o * 3 + 1] = n.Y;
            nor[o * 3 + 2] = -n.Z;
            var t = hasUv ? m.uv[i] : default;
            uv[o * 2] = t.X;
            uv[o * 2 + 1] = t.Y;
            if (hasColors)
            {
                var c = m.colors![i];
                col[o * 4] = ToByte(c.r);
                col[o * 4 + 1] = ToByte(c.g);
                col[o * 4 + 2] = ToByte(c.b);
                col[o * 4 + 3] = ToByte(c.a);
            }
        }
        if (indexed)
        {
            rm.AllocIndices();
            CoordinateFrame.ReverseWinding(tris.AsSpan(0, tris.Length - tris.Length % 3), new Span<ushort>(rm.Indices, rm.TriangleCount * 3));
        }
        Raylib.UploadMesh(ref rm, false);
        FreeVertexCopies(ref rm);
        return true;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>True when a texture has pixels to upload; anything else is drawn as plain white.</summary>
    public static bool Usable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ETexture? tex) => tex is not null && tex.width > 0 && tex.height > 0 && tex.pixels.Length >= tex.width * tex.height * 4;

    /// <summary>
    /// Raylib keeps the arrays a mesh was uploaded from, but draws only from its buffers: a new version of the engine
    /// mesh is uploaded whole again, so the vertex arrays are freed at once. The indices stay: they are small, and a
    /// mesh with them is drawn indexed.
    /// </summary>
    internal static void FreeVertexCopies(ref Mesh rm)
    {
        Raylib.MemFree(rm.Vertices);
        Raylib.MemFree(rm.Normals);
        Raylib.MemFree(rm.TexCoords);
        Raylib.MemFree(rm.Colors);
        rm.Vertices = null;
        rm.Normals = null;
        rm.TexCoords = null;
        rm.Colors = null;
    }

    public Texture2D GetTexture(ETexture? tex, int frame)
    {
        if (!Usable(tex)) return White;
        if (!_textures.TryGetValue(tex, out var g))
        {
            g = _spareTextures.Count > 0 ? _spareTextures.Pop() : new GpuTexture();
            _textures[tex] = g;
        }
        g.LastUsedFrame = frame;
        if (g.Version != tex.version)
        {
            bool mips = !tex.filterPoint;
            if (g.Texture.Id != 0 && g.Texture.Width == tex.width && g.Texture.Height == tex.height)
            {
                if (!mips || !MipChain.UpdateLevels(g.Texture, tex.pixels, tex.width, tex.height))
                {
                    fixed (byte* p = tex.pixels) Raylib.UpdateTexture(g.Texture, p);
                    if (mips) Raylib.GenTextureMipmaps(ref g.Texture);
                }
            }
            else
            {
                if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
                fixed (byte* p = tex.pixels)
                {
                    var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    // A new texture arrives with its whole mip chain, so the driver never has to make one (see MipChain).
                    g.Texture = mips ? MipChain.Upload(img) : Raylib.LoadTextureFromImage(img);
                }
                Raylib.SetTextureWrap(g.Texture, TextureWrap.Repeat);
            }
            Raylib.SetTextureFilter(g.Texture, mips ? TextureFilter.Trilinear : TextureFilter.Point);
            g.Version = tex.version;
        }
        return g.Texture;
    }

    /// <summary>What the cache holds: meshes with their vertices, textures with their pixel bytes (mipmaps included).</summary>
    public (int Meshes, long Vertices, int Textures, long TextureBytes) Totals()
    {
        long vertices = 0, texBytes = 0;
        foreach (var g in _meshes.Values)
        {
            if (g.Valid) vertices += g.Mesh.VertexCount;
        }
        foreach (var g in _textures.Values)
        {
            long b = (long)g.Texture.Width * g.Texture.Height * 4;
            texBytes += g.Texture.Mipmaps > 1 ? b * 4 / 3 : b;
        }
        return (_meshes.Count, vertices, _textures.Count, texBytes);
    }

    /// <summary>Frees what has not been drawn for a while (meshes of unloaded scenes).</summary>
    public void Prune(int frame, int maxIdleFrames)
    {
        _deadMeshes.Clear();
        foreach (var kv in _meshes)
        {
            if (!kv.Value.Pinned && frame - kv.Value.LastUsedFrame > maxIdleFrames) _deadMeshes.Add(kv.Key);
        }
        foreach (var m in _deadMeshes)
        {
            var g = _meshes[m];
            if (g.Valid) Raylib.UnloadMesh(g.Mesh);
            _meshes.Remove(m);
            g.Mesh = default;
            g.Valid = false;
            g.Version = -1;
            _spareMeshes.Push(g);
        }
        _deadTextures.Clear();
        foreach (var kv in _textures)
        {
            if (frame - kv.Value.LastUsedFrame > maxIdleFrames) _deadTextures.Add(kv.Key);
        }
        foreach (var t in _deadTextures)
        {
            var g = _textures[t];
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            _textures.Remove(t);
            g.Texture = default;
            g.Version = -1;
            _spareTextures.Push(g);
        }
    }

    /// <summary>
    /// Uploads a mesh the scene may show later (a shopper still in the street, a kind of stock in a box) and keeps it
    /// until <see cref="Unpin"/>: the frame that first sees it then uploads and allocates nothing.
    /// </summary>
    public void Preload(EMesh mesh, int frame)
    {
        var g = Get(mesh, frame);
        if (g != null) g.Pinned = true;
    }

    /// <summary>Lets the prune free what was preloaded for a scene that has gone (drawn ones stay while drawn).</summary>
    public void Unpin()
    {
        foreach (var g in _meshes.Values) g.Pinned = false;
    }

    /// <summary>Room for this many meshes and textures without the tables growing in a frame.</summary>
    public void EnsureCapacity(int meshes, int textures)
    {
        _meshes.EnsureCapacity(meshes);
        _textures.EnsureCapacity(textures);
    }

    /// <summary>Meshes with a GPU copy (or a failed one) at the moment: what a later frame finds uploaded.</summary>
    public bool Holds(EMesh mesh) => _meshes.ContainsKey(mesh);

    public void Dispose()
    {
        foreach (var g in _meshes.Values)
        {
            if (g.Valid) Raylib.UnloadMesh(g.Mesh);
        }
        _meshes.Clear();
        foreach (var g in _textures.Values)
        {
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        }
        _textures.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }
}

/// <summary>
/// The few GL 1.x calls raylib does not wrap: clearing only depth (the held-object pass), the colour mask and depth
/// function (the depth pre-pass), switching multisampling off, the renderer's name, and rewriting rows of one
/// mip level of a texture (raylib updates only the first).
/// </summary>
internal static unsafe class GlDepth
{
    private static bool _tried;
    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<uint, byte*> _glGetString;
    private static delegate* unmanaged<byte, byte, byte, byte, void> _glColorMask;
    private static delegate* unmanaged<uint, void> _glDepthFunc;
    private static delegate* unmanaged<uint, void> _glDisable;
    private static delegate* unmanaged<uint, void> _glEnable;
    private static delegate* unmanaged<uint, uint, void> _glBindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _glTexSubImage2D;

    /// <summary>
    /// Rewrites rows <paramref name="row"/> to <paramref name="row"/> + <paramref name="rows"/> of one level of an
    /// RGBA8 texture from <paramref name="texels"/> (that level's texels from its first row). False when the driver
    /// lacks the calls.
    /// </summary>
    public static bool TexRows(uint texture, int level, int width, int row, int rows, ReadOnlySpan<byte> texels)
    {
        Resolve();
        if (_glBindTexture == null || _glTexSubImage2D == null) return false;
        if (rows <= 0) return true;
        if (texels.Length < (row + rows) * width * 4) throw new ArgumentException("fewer texels than rows", nameof(texels));
        fixed (byte* p = texels)
        {
            _glBindTexture(0x0DE1, texture); // GL_TEXTURE_2D
            _glTexSubImage2D(0x0DE1, level, 0, row, width, rows, 0x1908, 0x1401, p + (long)row * width * 4); // GL_RGBA, GL_UNSIGNED_BYTE
            _glBindTexture(0x0DE1, 0);
        }
        return true;
    }

    /// <summary>True when the colour mask and depth function could be found, so a depth pre-pass is possible.</summary>
    public static bool CanPrePass
    {
        get
        {
            Resolve();
            return _glColorMask != null && _glDepthFunc != null;
        }
    }

    public static void ColorWrites(bool on)
    {
        Resolve();
        byte v = on ? (byte)1 : (byte)0;
        if (_glColorMask != null) _glColorMask(v, v, v, v);
    }

    /// <summary>LEQUAL for the shading pass over a laid depth buffer, LESS (raylib's default) otherwise.</summary>
    public static void DepthLessEqual(bool on)
    {
        Resolve();
        if (_glDepthFunc != null) _glDepthFunc(on ? 0x0203u : 0x0201u); // GL_LEQUAL : GL_LESS
    }

    /// <summary>Turns multisampled rasterisation on or off for a window that was created with samples.</summary>
    public static void Multisample(bool on)
    {
        Resolve();
        if (on && _glEnable != null) _glEnable(0x809D); // GL_MULTISAMPLE
        else if (!on && _glDisable != null) _glDisable(0x809D);
    }

    /// <summary>The GL renderer's name (for the benchmark report), or "unknown".</summary>
    public static string Renderer()
    {
        Resolve();
        if (_glGetString == null) return "unknown";
        var p = _glGetString(0x1F01); // GL_RENDERER
        return p == null ? "unknown" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p) ?? "unknown";
    }

    private static void Resolve()
    {
        if (!_tried)
        {
            _tried = true;
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var n in names)
            {
                if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    _glClear = (delegate* unmanaged<uint, void>)fn;
                    if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _glGetString = (delegate* unmanaged<uint, byte*>)gs;
                    if (NativeLibrary.TryGetExport(lib, "glColorMask", out var cm)) _glColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)cm;
                    if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var df)) _glDepthFunc = (delegate* unmanaged<uint, void>)df;
                    if (NativeLibrary.TryGetExport(lib, "glDisable", out var di)) _glDisable = (delegate* unmanaged<uint, void>)di;
                    if (NativeLibrary.TryGetExport(lib, "glEnable", out var en)) _glEnable = (delegate* unmanaged<uint, void>)en;
                    if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bt)) _glBindTexture = (delegate* unmanaged<uint, uint, void>)bt;
                    if (NativeLibrary.TryGetExport(lib, "glTexSubImage2D", out var ts)) _glTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)ts;
                    break;
                }
            }
        }
    }

    public static bool TryClear()
    {
        Resolve();
        if (_glClear == null) return false;
        Rlgl.DrawRenderBatchActive();
        _glClear(0x00000100); // GL_DEPTH_BUFFER_BIT
        return true;
    }
}
