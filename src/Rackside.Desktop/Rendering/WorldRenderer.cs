using System.Numerics;
using Raylib_cs;
using Rackside.Engine;
using EColor = Rackside.Engine.Color;
using EMaterial = Rackside.Engine.Material;
using EMesh = Rackside.Engine.Mesh;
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
    public int Batches;
    public int DrawCalls;
    public int Lights;
    public long Vertices;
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
        public int Count;
        public int LastFrame = -1;
        public bool Hand;
        public int Offset;
        public float NearestSq;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private struct Single
    {
        public GpuMesh Gpu;
        public EMaterial Material;
        public Matrix4x4 Transform;
        public EColor Color;
        public bool Hand;
        public int Offset;
    }

    private readonly struct BatchKey : IEquatable<BatchKey>
    {
        public BatchKey(EMesh mesh, EMaterial material, bool hand)
        {
            Mesh = mesh;
            Material = material;
            Hand = hand;
        }

        public readonly EMesh Mesh;
        public readonly EMaterial Material;
        public readonly bool Hand;

        public bool Equals(BatchKey o) => ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Material, o.Material) && Hand == o.Hand;
        public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material), Hand);
    }

    private readonly GpuCache _gpu = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new(256);
    private readonly List<Batch> _opaque = new(256);
    private readonly List<Batch> _transparent = new(32);
    private readonly List<Batch> _hand = new(16);
    private readonly List<BatchKey> _deadKeys = new();
    private Single[] _singles = new Single[32];
    private int _singleCount;
    private Single[] _outlines = new Single[16];
    private int _outlineCount;
    private Matrix4x4[] _instances = new Matrix4x4[4096];
    private int _instanceCount;
    private Matrix4x4 _viewProj;
    private int _locMvp, _locInstance, _locSampler;

    private Shader _shader;
    private Raylib_cs.Material _material;
    private int _locColor, _locEmission, _locSmooth, _locMode, _locTexScale, _locCamPos, _locAmbient, _locSunDir, _locSunColor;
    private int _locLightCount, _locLightPos, _locLightColor, _locLightDir, _locFogColor, _locFogDensity, _locOutline, _locHand;
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly float[] _lightScore = new float[Shaders.MaxLights];
    private int _frame;
    private bool _loaded;

    public RenderStats Stats;

    /// <summary>Drawn in the world pass after sprites (world labels).</summary>
    public IWorldOverlay? Overlay { get; set; }

    /// <summary>Outline thickness as a share of the distance to the camera.</summary>
    public float OutlineWidth { get; set; } = 0.006f;

    /// <summary>The camera used for the last frame, in Raylib's frame (for world labels and markers).</summary>
    public Camera3D LastCamera { get; private set; }

    public void Load()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lighting shader failed to compile; the world is drawn with raylib's default shader");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locColor = Raylib.GetShaderLocation(_shader, "uColor");
        _locEmission = Raylib.GetShaderLocation(_shader, "uEmission");
        _locSmooth = Raylib.GetShaderLocation(_shader, "uSmoothness");
        _locMode = Raylib.GetShaderLocation(_shader, "uMode");
        _locTexScale = Raylib.GetShaderLocation(_shader, "uTexScale");
        _locCamPos = Raylib.GetShaderLocation(_shader, "uCamPos");
        _locAmbient = Raylib.GetShaderLocation(_shader, "uAmbient");
        _locSunDir = Raylib.GetShaderLocation(_shader, "uSunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "uSunColor");
        _locLightCount = Raylib.GetShaderLocation(_shader, "uLightCount");
        _locLightPos = Raylib.GetShaderLocation(_shader, "uLightPos");
        _locLightColor = Raylib.GetShaderLocation(_shader, "uLightColor");
        _locLightDir = Raylib.GetShaderLocation(_shader, "uLightDir");
        _locFogColor = Raylib.GetShaderLocation(_shader, "uFogColor");
        _locFogDensity = Raylib.GetShaderLocation(_shader, "uFogDensity");
        _locOutline = Raylib.GetShaderLocation(_shader, "uOutline");
        _locHand = Raylib.GetShaderLocation(_shader, "uHand");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locInstance = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locSampler = Raylib.GetShaderLocation(_shader, "texture0");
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
        var cam = camera ?? rs.MainCamera;
        if (cam is null) return false;

        var ct = cam.transform;
        var camPos = ct.position;
        var camRot = ct.rotation;
        float aspect = height <= 0 ? 1f : width / (float)height;
        float near = MathF.Max(0.01f, cam.nearClipPlane);
        float far = MathF.Max(near + 0.1f, cam.farClipPlane);
        var frustum = Frustum.From(camPos, camRot, cam.fieldOfView, aspect, near, far);
        int handLayer = LayerMask.NameToLayer("InPlayerHand");
        int mask = cam.cullingMask;

        _eye = camPos;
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
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(rcam);
        Rlgl.DrawRenderBatchActive();
        _viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locMvp, _viewProj);
        SetInt(_locSampler, 0);
        float* white = stackalloc float[4] { 1f, 1f, 1f, 1f };
        Rlgl.SetVertexAttributeDefault(3, white, (int)ShaderAttributeDataType.Vec4, 4);
        SetFrameUniforms(rs, rcam.Position);

        SetInt(_locHand, 0);
        foreach (var b in _opaque) DrawBatch(b);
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
        DrawSprites(rs, rcam);
        Overlay?.Draw3D(rt, cam, height);
        Rlgl.EnableShader(_shader.Id);

        if (_hand.Count > 0 || HasHandSingles())
        {
            // Held objects are never clipped by walls: they draw over a cleared depth buffer.
            bool cleared = GlDepth.TryClear();
            SetInt(_locHand, cleared ? 0 : 1);
            foreach (var b in _hand) DrawBatch(b);
            DrawSingles(hand: true);
            DrawOutlines(hand: true);
            SetInt(_locHand, 0);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);

        if ((_frame & 255) == 0) Prune();
        return true;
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
            var gpu = _gpu.Get(mesh, _frame);
            if (gpu is null) continue;
            // GL reads each instance matrix column by column: the mirrored row-vector matrix is exactly that layout.
            var rm = CoordinateFrame.MirrorZ(world);
            if (r.colorOverride is { } over)
            {
                Push(ref _singles, ref _singleCount, new Single { Gpu = gpu, Material = mat, Transform = rm, Color = over, Hand = hand });
            }
            else
            {
                var key = new BatchKey(mesh, mat, hand);
                if (!_batches.TryGetValue(key, out var b))
                {
                    b = new Batch { Material = mat, Hand = hand };
                    _batches[key] = b;
                }
                b.Gpu = gpu;
                float dSq = Vector3.DistanceSquared(centre, _eye);
                if (b.LastFrame != _frame)
                {
                    b.LastFrame = _frame;
                    b.Count = 0;
                    b.NearestSq = dSq;
                    (hand ? _hand : mat.transparent || mat.color.a < 0.999f ? _transparent : _opaque).Add(b);
                }
                else if (dSq < b.NearestSq) b.NearestSq = dSq;
                b.Add(rm);
            }
            if (r.highlighted) Push(ref _outlines, ref _outlineCount, new Single { Gpu = gpu, Material = mat, Transform = rm, Color = r.highlightColor, Hand = hand });
        }
        Stats.Batches = _opaque.Count + _transparent.Count + _hand.Count;
        // Near batches first, so the depth test skips shading what they hide; see-through ones far to near.
        _opaque.Sort(NearFirst);
        _transparent.Sort(FarFirst);
    }

    /// <summary>Lays every draw's matrices end to end for the one upload of the frame.</summary>
    private void PackInstances()
    {
        _instanceCount = 0;
        foreach (var b in _opaque) PackBatch(b);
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

    private void PackBatch(Batch b)
    {
        b.Offset = _instanceCount;
        Reserve(b.Count);
        Array.Copy(b.Transforms, 0, _instances, _instanceCount, b.Count);
        _instanceCount += b.Count;
    }

    private void Reserve(int more)
    {
        if (_instanceCount + more <= _instances.Length) return;
        Array.Resize(ref _instances, Math.Max(_instances.Length * 2, _instanceCount + more));
    }

    private static readonly Comparison<Batch> NearFirst = static (a, b) => a.NearestSq.CompareTo(b.NearestSq);
    private static readonly Comparison<Batch> FarFirst = static (a, b) => b.NearestSq.CompareTo(a.NearestSq);
    private Vector3 _eye;

    private static void Push(ref Single[] arr, ref int count, in Single s)
    {
        if (count == arr.Length) Array.Resize(ref arr, count * 2);
        arr[count++] = s;
    }

    private void SetFrameUniforms(RenderingSystem rs, Vector3 camPosRl)
    {
        var settings = rs.Settings;
        SetVec3(_locCamPos, camPosRl);
        var amb = settings.ambientLight;
        SetVec3(_locAmbient, new Vector3(amb.r, amb.g, amb.b));

        // The sun: the scene's first directional light, else a soft default that follows the sky's exposure.
        Light? sun = null;
        int count = 0;
        var camPos = CoordinateFrame.FromRaylib(camPosRl);
        foreach (var l in rs.Lights)
        {
            if (!l.isActiveAndEnabled) continue;
            if (l.type == LightKind.Directional)
            {
                sun ??= l;
                continue;
            }
            if (l.intensity <= 0f || l.range <= 0f) continue;
            var p = l.transform.position;
            float score = Vector3.DistanceSquared(p, camPos) / (l.range * l.range * MathF.Max(l.intensity, 0.01f));
            // Keep the lights that matter most to this view (nearest relative to their reach).
            int slot = count;
            if (count == Shaders.MaxLights)
            {
                slot = -1;
                float worst = score;
                for (int k = 0; k < count; k++)
                {
                    if (_lightScore[k] > worst)
                    {
                        worst = _lightScore[k];
                        slot = k;
                    }
                }
                if (slot < 0) continue;
            }
            else count++;
            var rp = CoordinateFrame.ToRaylib(p);
            _lightScore[slot] = score;
            _lightPos[slot] = new Vector4(rp, l.range);
            _lightColor[slot] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, l.type == LightKind.Spot ? 1f : 0f);
            var dir = CoordinateFrame.ToRaylib(l.transform.forward);
            _lightDir[slot] = new Vector4(dir, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad));
        }
        Stats.Lights = count + (sun is null ? 0 : 1);
        Vector3 sunDir, sunColor;
        if (sun is not null)
        {
            sunDir = CoordinateFrame.ToRaylib(sun.transform.forward);
            sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        else
        {
            sunDir = Vector3.Normalize(new Vector3(0.35f, -0.8f, -0.45f));
            sunColor = new Vector3(0.45f) * Math.Clamp(settings.SkyExposure, 0f, 2f);
        }
        SetVec3(_locSunDir, sunDir);
        SetVec3(_locSunColor, sunColor);
        SetInt(_locLightCount, count);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_shader, _locLightPos, _lightPos.AsSpan(), ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_shader, _locLightColor, _lightColor.AsSpan(), ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_shader, _locLightDir, _lightDir.AsSpan(), ShaderUniformDataType.Vec4, count);
        }
        var fog = settings.fogColor;
        SetVec3(_locFogColor, new Vector3(fog.r, fog.g, fog.b));
        Raylib.SetShaderValue(_shader, _locFogDensity, MathF.Max(0f, settings.fogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locOutline, 0f, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetInt(int loc, int v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Int);

    private void SetMaterial(EMaterial m, EColor color, int mode)
    {
        Raylib.SetShaderValue(_shader, _locColor, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locEmission, new Vector3(m.emission.r, m.emission.g, m.emission.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSmooth, Mathf.Clamp01(m.smoothness), ShaderUniformDataType.Float);
        SetInt(_locMode, mode);
        Raylib.SetShaderValue(_shader, _locTexScale, m.textureScale, ShaderUniformDataType.Vec2);
        var tex = _gpu.GetTexture(m.mainTexture, _frame);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
    }

    private void DrawBatch(Batch b)
    {
        SetMaterial(b.Material, b.Material.color, b.Material.unlit ? 1 : 0);
        InstanceDraw.Draw(b.Gpu.Mesh, _locInstance, b.Offset, b.Count);
        Stats.DrawCalls++;
        Stats.Vertices += (long)b.Gpu.Mesh.VertexCount * b.Count;
    }

    private void DrawSingles(bool hand)
    {
        for (int i = 0; i < _singleCount; i++)
        {
            ref var s = ref _singles[i];
            if (s.Hand != hand) continue;
            SetMaterial(s.Material, s.Color, s.Material.unlit ? 1 : 0);
            InstanceDraw.Draw(s.Gpu.Mesh, _locInstance, s.Offset, 1);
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
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0);
                Raylib.SetShaderValue(_shader, _locOutline, OutlineWidth, ShaderUniformDataType.Float);
                any = true;
            }
            SetMaterial(s.Material, s.Color, 2);
            InstanceDraw.Draw(s.Gpu.Mesh, _locInstance, s.Offset, 1);
            Stats.DrawCalls++;
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.SetShaderValue(_shader, _locOutline, 0f, ShaderUniformDataType.Float);
        }
    }

    private void DrawSprites(RenderingSystem rs, Camera3D rcam)
    {
        var sprites = rs.Sprites;
        if (sprites.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var camRight = CoordinateFrame.FromRaylib(Vector3.Normalize(Vector3.Cross(rcam.Target - rcam.Position, rcam.Up)));
        var camUp = CoordinateFrame.FromRaylib(Vector3.Normalize(rcam.Up));
        foreach (var s in sprites)
        {
            if (!s.gameObject.activeInHierarchy) continue;
            var t = s.transform;
            var scale = t.lossyScale;
            var right = (s.billboard ? camRight : t.right) * (s.size.X * 0.5f * scale.X);
            var up = (s.billboard ? camUp : t.up) * (s.size.Y * 0.5f * scale.Y);
            var c = t.position;
            var tex = _gpu.GetTexture(s.sprite?.texture, _frame);
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            if (s.sprite?.texture is { } st && st.width > 0 && st.height > 0)
            {
                var r = s.sprite.rect;
                u0 = r.X / st.width;
                v0 = r.Y / st.height;
                u1 = (r.X + r.Width) / st.width;
                v1 = (r.Y + r.Height) / st.height;
            }
            var col = ToRaylib(s.color);
            Rlgl.SetTexture(tex.Id);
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
            if (_frame - kv.Value.LastFrame > 240) _deadKeys.Add(kv.Key);
        }
        foreach (var k in _deadKeys) _batches.Remove(k);
        _gpu.Prune(_frame, 600);
    }

    internal GpuCache Gpu => _gpu;

    /// <summary>The GPU copy of a texture (panels and labels share the world's cache).</summary>
    internal Raylib_cs.Texture2D Texture(Rackside.Engine.Texture2D tex) => _gpu.GetTexture(tex, _frame);

    public void Dispose()
    {
        _gpu.Dispose();
        InstanceDraw.Unload();
        if (_loaded)
        {
            Raylib.UnloadShader(_shader);
            _loaded = false;
        }
    }
}
