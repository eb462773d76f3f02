namespace Rackside.Engine.Rendering;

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
