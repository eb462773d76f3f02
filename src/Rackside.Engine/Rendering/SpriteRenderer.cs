using System.Numerics;

namespace Rackside.Engine.Rendering;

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
