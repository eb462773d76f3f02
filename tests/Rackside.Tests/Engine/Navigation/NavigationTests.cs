/*
 * Checks path finding and agent walking on a baked floor grid: routes round obstacles, refused
 * goals, rebakes, separation of agents, sampling, warping and cloning. The private helpers build
 * floors, boxes and agents without taking a world, so a test has to hold one from TestWorld.Create
 * before it calls them. Changes to surfaces and obstacles reach the grid during a later w.Step(),
 * which is why the tests step before asking for a path or a walkable cell. Plans come from
 * agent.SetDestination or the static NavMesh calls; the tests then step on and compare transforms
 * with the planned result. Several limits rest on an agent radius of 0.3 m.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because new
/// GameObject(...) and the NavMesh calls name no world and would mix with another test's scene.
/// </summary>
[Collection(WorldCollection.Name)]
public class NavigationTests
{
    /// <summary>
    /// The surface is centred on its position and size.Y runs along world Z, so the default floor
    /// covers -10 to 10 on both axes.
    /// </summary>
    private static NavSurface Floor(float sizeX = 20f, float sizeZ = 20f, Vector3 at = default)
    {
        var go = new GameObject("Floor");
        go.transform.position = at;
        var s = go.AddComponent<NavSurface>();
        s.size = new Vector2(sizeX, sizeZ);
        return s;
    }

    private static NavObstacle Box(Vector3 pos, Vector3 size, float yaw = 0f, Transform? parent = null)
    {
        var go = new GameObject("Box");
        // The parent goes on first, then the world position and rotation are written over it. The
        // parent's scale is therefore what still affects the box, and size has to be given in
        // unscaled local units.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(0, yaw, 0);
        var o = go.AddComponent<NavObstacle>();
        o.size = size;
        return o;
    }

    private static NavMeshAgent Agent(Vector3 pos, float stopping = 0f)
    {
        var go = new GameObject("Agent");
        go.transform.position = pos;
        var a = go.AddComponent<NavMeshAgent>();
        a.stoppingDistance = stopping;
        return a;
    }

    /// <summary>True when a floor point lies inside the obstacle's box footprint (the box itself, not grown).</summary>
    private static bool InsideFootprint(NavObstacle o, Vector3 p)
    {
        var t = o.transform;
        // Test on the box's own vertical centre line so only the horizontal footprint matters.
        var centreY = t.TransformPoint(o.center).Y;
        // The inverse transform takes out position, yaw and scale, so the point can be compared
        // with the unscaled size. With a size of 3 under a parent scale of 2, a point 2.9 m along
        // the wall becomes 1.45, inside the half size of 1.5.
        var local = t.InverseTransformPoint(new Vector3(p.X, centreY, p.Z)) - o.center;
        var h = o.size * 0.5f;
        // The comparison is strict, so a point exactly on the box's edge counts as outside.
        return MathF.Abs(local.X) < h.X && MathF.Abs(local.Z) < h.Z;
    }

    /// <summary>
    /// Samples 201 points on each leg of the path, about 4 cm apart on an 8 m leg, which is far
    /// finer than the 0.5 m wall it is used on. A path with fewer than two corners passes without
    /// any check, so the caller asserts the corner count first.
    /// </summary>
    private static void AssertSegmentsClear(NavPath path, NavObstacle o)
    {
        for (int i = 1; i < path.cornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            for (int s = 0; s <= 200; s++)
            {
                var p = Vector3.Lerp(a, b, s / 200f);
                Assert.False(InsideFootprint(o, p), $"segment {i} crosses the obstacle at {p}");
            }
        }
    }

    /// <summary>
    /// The last case covers scale and yaw together: a local size of 3 by 0.25 under a parent scale
    /// of 2 is again 6 by 0.5 m in the world. X and Z are scaled alike, so turning the wall does
    /// not skew it.
    /// </summary>
    public static TheoryData<float, float, float> AroundCases => new()
    {
        // stopping distance, obstacle yaw, parent scale
        { 0f, 0f, 1f },
        { 0.5f, 0f, 1f },
        { 0f, 35f, 1f },
        { 1f, -60f, 2f },
    };

    [Theory]
    [MemberData(nameof(AroundCases))]
    public void Agent_walks_around_an_obstacle_and_stops_within_its_stopping_distance(float stopping, float yaw, float parentScale)
    {
        using var w = TestWorld.Create();
        Floor();
        var parent = new GameObject("Parent").transform;
        parent.localScale = new Vector3(parentScale, 1f, parentScale);
        // A wall 6 m wide (after scaling) straight between start and goal.
        var wall = Box(new Vector3(0, 0.5f, 0), new Vector3(6f / parentScale, 1f, 0.5f / parentScale), yaw, parent);
        var agent = Agent(new Vector3(0.3f, 0, -4), stopping);
        var goal = new Vector3(-0.2f, 0, 4);
        w.Step();
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath, "no path");
        Assert.False(agent.pathPending);
        Assert.True(agent.path.cornerCount >= 3, "a wall in the way needs at least one corner");
        AssertSegmentsClear(agent.path, wall);
        // The straight line is about 8.02 m. A remaining distance at least half a metre longer
        // shows that it is measured along the corners and not through the wall.
        float straight = Vector3.Distance(agent.transform.position, goal);
        Assert.True(agent.remainingDistance > straight + 0.5f);

        // Velocity is still zero before the first step, so f < 2 lets the walk begin; after that a
        // zero velocity ends the loop. The cap of 600 frames stops an agent that never settles
        // from hanging the test.
        for (int f = 0; f < 600 && (agent.velocity != Vector3.Zero || f < 2); f++)
        {
            w.Step();
            Assert.False(InsideFootprint(wall, agent.transform.position), "agent walked through the obstacle");
        }
        var end = agent.transform.position;
        // Height is dropped so that only the distance on the floor counts. With a stopping
        // distance of 0.5 the result must lie between 0.45 and 0.52 m.
        float left = Vector3.Distance(new Vector3(end.X, 0, end.Z), goal);
        Assert.True(left <= stopping + 0.02f, $"stopped {left} m from the goal");
        if (stopping > 0) Assert.True(left >= stopping - 0.05f, $"walked on past the stopping distance ({left})");
        Assert.True(agent.remainingDistance <= stopping + 0.02f);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // Standing still: no drift in later frames.
        w.Steps(10);
        Assert.Equal(end, agent.transform.position);
    }

    /// <summary>
    /// Two corners, start and goal, mean that no grid staircase is left in the path. The walk
    /// covers (10, 0, 8), about 12.81 m, long enough that the agent is still under way when its
    /// facing and speed are read after 60 frames.
    /// </summary>
    [Fact]
    public void Open_floor_path_is_pulled_straight_and_agent_faces_its_walk()
    {
        using var w = TestWorld.Create();
        Floor();
        var agent = Agent(new Vector3(-5, 0, -5));
        w.Step();
        Assert.True(agent.SetDestination(new Vector3(5, 0, 3)));
        Assert.Equal(2, agent.path.cornerCount);
        Assert.Equal(Vector3.Distance(new Vector3(-5, 0, -5), new Vector3(5, 0, 3)), agent.remainingDistance, 3);
        w.Steps(60);
        var fwd = agent.transform.forward;
        var dir = Vector3.Normalize(new Vector3(10, 0, 8));
        Assert.True(Vector3.Dot(fwd, dir) > 0.99f, $"facing {fwd}");
        // Full speed reached after the acceleration phase.
        Assert.Equal(agent.speed, agent.velocity.Length(), 2);
    }

    [Fact]
    public void Unreachable_destination_is_refused_and_leaves_no_path()
    {
        using var w = TestWorld.Create();
        Floor();
        // A closed pen of four walls around (5, 0, 5).
        Box(new Vector3(5, 0.5f, 3), new Vector3(4.5f, 1, 0.3f));
        Box(new Vector3(5, 0.5f, 7), new Vector3(4.5f, 1, 0.3f));
        Box(new Vector3(3, 0.5f, 5), new Vector3(0.3f, 1, 4.5f));
        Box(new Vector3(7, 0.5f, 5), new Vector3(0.3f, 1, 4.5f));
        var agent = Agent(new Vector3(-5, 0, -5));
        w.Step();
        // A reachable goal is accepted first, so that the refusal below has a real path to clear.
        // No step runs in between, so the agent has not yet picked up speed.
        Assert.True(agent.SetDestination(new Vector3(-5, 0, 5)));
        Assert.True(agent.hasPath);

        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(0, agent.path.cornerCount);
        Assert.False(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 5), new NavPath()));
        // Far off the floor is unreachable too.
        Assert.False(agent.SetDestination(new Vector3(40, 0, 40)));
        var before = agent.transform.position;
        w.Steps(30);
        Assert.Equal(before, agent.transform.position);
    }

    /// <summary>
    /// The walls cover x from -10 to -1 and from 1 to 10. The door is 2.2 m wide, so once moved
    /// into the 2 m gap it overlaps both walls by 0.1 m and seals it.
    /// </summary>
    [Fact]
    public void Moving_an_obstacle_rebakes_next_frame_and_opens_or_closes_a_gap()
    {
        using var w = TestWorld.Create();
        Floor();
        // A wall across the whole floor with a 2 m gap in the middle.
        Box(new Vector3(-5.5f, 0.5f, 0), new Vector3(9f, 1, 0.4f));
        Box(new Vector3(5.5f, 0.5f, 0), new Vector3(9f, 1, 0.4f));
        var door = Box(new Vector3(0, 0.5f, 5), new Vector3(2.2f, 1, 0.4f));
        var from = new Vector3(0, 0, -5);
        var to = new Vector3(0, 0, 8);
        var path = new NavPath();
        w.Step();
        var nav = w.Host.Runtime.Navigation;
        // Bakes are counted from here, so the test does not depend on how many the setup took.
        int bakes = nav.BakeCount;
        Assert.True(NavMesh.CalculatePath(from, to, path));

        door.transform.position = new Vector3(0, 0.5f, 0);
        w.Step();
        Assert.Equal(bakes + 1, nav.BakeCount);
        Assert.False(nav.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(NavMesh.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.PathInvalid, path.status);

        // Writing the same pose again costs no bake.
        door.transform.position = new Vector3(0, 0.5f, 0);
        w.Step();
        Assert.Equal(bakes + 1, nav.BakeCount);

        // Switching the door off has to count as a change to the grid just as moving it does: one
        // more bake, and the gap is open again.
        door.gameObject.SetActive(false);
        w.Step();
        Assert.Equal(bakes + 2, nav.BakeCount);
        Assert.True(NavMesh.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.PathComplete, path.status);
    }

    /// <summary>
    /// Follows one rack through three states: carved into the grid, lifted out of it while moving,
    /// and carved again after resting. The bake count proves that the whole journey costs two
    /// bakes, one for leaving and one for settling.
    /// </summary>
    [Fact]
    public void A_carried_obstacle_leaves_the_grid_while_it_moves_and_carves_again_once_it_stands_still()
    {
        using var w = TestWorld.Create();
        Floor();
        var rack = Box(new Vector3(-6, 0.5f, 0), new Vector3(2f, 1, 1f));
        rack.carveOnlyStationary = true;
        w.Step();
        var nav = w.Host.Runtime.Navigation;
        int bakes = nav.BakeCount;
        Assert.False(nav.IsWalkable(new Vector3(-6, 0, 0)), "a rack standing still carves from the start");

        // Carried across the floor for a second: one bake as it leaves its spot, none for each step after.
        for (int f = 0; f < 60; f++)
        {
            // Frame 0 writes the pose the rack already has, so the move begins at frame 1. The
            // last write puts it at x = -0.1, where it covers x from -1.1 to 0.9 and blocks the
            // agent's line along x = 0.
            rack.transform.position = new Vector3(-6 + f * 0.1f, 0.5f, 0);
            w.Step();
        }
        Assert.Equal(bakes + 1, nav.BakeCount);
        Assert.True(rack.IsMoving);
        Assert.True(nav.IsWalkable(new Vector3(-6, 0, 0)), "the spot it left is open");

        // An agent on its way is pushed out of the moving footprint instead of walking through it.
        var agent = Agent(new Vector3(0, 0, -3));
        w.Step();
        // The rack is not in the grid yet, so this path may lead straight through it. Keeping the
        // agent out is at first the work of the push and not of the plan.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 3)));
        for (int f = 0; f < 120; f++)
        {
            w.Step();
            Assert.False(InsideFootprint(rack, agent.transform.position), $"frame {f}: the agent walked through the carried rack");
        }
        // The 121 frames since the rack last moved are well past its half second of rest. Adding
        // the agent and letting it walk must not have cost a bake.
        Assert.Equal(bakes + 2, nav.BakeCount);
        Assert.False(rack.IsMoving, "standing still for half a second it carves again");
        Assert.False(nav.IsWalkable(rack.transform.position with { Y = 0 }));
    }

    /// <summary>
    /// With the door shut the wall spans the whole floor, so replanning finds no way round. The
    /// agent must drop its path within the step that bakes the door and stand still from then on,
    /// with no glide.
    /// </summary>
    [Fact]
    public void Walking_agent_replans_when_a_door_closes_in_front_of_it()
    {
        using var w = TestWorld.Create();
        Floor();
        Box(new Vector3(-5.5f, 0.5f, 0), new Vector3(9f, 1, 0.4f));
        Box(new Vector3(5.5f, 0.5f, 0), new Vector3(9f, 1, 0.4f));
        var agent = Agent(new Vector3(0, 0, -6));
        w.Step();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 6)));
        w.Steps(10);
        Assert.True(agent.hasPath);
        Box(new Vector3(0, 0.5f, 0), new Vector3(2.2f, 1, 0.4f));
        w.Step();
        Assert.False(agent.hasPath);
        var stopAt = agent.transform.position;
        w.Steps(20);
        Assert.Equal(stopAt, agent.transform.position);
        // The door's near face is at z = -0.2, and a radius of 0.3 in front of it gives -0.5, so
        // the agent has stopped on its own side.
        Assert.True(stopAt.Z < -0.5f);
    }

    [Fact]
    public void Overlapping_agents_are_pushed_apart_and_walkers_pass_each_other()
    {
        using var w = TestWorld.Create();
        Floor();
        // a and c share the very same spot, so their offset gives no direction to push in, while b
        // is about 0.11 m away. None of them has a destination, so standing agents must be
        // separated too.
        var a = Agent(new Vector3(0, 0, 0));
        var b = Agent(new Vector3(0.1f, 0, 0.05f));
        var c = Agent(new Vector3(0, 0, 0));
        w.Steps(40);
        float Flat(NavMeshAgent x, NavMeshAgent y)
        {
            var d = x.transform.position - y.transform.position;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        // Two radii make 0.6 m; the limit leaves 1 cm for a push that has not quite finished.
        Assert.True(Flat(a, b) >= 0.59f, $"a-b {Flat(a, b)}");
        Assert.True(Flat(a, c) >= 0.59f, $"a-c {Flat(a, c)}");
        Assert.True(Flat(b, c) >= 0.59f, $"b-c {Flat(b, c)}");

        // Head-on walkers: never deep inside each other, both get where they were going.
        var p = Agent(new Vector3(-5, 0, 5));
        var q = Agent(new Vector3(5, 0, 5));
        w.Step();
        Assert.True(p.SetDestination(new Vector3(5, 0, 5)));
        Assert.True(q.SetDestination(new Vector3(-5, 0, 5)));
        float closest = float.MaxValue;
        for (int f = 0; f < 600; f++)
        {
            w.Step();
            closest = MathF.Min(closest, Flat(p, q));
        }
        // Some overlap is allowed while they squeeze past, but their centres must stay more than
        // half of the full 0.6 m spacing apart.
        Assert.True(closest > 0.3f, $"walkers came {closest} m close");
        Assert.True(Vector3.Distance(p.transform.position, new Vector3(5, 0, 5)) < 0.7f);
        Assert.True(Vector3.Distance(q.transform.position, new Vector3(-5, 0, 5)) < 0.7f);
    }

    /// <summary>
    /// Stopping and disabling differ: isStopped holds the agent but keeps its path, so clearing the
    /// flag resumes the walk without a new SetDestination. Disabling drops the path and makes
    /// SetDestination return false.
    /// </summary>
    [Fact]
    public void Disabled_or_stopped_agents_stay_put()
    {
        using var w = TestWorld.Create();
        Floor();
        var agent = Agent(new Vector3(0, 0, -5));
        w.Step();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        agent.isStopped = true;
        w.Steps(20);
        Assert.Equal(new Vector3(0, 0, -5), agent.transform.position);
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        w.Steps(40);
        var walked = agent.transform.position;
        // The agent must be well under way here, so that disabling it is tested on a walker and
        // not on one already at rest.
        Assert.True(walked.Z > -4.5f);
        agent.enabled = false;
        w.Steps(20);
        Assert.Equal(walked, agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void Sample_position_warp_and_floor_height()
    {
        using var w = TestWorld.Create();
        Floor(10, 10, new Vector3(0, 1.5f, 0));
        Box(new Vector3(0, 2f, 0), new Vector3(2, 1, 2));
        w.Step();
        // Inside the box: the nearest walkable point is just outside its footprint grown by the agent radius.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.6f, 1.5f, 0.2f), out var hit, 2f));
        Assert.True(hit.hit);
        Assert.Equal(1.5f, hit.position.Y, 4);
        // Within one cell of the exact edge at 1.3 m.
        Assert.InRange(hit.position.X, 1.3f - 0.25f, 1.3f + 0.25f);
        Assert.Equal(0.2f, hit.position.Z, 1);
        Assert.Equal(Vector3.Distance(new Vector3(0.6f, 1.5f, 0.2f), hit.position), hit.distance, 4);
        // On open floor the point maps to itself at the floor's height.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 1.6f, 3), out hit, 0.5f));
        Assert.Equal(new Vector3(3, 1.5f, 3), hit.position);
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 1.5f, 30), out hit, 2f));
        Assert.False(hit.hit);
        // The floor's outer edge is kept a radius away.
        Assert.False(w.Host.Runtime.Navigation.IsWalkable(new Vector3(4.9f, 1.5f, 0)));

        // The agent starts 1.5 m below the floor and is aimed at a blocked point inside the box.
        // Warp must therefore pick the nearest walkable point and also put the agent at the
        // floor's height.
        var agent = Agent(new Vector3(-3, 0, -3));
        Assert.True(agent.Warp(new Vector3(0.7f, 1.5f, 0.1f)));
        Assert.False(w.Host.Runtime.Navigation.IsWalkable(new Vector3(0.7f, 1.5f, 0.1f)));
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(1.5f, agent.transform.position.Y, 4);
        Assert.True(agent.SetDestination(new Vector3(-3, 1.5f, -3)));
        w.Steps(200);
        Assert.Equal(1.5f, agent.transform.position.Y, 4);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(-3, 1.5f, -3)) < 0.01f);
    }

    /// <summary>
    /// The first floor ends at z = 5, exactly where the street begins, so the margin kept at an
    /// outer edge must not cut a shared one. Moving the street by 0.5 m starts it at 5.5; the goal
    /// at 8.5 is still on it, so the gap is what breaks the path.
    /// </summary>
    [Fact]
    public void Surfaces_joined_edge_to_edge_connect_and_a_gap_between_them_does_not()
    {
        using var w = TestWorld.Create();
        Floor(10, 10, new Vector3(0, 0, 0));
        var street = Floor(10, 4, new Vector3(0, 0, 7));
        var path = new NavPath();
        w.Step();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(0, 0, 8), path));
        street.transform.position = new Vector3(0, 0, 7.5f);
        w.Step();
        Assert.False(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(0, 0, 8.5f), path));
    }

    /// <summary>
    /// The template gets its path before it is cloned, so there is something that could be copied
    /// by mistake. The two agents must hold separate NavPath objects, or a change to one agent's
    /// path would show up in the other.
    /// </summary>
    [Fact]
    public void Cloned_agent_keeps_its_settings_but_not_the_templates_path()
    {
        using var w = TestWorld.Create();
        Floor();
        var agent = Agent(new Vector3(0, 0, -5), 0.7f);
        agent.speed = 2f;
        w.Step();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        var copy = EngineObject.Instantiate(agent.gameObject).GetComponent<NavMeshAgent>()!;
        Assert.Equal(2f, copy.speed);
        Assert.Equal(0.7f, copy.stoppingDistance);
        Assert.False(copy.hasPath);
        Assert.NotSame(agent.path, copy.path);
        Assert.True(agent.hasPath);
        Assert.True(agent.path.cornerCount >= 2);
    }
}
