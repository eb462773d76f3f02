using System.Numerics;

namespace Rackside.Engine.Navigation;

/// <summary>
/// The baked walkable grid on the XZ plane with its path search. Buffers are kept between bakes and queries so
/// the steady state allocates nothing.
/// </summary>
internal sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;

    public float originX, originZ, cellSize = 0.25f;
    public int width, depth;
    public byte[] walkable = Array.Empty<byte>();
    public float[] floor = Array.Empty<float>();
    public int[] region = Array.Empty<int>();
    public int regionCount;

    // Search scratch.
    private float[] _g = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _openStamp = Array.Empty<int>();
    private int[] _closedStamp = Array.Empty<int>();
    private int _stamp;
    private int[] _heapNode = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private readonly List<int> _cells = new(256);
    private int[] _stack = Array.Empty<int>();

    // Chains already searched on this bake. The same two cells on the same grid always give the same chain, and
    // a day's passers-by set out from a few spawn cells towards a few ends, so most searches repeat one made before.
    private const int CachedChains = 32;
    private readonly int[] _chainStart = new int[CachedChains];
    private readonly int[] _chainGoal = new int[CachedChains];
    private readonly int[][] _chainCells = new int[CachedChains][];
    private readonly int[] _chainLength = new int[CachedChains];
    private int _chainsHeld, _chainNext;

    public int CellCount => width * depth;

    public bool IsEmpty => width == 0 || depth == 0;

    public void Resize(float ox, float oz, float cs, int w, int d)
    {
        originX = ox;
        originZ = oz;
        cellSize = cs;
        width = w;
        depth = d;
        int n = w * d;
        if (walkable.Length < n)
        {
            walkable = new byte[n];
            floor = new float[n];
            region = new int[n];
            _g = new float[n];
            _from = new int[n];
            _openStamp = new int[n];
            _closedStamp = new int[n];
            _stack = new int[n];
            _stamp = 0;
        }
        Array.Clear(walkable, 0, n);
        Array.Fill(floor, float.MinValue, 0, n);
        Array.Clear(region, 0, n);
        ForgetChains();
        int chain = ChainStartLength();
        for (int k = 0; k < CachedChains; k++)
        {
            if (_chainCells[k] == null || _chainCells[k].Length < chain) _chainCells[k] = new int[chain];
        }
    }

    /// <summary>A straight or diagonal walk from one side of the grid to the other, with room for a detour.</summary>
    private int ChainStartLength() => Math.Max(64, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, 2 * (width + depth))));

    /// <summary>Drops the searched chains: the cells they cross may have changed.</summary>
    public void ForgetChains()
    {
        _chainsHeld = 0;
        _chainNext = 0;
    }

    public bool InBounds(int i, int j) => (uint)i < (uint)width && (uint)j < (uint)depth;

    public bool Walkable(int i, int j) => InBounds(i, j) && walkable[j * width + i] != 0;

    public int CellX(float x) => (int)MathF.Floor((x - originX) / cellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - originZ) / cellSize);

    public Vector2 CellCenter(int i, int j) => new(originX + (i + 0.5f) * cellSize, originZ + (j + 0.5f) * cellSize);

    /// <summary>Floor height under a point, or the point's own height off the grid.</summary>
    public float FloorAt(Vector3 p)
    {
        int i = CellX(p.X), j = CellZ(p.Z);
        if (!InBounds(i, j)) return p.Y;
        float f = floor[j * width + i];
        return f == float.MinValue ? p.Y : f;
    }

    /// <summary>Labels connected walkable areas so an unreachable goal is refused without a search.</summary>
    public void LabelRegions()
    {
        ForgetChains();
        regionCount = 0;
        int n = CellCount;
        for (int s = 0; s < n; s++)
        {
            if (walkable[s] == 0 || region[s] != 0) continue;
            int label = ++regionCount;
            int top = 0;
            _stack[top++] = s;
            region[s] = label;
            while (top > 0)
            {
                int c = _stack[--top];
                int ci = c % width, cj = c / width;
                Visit(ci - 1, cj);
                Visit(ci + 1, cj);
                Visit(ci, cj - 1);
                Visit(ci, cj + 1);

                void Visit(int i, int j)
                {
                    if (!InBounds(i, j)) return;
                    int k = j * width + i;
                    if (walkable[k] == 0 || region[k] != 0) return;
                    region[k] = label;
                    _stack[top++] = k;
                }
            }
        }
    }

    /// <summary>The walkable point nearest to p within maxDistance on the floor plane, at the floor's height.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 result, out int cell)
    {
        result = p;
        cell = -1;
        if (IsEmpty || !(maxDistance >= 0)) return false;
        int ci = CellX(p.X), cj = CellZ(p.Z);
        var p2 = new Vector2(p.X, p.Z);
        if (Walkable(ci, cj))
        {
            cell = cj * width + ci;
            result = new Vector3(p.X, floor[cell], p.Z);
            return true;
        }
        // Clamp the search to the grid: nothing lies beyond it.
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / cellSize) + 1, Math.Max(width, depth) + Math.Abs(ci) + Math.Abs(cj) + 1);
        float best = float.MaxValue;
        Vector2 bestPoint = default;
        float inset = cellSize * 0.01f;
        for (int r = 1; r <= maxRing; r++)
        {
            // The nearest point of ring r is at least (r - 1) cells away.
            if ((r - 1) * cellSize > MathF.Min(best, maxDistance)) break;
            for (int dj = -r; dj <= r; dj++)
            {
                bool edgeRow = dj == -r || dj == r;
                for (int di = -r; di <= r; di += edgeRow ? 1 : 2 * r)
                {
                    int i = ci + di, j = cj + dj;
                    if (!Walkable(i, j)) continue;
                    float x0 = originX + i * cellSize + inset, x1 = originX + (i + 1) * cellSize - inset;
                    float z0 = originZ + j * cellSize + inset, z1 = originZ + (j + 1) * cellSize - inset;
                    var q = new Vector2(Math.Clamp(p2.X, x0, x1), Math.Clamp(p2.Y, z0, z1));
                    float d = Vector2.Distance(p2, q);
                    if (d < best)
                    {
                        best = d;
                        bestPoint = q;
                        cell = j * width + i;
                    }
                }
            }
        }
        if (cell < 0 || best > maxDistance)
        {
            cell = -1;
            return false;
        }
        result = new Vector3(bestPoint.X, floor[cell], bestPoint.Y);
        return true;
    }

    /// <summary>True when the straight segment a→b on the floor touches only walkable cells.</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        float x0 = (a.X - originX) / cellSize, z0 = (a.Y - originZ) / cellSize;
        float x1 = (b.X - originX) / cellSize, z1 = (b.Y - originZ) / cellSize;
        int i = (int)MathF.Floor(x0), j = (int)MathF.Floor(z0);
        int iEnd = (int)MathF.Floor(x1), jEnd = (int)MathF.Floor(z1);
        if (!Walkable(i, j)) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int si = dx > 0 ? 1 : -1, sj = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tx = dx > 0 ? (i + 1 - x0) * tdx : dx < 0 ? (x0 - i) * tdx : float.PositiveInfinity;
        float tz = dz > 0 ? (j + 1 - z0) * tdz : dz < 0 ? (z0 - j) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(iEnd - i) + Math.Abs(jEnd - j) + 2;
        while ((i != iEnd || j != jEnd) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                // Through a corner: both side cells must be open or the segment would graze a blocked one.
                if (!Walkable(i + si, j) || !Walkable(i, j + sj)) return false;
                i += si;
                j += sj;
                tx += tdx;
                tz += tdz;
            }
            else if (tx < tz)
            {
                if (tx > 1f) break;
                i += si;
                tx += tdx;
            }
            else
            {
                if (tz > 1f) break;
                j += sj;
                tz += tdz;
            }
            if (!Walkable(i, j)) return false;
        }
        return true;
    }

    /// <summary>A* from cell to cell (8 neighbours, no cutting past blocked corners); fills the cell chain start→goal.</summary>
    public bool Search(int start, int goal, List<int> cells)
    {
        cells.Clear();
        if (start == goal)
        {
            cells.Add(start);
            return true;
        }
        if (region[start] == 0 || region[start] != region[goal]) return false;
        for (int k = 0; k < _chainsHeld; k++)
        {
            if (_chainStart[k] != start || _chainGoal[k] != goal) continue;
            var held = _chainCells[k];
            for (int c = 0, len = _chainLength[k]; c < len; c++) cells.Add(held[c]);
            return true;
        }
        if (!SearchCells(start, goal, cells)) return false;
        HoldChain(start, goal, cells);
        return true;
    }

    private void HoldChain(int start, int goal, List<int> cells)
    {
        int slot = _chainNext;
        _chainNext = (_chainNext + 1) % CachedChains;
        if (_chainsHeld < CachedChains) _chainsHeld++;
        // Every slot is made once at a size that holds a walk across the grid, and a longer chain grows it to a
        // power of two, so searches of a shop in play allocate nothing.
        var held = _chainCells[slot];
        if (held == null || held.Length < cells.Count)
            _chainCells[slot] = held = new int[Math.Max((int)BitOperations.RoundUpToPowerOf2((uint)cells.Count), ChainStartLength())];
        cells.CopyTo(held);
        _chainStart[slot] = start;
        _chainGoal[slot] = goal;
        _chainLength[slot] = cells.Count;
    }

    private bool SearchCells(int start, int goal, List<int> cells)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }
        int stamp = _stamp;
        int gi = goal % width, gj = goal / width;
        _heapCount = 0;
        _g[start] = 0;
        _from[start] = -1;
        _openStamp[start] = stamp;
        Push(start, Heuristic(start % width, start / width, gi, gj));
        float cs = cellSize, diag = cellSize * Sqrt2;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closedStamp[cur] == stamp) continue;
            _closedStamp[cur] = stamp;
            if (cur == goal)
            {
                for (int c = goal; c >= 0; c = _from[c]) cells.Add(c);
                cells.Reverse();
                return true;
            }
            int ci = cur % width, cj = cur / width;
            float gc = _g[cur];
            bool w = Walkable(ci - 1, cj), e = Walkable(ci + 1, cj), s = Walkable(ci, cj - 1), n = Walkable(ci, cj + 1);
            if (w) Relax(cur, cur - 1, ci - 1, cj, gc + cs);
            if (e) Relax(cur, cur + 1, ci + 1, cj, gc + cs);
            if (s) Relax(cur, cur - width, ci, cj - 1, gc + cs);
            if (n) Relax(cur, cur + width, ci, cj + 1, gc + cs);
            if (w && s && Walkable(ci - 1, cj - 1)) Relax(cur, cur - width - 1, ci - 1, cj - 1, gc + diag);
            if (e && s && Walkable(ci + 1, cj - 1)) Relax(cur, cur - width + 1, ci + 1, cj - 1, gc + diag);
            if (w && n && Walkable(ci - 1, cj + 1)) Relax(cur, cur + width - 1, ci - 1, cj + 1, gc + diag);
            if (e && n && Walkable(ci + 1, cj + 1)) Relax(cur, cur + width + 1, ci + 1, cj + 1, gc + diag);
        }
        return false;

        void Relax(int parent, int k, int i, int j, float g)
        {
            if (_closedStamp[k] == stamp) return;
            if (_openStamp[k] == stamp && _g[k] <= g) return;
            _openStamp[k] = stamp;
            _g[k] = g;
            _from[k] = parent;
            Push(k, g + Heuristic(i, j, gi, gj));
        }
    }

    private float Heuristic(int i, int j, int gi, int gj)
    {
        int dx = Math.Abs(i - gi), dz = Math.Abs(j - gj);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // Octile distance, nudged up a hair so ties resolve towards the goal instead of spreading sideways.
        return (hi - lo + lo * Sqrt2) * cellSize * 1.0005f;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapNode[i] = _heapNode[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int node = _heapNode[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heapNode[i] = _heapNode[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
        return top;
    }

    /// <summary>Cell path from a to b pulled tight into corners (a and b included) written into path.</summary>
    public bool FindPath(Vector3 a, int startCell, Vector3 b, int goalCell, List<Vector3> corners)
    {
        corners.Clear();
        if (!Search(startCell, goalCell, _cells)) return false;
        corners.Add(a);
        var anchor = new Vector2(a.X, a.Z);
        var goal2 = new Vector2(b.X, b.Z);
        int last = _cells.Count - 1;
        for (int k = 1; k < last; k++)
        {
            // Look one waypoint ahead; when the view is blocked, the current waypoint becomes a corner.
            int nc = _cells[k + 1];
            var next = k + 1 == last ? goal2 : CellCenter(nc % width, nc / width);
            if (LineOfSight(anchor, next)) continue;
            int c = _cells[k];
            var wp = CellCenter(c % width, c / width);
            corners.Add(new Vector3(wp.X, floor[c], wp.Y));
            anchor = wp;
        }
        corners.Add(b);
        return true;
    }
}
