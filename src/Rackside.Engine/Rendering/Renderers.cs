using System.Numerics;

namespace Rackside.Engine;

/// <summary>Draws a mesh with a material at its object's transform. Layer and activity come from the object.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? sharedMaterial;
    public bool castShadows = true;

    /// <summary>Outline highlight switch (the highlight effect of interactables).</summary>
    public bool highlighted;
    public Color highlightColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Overrides the material colour when set (footprints, pulsing boxes) without touching the shared material.</summary>
    public Color? colorOverride;

    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    protected override void OnEnable() => Runtime.Current.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Current.Rendering.Unregister(this);
}

/// <summary>A flat picture standing in the world (icons on products, brand logos on labels).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public Vector2 size = new(0.2f, 0.2f);

    /// <summary>Turns to face the camera instead of following its transform's facing.</summary>
    public bool billboard;

    protected override void OnEnable() => Runtime.Current.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Current.Rendering.Unregister(this);
}

public enum LightKind
{
    Directional,
    Point,
    Spot,
}

public sealed class Light : Component
{
    public LightKind type = LightKind.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 60f;

    protected override void OnEnable() => Runtime.Current.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Current.Rendering.Unregister(this);
}

/// <summary>The view into the world. The main camera is the one the Desktop draws and taps are cast from.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 300f;
    public int cullingMask = LayerMask.Everything;
    public int depth;

    /// <summary>Screen size in pixels the camera maps to: the window's, as <see cref="Screen"/> holds it.</summary>
    public static Vector2 ScreenSize
    {
        get => new(Screen.width, Screen.height);
        set => Screen.SetResolution((int)MathF.Round(value.X), (int)MathF.Round(value.Y));
    }

    public static Camera? main => Runtime.Current.Rendering.MainCamera;

    protected override void OnEnable() => Runtime.Current.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Current.Rendering.Unregister(this);

    public float aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;

    /// <summary>A ray from the eye through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float nx = (screen.X / size.X) * 2f - 1f;
        float ny = 1f - (screen.Y / size.Y) * 2f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen pixels (origin top-left) and depth along the view; depth below zero is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        var size = ScreenSize;
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, local.Z);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>An on-screen marker over an object (hints, the tutorial's pointers). Shown or hidden by its object.</summary>
public sealed class HudMarker : Component
{
    public Vector3 offset = new(0, 0.5f, 0);
    public Color color = new(1f, 0.8f, 0.1f, 1f);
    public string label = "";
    public bool showOffScreen = true;

    protected override void OnEnable() => Runtime.Current.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Current.Rendering.Unregister(this);
}

/// <summary>World-wide look settings: ambient light and the sky material with its "_Exposure".</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
    public Material skybox = new(new Color(0.55f, 0.72f, 0.95f, 1f), "Sky");
    public Color fogColor = new(0.7f, 0.8f, 0.9f, 1f);

    /// <summary>Exponential-squared fog density per metre; zero switches fog off.</summary>
    public float fogDensity = 0.012f;

    /// <summary>The sky's brightness: the skybox's "_Exposure" (1 when unset).</summary>
    public float SkyExposure => skybox.GetFloat("_Exposure", 1f);

    /// <summary>The background colour: the sky colour times its exposure.</summary>
    public Color SkyColor
    {
        get
        {
            float e = SkyExposure;
            var c = skybox.color;
            return new Color(Mathf.Clamp01(c.r * e), Mathf.Clamp01(c.g * e), Mathf.Clamp01(c.b * e), 1f);
        }
    }
}

/// <summary>Renders a camera's view into RGBA pixels; the Desktop provides one, headless runs have none.</summary>
public interface IOffscreenCapture
{
    /// <summary>RGBA8 pixels, row 0 at the top, or null when the capture cannot be made.</summary>
    byte[]? Capture(Camera camera, int width, int height);
}

/// <summary>What the world holds for drawing: renderers, lights, cameras and the look settings.</summary>
public sealed class RenderingSystem : EngineSystem
{
    public RenderingSystem(Runtime rt) : base(rt)
    {
    }

    public readonly List<MeshRenderer> Renderers = new(512);
    public readonly List<Light> Lights = new(16);
    public readonly List<Camera> Cameras = new(4);
    public readonly List<SpriteRenderer> Sprites = new(64);
    public readonly List<HudMarker> Markers = new(16);
    public RenderSettings Settings { get; } = new();
    public IOffscreenCapture? Capture { get; set; }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (c.CompareTag("MainCamera") && (best is null || c.depth > best.depth)) best = c;
            }
            if (best is not null) return best;
            foreach (var c in Cameras)
            {
                if (best is null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    internal void Register(MeshRenderer r) => Renderers.Add(r);
    internal void Unregister(MeshRenderer r) => Renderers.Remove(r);
    internal void Register(Light l) => Lights.Add(l);
    internal void Unregister(Light l) => Lights.Remove(l);
    internal void Register(SpriteRenderer s) => Sprites.Add(s);
    internal void Unregister(SpriteRenderer s) => Sprites.Remove(s);
    internal void Register(HudMarker m) => Markers.Add(m);
    internal void Unregister(HudMarker m) => Markers.Remove(m);
    internal void Register(Camera c) => Cameras.Add(c);
    internal void Unregister(Camera c) => Cameras.Remove(c);
}

public sealed partial class Runtime
{
    private RenderingSystem? _rendering;

    public RenderingSystem Rendering => _rendering ??= AddSystem(new RenderingSystem(this));
}
