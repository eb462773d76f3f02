using System.Numerics;

namespace Rackside.Engine.Navigation;

/// <summary>
/// Walks its object over the baked floor towards a destination. Paths are computed at once, so there is never a
/// pending path; the agent moves in the navigation system's step after Update, on the XZ plane, at the floor's height.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top walking speed in metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turn rate in degrees per second when facing the walking direction.</summary>
    public float angularSpeed = 360f;

    /// <summary>How fast the agent reaches its speed and brakes, in metres per second squared.</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops this many metres short of its destination.</summary>
    public float stoppingDistance;

    /// <summary>Slow down on the last stretch so the agent stops on its end point instead of overshooting.</summary>
    public bool autoBraking = true;

    /// <summary>Radius in metres the agent keeps from other agents.</summary>
    public float radius = 0.3f;
    /// <summary>Height of the agent in metres.</summary>
    public float height = 2f;

    /// <summary>Height in metres of the object's origin above the floor.</summary>
    public float baseOffset;

    /// <summary>When on, the agent turns its transform towards the walking direction.</summary>
    public bool updateRotation = true;

    /// <summary>When off, the agent walks its own simulated position (<see cref="nextPosition"/>) and leaves the transform alone.</summary>
    public bool updatePosition = true;

    private NavPath _path = new();
    [NotCloned] private int _corner;
    [NotCloned] private bool _hasPath;
    [NotCloned] private bool _arrived;
    [NotCloned] private bool _isStopped;
    [NotCloned] private Vector3 _destination;
    [NotCloned] private Vector3 _velocity;
    [NotCloned] private float _speedNow;
    [NotCloned] private float _remaining;
    [NotCloned] private Vector3 _nextPosition;
    [NotCloned] private bool _hasNextPosition;
    [NotCloned] private Vector2 _walkDir;

    internal override void OnCloned(Component copy) => ((NavMeshAgent)copy)._path = new NavPath();

    protected override void OnEnable()
    {
        _nextPosition = transform.position;
        _hasNextPosition = true;
        Runtime.Current.Navigation.Register(this);
    }

    protected override void OnDisable()
    {
        Runtime.Current.Navigation.Unregister(this);
        ResetPath();
    }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool hasPath => _hasPath;

    /// <summary>Always false: paths are computed when asked for.</summary>
    public bool pathPending => false;

    public NavPathStatus pathStatus => _hasPath ? NavPathStatus.PathComplete : NavPathStatus.PathInvalid;

    /// <summary>Stops walking without dropping the path; clearing it walks on.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _speedNow = 0f;
            }
        }
    }

    /// <summary>Distance in metres left along the path; zero without a path.</summary>
    public float remainingDistance => _hasPath ? _remaining : 0f;

    /// <summary>Velocity of the last walking step in metres per second.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>The velocity in metres per second the agent wants this frame (along the path at its current pace).</summary>
    public Vector3 desiredVelocity => _hasPath && !_arrived && !_isStopped ? new Vector3(_walkDir.X, 0, _walkDir.Y) * speed : Vector3.Zero;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path._corners.Count ? _path._corners[_corner] : CurrentPosition;

    /// <summary>The live path (read it, do not edit it).</summary>
    public NavPath path => _path;

    public Vector3 nextPosition
    {
        get => CurrentPosition;
        set
        {
            _nextPosition = value;
            _hasNextPosition = true;
        }
    }

    public bool isOnNavMesh
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var nav = Runtime.Current.Navigation;
            nav.EnsureBaked();
            var g = nav.Grid;
            return g.Sample(FloorPoint(CurrentPosition), g.cellSize * 1.5f, out _, out _);
        }
    }

    /// <summary>True while following a path towards its end.</summary>
    internal bool IsWalking => _hasPath && !_arrived && !_isStopped;

    private Vector3 CurrentPosition => updatePosition || !_hasNextPosition ? transform.position : _nextPosition;

    private Vector3 FloorPoint(Vector3 p) => new(p.X, p.Y - baseOffset, p.Z);

    /// <summary>Plans a path to target and starts walking it; false (and no path) when the target cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warn("SetDestination on " + this + ": the agent is not active");
            return false;
        }
        var nav = Runtime.Current.Navigation;
        nav.EnsureBaked();
        if (!nav.CalculatePathBaked(FloorPoint(CurrentPosition), target, _path))
        {
            ResetPath();
            _destination = target;
            return false;
        }
        _destination = _path._corners[^1];
        _hasPath = true;
        _arrived = false;
        _corner = 1;
        _remaining = RemainingFrom(CurrentPosition);
        return true;
    }

    /// <summary>Plans a path from the agent's position without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        var nav = Runtime.Current.Navigation;
        nav.EnsureBaked();
        return nav.CalculatePathBaked(FloorPoint(CurrentPosition), target, result);
    }

    public void ResetPath()
    {
        _hasPath = false;
        _arrived = false;
        _path.ClearCorners();
        _corner = 0;
        _remaining = 0f;
        _velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    /// <summary>Moves the agent straight to the walkable point nearest to pos, dropping its path.</summary>
    public bool Warp(Vector3 pos)
    {
        var nav = Runtime.Current.Navigation;
        if (!nav.SamplePosition(pos, out var hit, MathF.Max(nav.sampleDistance, 0.01f)))
        {
            Log.Warn("Warp of " + this + ": no walkable floor near " + pos);
            return false;
        }
        ResetPath();
        var p = hit.position + new Vector3(0, baseOffset, 0);
        _nextPosition = p;
        _hasNextPosition = true;
        if (updatePosition) transform.position = p;
        return true;
    }

    /// <summary>After a rebake the old path may cross a new obstacle: plan again to the same end.</summary>
    internal void OnGridRebuilt()
    {
        if (!_hasPath || _arrived || !isActiveAndEnabled) return;
        if (PathStillClear(Runtime.Current.Navigation.Grid)) return;
        var dest = _destination;
        if (!SetDestination(dest)) _destination = dest;
    }

    private bool PathStillClear(NavGrid grid)
    {
        var c = _path._corners;
        if (grid.IsEmpty || _corner >= c.Count) return false;
        var prev = CurrentPosition;
        for (int i = _corner; i < c.Count; i++)
        {
            if (!grid.LineOfSight(new Vector2(prev.X, prev.Z), new Vector2(c[i].X, c[i].Z))) return false;
            prev = c[i];
        }
        return true;
    }

    private float RemainingFrom(Vector3 pos)
    {
        var c = _path._corners;
        if (_corner >= c.Count) return c.Count > 0 ? Flat(pos, c[^1]) : 0f;
        float sum = Flat(pos, c[_corner]);
        for (int i = _corner + 1; i < c.Count; i++) sum += Flat(c[i - 1], c[i]);
        return sum;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>One walking step; returns the proposed new position (separation adjusts it before it is written).</summary>
    internal Vector3 Step(float dt, NavGrid grid)
    {
        var pos = CurrentPosition;
        if (!IsWalking)
        {
            _velocity = Vector3.Zero;
            _speedNow = 0f;
            if (_hasPath) _remaining = RemainingFrom(pos);
            return pos;
        }
        _remaining = RemainingFrom(pos);
        float stop = MathF.Max(0f, stoppingDistance);
        float toGo = _remaining - stop;
        if (toGo <= 1e-4f)
        {
            Arrive();
            return pos;
        }
        float target = MathF.Max(0f, speed);
        if (autoBraking) target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * toGo));
        _speedNow = acceleration > 0 ? Mathf.MoveTowards(_speedNow, target, acceleration * dt) : target;
        // Braking may cut the pace at once: overshooting the end would be worse than a hard stop.
        if (_speedNow > target) _speedNow = target;
        float travel = MathF.Min(_speedNow * dt, toGo);

        var p = new Vector2(pos.X, pos.Z);
        var start = p;
        var c = _path._corners;
        while (travel > 0f && _corner < c.Count)
        {
            var corner = new Vector2(c[_corner].X, c[_corner].Z);
            float d = Vector2.Distance(p, corner);
            if (d <= travel)
            {
                p = corner;
                travel -= d;
                _corner++;
            }
            else
            {
                p += (corner - p) / d * travel;
                travel = 0f;
            }
        }
        var moved = p - start;
        float len = moved.Length();
        if (len > 1e-6f) _walkDir = moved / len;
        _velocity = new Vector3(moved.X, 0, moved.Y) / dt;
        var np = new Vector3(p.X, pos.Y, p.Y);
        _remaining = RemainingFrom(np);
        if (_remaining - stop <= 1e-4f) Arrive();
        return np;
    }

    private void Arrive()
    {
        _arrived = true;
        _velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    /// <summary>Writes the step's result: the floor height under the agent and its turn towards the walking direction.</summary>
    internal void CommitPosition(Vector3 p, NavGrid grid, float dt)
    {
        float f = grid.IsEmpty ? p.Y - baseOffset : grid.FloorAt(FloorPoint(p));
        var final = new Vector3(p.X, f + baseOffset, p.Z);
        var before = CurrentPosition;
        if (_hasPath) _remaining = RemainingFrom(final);
        _nextPosition = final;
        _hasNextPosition = true;
        if (updatePosition && final != before) transform.position = final;
        if (updateRotation && updatePosition && _velocity.LengthSquared() > 1e-8f && _walkDir != Vector2.Zero)
        {
            var want = Quat.LookRotation(new Vector3(_walkDir.X, 0, _walkDir.Y));
            transform.rotation = Quat.RotateTowards(transform.rotation, want, angularSpeed * dt);
        }
    }
}
