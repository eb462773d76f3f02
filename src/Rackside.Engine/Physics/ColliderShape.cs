using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rackside.Engine.Physics;

/// <summary>The Jitter shape of one collider: its geometry placed in its body's frame, knowing its owner.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape geometry, JVector offset, JMatrix rotation) : base(geometry, offset, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
