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

    /// <summary>
    /// Seen only from in front, the side its -z axis points to, like a picture printed on a card; from behind it
    /// is not drawn at all.
    /// </summary>
    public bool frontOnly;

    protected override void OnEnable() => Runtime.Current.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Current.Rendering.Unregister(this);
}
