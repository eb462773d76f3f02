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

    /// <summary>
    /// Panel height at the top of the screen, in panel units (1080 to the full height), that markers keep below:
    /// a bar drawn over them there would hide the pin and its label.
    /// </summary>
    public float MarkerTopInset { get; set; }
    public RenderSettings Settings { get; } = new();

    /// <summary>Objects on this layer are drawn after the rest of the world and never hidden by it; -1 for none.</summary>
    public int OverlayLayer { get; set; } = -1;
    public IOffscreenCapture? Capture { get; set; }

    private readonly List<IDrawPreparer> _preparers = new(32);

    /// <summary>
    /// True when the host draws every frame it shows through <see cref="PrepareDraw"/> (the window does; a headless
    /// run shows none): what only changes the look may then wait until a draw that can see it. False, the default,
    /// keeps such work in every frame, for whoever looks at the scene without saying so.
    /// </summary>
    public bool DrawsOnRequest { get; set; }

    /// <summary>Listens for <see cref="PrepareDraw"/>; a second add of the same one is ignored.</summary>
    public void AddPreparer(IDrawPreparer p)
    {
        if (!_preparers.Contains(p)) _preparers.Add(p);
    }

    public void RemovePreparer(IDrawPreparer p) => _preparers.Remove(p);

    /// <summary>Called by the host just before it draws the world through this camera, between frames.</summary>
    public void PrepareDraw(Camera camera, float aspect)
    {
        if (_preparers.Count == 0) return;
        var t = camera.transform;
        var view = new DrawView(t.position, t.rotation, camera.fieldOfView, aspect, camera.farClipPlane);
        for (int i = 0; i < _preparers.Count; i++) _preparers[i].PrepareForDraw(in view);
    }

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
