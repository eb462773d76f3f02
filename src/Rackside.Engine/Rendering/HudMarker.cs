using System.Numerics;

namespace Rackside.Engine.Rendering;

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
