using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>
/// The grid keeps the cell chains it has searched until the next bake: a repeated search must give exactly what a
/// fresh search of the same grid gives, and a bake that changes the cells must never hand back an old chain.
/// </summary>
[Collection(WorldCollection.Name)]
public class PathChainTests
{
    private static NavGrid RandomGrid(int w, int d, float blocked)
    {
        var g = new NavGrid();
        g.Resize(0, 0, 0.25f, w, d);
        FillRandom(g, blocked);
        return g;
    }

    private static void FillRandom(NavGrid g, float blocked)
    {
        for (int k = 0; k < g.CellCount; k++) g.walkable[k] = 1;
        // Walls of a few cells, as racks and counters carve them, plus scattered single cells.
        int walls = g.CellCount / 40;
        for (int n = 0; n < walls; n++)
        {
            int i = Rng.Range(0, g.width), j = Rng.Range(0, g.depth), len = Rng.Range(2, 9);
            bool along = Rng.Range(0, 2) == 0;
            for (int s = 0; s < len; s++)
            {
                int ii = along ? i + s : i, jj = along ? j : j + s;
                if (g.InBounds(ii, jj)) g.walkable[jj * g.width + ii] = 0;
            }
        }
        for (int k = 0; k < g.CellCount; k++)
        {
            if (Rng.value < blocked) g.walkable[k] = 0;
        }
        g.LabelRegions();
    }

    private static NavGrid CopyOf(NavGrid g)
    {
        var c = new NavGrid();
        c.Resize(g.originX, g.originZ, g.cellSize, g.width, g.depth);
        Array.Copy(g.walkable, c.walkable, g.CellCount);
        c.LabelRegions();
        return c;
    }

    private static int RandomWalkable(NavGrid g)
    {
        while (true)
        {
            int k = Rng.Range(0, g.CellCount);
            if (g.walkable[k] != 0) return k;
        }
    }

    private static void AssertSameAsFreshSearch(NavGrid held, int start, int goal)
    {
        var got = new List<int>();
        var fresh = new List<int>();
        bool found = held.Search(start, goal, got);
        Assert.Equal(CopyOf(held).Search(start, goal, fresh), found);
        Assert.Equal(fresh, got);
    }

    [Theory]
    [InlineData(1, 40, 30, 0.05f)]
    [InlineData(2, 64, 24, 0.15f)]
    [InlineData(3, 25, 80, 0.25f)]
    public void Repeated_searches_give_what_a_fresh_search_gives(int seed, int w, int d, float blocked)
    {
        Rng.Seed(seed);
        var g = RandomGrid(w, d, blocked);
        // A few ends asked for again and again, in a random order, and more pairs than the grid holds on to.
        var ends = new List<(int, int)>();
        for (int n = 0; n < 48; n++) ends.Add((RandomWalkable(g), RandomWalkable(g)));
        for (int q = 0; q < 300; q++)
        {
            var (s, e) = ends[Rng.Range(0, q < 150 ? 6 : ends.Count)];
            AssertSameAsFreshSearch(g, s, e);
        }
    }

    [Theory]
    [InlineData(4, 0.05f)]
    [InlineData(5, 0.2f)]
    public void A_new_bake_of_the_cells_is_searched_afresh(int seed, float blocked)
    {
        Rng.Seed(seed);
        var g = RandomGrid(40, 40, blocked);
        var pairs = new List<(int, int)>();
        for (int n = 0; n < 10; n++) pairs.Add((RandomWalkable(g), RandomWalkable(g)));
        foreach (var (s, e) in pairs) g.Search(s, e, new List<int>());

        // Same size, new cells, as a bake after an obstacle moved writes them.
        g.Resize(0, 0, 0.25f, 40, 40);
        FillRandom(g, blocked);
        foreach (var (s, e) in pairs)
        {
            if (g.walkable[s] == 0 || g.walkable[e] == 0) continue;
            AssertSameAsFreshSearch(g, s, e);
        }

        // Cells edited in place and labelled again (a partial bake) forget the chains too.
        foreach (var (s, e) in pairs) g.Search(s, e, new List<int>());
        for (int k = 0; k < g.CellCount; k += 7) g.walkable[k] = 0;
        g.LabelRegions();
        foreach (var (s, e) in pairs)
        {
            if (g.walkable[s] == 0 || g.walkable[e] == 0) continue;
            AssertSameAsFreshSearch(g, s, e);
        }
    }

    /// <summary>Shoppers ask for new walks all day: once the grid is baked and the list has room, searching new
    /// pairs, more than the grid holds on to, allocates nothing, and the chains are still the fresh ones.</summary>
    [Theory]
    [InlineData(6, 40, 30, 0.05f)]
    [InlineData(7, 25, 80, 0.2f)]
    public void Searching_new_walks_of_a_baked_grid_allocates_nothing(int seed, int w, int d, float blocked)
    {
        Rng.Seed(seed);
        var g = RandomGrid(w, d, blocked);
        var pairs = new List<(int, int)>();
        for (int n = 0; n < 100; n++) pairs.Add((RandomWalkable(g), RandomWalkable(g)));
        var cells = new List<int>(w * d);
        var found = new bool[pairs.Count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < pairs.Count; n++) found[n] = g.Search(pairs[n].Item1, pairs[n].Item2, cells);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Contains(true, found);
        for (int n = pairs.Count - 10; n < pairs.Count; n++) AssertSameAsFreshSearch(g, pairs[n].Item1, pairs[n].Item2);
    }

    [Fact]
    public void An_obstacle_dropped_between_two_requests_for_the_same_walk_is_walked_around()
    {
        using var w = TestWorld.Create();
        var floor = new GameObject("Floor").AddComponent<NavSurface>();
        floor.size = new Vector2(20, 20);
        w.Step();
        var from = new Vector3(0, 0, -6);
        var to = new Vector3(0, 0, 6);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(from, to, path));
        Assert.Equal(2, path.cornerCount);

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0.5f, 0);
        wall.AddComponent<NavObstacle>().size = new Vector3(4, 1, 0.4f);
        w.Step();
        Assert.True(NavMesh.CalculatePath(from, to, path));
        Assert.True(path.cornerCount > 2, "the second walk goes round the wall");
        for (int i = 1; i < path.cornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            for (int s = 0; s <= 100; s++)
            {
                var p = Vector3.Lerp(a, b, s / 100f);
                Assert.False(MathF.Abs(p.X) < 2f && MathF.Abs(p.Z) < 0.2f, $"the walk crosses the wall at {p}");
            }
        }
    }
}
