using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// A box-shaped volume on a scene object: where a wall, shelf or trigger blocks or senses. The physics and
/// navigation layers turn these into colliders and obstacles; the layout keeps them as plain data.
/// </summary>
public sealed class BoxVolume : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;

    /// <summary>The volume in world space (yaw only; the shop's volumes stand upright).</summary>
    public LayoutBox WorldBox()
    {
        var t = transform;
        var yaw = Quat.ToEuler(t.rotation).Y;
        var s = t.lossyScale;
        return new LayoutBox(name, t.TransformPoint(center), size * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)), yaw);
    }
}
