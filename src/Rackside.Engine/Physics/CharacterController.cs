using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rackside.Engine.Physics;

/// <summary>
/// An upright capsule moved by code: Move slides it along whatever it bumps into, climbs steps up to stepOffset
/// and treats slopes steeper than slopeLimit as walls. It is never pushed by the simulation, but bodies collide
/// with it and triggers see it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Highest step in metres the capsule climbs without jumping.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit = 45f;

    /// <summary>Gap in metres kept between the capsule and what it touches, so the next move starts clear of it.</summary>
    public float skinWidth = 0.02f;

    /// <summary>Smallest move in metres that is carried out at all.</summary>
    public float minMoveDistance = 0f;

    /// <summary>Radius of the capsule in metres.</summary>
    public float radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>End-to-end height in metres including the rounded caps; changeable at any time (crouching).</summary>
    public float height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool isGrounded { get; internal set; }

    /// <summary>Velocity of the last Move in metres per second: the distance actually travelled over the frame time.</summary>
    public Vector3 velocity { get; internal set; }

    public CollisionFlags collisionFlags { get; internal set; }

    /// <summary>Moves by the given world-space displacement in metres, sliding along colliders (never triggers).</summary>
    public CollisionFlags Move(Vector3 motion) => Runtime.Current.Physics.MoveController(this, motion);

    /// <summary>Moves by a speed in metres per second times the frame time, with gravity's pull kept on the ground, as simple walkers want.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        var m = new Vector3(speed.X, 0f, speed.Z) * dt;
        m.Y = Runtime.Current.Physics.Gravity.Y * dt * dt + (isGrounded ? -skinWidth : 0f);
        Move(m);
        return isGrounded;
    }

    /// <summary>The capsule in world units: radius and half the straight section between the caps.</summary>
    internal void WorldCapsule(out float r, out float halfCylinder)
    {
        var s = JConv.Abs(transform.lossyScale);
        r = Positive(MathF.Abs(_radius) * MathF.Max(s.X, s.Z));
        float h = MathF.Abs(_height) * s.Y;
        halfCylinder = MathF.Max(0f, h * 0.5f - r);
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        WorldCapsule(out float r, out float half);
        return new CapsuleShape(r, half * 2f);
    }

    internal override float Volume(Vector3 lossyScale)
    {
        WorldCapsule(out float r, out float half);
        return MathF.PI * r * r * (half * 2f + 4f / 3f * r);
    }

    // The capsule stays upright whatever the object's rotation.
    internal override Quaternion ShapeRotation => Quaternion.Inverse(transform.rotation);
}
