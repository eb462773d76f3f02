using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rackside.Engine.Physics;

/// <summary>The Jitter shape of one collider: its geometry placed in its body's frame, knowing its owner.</summary>
internal sealed class ColliderShape : TransformedShape
{
    // Room added around the box only while the shape is being put back into the tree (see Refit).
    private float _grow;

    public ColliderShape(Collider owner, RigidBodyShape geometry, JVector offset, JMatrix rotation) : base(geometry, offset, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out box);
        if (_grow > 0f)
        {
            var room = new JVector(_grow);
            box.Min -= room;
            box.Max += room;
        }
    }

    /// <summary>
    /// Puts the shape back into the tree with its leaf grown by the margin on every side, so the next small moves
    /// still fit inside it; the shape's own box, which the queries and the step's pair test read, stays tight.
    /// </summary>
    internal void Refit(DynamicTree tree, float margin)
    {
        var tight = WorldBoundingBox;
        _grow = margin;
        try
        {
            tree.Update(this);
        }
        finally
        {
            _grow = 0f;
        }
        WorldBoundingBox = tight;
    }
}
