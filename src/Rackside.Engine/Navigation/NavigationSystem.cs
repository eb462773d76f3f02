using System.Numerics;

namespace Rackside.Engine.Navigation;

public enum NavPathStatus
{
    PathComplete,
    PathPartial,
    PathInvalid,
}

/// <summary>A computed walk: the corners from start to goal on the floor.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> _corners = new(16);

    public NavPathStatus status { get; internal set; } = NavPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocates; use <see cref="GetCorner"/> or <see cref="GetCornersNonAlloc"/> per frame).</summary>
    public Vector3[] corners => _corners.ToArray();

    public int cornerCount => _corners.Count;

    public Vector3 GetCorner(int index) => _corners[index];

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _corners.Count);
        for (int i = 0; i < n; i++) results[i] = _corners[i];
        return n;
    }

    /// <summary>Length of the whole walk along its corners, in metres.</summary>
    public float length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        _corners.Clear();
        status = NavPathStatus.PathInvalid;
    }
}

/// <summary>Result of a nearest-walkable-point query.</summary>
public struct NavHit
{
    /// <summary>The walkable point found, in world metres.</summary>
    public Vector3 position;
    /// <summary>Distance in metres from the asked point to the walkable one.</summary>
    public float distance;
    public bool hit;
    public Vector3 normal;
}

/// <summary>
/// Walkable grid of the world baked from the enabled surfaces and carving obstacles, the path queries on it and
/// the agents walking it. Edits to surfaces and obstacles rebake at the start of the next frame (or at once when
/// a query needs the grid first).
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    /// <summary>Largest grid the bake will build; beyond it cells are made coarser rather than eat memory.</summary>
    public const int MaxCells = 4_000_000;

    private readonly NavGrid _grid = new();
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavMeshAgent> _agents = new();
    private byte[] _surfaceMask = Array.Empty<byte>();
    private Vector2[] _hulls = new Vector2[16 * 8];
    private int[] _hullCounts = new int[8];
    private Vector3[] _positions = new Vector3[16];
    private bool _dirty = true;
    private float _seenRadius, _seenHeight, _seenCell;

    public NavigationSystem(Runtime rt) : base(rt)
    {
    }

    public override int Order => 100;

    /// <summary>Obstacles are grown by this radius in metres so an agent's centre keeps this far from them and from the floor's edge.</summary>
    public float agentRadius = 0.3f;

    /// <summary>Obstacles entirely above this height in metres over the floor do not block (shelves overhead).</summary>
    public float agentHeight = 2f;

    /// <summary>Cell edge in metres; the bake never uses cells larger than 0.25 m.</summary>
    public float cellSize = 0.25f;

    /// <summary>How far in metres path ends may lie off the walkable area and still be snapped onto it.</summary>
    public float sampleDistance = 1f;

    public int BakeCount { get; private set; }

    public bool IsDirty => _dirty;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Grid size in cells and the cell edge used by the last bake.</summary>
    public (int width, int depth, float cell) GridSize => (_grid.width, _grid.depth, _grid.cellSize);

    public void MarkDirty() => _dirty = true;

    internal void Register(NavSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        _dirty = true;
    }

    internal void Unregister(NavSurface s)
    {
        if (_surfaces.Remove(s)) _dirty = true;
    }

    internal void Register(NavObstacle o)
    {
        if (!_obstacles.Contains(o)) _obstacles.Add(o);
        if (o.carve) _dirty = true;
    }

    internal void Unregister(NavObstacle o)
    {
        if (_obstacles.Remove(o) && o.carve) _dirty = true;
    }

    internal void Register(NavMeshAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Unregister(NavMeshAgent a) => _agents.Remove(a);

    public override void BeginFrame() => EnsureBaked();

    /// <summary>Rebakes when something changed since the last bake.</summary>
    public void EnsureBaked()
    {
        if (!_dirty) CheckForChanges();
        if (_dirty) Bake();
    }

    private void CheckForChanges()
    {
        if (_seenRadius != agentRadius || _seenHeight != agentHeight || _seenCell != cellSize)
        {
            _dirty = true;
            return;
        }
        foreach (var s in _surfaces)
        {
            var t = s.transform;
            if (s.center != s.seenCenter || s.size != s.seenSize || s.height != s.seenHeight)
            {
                _dirty = true;
                return;
            }
            if (t.poseVersion == s.seenPoseVersion) continue;
            if (t.localToWorldMatrix != s.seenMatrix)
            {
                _dirty = true;
                return;
            }
            s.seenPoseVersion = t.poseVersion;
        }
        foreach (var o in _obstacles)
        {
            if (o.carve != o.seenCarve)
            {
                _dirty = true;
                return;
            }
            if (!o.carve) continue;
            if (o.center != o.seenCenter || o.size != o.seenSize)
            {
                _dirty = true;
                return;
            }
            var t = o.transform;
            if (o.carveOnlyStationary)
            {
                if (TrackStationary(o, t)) _dirty = true;
                continue;
            }
            if (t.poseVersion == o.seenPoseVersion) continue;
            // A pose write that leaves the box where it was (code setting the same position every frame) costs no bake.
            if (t.localToWorldMatrix != o.seenMatrix)
            {
                _dirty = true;
                return;
            }
            o.seenPoseVersion = t.poseVersion;
        }
    }

    /// <summary>
    /// Notes whether an obstacle that carves only when stationary has moved since it was last seen: it leaves the grid
    /// when it starts to move and comes back once it has stood still long enough; moving on costs no bake. Returns
    /// whether the grid must change for it.
    /// </summary>
    private bool TrackStationary(NavObstacle o, Transform t)
    {
        if (t.poseVersion != o.seenPoseVersion)
        {
            o.seenPoseVersion = t.poseVersion;
            var m = t.localToWorldMatrix;
            if (m != o.seenMatrix)
            {
                o.seenMatrix = m;
                o.lastMoveTime = Runtime.Clock.time;
                bool started = !o.moving;
                o.moving = true;
                return started;
            }
        }
        if (o.moving && Runtime.Clock.time - o.lastMoveTime >= o.timeToStationary)
        {
            o.moving = false;
            return true;
        }
        return false;
    }

    /// <summary>Rebuilds the walkable grid from every enabled surface and carving obstacle.</summary>
    public void Bake()
    {
        _dirty = false;
        BakeCount++;
        _seenRadius = agentRadius;
        _seenHeight = agentHeight;
        _seenCell = cellSize;
        float r = MathF.Max(0f, agentRadius);

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        Span<Vector3> rect = stackalloc Vector3[4];
        foreach (var s in _surfaces)
        {
            SurfaceCorners(s, rect);
            foreach (var c in rect)
            {
                minX = MathF.Min(minX, c.X);
                maxX = MathF.Max(maxX, c.X);
                minZ = MathF.Min(minZ, c.Z);
                maxZ = MathF.Max(maxZ, c.Z);
            }
            var t = s.transform;
            s.seenPoseVersion = t.poseVersion;
            s.seenMatrix = t.localToWorldMatrix;
            s.seenCenter = s.center;
            s.seenSize = s.size;
            s.seenHeight = s.height;
        }
        foreach (var o in _obstacles)
        {
            var t = o.transform;
            // A bake for another reason must not hide a move of one that carves only when stationary (one first seen
            // by this bake stands where it was made); this bake already takes in whatever the move changes.
            if (o.carve && o.carveOnlyStationary && o.seenPoseVersion != -1) TrackStationary(o, t);
            else o.moving = false;
            o.seenPoseVersion = t.poseVersion;
            o.seenMatrix = t.localToWorldMatrix;
            o.seenCenter = o.center;
            o.seenSize = o.size;
            o.seenCarve = o.carve;
        }
        if (_surfaces.Count == 0 || !(maxX > minX) || !(maxZ > minZ))
        {
            _grid.Resize(0, 0, 0.25f, 0, 0);
            _grid.regionCount = 0;
            RepathAgents();
            return;
        }

        float cs = Math.Clamp(float.IsFinite(cellSize) ? cellSize : 0.25f, 0.02f, 0.25f);
        double cells = Math.Ceiling((maxX - minX) / cs) * Math.Ceiling((maxZ - minZ) / cs);
        if (cells > MaxCells)
        {
            float coarser = MathF.Sqrt((maxX - minX) * (maxZ - minZ) / MaxCells) * 1.01f;
            Log.Warn($"Navigation: the walkable area ({maxX - minX:0.#} x {maxZ - minZ:0.#} m) is too large for {cs} m cells; using {coarser:0.###} m");
            cs = coarser;
        }
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs));
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs));
        _grid.Resize(minX, minZ, cs, w, d);
        int n = w * d;

        // Floors.
        foreach (var s in _surfaces) RasterizeSurface(s);

        // Keep agents' centres a radius off the outer edge of the floor, but not where two floors meet.
        if (r > 0)
        {
            if (_surfaceMask.Length < n) _surfaceMask = new byte[n];
            Array.Copy(_grid.walkable, _surfaceMask, n);
            int k = (int)MathF.Ceiling(r / cs) + 1;
            // Stamp around every outside cell that borders the floor (the ring just off the grid counts as outside).
            for (int j = -1; j <= d; j++)
            {
                for (int i = -1; i <= w; i++)
                {
                    if (_grid.InBounds(i, j) && _surfaceMask[j * w + i] != 0) continue;
                    if (!IsMask(i - 1, j) && !IsMask(i + 1, j) && !IsMask(i, j - 1) && !IsMask(i, j + 1)) continue;
                    ErodeAround(i, j, k, r);
                }
            }
        }

        // Obstacles.
        Span<Vector2> hull = stackalloc Vector2[16];
        foreach (var o in _obstacles)
        {
            if (!o.Carves) continue;
            int hc = o.GetFootprint(hull, out float oMinY, out float oMaxY);
            var poly = hull[..hc];
            float bx0 = float.MaxValue, bz0 = float.MaxValue, bx1 = float.MinValue, bz1 = float.MinValue;
            foreach (var p in poly)
            {
                bx0 = MathF.Min(bx0, p.X);
                bx1 = MathF.Max(bx1, p.X);
                bz0 = MathF.Min(bz0, p.Y);
                bz1 = MathF.Max(bz1, p.Y);
            }
            int i0 = Math.Max(0, _grid.CellX(bx0 - r)), i1 = Math.Min(w - 1, _grid.CellX(bx1 + r));
            int j0 = Math.Max(0, _grid.CellZ(bz0 - r)), j1 = Math.Min(d - 1, _grid.CellZ(bz1 + r));
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    int idx = j * w + i;
                    if (_grid.walkable[idx] == 0) continue;
                    float f = _grid.floor[idx];
                    if (oMaxY <= f + 0.01f || oMinY >= f + agentHeight) continue;
                    if (Geometry2D.DistanceToConvex(_grid.CellCenter(i, j), poly) < r || (r == 0 && InsideConvex(_grid.CellCenter(i, j), poly))) _grid.walkable[idx] = 0;
                }
            }
        }

        _grid.LabelRegions();
        RepathAgents();
    }

    private static bool InsideConvex(Vector2 p, ReadOnlySpan<Vector2> poly) => poly.Length >= 3 && Geometry2D.DistanceToConvex(p, poly) == 0f;

    private bool IsMask(int i, int j) => _grid.InBounds(i, j) && _surfaceMask[j * _grid.width + i] != 0;

    /// <summary>Blocks floor cells whose centre lies closer than r to the square of outside cell (i, j).</summary>
    private void ErodeAround(int i, int j, int k, float r)
    {
        float cs = _grid.cellSize;
        float r2 = r * r;
        int w = _grid.width;
        for (int dj = -k; dj <= k; dj++)
        {
            for (int di = -k; di <= k; di++)
            {
                int ni = i + di, nj = j + dj;
                if (!IsMask(ni, nj)) continue;
                float gx = MathF.Max(0f, MathF.Abs(di) - 0.5f) * cs;
                float gz = MathF.Max(0f, MathF.Abs(dj) - 0.5f) * cs;
                if (gx * gx + gz * gz < r2) _grid.walkable[nj * w + ni] = 0;
            }
        }
    }

    private static void SurfaceCorners(NavSurface s, Span<Vector3> rect)
    {
        var t = s.transform;
        var lo = s.min;
        var hi = s.max;
        rect[0] = t.TransformPoint(new Vector3(lo.X, s.height, lo.Y));
        rect[1] = t.TransformPoint(new Vector3(hi.X, s.height, lo.Y));
        rect[2] = t.TransformPoint(new Vector3(hi.X, s.height, hi.Y));
        rect[3] = t.TransformPoint(new Vector3(lo.X, s.height, hi.Y));
    }

    private void RasterizeSurface(NavSurface s)
    {
        var t = s.transform;
        Span<Vector3> rect = stackalloc Vector3[4];
        SurfaceCorners(s, rect);
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        foreach (var c in rect)
        {
            x0 = MathF.Min(x0, c.X);
            x1 = MathF.Max(x1, c.X);
            z0 = MathF.Min(z0, c.Z);
            z1 = MathF.Max(z1, c.Z);
        }
        float y = t.TransformPoint(new Vector3(s.center.X, s.height, s.center.Y)).Y;
        var inv = t.worldToLocalMatrix;
        var lo = s.min;
        var hi = s.max;
        float eps = 1e-4f;
        int w = _grid.width;
        int i0 = Math.Max(0, _grid.CellX(x0)), i1 = Math.Min(w - 1, _grid.CellX(x1));
        int j0 = Math.Max(0, _grid.CellZ(z0)), j1 = Math.Min(_grid.depth - 1, _grid.CellZ(z1));
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                var c = _grid.CellCenter(i, j);
                var local = Vector3.Transform(new Vector3(c.X, y, c.Y), inv);
                if (local.X < lo.X - eps || local.X > hi.X + eps || local.Z < lo.Y - eps || local.Z > hi.Y + eps) continue;
                int idx = j * w + i;
                _grid.walkable[idx] = 1;
                if (y > _grid.floor[idx]) _grid.floor[idx] = y;
            }
        }
    }

    private void RepathAgents()
    {
        for (int i = 0; i < _agents.Count; i++) _agents[i].OnGridRebuilt();
    }

    // ---- queries ----

    /// <summary>The walkable point nearest to pos within maxDistance metres (measured in 3D to the floor).</summary>
    public bool SamplePosition(Vector3 pos, out NavHit hit, float maxDistance)
    {
        EnsureBaked();
        hit = default;
        if (!_grid.Sample(pos, maxDistance, out var p, out _))
        {
            hit.position = pos;
            hit.distance = float.PositiveInfinity;
            return false;
        }
        float dist = Vector3.Distance(pos, p);
        if (dist > maxDistance)
        {
            hit.position = pos;
            hit.distance = float.PositiveInfinity;
            return false;
        }
        hit.position = p;
        hit.distance = dist;
        hit.hit = true;
        hit.normal = Vector3.UnitY;
        return true;
    }

    /// <summary>A smoothed path between two floor points; false (and an empty, invalid path) when no walk joins them.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        EnsureBaked();
        return CalculatePathBaked(from, to, path);
    }

    internal bool CalculatePathBaked(Vector3 from, Vector3 to, NavPath path)
    {
        path._corners.Clear();
        path.status = NavPathStatus.PathInvalid;
        float snap = MathF.Max(0f, sampleDistance);
        if (!_grid.Sample(from, snap, out var a, out int ca)) return false;
        if (!_grid.Sample(to, snap, out var b, out int cb)) return false;
        if (!_grid.FindPath(a, ca, b, cb, path._corners))
        {
            path._corners.Clear();
            return false;
        }
        path.status = NavPathStatus.PathComplete;
        return true;
    }

    /// <summary>True when a straight walk between two floor points crosses nothing blocked.</summary>
    public bool Raycast(Vector3 from, Vector3 to) => LineOfSight(from, to);

    internal bool LineOfSight(Vector3 from, Vector3 to)
    {
        EnsureBaked();
        return !_grid.IsEmpty && _grid.LineOfSight(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    /// <summary>Whether the cell under a point is walkable in the current bake.</summary>
    public bool IsWalkable(Vector3 pos)
    {
        EnsureBaked();
        return _grid.Walkable(_grid.CellX(pos.X), _grid.CellZ(pos.Z));
    }

    internal NavGrid Grid => _grid;

    // ---- agents ----

    public override void AfterUpdate(float dt)
    {
        int n = _agents.Count;
        if (n == 0 || dt <= 0f) return;
        if (_positions.Length < n) _positions = new Vector3[Math.Max(n, _positions.Length * 2)];
        for (int i = 0; i < n; i++) _positions[i] = _agents[i].Step(dt, _grid);
        PushOutOfLooseObstacles(n);
        Separate(n, dt);
        for (int i = 0; i < n; i++) _agents[i].CommitPosition(_positions[i], _grid, dt);
    }

    private void PushOutOfLooseObstacles(int n)
    {
        int loose = 0;
        foreach (var o in _obstacles)
        {
            if (!o.Carves) loose++;
        }
        if (loose == 0) return;
        if (_hullCounts.Length < loose)
        {
            _hullCounts = new int[loose * 2];
            _hulls = new Vector2[loose * 2 * 16];
        }
        int h = 0;
        foreach (var o in _obstacles)
        {
            if (o.Carves) continue;
            _hullCounts[h] = o.GetFootprint(_hulls.AsSpan(h * 16, 16), out _, out _);
            h++;
        }
        for (int i = 0; i < n; i++)
        {
            var agent = _agents[i];
            var p = _positions[i];
            var p2 = new Vector2(p.X, p.Z);
            for (int k = 0; k < h; k++)
            {
                var poly = new ReadOnlySpan<Vector2>(_hulls, k * 16, _hullCounts[k]);
                float dist = Geometry2D.DistanceToConvex(p2, poly);
                float r = agent.radius;
                if (dist >= r) continue;
                var edge = Geometry2D.NearestOnBoundary(p2, poly);
                Vector2 outward;
                if (dist > 1e-5f) outward = (p2 - edge) / dist;
                else
                {
                    var centroid = Vector2.Zero;
                    foreach (var v in poly) centroid += v;
                    centroid /= poly.Length;
                    var e = edge - centroid;
                    outward = e.LengthSquared() > 1e-10f ? Vector2.Normalize(e) : Vector2.UnitX;
                }
                var target = edge + outward * r;
                if (_grid.Walkable(_grid.CellX(target.X), _grid.CellZ(target.Y))) p2 = target;
            }
            _positions[i] = new Vector3(p2.X, p.Y, p2.Y);
        }
    }

    private void Separate(int n, float dt)
    {
        // Half of an overlap is resolved per frame: gentle enough not to jitter a queue, quick enough to look solid.
        const float share = 0.5f;
        for (int a = 0; a < n; a++)
        {
            var ea = _agents[a];
            for (int b = a + 1; b < n; b++)
            {
                var eb = _agents[b];
                var pa = _positions[a];
                var pb = _positions[b];
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float minD = ea.radius + eb.radius;
                float d2 = dx * dx + dz * dz;
                if (d2 >= minD * minD) continue;
                float dist = MathF.Sqrt(d2);
                Vector2 dir;
                if (dist > 1e-4f) dir = new Vector2(dx, dz) / dist;
                else
                {
                    // Exactly on top of each other: split along a direction fixed by the pair, so runs repeat.
                    float ang = (ea.InstanceId * 37 + eb.InstanceId * 11) % 360 * Mathf.Deg2Rad;
                    dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                }
                float wa = ea.IsWalking ? 1f : 0f, wb = eb.IsWalking ? 1f : 0f;
                if (wa + wb == 0f) wa = wb = 0.5f;
                else
                {
                    float sum = wa + wb;
                    wa /= sum;
                    wb /= sum;
                }
                float push = (minD - dist) * share;
                var side = new Vector2(-dir.Y, dir.X);
                // A walker meeting another head-on also steps a little to its right, so the two slip past.
                var da = -dir * push * wa;
                var db = dir * push * wb;
                if (ea.IsWalking && eb.IsWalking)
                {
                    da += side * push * 0.25f;
                    db -= side * push * 0.25f;
                }
                _positions[a] = TryOffset(pa, da);
                _positions[b] = TryOffset(pb, db);
            }
        }
    }

    private Vector3 TryOffset(Vector3 p, Vector2 delta)
    {
        if (delta == Vector2.Zero) return p;
        var q = new Vector3(p.X + delta.X, p.Y, p.Z + delta.Y);
        if (_grid.IsEmpty || _grid.Walkable(_grid.CellX(q.X), _grid.CellZ(q.Z))) return q;
        var qx = new Vector3(p.X + delta.X, p.Y, p.Z);
        if (_grid.Walkable(_grid.CellX(qx.X), _grid.CellZ(qx.Z))) return qx;
        var qz = new Vector3(p.X, p.Y, p.Z + delta.Y);
        if (_grid.Walkable(_grid.CellX(qz.X), _grid.CellZ(qz.Z))) return qz;
        return p;
    }
}

/// <summary>Static access to the current world's navigation, in the shape game code expects.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The walkable point nearest to sourcePosition within maxDistance metres.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavHit hit, float maxDistance, int areaMask = AllAreas)
        => Runtime.Current.Navigation.SamplePosition(sourcePosition, out hit, maxDistance);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavPath path, int areaMask = AllAreas)
        => Runtime.Current.Navigation.CalculatePath(sourcePosition, targetPosition, path);

    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition) => Runtime.Current.Navigation.Raycast(sourcePosition, targetPosition);
}
