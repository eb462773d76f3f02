using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rackside.Engine.Physics;

/// <summary>
/// A collision volume. On an object with a Rigidbody (or under one) it is part of that body; otherwise it is a
/// static volume that follows its transform when code moves it. Sizes follow the transform's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Run-time physics state: never shared with a clone, rebuilt in OnEnable.
    [NotCloned] internal RigidBody? _ownBody;
    [NotCloned] internal ColliderShape? _shape;
    [NotCloned] internal Rigidbody? _attached;
    [NotCloned] internal bool _registered;
    [NotCloned] internal int _poseVersion = -1;
    [NotCloned] internal Vector3 _builtScale;
    [NotCloned] internal PhysicsWorld? _world;
    // The trigger pass that last saw this static volume placed or reshaped; older means it has stood still since.
    [NotCloned] internal int _movedPass = -1;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_registered) _world?.RebuildCollider(this);
        }
    }

    /// <summary>Centre of the volume in the object's local space, in local metres.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _registered ? _attached : FindRigidbody();

    /// <summary>World-space box around the volume; empty at the object's position while the collider is off.</summary>
    public Bounds bounds
    {
        get
        {
            if (_shape is null) return new Bounds(transform.position, Vector3.Zero);
            _world?.SyncCollider(this);
            var box = _shape.WorldBoundingBox;
            var b = default(Bounds);
            b.SetMinMax(box.Min.N(), box.Max.N());
            return b;
        }
    }

    /// <summary>The point of the volume nearest to a world position (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (_shape?.RigidBody is not { } body) return position;
        var point = Jitter2.Collision.SupportPrimitives.CreatePoint();
        var pos = position.J();
        var ori = body.Orientation;
        var bpos = body.Position;
        var identity = JQuaternion.Identity;
        if (!Jitter2.Collision.NarrowPhase.Distance(point, _shape, identity, ori, pos, bpos, out _, out var onShape, out _, out float dist)) return position;
        return dist <= 0f ? position : onShape.N();
    }

    /// <summary>Builds the Jitter shape for the given lossy scale, centred on the collider's own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale);

    /// <summary>Which way up the local shape sits relative to the object (capsules along X or Z turn).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Mass share of the collider at unit density, for the centre of mass of multi-collider bodies.</summary>
    internal virtual float Volume(Vector3 lossyScale) => 1f;

    internal Vector3 WorldCenter => transform.TransformPoint(_center);

    internal Quaternion WorldShapeRotation => transform.rotation * ShapeRotation;

    /// <summary>Stores a shape value and rebuilds the shape only when it really changed.</summary>
    protected void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        GeometryChanged();
    }

    protected void GeometryChanged()
    {
        if (_registered) _world?.RebuildCollider(this);
    }

    internal Rigidbody? FindRigidbody()
    {
        if (this is CharacterController) return null;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && rb._body is not null) return rb;
            }
        }
        return null;
    }

    protected override void OnEnable() => Runtime.Current.Physics.AddCollider(this);

    // The world it joined, which may no longer be the current one when an old scene is torn down.
    protected override void OnDisable() => _world?.RemoveCollider(this);

    protected override void OnDestroy() => _world?.ForgetCollider(this);

    internal override void OnCloned(Component copy)
    {
        var c = (Collider)copy;
        c._ownBody = null;
        c._shape = null;
        c._attached = null;
        c._registered = false;
        c._poseVersion = -1;
        c._movedPass = -1;
        c._world = null;
    }

    protected static float Positive(float v) => MathF.Max(v, 1e-4f);
}

/// <summary>A box of the given size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths of the box in local metres.</summary>
    public Vector3 size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = JConv.Abs(_size * lossyScale);
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override float Volume(Vector3 lossyScale)
    {
        var s = JConv.Abs(_size * lossyScale);
        return Positive(s.X) * Positive(s.Y) * Positive(s.Z);
    }
}

/// <summary>A ball; scale takes the largest axis, so a squashed sphere stays round.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local metres (scaled by the largest axis of the lossy scale).</summary>
    public float radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal float ScaledRadius(Vector3 lossyScale) => Positive(MathF.Abs(_radius) * JConv.MaxComponent(JConv.Abs(lossyScale)));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(ScaledRadius(lossyScale));

    internal override float Volume(Vector3 lossyScale)
    {
        float r = ScaledRadius(lossyScale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}

/// <summary>A capsule: height is end to end including the rounded caps; direction 0, 1, 2 is the X, Y or Z axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Radius of the caps in local metres.</summary>
    public float radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>End-to-end length in local metres including the caps.</summary>
    public float height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    /// <summary>Axis of the capsule: 0, 1 or 2 for local X, Y or Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            int d = Math.Clamp(value, 0, 2);
            if (_direction == d) return;
            _direction = d;
            GeometryChanged();
        }
    }

    internal override Quaternion ShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal void Scaled(Vector3 lossyScale, out float r, out float cylinder)
    {
        var s = JConv.Abs(lossyScale);
        float along = _direction == 0 ? s.X : _direction == 2 ? s.Z : s.Y;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = Positive(MathF.Abs(_radius) * across);
        cylinder = MathF.Max(0f, MathF.Abs(_height) * along - 2f * r);
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        Scaled(lossyScale, out float r, out float cyl);
        return new CapsuleShape(r, cyl);
    }

    internal override float Volume(Vector3 lossyScale)
    {
        Scaled(lossyScale, out float r, out float cyl);
        return MathF.PI * r * r * (cyl + 4f / 3f * r);
    }
}
