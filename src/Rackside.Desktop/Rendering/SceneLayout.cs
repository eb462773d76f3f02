using Rackside.Engine;
using EMaterial = Rackside.Engine.Rendering.Material;
using EMesh = Rackside.Engine.Rendering.Mesh;
using ETexture = Rackside.Engine.Rendering.Texture2D;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// What a loaded scene can draw, switched on or not (shoppers waiting in the street, stock in boxes, the counter's
/// spares), and what the templates built so far can spawn into it: every mesh (and its far stand-in) with how many
/// copies the scene holds, the pictures, how many lamps, and which kinds of lit program its materials ask for. The
/// renderer readies it when the scene loads, so the first sight of a shopper or a stocked rail costs a frame nothing.
/// </summary>
internal sealed class SceneLayout
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<Light> _lights = new(64);
    private readonly HashSet<ETexture> _seenTextures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The scene's meshes by the number of renderers showing them (a far stand-in counts with its mesh).</summary>
    public Dictionary<EMesh, int> Copies { get; } = new(256, ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Meshes only the built templates hold so far (a gift box before the first one is handed out, every kind of
    /// stock a delivery can bring): counted for the tables, but not uploaded ahead, as most are never drawn.
    /// </summary>
    public Dictionary<EMesh, int> TemplateCopies { get; } = new(512, ReferenceEqualityComparer.Instance);

    /// <summary>Renderers by mesh and material: the batches a frame can ask for, and how many copies each can hold.</summary>
    public Dictionary<(EMesh Mesh, EMaterial Material), int> Pairs { get; } = new(256);

    public List<ETexture> Textures { get; } = new(32);

    public int Renderers { get; private set; }

    /// <summary>The most copies of any one mesh: the longest far rail the merge can be asked for.</summary>
    public int MostCopies { get; private set; }

    /// <summary>Point and spot lamps, at most <see cref="Shaders.MaxLights"/>: the lamp counts a draw can be lit by.</summary>
    public int Lamps { get; private set; }

    /// <summary>Lit materials on small meshes (lamps per vertex) with and without a picture.</summary>
    public bool VertexLit, VertexLitPlain;

    /// <summary>Lit matt materials drawn per pixel (big meshes, colour overrides), with and without a picture.</summary>
    public bool Lit, LitPlain;

    /// <summary>Glossy materials (per pixel with highlights), with and without a picture.</summary>
    public bool Glossy, GlossyPlain;

    private Scene? _scene;
    private int _enabled = -1, _templates = -1;

    /// <summary>
    /// True when the layout no longer says what can be drawn: another scene is on show, a template was built (its
    /// first copy is on the way), or the scene's staging has filled it (a stocked shop's racks).
    /// </summary>
    public bool Stale(Runtime rt)
    {
        int enabled = rt.Rendering.Renderers.Count;
        return !ReferenceEquals(rt.Scenes.Active, _scene) || rt.Scenes.TemplateRoots.Count != _templates || enabled > _enabled + _enabled / 4 + 16;
    }

    public void Gather(Runtime rt)
    {
        _scene = rt.Scenes.Active;
        _enabled = rt.Rendering.Renderers.Count;
        _templates = rt.Scenes.TemplateRoots.Count;
        _renderers.Clear();
        _lights.Clear();
        _seenTextures.Clear();
        Copies.Clear();
        TemplateCopies.Clear();
        Pairs.Clear();
        Textures.Clear();
        Renderers = MostCopies = Lamps = 0;
        VertexLit = VertexLitPlain = Lit = LitPlain = Glossy = GlossyPlain = false;
        foreach (var scene in rt.Scenes.Loaded) Walk(scene.Roots, lights: true);
        int inScene = _renderers.Count;
        // Built templates: what a delivery, a gift or a spill spawns later shares their meshes.
        Walk(rt.Scenes.TemplateRoots, lights: false);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var into = i < inScene ? Copies : TemplateCopies;
            var mesh = r.mesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null || r.IsDestroyed) continue;
            if (i < inScene) Renderers++;
            Count(mesh, mat, into);
            if (mesh.lowDetail is { } low && !ReferenceEquals(low, mesh)) Count(low, mat, into);
            if (GpuCache.Usable(mat.mainTexture) && _seenTextures.Add(mat.mainTexture)) Textures.Add(mat.mainTexture);
            Classify(mat, mesh);
        }
        foreach (var l in _lights)
        {
            if (l != null && l.type != LightKind.Directional) Lamps++;
        }
        Lamps = Math.Min(Lamps, Shaders.MaxLights);
        _renderers.Clear();
        _lights.Clear();
    }

    private void Walk(IReadOnlyList<GameObject> roots, bool lights)
    {
        foreach (var root in roots)
        {
            if (root == null) continue;
            root.GetComponentsInChildren(true, _renderers);
            if (lights) root.GetComponentsInChildren(true, _lights);
        }
    }

    private void Count(EMesh m, EMaterial mat, Dictionary<EMesh, int> into)
    {
        if (m.vertices.Length == 0) return;
        int copies = into.GetValueOrDefault(m) + 1;
        into[m] = copies;
        MostCopies = Math.Max(MostCopies, copies);
        Pairs[(m, mat)] = Pairs.GetValueOrDefault((m, mat)) + 1;
    }

    private void Classify(EMaterial mat, EMesh mesh)
    {
        if (mat.unlit) return;
        bool textured = GpuCache.Usable(mat.mainTexture);
        if (mat.smoothness >= WorldRenderer.GlossThreshold)
        {
            if (textured) Glossy = true;
            else GlossyPlain = true;
            return;
        }
        if (WorldRenderer.IsSmall(mesh))
        {
            if (textured) VertexLit = true;
            else VertexLitPlain = true;
        }
        // Small ones under a colour override are drawn per pixel too.
        if (textured) Lit = true;
        else LitPlain = true;
    }
}
