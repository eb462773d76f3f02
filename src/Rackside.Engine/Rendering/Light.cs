/*
 * Keeps a light registered with the current runtime's rendering system while its component is
 * enabled; the fields only hold settings and trigger nothing when changed.
 */
namespace Rackside.Engine.Rendering;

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
