namespace Rackside.Engine.Rendering;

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

    /// <summary>Objects on this layer are drawn after the rest of the world and never hidden by it; -1 for none.</summary>
    public int OverlayLayer { get; set; } = -1;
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
