using System.Numerics;
using Raylib_cs;
using Rackside.Engine;
using EColor = Rackside.Engine.Rendering.Color;
using EMaterial = Rackside.Engine.Rendering.Material;
using EMesh = Rackside.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;

namespace Rackside.Desktop.Rendering;

/// <summary>Something drawn inside the world pass after the surfaces (world labels), depth-tested against them.</summary>
public interface IWorldOverlay
{
    void Draw3D(Runtime rt, Camera cam, int screenHeight);
}

/// <summary>Figures of the last drawn frame, for the benchmark and the tests.</summary>
public struct RenderStats
{
    public int Renderers;
    public int Culled;

    /// <summary>Renderers drawn with their mesh's low-detail stand-in.</summary>
    public int LowDetail;
    public int Batches;
    public int DrawCalls;
    public int Lights;
    public long Vertices;

    /// <summary>Lamps summed over the lit draws: what each fragment's loop runs over.</summary>
    public int LampsPerDraw;

    /// <summary>Draws made by the depth pre-pass (not counted in <see cref="DrawCalls"/>).</summary>
    public int PrePassDraws;

    /// <summary>Big still surfaces drawn with their lamp light baked per vertex (counted in <see cref="DrawCalls"/> too).</summary>
    public int BakedSurfaces;

    /// <summary>Merged far copies written anew this frame (zero while nothing far moves).</summary>
    public int MergedRebuilds;

    /// <summary>Far copies left out because they were joined into the block below them (folded piles).</summary>
    public int StackedCopies;
}

/// <summary>
/// Draws the scene graph's mesh renderers with the lit program: opaque batches by mesh and material (instanced),
/// single draws for colour overrides, outlines for highlighted objects, transparent surfaces, sprites, and last the
/// objects held in the player's hand over a cleared depth buffer. Allocates nothing per frame once warmed up.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private sealed class Batch
    {
        public GpuMesh Gpu = null!;
        public EMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public float[] DistSq = new float[16];

        /// <summary>Far batches: each instance's lamp light and its direction, two entries an instance.</summary>
        public Vector4[] Light = Array.Empty<Vector4>();
        public int[] Order = new int[16];
        public int Count;
        public bool Far;

        /// <summary>Far opaque batches: their copies written out into plain meshes (one per 16-bit index range).</summary>
        public readonly List<MergedMesh> Merged = new();
        public int MergedUsed;

        /// <summary>Far merged batches: the copies (packed, nearest first) their merged meshes were last made from.</summary>
        public Matrix4x4[] LastInput = Array.Empty<Matrix4x4>();
        public Vector4[] LastLight = Array.Empty<Vector4>();
        public int LastInputCount = -1;
        public int LastInputVersion;
        public int LastMergedUsed, LastStacked;
        public EMesh Source = null!;
        public int LastFrame = -1;

        /// <summary>Made ahead for the scene on show (a mesh it holds many copies of): kept while it lasts, drawn or not.</summary>
        public bool Pinned;
        public bool Hand;
        public bool Small;
        public int Offset;
        public float NearestSq;
        public Vector3 Min, Max;

        /// <summary>Starts the batch for a new key, keeping whatever its arrays have grown to.</summary>
        public void Begin(EMaterial material, bool hand, bool small, bool far)
        {
            Material = material;
            Hand = hand;
            Small = small;
            Far = far;
            LastFrame = -1;
            Count = 0;
            MergedUsed = 0;
            LastInputCount = -1;
        }

        /// <summary>True when this frame's packed copies are the ones the merged meshes were made from.</summary>
        public bool SameInput(ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light) =>
            worlds.Length == LastInputCount && Source.version == LastInputVersion
            && worlds.SequenceEqual(LastInput.AsSpan(0, LastInputCount)) && light.SequenceEqual(LastLight.AsSpan(0, LastInputCount * 2));

        public void RememberInput(ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light)
        {
            if (LastInput.Length < worlds.Length)
            {
                LastInput = new Matrix4x4[MergedMesh.Capacity(worlds.Length)];
                LastLight = new Vector4[LastInput.Length * 2];
            }
            worlds.CopyTo(LastInput);
            light.CopyTo(LastLight);
            LastInputCount = worlds.Length;
            LastInputVersion = Source.version;
        }

        /// <summary>Room for this many copies (what the scene holds of its mesh), so later frames do not grow the arrays.</summary>
        public void Reserve(int copies)
        {
            if (copies <= Transforms.Length) return;
            int size = MergedMesh.Capacity(copies);
            Array.Resize(ref Transforms, size);
            Array.Resize(ref DistSq, size);
            Array.Resize(ref Order, size);
            if (Light.Length < size * 2) Array.Resize(ref Light, size * 2);
        }

        /// <summary>Lets go of what it drew; the merged meshes give their buffers back but stay, ready to be filled again.</summary>
        public void Retire()
        {
            foreach (var m in Merged) m.Dispose();
            LastInputCount = -1;
            Gpu = null!;
            Source = null!;
            Material = null!;
        }

        public void Add(in Matrix4x4 m, float distSq)
        {
            if (Count == Transforms.Length) Reserve(Count + 1);
            DistSq[Count] = distSq;
            Transforms[Count++] = m;
        }

        public void Add(in Matrix4x4 m, float distSq, Vector4 light, Vector4 direction)
        {
            if (Count == Transforms.Length) Reserve(Count + 1);
            if (Light.Length < Transforms.Length * 2) Array.Resize(ref Light, Transforms.Length * 2);
            Light[Count * 2] = light;
            Light[Count * 2 + 1] = direction;
            Add(m, distSq);
        }
    }

    private struct Single
    {
        public GpuMesh Gpu;
        public EMaterial Material;
        public Matrix4x4 Transform;
        public EColor Color;
        public bool Hand;
        public bool Small;
        public int Offset;
        public Vector3 Min, Max;
    }

    /// <summary>A big still surface drawn from its baked copy.</summary>
    private struct BakedDraw
    {
        public Raylib_cs.Mesh Mesh;
        public EMaterial Material;
        public Matrix4x4 Transform;
        public int Offset;
        public float SizeSq;

        /// <summary>The lamp light as a texture (id 0: in the vertices) and what its full texel stands for.</summary>
        public Raylib_cs.Texture2D Light;
        public float LightScale;
    }

    /// <summary>A point or spot lamp of this frame, in engine space for picking and Raylib's for the shader.</summary>
    private struct Lamp
    {
        public Vector3 Position;
        public float Range;
        public float Intensity;
        public Vector4 ShaderPos, ShaderColor, ShaderDir;
    }

    private readonly struct BatchKey : IEquatable<BatchKey>
    {
        public BatchKey(EMesh mesh, EMaterial material, bool hand, bool far)
        {
            Mesh = mesh;
            Material = material;
            Hand = hand;
            Far = far;
        }

        public readonly EMesh Mesh;
        public readonly EMaterial Material;
        public readonly bool Hand;
        public readonly bool Far;

        public bool Equals(BatchKey o) => ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Material, o.Material) && Hand == o.Hand && Far == o.Far;
        public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material), Hand, Far);
    }

    private readonly GpuCache _gpu = new();
    private readonly SurfaceBaker _baker = new();
    private BakedDraw[] _bakedDraws = new BakedDraw[16];
    private int _bakedCount;
    private BakeLamp[] _bakeLamps = new BakeLamp[16];
    private int _lampStamp;
    private float _bakeScale = 1f;
    private readonly Dictionary<BatchKey, Batch> _batches = new(256);
    private readonly List<Batch> _opaque = new(256);
    private readonly List<Batch> _transparent = new(32);
    private readonly List<Batch> _hand = new(16);
    private readonly List<BatchKey> _deadKeys = new(64);

    // Batches dropped by the prune keep their grown arrays for the next key that needs one: things crossing the
    // far-lamp line or leaving the view open and close batches all day, and each new one would allocate again.
    private readonly Stack<Batch> _spareBatches = MakeSpares(128);

    /// <summary>
    /// A batch for each mesh first seen later in the day (every kind of shopper has meshes of its own) comes from
    /// these, so a frame that first sees one allocates nothing.
    /// </summary>
    private static Stack<Batch> MakeSpares(int n)
    {
        var spares = new Stack<Batch>(n);
        for (int i = 0; i < n; i++) spares.Push(new Batch { Light = new Vector4[32] });
        return spares;
    }
    private Single[] _singles = new Single[32];
    private int _singleCount;
    private Single[] _outlines = new Single[16];
    private int _outlineCount;
    private Matrix4x4[] _instances = new Matrix4x4[4096];
    private Vector4[] _instanceLight = new Vector4[8192];
    private int _instanceCount;
    private Matrix4x4 _viewProj;

    // Lit variants by [specular, fog, lamp count], compiled on first use; one unlit and one flat-colour program.
    // Each also with and without a texture read, by [.., textured].
    private readonly LitProgram?[,,,] _lit = new LitProgram?[2, 2, Shaders.MaxLights + 1, 2];
    private readonly LitProgram?[,,] _vertexLit = new LitProgram?[2, Shaders.MaxLights + 1, 2];
    private LitProgram _unlit = null!, _flat = null!, _current = null!;

    // Whether _current is what GL has bound: the frame ends unbound, so the last program of one frame is not
    // taken as bound by the first draw of the next.
    private bool _programBound;
    private RenderingSystem _frameRs = null!;
    private Vector3 _frameCamPos;
    private bool _fog;
    private int _handValue;
    private Lamp[] _lamps = new Lamp[16];
    private int _lampCount;
    private readonly int[] _pick = new int[Shaders.MaxLights];
    private readonly float[] _pickScore = new float[Shaders.MaxLights];
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private int _frame;
    private bool _loaded;

    public RenderStats Stats;

    /// <summary>The one texture sprites are drawn from (shared with the world labels); null draws each from its own.</summary>
    public LabelAtlas? Atlas { get; set; }

    /// <summary>Drawn in the world pass after sprites (world labels).</summary>
    public IWorldOverlay? Overlay { get; set; }

    /// <summary>Outline thickness as a share of the distance to the camera.</summary>
    public float OutlineWidth { get; set; } = 0.006f;

    /// <summary>Brightness before tone mapping.</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>
    /// Lay the opaque depth first so each visible pixel is shaded once. Off by default: with batches already drawn
    /// near to far, llvmpipe lost more to the second pass of vertices and draws than it saved in shading.
    /// </summary>
    public bool DepthPrePass { get; set; }

    /// <summary>Materials at least this smooth get the program with highlights; the rest skip specular entirely.</summary>
    public const float GlossThreshold = 0.3f;

    /// <summary>The camera used for the last frame, in Raylib's frame (for world labels and markers).</summary>
    public Camera3D LastCamera { get; private set; }

    public void Load()
    {
        if (_loaded) return;
        _unlit = LitProgram.Load(Shaders.UnlitFragment);
        _flat = LitProgram.Load(Shaders.FlatFragment);
        // The lit variants wait for their first use: which of them a frame needs follows its lamps and fog, and each
        // one linked costs the driver's memory for the rest of the run.
        _current = _unlit;
        _loaded = true;
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>Clears to the sky and draws the world as the main camera sees it. Returns false when there is no camera.</summary>
    public bool Draw(Runtime rt, int width, int height, Camera? camera = null)
    {
        Load();
        _frame++;
        var rs = rt.Rendering;
        var settings = rs.Settings;
        Raylib.ClearBackground(ToRaylib(settings.SkyColor));
        Stats = default;
        var cam = camera.OrNull() ?? rs.MainCamera;
        if (cam == null) return false;

        var ct = cam.transform;
        var camPos = ct.position;
        var camRot = ct.rotation;
        float aspect = height <= 0 ? 1f : width / (float)height;
        float near = MathF.Max(0.01f, cam.nearClipPlane);
        float far = MathF.Max(near + 0.1f, cam.farClipPlane);
        var frustum = Frustum.From(camPos, camRot, cam.fieldOfView, aspect, near, far);
        // Whatever waited for a draw that can see it (a body's pose) is done now, before anything is collected.
        rs.PrepareDraw(cam, aspect);
        int handLayer = rs.OverlayLayer;
        int mask = cam.cullingMask;

        _eye = camPos;
        CollectLamps(rs);
        Collect(rs.Renderers, frustum, handLayer, mask);

        var rcam = new Camera3D
        {
            Position = CoordinateFrame.ToRaylib(camPos),
            Target = CoordinateFrame.ToRaylib(camPos + Vector3.Transform(Vector3.UnitZ, camRot)),
            Up = CoordinateFrame.ToRaylib(Vector3.Transform(Vector3.UnitY, camRot)),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        LastCamera = rcam;
        PackInstances();
        InstanceDraw.Upload(_instances, _instanceCount);
        InstanceDraw.UploadLight(_instanceLight, _instanceCount);
        Rlgl.SetClipPlanes(near, far);
        DrawSky(settings, cam, width, height);
        Raylib.BeginMode3D(rcam);
        Rlgl.DrawRenderBatchActive();
        _viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _frameRs = rs;
        _frameCamPos = rcam.Position;
        _fog = settings.fogDensity > 0f;
        _handValue = 0;
        float* white = stackalloc float[4] { 1f, 1f, 1f, 1f };
        Rlgl.SetVertexAttributeDefault(3, white, (int)ShaderAttributeDataType.Vec4, 4);
        // Meshes without a baked light read none.
        float* none = stackalloc float[4] { 0f, 0f, 0f, 0f };
        Rlgl.SetVertexAttributeDefault(4, none, (int)ShaderAttributeDataType.Vec4, 4);

        bool prePass = DepthPrePass && GlDepth.CanPrePass && _opaque.Count > 0;
        if (prePass)
        {
            // Depth only, with the cheapest path through the program; the shading pass then only passes where equal.
            Use(_flat);
            GlDepth.ColorWrites(false);
            foreach (var b in _opaque)
            {
                // Merged far rails left one identity instance where their copies were.
                if (b.MergedUsed > 0)
                {
                    for (int i = 0; i < b.MergedUsed; i++) InstanceDraw.Draw(b.Merged[i].Drawable, _flat.Instance, b.Offset, 1);
                }
                else
                {
                    InstanceDraw.Draw(b.Gpu.Mesh, _flat.Instance, b.Offset, b.Count);
                }
                Stats.PrePassDraws++;
            }
            Rlgl.DrawRenderBatchActive();
            GlDepth.ColorWrites(true);
            GlDepth.DepthLessEqual(true);
        }
        foreach (var b in _opaque) DrawBatch(b);
        DrawBaked();
        if (prePass) GlDepth.DepthLessEqual(false);
        DrawSingles(hand: false);
        DrawOutlines(hand: false);
        if (_transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var b in _transparent) DrawBatch(b);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        _programBound = false;
        DrawSprites(rs, rcam, height);
        Overlay?.Draw3D(rt, cam, height);
        // Raylib's flush of what the overlay queued unbinds the program: flush now, so the held pass keeps ours.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_current.Shader.Id);
        _programBound = true;

        if (_hand.Count > 0 || HasHandSingles())
        {
            // Held objects are never clipped by walls: they draw over a cleared depth buffer.
            bool cleared = GlDepth.TryClear();
            _handValue = cleared ? 0 : 1;
            foreach (var b in _hand) DrawBatch(b);
            DrawSingles(hand: true);
            DrawOutlines(hand: true);
            _handValue = 0;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _programBound = false;
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);

        if ((_frame & 255) == 0) Prune();
        // A new scene, a new template, or a scene its staging has just filled, is readied after the frame that
        // first shows it: the first frame of the game (and of each scene) is not held up readying what is unseen.
        if (!_layout.Stale(rt)) _staleFrames = 0;
        else if (++_staleFrames > 1)
        {
            Preload(rt);
            _staleFrames = 0;
        }
        return true;
    }

    private readonly SceneLayout _layout = new();
    private int _staleFrames;

    /// <summary>Meshes the last <see cref="Preload"/> uploaded, and lit variants it readied, for the report and the tests.</summary>
    internal (int Meshes, int Programs) Preloaded { get; private set; }

    /// <summary>
    /// Readies everything the scene on show can draw (see <see cref="SceneLayout"/>): uploads its meshes and their
    /// far stand-ins and keeps them while the scene lasts (a template's own meshes wait for their first copy: the
    /// cache has spare entries for them), uploads its pictures, makes the lit variants its materials and lamps can
    /// ask for, and sizes the batches and scratch tables from how many copies of each mesh it holds.
    /// Runs after the first draw of each newly loaded scene, after a template is built, and when staging has filled the scene.
    /// </summary>
    internal void Preload(Runtime rt)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        Load();
        _layout.Gather(rt);
        _gpu.Unpin();
        int meshes = 0;
        foreach (var m in _layout.Copies.Keys)
        {
            if (!_gpu.Holds(m)) meshes++;
            _gpu.Preload(m, _frame);
        }
        foreach (var t in _layout.Textures) _gpu.GetTexture(t, _frame);
        bool fog = rt.Rendering.Settings.fogDensity > 0f;
        int programs = CountPrograms();
        // Sources only: compiling every variant up front would cost the start and the driver's memory for ones never drawn.
        for (int n = 0; n <= _layout.Lamps; n++)
        {
            if (_layout.VertexLit) VertexLit(fog, n, true, compile: false);
            if (_layout.VertexLitPlain) VertexLit(fog, n, false, compile: false);
            if (_layout.Lit) Lit(false, fog, n, true, compile: false);
            if (_layout.LitPlain) Lit(false, fog, n, false, compile: false);
            if (_layout.Glossy) Lit(true, fog, n, true, compile: false);
            if (_layout.GlossyPlain) Lit(true, fog, n, false, compile: false);
        }
        InstanceLit(fog, true, compile: false);
        InstanceLit(fog, false, compile: false);
        VertexLit(fog, 0, true, compile: false);
        VertexLit(fog, 0, false, compile: false);
        programs = CountPrograms() - programs;
        // Tables with room to spare for what the layout holds, so no frame of this scene grows them.
        ReserveStacks(_layout.MostCopies);
        _stacks.Reserve(_layout.MostCopies);
        if (_instances.Length < _layout.Renderers) Reserve(_layout.Renderers);
        _batches.EnsureCapacity(MergedMesh.Capacity(_layout.Pairs.Count * 2));
        ReadyBatches();
        _gpu.EnsureCapacity(MergedMesh.Capacity(_gpu.MeshCount + meshes), 64);
        Preloaded = (meshes, programs);
        if (Log.MinimumLevel <= LogLevel.Debug)
        {
            Log.Debug("Renderer readied the scene on frame " + _frame + ": " + _layout.Renderers + " renderers, " + meshes + " meshes uploaded, " + programs + " lit variants made, in "
                + System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms, "
                + (GC.GetAllocatedBytesForCurrentThread() - bytes) + " B");
        }
    }

    /// <summary>
    /// Batches, near and far, for every mesh and material the scene holds more copies of than a spare batch takes,
    /// sized for all of them: the first frame that sees such a rail, or sees it cross the far line, grows nothing.
    /// </summary>
    private void ReadyBatches()
    {
        foreach (var b in _batches.Values) b.Pinned = false;
        foreach (var ((mesh, mat), copies) in _layout.Pairs)
        {
            if (copies <= SpareCopies) continue;
            for (int f = 0; f < 2; f++)
            {
                var key = new BatchKey(mesh, mat, false, f == 1);
                if (!_batches.TryGetValue(key, out var b))
                {
                    b = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
                    b.Begin(mat, false, IsSmall(mesh), f == 1);
                    _batches[key] = b;
                }
                b.Reserve(copies);
                b.Pinned = true;
            }
        }
    }

    /// <summary>Copies a spare batch has room for.</summary>
    private const int SpareCopies = 16;

    private int CountPrograms()
    {
        int n = 0;
        foreach (var p in _lit) n += p == null ? 0 : 1;
        foreach (var p in _vertexLit) n += p == null ? 0 : 1;
        foreach (var p in _instanceLit) n += p == null ? 0 : 1;
        return n;
    }

    private bool HasHandSingles()
    {
        for (int i = 0; i < _singleCount; i++)
        {
            if (_singles[i].Hand) return true;
        }
        return false;
    }

    private void Collect(List<MeshRenderer> renderers, in Frustum frustum, int handLayer, int mask)
    {
        _opaque.Clear();
        _transparent.Clear();
        _hand.Clear();
        _singleCount = 0;
        _outlineCount = 0;
        _bakedCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null || r.IsDestroyed) continue;
            var go = r.gameObject;
            if (!go.activeInHierarchy || !LayerMask.Contains(mask, go.layer)) continue;
            Stats.Renderers++;
            var world = r.transform.localToWorldMatrix;
            bool hand = go.layer == handLayer && handLayer >= 0;
            Frustum.WorldBounds(mesh.boundsMin, mesh.boundsMax, world, out var centre, out var extents);
            if (!hand && !frustum.Intersects(centre, extents))
            {
                Stats.Culled++;
                continue;
            }
            float dSq = Vector3.DistanceSquared(centre, _eye);
            if (!hand && r.colorOverride is null && _lampCount > 0 && Bakeable(mat, extents)
                && _baker.Get(r, mesh, world, _bakeLamps.AsSpan(0, _lampCount), _lampStamp, _frame) is { } baked)
            {
                if (_bakedCount == _bakedDraws.Length) Array.Resize(ref _bakedDraws, _bakedCount * 2);
                _bakedDraws[_bakedCount++] = new BakedDraw { Mesh = baked.Mesh, Material = mat, Transform = CoordinateFrame.MirrorZ(world), SizeSq = extents.LengthSquared(), Light = baked.Light, LightScale = baked.LightScale };
                Stats.BakedSurfaces++;
                if (r.highlighted && _gpu.Get(mesh, _frame) is { } hg)
                    Push(ref _outlines, ref _outlineCount, new Single { Gpu = hg, Material = mat, Transform = CoordinateFrame.MirrorZ(world), Color = r.highlightColor });
                continue;
            }
            var drawn = hand ? mesh : DetailFor(mesh, dSq);
            if (!ReferenceEquals(drawn, mesh))
            {
                mesh = drawn;
                Stats.LowDetail++;
            }
            var gpu = _gpu.Get(mesh, _frame);
            if (gpu is null) continue;
            // GL reads each instance matrix column by column: the mirrored row-vector matrix is exactly that layout.
            var rm = CoordinateFrame.MirrorZ(world);
            if (r.colorOverride is { } over)
            {
                Push(ref _singles, ref _singleCount, new Single { Gpu = gpu, Material = mat, Transform = rm, Color = over, Hand = hand, Small = IsSmall(mesh), Min = centre - extents, Max = centre + extents });
            }
            else
            {
                // Small things far away take their lamps once for the whole object, not per vertex.
                bool far = !hand && _lampCount > 0 && dSq > FarLampDistance * FarLampDistance && !mat.unlit && mat.smoothness < GlossThreshold && IsSmall(mesh);
                var key = new BatchKey(mesh, mat, hand, far);
                if (!_batches.TryGetValue(key, out var b))
                {
                    b = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
                    b.Begin(mat, hand, IsSmall(mesh), far);
                    _batches[key] = b;
                }
                b.Gpu = gpu;
                b.Source = mesh;
                if (b.LastFrame != _frame)
                {
                    b.LastFrame = _frame;
                    b.Count = 0;
                    b.NearestSq = dSq;
                    b.Min = centre - extents;
                    b.Max = centre + extents;
                    (hand ? _hand : mat.transparent || mat.color.a < 0.999f ? _transparent : _opaque).Add(b);
                }
                else
                {
                    if (dSq < b.NearestSq) b.NearestSq = dSq;
                    b.Min = Vector3.Min(b.Min, centre - extents);
                    b.Max = Vector3.Max(b.Max, centre + extents);
                }
                if (far)
                {
                    InstanceLamp(centre, out var light, out var direction);
                    b.Add(rm, dSq, light, direction);
                }
                else
                {
                    b.Add(rm, dSq);
                }
            }
            if (r.highlighted) Push(ref _outlines, ref _outlineCount, new Single { Gpu = gpu, Material = mat, Transform = rm, Color = r.highlightColor, Hand = hand });
        }
        Stats.Batches = _opaque.Count + _transparent.Count + _hand.Count;
        // Near batches first, so the depth test skips shading what they hide; see-through ones far to near. The
        // baked surfaces are the room itself (floor, walls, ceiling): behind nearly everything, so last, the
        // smaller first (the floor before the ground it stands on).
        _opaque.Sort(NearFirst);
        _bakedDraws.AsSpan(0, _bakedCount).Sort(SmallerFirst);
        _transparent.Sort(FarFirst);
    }

    /// <summary>The mesh to draw at a squared distance from the camera: the low-detail stand-in once past its distance.</summary>
    internal static EMesh DetailFor(EMesh mesh, float distSq)
    {
        var low = mesh.lowDetail;
        if (low is null || low.vertices.Length == 0) return mesh;
        float d = MathF.Max(0f, mesh.lowDetailDistance);
        return distSq > d * d ? low : mesh;
    }

    /// <summary>Opaque lit surfaces without highlights, big in the world: the ones whose lamp light is baked.</summary>
    private static bool Bakeable(EMaterial m, Vector3 extents) =>
        !m.unlit && !m.transparent && m.color.a >= 0.999f && m.smoothness < GlossThreshold
        && 2f * MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z)) >= SurfaceBaker.MinSize;

    private static readonly Comparison<BakedDraw> SmallerFirst = static (a, b) => a.SizeSq.CompareTo(b.SizeSq);

    /// <summary>Lays every draw's matrices end to end for the one upload of the frame.</summary>
    private void PackInstances()
    {
        _instanceCount = 0;
        foreach (var b in _opaque)
        {
            // Nearest instances first inside a batch too: a rail of shirts seen end-on then shades only the front
            // one, the depth test rejects the rest before their fragments run.
            if (!b.Far)
            {
                Array.Sort(b.DistSq, b.Transforms, 0, b.Count);
                PackBatch(b);
                continue;
            }
            for (int i = 0; i < b.Count; i++) b.Order[i] = i;
            Array.Sort(b.DistSq, b.Order, 0, b.Count);
            b.Offset = _instanceCount;
            Reserve(b.Count);
            for (int i = 0; i < b.Count; i++)
            {
                int o = b.Order[i];
                _instances[_instanceCount] = b.Transforms[o];
                _instanceLight[_instanceCount * 2] = b.Light[o * 2];
                _instanceLight[_instanceCount * 2 + 1] = b.Light[o * 2 + 1];
                _instanceCount++;
            }
            b.MergedUsed = 0;
            if (b.Count >= MinMergedCopies) MergeFar(b);
        }
        for (int i = 0; i < _bakedCount; i++)
        {
            _bakedDraws[i].Offset = _instanceCount;
            Reserve(1);
            _instances[_instanceCount++] = _bakedDraws[i].Transform;
        }
        foreach (var b in _transparent) PackBatch(b);
        foreach (var b in _hand) PackBatch(b);
        for (int i = 0; i < _singleCount; i++)
        {
            _singles[i].Offset = _instanceCount;
            Reserve(1);
            _instances[_instanceCount++] = _singles[i].Transform;
        }
        for (int i = 0; i < _outlineCount; i++)
        {
            _outlines[i].Offset = _instanceCount;
            Reserve(1);
            _instances[_instanceCount++] = _outlines[i].Transform;
        }
    }

    private void ReserveStacks(int copies)
    {
        if (_stackWorlds.Length >= copies) return;
        _stackWorlds = new Matrix4x4[MergedMesh.Capacity(copies)];
        _stackLight = new Vector4[_stackWorlds.Length * 2];
    }

    private readonly FarStacks _stacks = new();
    private Matrix4x4[] _stackWorlds = new Matrix4x4[256];
    private Vector4[] _stackLight = new Vector4[512];

    /// <summary>Far batches with fewer copies stay instanced: merging pays for rails of garments, not for one passer-by.</summary>
    public const int MinMergedCopies = 16;

    /// <summary>
    /// Writes a far batch's copies (just packed, nearest first) out into plain meshes, and leaves one identity
    /// instance in their place to draw them with.
    /// </summary>
    private void MergeFar(Batch b)
    {
        int per = MergedMesh.MaxCopies(b.Source);
        b.MergedUsed = 0;
        if (per <= 0) return;
        var worlds = _instances.AsSpan(b.Offset, b.Count);
        var light = _instanceLight.AsSpan(b.Offset * 2, b.Count * 2);
        if (b.SameInput(worlds, light))
        {
            // Nothing far moved: the merged meshes already hold these copies, so the piles need not be found again.
            b.MergedUsed = b.LastMergedUsed;
            for (int i = 0; i < b.MergedUsed; i++) b.Merged[i].LastUsedFrame = _frame;
            Stats.StackedCopies += b.LastStacked;
        }
        else
        {
            ReserveStacks(b.Count);
            int count = _stacks.Collapse(b.Source, worlds, light, _stackWorlds, _stackLight);
            Stats.StackedCopies += b.Count - count;
            for (int first = 0; first < count; first += per)
            {
                int n = Math.Min(per, count - first);
                if (b.MergedUsed == b.Merged.Count) b.Merged.Add(new MergedMesh());
                var m = b.Merged[b.MergedUsed++];
                m.LastUsedFrame = _frame;
                if (m.Set(b.Source, _stackWorlds.AsSpan(first, n), _stackLight.AsSpan(first * 2, n * 2), 1f)) { Stats.MergedRebuilds++; }
            }
            b.RememberInput(worlds, light);
            b.LastMergedUsed = b.MergedUsed;
            b.LastStacked = b.Count - count;
        }
        _instanceCount = b.Offset;
        _instances[_instanceCount++] = Matrix4x4.Identity;
    }

    private void PackBatch(Batch b)
    {
        b.Offset = _instanceCount;
        Reserve(b.Count);
        Array.Copy(b.Transforms, 0, _instances, _instanceCount, b.Count);
        if (b.Far) Array.Copy(b.Light, 0, _instanceLight, _instanceCount * 2, b.Count * 2);
        _instanceCount += b.Count;
    }

    private void Reserve(int more)
    {
        if (_instanceCount + more <= _instances.Length) return;
        Array.Resize(ref _instances, MergedMesh.Capacity(_instanceCount + more));
        Array.Resize(ref _instanceLight, _instances.Length * 2);
    }

    /// <summary>Metres beyond which small things take their lamps per object (summed at its centre) instead of per vertex.</summary>
    public const float FarLampDistance = 7f;

    /// <summary>
    /// The lamps at a point, for a far object (in units of the brightest lamp, like the baked surfaces): their summed light, and the light-weighted mean direction to them in
    /// Raylib's frame (w: how much of the light comes from no one side, which the shader spreads evenly). For one
    /// lamp it is exactly the per-vertex sum taken at the centre.
    /// </summary>
    private void InstanceLamp(Vector3 centre, out Vector4 light, out Vector4 direction)
        => InstanceLamp(_bakeLamps.AsSpan(0, _lampCount), 1f, centre, out light, out direction);

    internal static void InstanceLamp(ReadOnlySpan<BakeLamp> lamps, float scale, Vector3 centre, out Vector4 light, out Vector4 direction)
    {
        var sum = Vector3.Zero;
        var dir = Vector3.Zero;
        float weight = 0f;
        foreach (ref readonly var l in lamps)
        {
            var c = SurfaceBaker.LampLight(centre, Vector3.Zero, new ReadOnlySpan<BakeLamp>(in l), out var toLamp) * scale;
            float w = c.X + c.Y + c.Z;
            if (w <= 0f) continue;
            sum += c;
            dir += toLamp * w;
            weight += w;
        }
        if (weight <= 0f)
        {
            light = Vector4.Zero;
            direction = Vector4.Zero;
            return;
        }
        // LampLight with a zero normal gives the wrap share only (0.15 of the light); scale back to the whole.
        sum /= 0.15f;
        dir /= weight;
        float spread = 1f - MathF.Min(1f, dir.Length());
        light = new Vector4(sum, 0f);
        direction = new Vector4(CoordinateFrame.ToRaylib(dir), spread * 0.5f);
    }

    // Small things first (they stand in front of the big ones), each group nearest first.
    private static readonly Comparison<Batch> NearFirst = static (a, b) => a.Small != b.Small ? (a.Small ? -1 : 1) : a.NearestSq.CompareTo(b.NearestSq);
    private static readonly Comparison<Batch> FarFirst = static (a, b) => b.NearestSq.CompareTo(a.NearestSq);
    private Vector3 _eye;

    private static void Push(ref Single[] arr, ref int count, in Single s)
    {
        if (count == arr.Length) Array.Resize(ref arr, count * 2);
        arr[count++] = s;
    }

    /// <summary>sRGB to linear light, the same curve the shader uses (gamma 2, cheap on a software renderer).</summary>
    internal static Vector3 Linear(EColor c)
    {
        var v = Vector3.Max(new Vector3(c.r, c.g, c.b), Vector3.Zero);
        return v * v;
    }

    /// <summary>Every lamp with reach this frame; each batch later takes only those that touch it.</summary>
    private void CollectLamps(RenderingSystem rs)
    {
        _lampCount = 0;
        _sun = null;
        foreach (var l in rs.Lights)
        {
            if (!l.isActiveAndEnabled) continue;
            if (l.type == LightKind.Directional)
            {
                if (_sun == null) _sun = l;
                continue;
            }
            if (l.intensity <= 0f || l.range <= 0f) continue;
            if (_lampCount == _lamps.Length) Array.Resize(ref _lamps, _lampCount * 2);
            var p = l.transform.position;
            var col = Linear(l.color) * l.intensity;
            _lamps[_lampCount++] = new Lamp
            {
                Position = p,
                Range = l.range,
                Intensity = l.intensity,
                ShaderPos = new Vector4(CoordinateFrame.ToRaylib(p), 1f / (l.range * l.range)),
                ShaderColor = new Vector4(col, l.type == LightKind.Spot ? 1f : 0f),
                ShaderDir = new Vector4(CoordinateFrame.ToRaylib(l.transform.forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad)),
            };
        }
        Stats.Lights = _lampCount + (_sun == null ? 0 : 1);
        if (_bakeLamps.Length < _lampCount) _bakeLamps = new BakeLamp[_lamps.Length];
        // The day dims every lamp by the same factor: baked relative to the brightest lamp, with that lamp's
        // intensity as a uniform, the bake survives it. Ratios are rounded so float noise does not bake again.
        float top = 0f;
        for (int i = 0; i < _lampCount; i++) top = MathF.Max(top, _lamps[i].Intensity);
        _bakeScale = top > 0f ? top : 1f;
        var stamp = new HashCode();
        for (int i = 0; i < _lampCount; i++)
        {
            ref var l = ref _lamps[i];
            var rel = new Vector3(l.ShaderColor.X, l.ShaderColor.Y, l.ShaderColor.Z) / _bakeScale;
            rel = new Vector3(MathF.Round(rel.X * 1024f), MathF.Round(rel.Y * 1024f), MathF.Round(rel.Z * 1024f)) / 1024f;
            _bakeLamps[i] = new BakeLamp
            {
                Position = l.Position,
                InvRangeSq = l.ShaderPos.W,
                Color = rel,
                Spot = l.ShaderColor.W > 0.5f,
                Direction = CoordinateFrame.FromRaylib(new Vector3(l.ShaderDir.X, l.ShaderDir.Y, l.ShaderDir.Z)),
                CosHalfAngle = l.ShaderDir.W,
            };
            stamp.Add(l.ShaderPos);
            stamp.Add(rel);
            stamp.Add(l.ShaderColor.W);
            stamp.Add(l.ShaderDir);
        }
        _lampStamp = stamp.ToHashCode();
    }

    private Light? _sun;

    /// <summary>
    /// Picks up to <see cref="Shaders.MaxLights"/> lamps whose range reaches the box, strongest at the box first.
    /// Returns how many went into <paramref name="pick"/>.
    /// </summary>
    internal static int PickLamps(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges, ReadOnlySpan<float> intensities,
        Vector3 min, Vector3 max, Span<int> pick, Span<float> score)
    {
        int n = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float r2 = ranges[i] * ranges[i];
            float d2 = Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));
            if (d2 >= r2) continue;
            float f = 1f - d2 / r2;
            float sc = intensities[i] * f * f;
            int at = n < pick.Length ? n++ : pick.Length;
            if (at == pick.Length)
            {
                if (sc <= score[pick.Length - 1]) continue;
                at = pick.Length - 1;
            }
            // Insertion into the small sorted list, strongest first.
            while (at > 0 && score[at - 1] < sc)
            {
                pick[at] = pick[at - 1];
                score[at] = score[at - 1];
                at--;
            }
            pick[at] = i;
            score[at] = sc;
        }
        return n;
    }

    private Vector3[] _lampPosScratch = new Vector3[16];
    private float[] _lampRangeScratch = new float[16], _lampIntensityScratch = new float[16];

    /// <summary>
    /// Picks the lamps reaching a box, makes the lit variant for that many lamps current and gives it their
    /// uniforms (skipped when it already holds the same set).
    /// </summary>
    private LitProgram UseLit(EMaterial m, Vector3 min, Vector3 max, bool small)
    {
        if (_lampPosScratch.Length < _lampCount)
        {
            _lampPosScratch = new Vector3[_lamps.Length];
            _lampRangeScratch = new float[_lamps.Length];
            _lampIntensityScratch = new float[_lamps.Length];
        }
        if (_lampPosFrame != _frame)
        {
            _lampPosFrame = _frame;
            for (int i = 0; i < _lampCount; i++)
            {
                _lampPosScratch[i] = _lamps[i].Position;
                _lampRangeScratch[i] = _lamps[i].Range;
                _lampIntensityScratch[i] = _lamps[i].Intensity;
            }
        }
        int n = PickLamps(_lampPosScratch.AsSpan(0, _lampCount), _lampRangeScratch.AsSpan(0, _lampCount), _lampIntensityScratch.AsSpan(0, _lampCount),
            min, max, _pick, _pickScore);
        Stats.LampsPerDraw += n;
        bool glossy = m.smoothness >= GlossThreshold;
        bool textured = Textured(m);
        var prog = small && !glossy ? VertexLit(_fog, n, textured) : Lit(glossy, _fog, n, textured);
        Use(prog);
        bool same = n == prog.UploadedCount;
        for (int i = 0; same && i < n; i++) same = prog.Uploaded[i] == _pick[i];
        if (same) return prog;
        for (int i = 0; i < n; i++)
        {
            ref var l = ref _lamps[_pick[i]];
            _lightPos[i] = l.ShaderPos;
            _lightColor[i] = l.ShaderColor;
            _lightDir[i] = l.ShaderDir;
            prog.Uploaded[i] = _pick[i];
        }
        prog.UploadedCount = n;
        if (n > 0)
        {
            Raylib.SetShaderValueV(prog.Shader, prog.LightPos, _lightPos.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(prog.Shader, prog.LightColor, _lightColor.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(prog.Shader, prog.LightDir, _lightDir.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        }
        return prog;
    }

    /// <summary>Meshes no bigger than this (metres, on their longest side) take their lamps per vertex; highlights stay per pixel.</summary>
    public const float VertexLitSize = 2.0f;

    internal static bool IsSmall(EMesh mesh)
    {
        var e = mesh.boundsMax - mesh.boundsMin;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) <= VertexLitSize;
    }

    private readonly LitProgram?[,] _instanceLit = new LitProgram?[2, 2];

    /// <summary>True when the material's picture will be drawn (else the cache binds plain white, read for nothing).</summary>
    private static bool Textured(EMaterial m) => GpuCache.Usable(m.mainTexture);

    // Each variant is made the first time it is asked for (or readied by Preload) and compiled on its first use.
    private LitProgram InstanceLit(bool fog, bool textured, bool compile = true)
    {
        ref var slot = ref _instanceLit[fog ? 1 : 0, textured ? 1 : 0];
        slot ??= LitProgram.InstanceLit(fog, textured);
        if (compile) slot.Compile();
        return slot;
    }

    private readonly LitProgram?[,] _lightTextured = new LitProgram?[2, 2];

    private LitProgram LightTextured(bool fog, bool textured)
    {
        ref var slot = ref _lightTextured[fog ? 1 : 0, textured ? 1 : 0];
        slot ??= LitProgram.LightTextured(fog, textured);
        slot.Compile();
        return slot;
    }

    private LitProgram VertexLit(bool fog, int lamps, bool textured = true, bool compile = true)
    {
        lamps = Math.Clamp(lamps, 0, Shaders.MaxLights);
        ref var slot = ref _vertexLit[fog ? 1 : 0, lamps, textured ? 1 : 0];
        slot ??= LitProgram.VertexLit(lamps, fog, textured);
        if (compile) slot.Compile();
        return slot;
    }

    /// <summary>The lit variant with highlights or not, fog or not, for this many lamps; compiled the first time it is asked for.</summary>
    private LitProgram Lit(bool specular, bool fog, int lamps, bool textured = true, bool compile = true)
    {
        lamps = Math.Clamp(lamps, 0, Shaders.MaxLights);
        ref var slot = ref _lit[specular ? 1 : 0, fog ? 1 : 0, lamps, textured ? 1 : 0];
        slot ??= LitProgram.Lit(specular, lamps, fog, textured);
        if (compile) slot.Compile();
        return slot;
    }

    private int _lampPosFrame = -1;

    private void SetFrameUniforms(LitProgram prog, RenderingSystem rs, Vector3 camPosRl)
    {
        var settings = rs.Settings;
        prog.FrameStamp = _frame;
        // Through the program, not into whatever is bound: the first use in a frame may find another bound.
        Raylib.SetShaderValueMatrix(prog.Shader, prog.Mvp, _viewProj);
        prog.SetInt(prog.Sampler, 0);
        prog.SetVec3(prog.CamPos, camPosRl);
        // Hemisphere ambient: a little brighter and cooler from above, dimmer and warmer from the floor's bounce.
        var amb = Linear(settings.ambientLight);
        prog.SetVec3(prog.SkyAmbient, amb * new Vector3(1.05f, 1.08f, 1.15f));
        prog.SetVec3(prog.GroundAmbient, amb * new Vector3(0.62f, 0.56f, 0.5f));

        // The sun: the scene's first directional light, else a soft default that follows the sky's exposure.
        Vector3 sunDir, sunColor;
        if (_sun != null)
        {
            sunDir = CoordinateFrame.ToRaylib(_sun.transform.forward);
            sunColor = Linear(_sun.color) * _sun.intensity;
        }
        else
        {
            sunDir = Vector3.Normalize(new Vector3(0.35f, -0.8f, -0.45f));
            sunColor = new Vector3(0.17f) * Math.Clamp(settings.SkyExposure, 0f, 2f);
        }
        prog.SetVec3(prog.SunDir, sunDir);
        prog.SetVec3(prog.SunColor, sunColor);
        prog.UploadedCount = -1;
        prog.SetVec3(prog.FogColor, Linear(settings.fogColor));
        prog.SetFloat(prog.FogDensity, MathF.Max(0f, settings.fogDensity));
        prog.SetFloat(prog.Exposure, MathF.Max(0.01f, Exposure));
        prog.SetFloat(prog.Outline, 0f);
        prog.SetInt(prog.Hand, 0);
        prog.HandValue = 0;
    }

    /// <summary>Makes a program current, with this frame's camera and lighting and the held-object depth mode.</summary>
    private void Use(LitProgram prog)
    {
        if (!ReferenceEquals(prog, _current) || !_programBound)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(prog.Shader.Id);
            _current = prog;
            _programBound = true;
        }
        if (prog.FrameStamp != _frame) SetFrameUniforms(prog, _frameRs, _frameCamPos);
        if (prog.HandValue != _handValue)
        {
            prog.SetInt(prog.Hand, _handValue);
            prog.HandValue = _handValue;
        }
    }

    /// <summary>The unlit program, or the lit variant for the lamps reaching the box, made current.</summary>
    private LitProgram Prepare(EMaterial m, bool small, Vector3 min, Vector3 max)
    {
        if (!m.unlit) return UseLit(m, min, max, small);
        Use(_unlit);
        return _unlit;
    }

    private void SetMaterial(LitProgram prog, EMaterial m, EColor color, int mode)
    {
        Raylib.SetShaderValue(prog.Shader, prog.Color, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        // Unlit surfaces keep their colours as given; lit emission adds light before tone mapping.
        var e = mode == 1 ? new Vector3(m.emission.r, m.emission.g, m.emission.b) : Linear(m.emission);
        prog.SetVec3(prog.Emission, e);
        prog.SetFloat(prog.Smooth, Mathf.Clamp01(m.smoothness));
        Raylib.SetShaderValue(prog.Shader, prog.TexScale, m.textureScale, ShaderUniformDataType.Vec2);
        var tex = _gpu.GetTexture(m.mainTexture, _frame);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
    }

    private void DrawBatch(Batch b)
    {
        LitProgram prog;
        if (b.Far && b.MergedUsed > 0)
        {
            prog = VertexLit(_fog, 0, Textured(b.Material));
            Use(prog);
            prog.SetFloat(prog.BakeScale, _bakeScale);
            SetMaterial(prog, b.Material, b.Material.color, 0);
            for (int i = 0; i < b.MergedUsed; i++)
            {
                var m = b.Merged[i];
                InstanceDraw.Draw(m.Drawable, prog.Instance, b.Offset, 1);
                Stats.DrawCalls++;
                Stats.Vertices += m.Vertices;
            }
            return;
        }
        if (b.Far)
        {
            prog = InstanceLit(_fog, Textured(b.Material));
            Use(prog);
            prog.SetFloat(prog.BakeScale, _bakeScale);
        }
        else
        {
            prog = Prepare(b.Material, b.Small, b.Min, b.Max);
        }
        SetMaterial(prog, b.Material, b.Material.color, b.Material.unlit ? 1 : 0);
        InstanceDraw.Draw(b.Gpu.Mesh, prog.Instance, b.Offset, b.Count, b.Far);
        Stats.DrawCalls++;
        Stats.Vertices += (long)b.Gpu.Mesh.VertexCount * b.Count;
    }

    /// <summary>The baked surfaces: their lamps come with the vertices, so the program without any lamp loop.</summary>
    private void DrawBaked()
    {
        if (_bakedCount == 0) return;
        for (int i = 0; i < _bakedCount; i++)
        {
            ref var d = ref _bakedDraws[i];
            bool texture = d.Light.Id != 0;
            var prog = texture ? LightTextured(_fog, Textured(d.Material)) : VertexLit(_fog, 0, Textured(d.Material));
            Use(prog);
            prog.SetFloat(prog.BakeScale, texture ? _bakeScale * d.LightScale : _bakeScale);
            SetMaterial(prog, d.Material, d.Material.color, 0);
            if (texture)
            {
                Rlgl.ActiveTextureSlot(Shaders.LightTextureUnit);
                Rlgl.EnableTexture(d.Light.Id);
                Rlgl.ActiveTextureSlot(0);
            }
            InstanceDraw.Draw(d.Mesh, prog.Instance, d.Offset, 1);
            Stats.DrawCalls++;
            Stats.Vertices += d.Mesh.VertexCount;
        }
    }

    private void DrawSingles(bool hand)
    {
        for (int i = 0; i < _singleCount; i++)
        {
            ref var s = ref _singles[i];
            if (s.Hand != hand) continue;
            var prog = Prepare(s.Material, s.Small, s.Min, s.Max);
            SetMaterial(prog, s.Material, s.Color, s.Material.unlit ? 1 : 0);
            InstanceDraw.Draw(s.Gpu.Mesh, prog.Instance, s.Offset, 1);
            Stats.DrawCalls++;
        }
    }

    private void DrawOutlines(bool hand)
    {
        bool any = false;
        for (int i = 0; i < _outlineCount; i++)
        {
            ref var s = ref _outlines[i];
            if (s.Hand != hand) continue;
            if (!any)
            {
                // Inverted hull: the grown mesh's back faces only, in the highlight colour.
                Use(_flat);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0);
                _flat.SetFloat(_flat.Outline, OutlineWidth);
                any = true;
            }
            SetMaterial(_flat, s.Material, s.Color, 2);
            InstanceDraw.Draw(s.Gpu.Mesh, _flat.Instance, s.Offset, 1);
            Stats.DrawCalls++;
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            _flat.SetFloat(_flat.Outline, 0f);
        }
    }

    /// <summary>
    /// The sky as a vertical gradient from a deeper blue overhead to a pale haze at the horizon, placed by the
    /// camera's pitch; below the horizon the haze continues (only seen past the edge of the street).
    /// </summary>
    private static void DrawSky(RenderSettings settings, Camera cam, int width, int height)
    {
        var sky = settings.SkyColor;
        var (zenith, horizon) = SkyColours(sky, settings.fogColor);
        var fwd = Vector3.Transform(Vector3.UnitZ, cam.transform.rotation);
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float halfFov = Math.Clamp(cam.fieldOfView, 1f, 170f) * 0.5f * Mathf.Deg2Rad;
        float tanHalf = MathF.Tan(halfFov);
        // Screen row of the horizon, and the elevation seen at the top row.
        float horizonY = height * 0.5f * (1f + MathF.Tan(pitch) / tanHalf);
        float topElev = Math.Clamp(pitch + halfFov, 0f, MathF.PI * 0.5f);
        var top = EColor.Lerp(horizon, zenith, MathF.Pow(topElev / (MathF.PI * 0.5f), 0.6f));
        int hy = (int)MathF.Round(Math.Clamp(horizonY, 0f, height));
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, width, hy, ToRaylib(top), ToRaylib(horizon));
        if (hy < height) Raylib.DrawRectangle(0, hy, width, height - hy, ToRaylib(horizon));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The colours overhead and at the horizon for a sky colour and the haze (fog) colour.</summary>
    internal static (EColor Zenith, EColor Horizon) SkyColours(EColor sky, EColor haze)
    {
        var zenith = new EColor(sky.r * 0.62f, sky.g * 0.78f, MathF.Min(1f, sky.b * 0.98f), 1f);
        var horizon = EColor.Lerp(sky, new EColor(MathF.Max(haze.r, 0.8f), MathF.Max(haze.g, 0.86f), MathF.Max(haze.b, 0.92f), 1f), 0.6f);
        return (zenith, horizon);
    }

    /// <summary>Sprites smaller than this many pixels on screen are left out: a picture of a dot shows nothing.</summary>
    public const float SpriteMinPixels = 1.5f;

    private void DrawSprites(RenderingSystem rs, Camera3D rcam, int height)
    {
        var sprites = rs.Sprites;
        if (sprites.Count == 0) return;
        var eye = CoordinateFrame.FromRaylib(rcam.Position);
        var camRight = CoordinateFrame.FromRaylib(Vector3.Normalize(Vector3.Cross(rcam.Target - rcam.Position, rcam.Up)));
        var camUp = CoordinateFrame.FromRaylib(Vector3.Normalize(rcam.Up));
        // Pixels per metre at one metre's depth.
        float pixelsAt1m = height / (2f * MathF.Tan(rcam.FovY * 0.5f * Mathf.Deg2Rad));
        var atlas = Atlas;
        // Pack every picture first: the atlas may grow (and move its cells) while packing, never while drawing.
        if (atlas != null)
        {
            foreach (var s in sprites)
            {
                if (s.sprite?.texture is { } st && s.gameObject.activeInHierarchy) atlas.TryPicture(st, out _);
            }
        }
        uint atlasId = atlas?.Texture.Id ?? 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Sprites are see-through at their corners: writing depth would cut a square out of every mark or puff
        // drawn after them behind it.
        Rlgl.DisableDepthMask();
        foreach (var s in sprites)
        {
            if (!s.gameObject.activeInHierarchy) continue;
            var t = s.transform;
            var c = t.position;
            var toEye = eye - c;
            // A picture on a card faces out of its front; from behind, the card hides it anyway.
            if (s.frontOnly && !s.billboard && Vector3.Dot(toEye, t.forward) >= 0f) continue;
            var scale = t.lossyScale;
            float extent = MathF.Max(s.size.X * MathF.Abs(scale.X), s.size.Y * MathF.Abs(scale.Y));
            float dist = toEye.Length();
            if (extent * pixelsAt1m < SpriteMinPixels * dist) continue;
            var right = (s.billboard ? camRight : t.right) * (s.size.X * 0.5f * scale.X);
            var up = (s.billboard ? camUp : t.up) * (s.size.Y * 0.5f * scale.Y);
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            uint texId;
            if (s.sprite?.texture is { } st && st.width > 0 && st.height > 0)
            {
                var r = s.sprite.rect;
                u0 = r.X / st.width;
                v0 = r.Y / st.height;
                u1 = (r.X + r.Width) / st.width;
                v1 = (r.Y + r.Height) / st.height;
                if (atlas != null && atlas.TryPicture(st, out var cell))
                {
                    u0 = cell.U0 + u0 * (cell.U1 - cell.U0);
                    u1 = cell.U0 + u1 * (cell.U1 - cell.U0);
                    v0 = cell.V0 + v0 * (cell.V1 - cell.V0);
                    v1 = cell.V0 + v1 * (cell.V1 - cell.V0);
                    texId = atlasId;
                }
                else
                {
                    texId = _gpu.GetTexture(st, _frame).Id;
                }
            }
            else if (atlas != null)
            {
                var w = atlas.White;
                u0 = u1 = w.U0;
                v0 = v1 = w.V0;
                texId = atlasId;
            }
            else
            {
                texId = _gpu.White.Id;
            }
            var col = ToRaylib(s.color);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vert(c - right - up, u0, v1);
            Vert(c + right - up, u1, v1);
            Vert(c + right + up, u1, v0);
            Vert(c - right + up, u0, v0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vert(Vector3 enginePos, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = CoordinateFrame.ToRaylib(enginePos);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Prune()
    {
        _deadKeys.Clear();
        foreach (var kv in _batches)
        {
            if (!kv.Value.Pinned && _frame - kv.Value.LastFrame > 600) _deadKeys.Add(kv.Key);
        }
        foreach (var k in _deadKeys)
        {
            var b = _batches[k];
            _batches.Remove(k);
            b.Retire();
            _spareBatches.Push(b);
        }
        _gpu.Prune(_frame, 600);
        _baker.Prune(_frame, 600);
    }

    internal GpuCache Gpu => _gpu;

    /// <summary>Surfaces baked since the start (each lamp change or move of a big surface bakes it again).</summary>
    internal int SurfaceBakes => _baker.Bakes;

    /// <summary>The GPU copy of a texture (panels and labels share the world's cache).</summary>
    internal Raylib_cs.Texture2D Texture(Rackside.Engine.Rendering.Texture2D tex) => _gpu.GetTexture(tex, _frame);

    public void Dispose()
    {
        _gpu.Dispose();
        _baker.Dispose();
        foreach (var b in _batches.Values)
        {
            foreach (var m in b.Merged) m.Dispose();
            b.Merged.Clear();
        }
        InstanceDraw.Unload();
        if (_loaded)
        {
            _unlit.Unload();
            _flat.Unload();
            foreach (var p in _lit) p?.Unload();
            foreach (var p in _vertexLit) p?.Unload();
            foreach (var p in _instanceLit) p?.Unload();
            foreach (var p in _lightTextured) p?.Unload();
            Array.Clear(_instanceLit);
            Array.Clear(_lightTextured);
            Array.Clear(_lit);
            Array.Clear(_vertexLit);
            _loaded = false;
        }
    }
}
