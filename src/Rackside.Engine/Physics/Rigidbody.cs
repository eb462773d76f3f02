using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rackside.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on it and under it form the body's shape. Dynamic bodies
/// write their pose back to the transform after each fixed step; kinematic bodies follow their transform.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.2f;
    private float _bounciness;
    private bool _freezeRotation;
    private CollisionDetectionMode _collisionDetectionMode;

    [NotCloned] internal RigidBody? _body;
    [NotCloned] internal List<Collider>? _colliders;
    [NotCloned] internal int _poseVersion = -1;
    [NotCloned] internal Vector3 _builtScale;
    // Centre of mass in the body's rotation frame, relative to the transform origin (world units).
    [NotCloned] internal Vector3 _com;
    [NotCloned] internal bool _hasMoveTarget;
    [NotCloned] internal Vector3 _movePosition;
    [NotCloned] internal Quaternion _moveRotation;
    [NotCloned] internal int _index = -1;
    // Jitter wakes bodies at the start of the next step; until then the body counts as awake already.
    [NotCloned] internal bool _wakePending;
    [NotCloned] internal PhysicsWorld? _world;
    // The trigger pass that last had this body awake or teleported; older means it has lain still since.
    [NotCloned] internal int _movedPass = -1;
    // Order of joining the world, so visits of the awake few keep the order of the full list; and the last visit.
    [NotCloned] internal long _addOrder;
    [NotCloned] internal int _visitMark = -1;

    internal List<Collider> Colliders => _colliders ??= new List<Collider>(2);

    /// <summary>Mass in kilograms; only a positive, finite value is taken.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warn("Rigidbody mass must be a positive number; " + value + " ignored on " + name);
                return;
            }
            _mass = value;
            if (_body is not null) _world!.ApplyMass(this);
        }
    }

    /// <summary>A kinematic body follows its transform and pushes others without being pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body is not null) _world!.ApplyMotionType(this);
        }
    }

    /// <summary>Whether gravity (<see cref="Physics.gravity"/>, m/s²) pulls the body.</summary>
    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null) _body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: each fixed step the velocity is divided by (1 + drag · dt).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (_body is not null) _world!.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second, applied to the spin like <see cref="drag"/> to the velocity.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (_body is not null) _world!.ApplyDamping(this);
        }
    }

    /// <summary>Sliding friction against what it touches, 0 (ice) and up; the stronger of the two surfaces counts.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (_body is not null) _body.Friction = _friction;
        }
    }

    /// <summary>How much of the speed into a surface comes back out, 0 (none) to 1.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (_body is not null) _body.Restitution = _bounciness;
        }
    }

    /// <summary>When on the body never turns: only its position is simulated.</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_body is not null)
            {
                _body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
                if (value) _body.AngularVelocity = JVector.Zero;
            }
        }
    }

    /// <summary>Continuous modes turn on Jitter's sweep-based CCD; the others rely on its speculative contacts.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (_body is not null) _body.EnableCcd = UsesCcd;
        }
    }

    internal bool UsesCcd => _collisionDetectionMode is CollisionDetectionMode.Continuous or CollisionDetectionMode.ContinuousDynamic;

    /// <summary>World-space velocity in metres per second; setting a non-zero one wakes the body.</summary>
    public Vector3 velocity
    {
        get => _body?.Velocity.N() ?? Vector3.Zero;
        set
        {
            if (_body is null) return;
            _body.Velocity = value.J();
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => _body?.AngularVelocity.N() ?? Vector3.Zero;
        set
        {
            if (_body is null) return;
            _body.AngularVelocity = (_freezeRotation ? Vector3.Zero : value).J();
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>Position of the object's origin as the body has it, in world metres.</summary>
    public Vector3 position
    {
        get => _body is null ? transform.position : _body.Position.N() - Vector3.Transform(_com, _body.Orientation.N());
        set
        {
            transform.position = value;
            if (_body is not null) _world!.TeleportBody(this);
        }
    }

    public Quaternion rotation
    {
        get => _body is null ? transform.rotation : _body.Orientation.N();
        set
        {
            transform.rotation = value;
            if (_body is not null) _world!.TeleportBody(this);
        }
    }

    /// <summary>Kinematic bodies travel there during the next fixed step, pushing what is in the way; others are placed.</summary>
    public void MovePosition(Vector3 target)
    {
        if (_body is not null && _isKinematic)
        {
            if (!_hasMoveTarget)
            {
                _moveRotation = rotation;
                _world!.NoteMoveTarget(this);
            }
            _movePosition = target;
            _hasMoveTarget = true;
            return;
        }
        position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (_body is not null && _isKinematic)
        {
            if (!_hasMoveTarget)
            {
                _movePosition = position;
                _world!.NoteMoveTarget(this);
            }
            _moveRotation = Quaternion.Normalize(target);
            _hasMoveTarget = true;
            return;
        }
        rotation = target;
    }

    /// <summary>Adds a force in newtons (Force), an acceleration in m/s² (Acceleration), an impulse in N·s (Impulse) or a velocity change in m/s (VelocityChange).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_body is null || _isKinematic || !IsFinite(force)) return;
        var f = force.J();
        switch (mode)
        {
            case ForceMode.Force:
                _body.AddForce(f);
                break;
            case ForceMode.Acceleration:
                f *= _mass;
                _body.AddForce(f);
                break;
            case ForceMode.Impulse:
                _body.Velocity += f * (1f / _mass);
                break;
            default:
                _body.Velocity += f;
                break;
        }
        Wake();
    }

    /// <summary>Adds a torque in N·m, or its counterpart for the other modes, as <see cref="AddForce"/> reads them.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_body is null || _isKinematic || _freezeRotation || !IsFinite(torque)) return;
        var t = torque.J();
        switch (mode)
        {
            case ForceMode.Force:
                _body.Torque += t;
                break;
            case ForceMode.Acceleration:
                // Acceleration already, so the inertia drops out.
                _body.AngularVelocity += t * Runtime.Current.Clock.fixedDeltaTime;
                break;
            case ForceMode.Impulse:
                _body.AngularVelocity += JVector.Transform(t, _body.Data.InverseInertiaWorld);
                break;
            default:
                _body.AngularVelocity += t;
                break;
        }
        Wake();
    }

    public void WakeUp() => Wake();

    internal void Wake()
    {
        if (_body is null) return;
        _body.SetActivationState(true);
        if (!_wakePending) _world!.NoteWake(this);
        _wakePending = true;
    }

    /// <summary>Puts the body (and whatever rests on it) to sleep at once, stopped.</summary>
    public void Sleep()
    {
        if (_body is null || _isKinematic) return;
        _wakePending = false;
        if (_body.IsActive) _body.World.ForceSleepIsland(_body.Island);
        _body.Velocity = JVector.Zero;
        _body.AngularVelocity = JVector.Zero;
    }

    public bool IsSleeping() => _body is null || (!_body.IsActive && !_wakePending);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => Runtime.Current.Physics.AddRigidbody(this);

    protected override void OnDisable() => _world?.RemoveRigidbody(this);

    internal override void OnCloned(Component copy)
    {
        var c = (Rigidbody)copy;
        c._body = null;
        c._colliders = null;
        c._poseVersion = -1;
        c._hasMoveTarget = false;
        c._index = -1;
        c._world = null;
    }
}
