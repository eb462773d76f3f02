using System.Numerics;

namespace Rackside.Engine.Navigation;

/// <summary>
/// A walkable floor rectangle on the XZ plane of its transform (shop floor, street, store room). The rectangle is
/// centred on <see cref="center"/> with <see cref="size"/> in local metres and lies at the local <see cref="height"/>.
/// Surfaces are expected to be level: only their yaw, position and scale shape the floor.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Centre of the rectangle in local X and Z.</summary>
    public Vector2 center;

    /// <summary>Width (local X) and depth (local Z) of the rectangle, in local metres.</summary>
    public Vector2 size = new(10f, 10f);

    /// <summary>Local height of the floor in metres.</summary>
    public float height;

    /// <summary>Lower corner in local X and Z; setting it keeps the upper corner.</summary>
    public Vector2 min
    {
        get => center - size * 0.5f;
        set => SetCorners(value, max);
    }

    /// <summary>Upper corner in local X and Z; setting it keeps the lower corner.</summary>
    public Vector2 max
    {
        get => center + size * 0.5f;
        set => SetCorners(min, value);
    }

    public void SetCorners(Vector2 lower, Vector2 upper)
    {
        var lo = Vector2.Min(lower, upper);
        var hi = Vector2.Max(lower, upper);
        center = (lo + hi) * 0.5f;
        size = hi - lo;
    }

    // What the last bake saw, to notice edits made by code between frames.
    [NotCloned] internal int seenPoseVersion = -1;
    [NotCloned] internal Matrix4x4 seenMatrix;
    [NotCloned] internal Vector2 seenCenter;
    [NotCloned] internal Vector2 seenSize;
    [NotCloned] internal float seenHeight;

    protected override void OnEnable() => Runtime.Current.Navigation.Register(this);

    protected override void OnDisable() => Runtime.Current.Navigation.Unregister(this);
}
