/*
 * Checks that scene meshes and box colliders bake into walkable ground, that paths over it are
 * short and stay on it, and that agents follow them. Each test opens a HeadlessHost first, then
 * sets up a surface and calls BuildNavMesh on it, directly or through WalledFloor. The results are
 * read from the surface's own data, from the static NavMesh queries or from an agent moved by
 * stepping the host. Expected numbers follow from the floor's size, the wall boxes and a clearance
 * of 0.5 around obstacles and edges.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Navigation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Tests.Navigation;

public class NavigationTests
{
    // A 20 x 20 floor at y = 0 around the origin, with the surface on its root.
    private static NavMeshSurface Floor(float size = 20)
    {
        var root = new GameObject("ground");
        var surface = root.AddComponent<NavMeshSurface>();
        var floor = new GameObject("floor");
        floor.transform.SetParent(root.transform);
        // Half the side, so the default size of 20 puts the corners at -10 and 10. The two
        // triangles share the diagonal from vertex 0 to vertex 2.
        float h = size / 2;
        floor.AddComponent<MeshRenderer>().mesh = new Mesh
        {
            Vertices = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        // Returned unbaked, so that a caller can still add boxes or tilt the root before it calls
        // BuildNavMesh.
        return surface;
    }

    /// <summary>
    /// Parents the box to the surface so that a bake started afterwards takes it in. The centre is
    /// the middle of the box: a height of 3 needs y = 1.5 to stand on the floor.
    /// </summary>
    private static BoxCollider Box(NavMeshSurface surface, Vector3 centre, Vector3 size)
    {
        var go = new GameObject("box");
        go.transform.SetParent(surface.transform);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    // A wall across z = 0 from x = -10 to 5 and from 9 to 10, leaving a gap between x = 5 and 9.
    private static NavMeshSurface WalledFloor()
    {
        // The long box spans -2.5 +- 7.5 and the short one 9.5 +- 0.5 in x, both from z = -0.5 to
        // 0.5. With 0.5 of clearance on either side, the gap leaves x = 5.5 to 8.5 for walking.
        var surface = Floor();
        Box(surface, new Vector3(-2.5f, 1.5f, 0), new Vector3(15, 3, 1));
        Box(surface, new Vector3(9.5f, 1.5f, 0), new Vector3(1, 3, 1));
        surface.BuildNavMesh();
        return surface;
    }

    /// <summary>
    /// Adds up the straight legs between neighbouring corners; an empty list or a single corner
    /// gives 0.
    /// </summary>
    private static float Length(List<Vector3> corners)
    {
        float d = 0;
        for (int i = 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }

    [Fact]
    public void Baking_keeps_clearance_from_edges_and_walls_and_removing_data_empties_the_surface()
    {
        using var host = new HeadlessHost();
        var surface = WalledFloor();
        var data = surface.navMeshData!;

        Assert.True(data.IsWalkable(new Vector3(0, 0, -5)));
        Assert.False(data.IsWalkable(new Vector3(0, 0, 0)), "under the wall");
        // The wall's face is at z = 0.5, so this point is only 0.2 away from it. The edge check
        // that follows uses the same distance: 9.8 against an edge at 10.
        Assert.False(data.IsWalkable(new Vector3(0, 0, 0.7f)), "closer to the wall than the agent radius");
        Assert.False(data.IsWalkable(new Vector3(9.8f, 0, -5)), "closer to the floor's edge than the agent radius");
        Assert.True(data.IsWalkable(new Vector3(7, 0, 0)), "in the gap");
        Assert.False(data.IsWalkable(new Vector3(0, 3, -15)), "off the floor");

        // The point lies under the wall. The nearest walkable ground is beyond its face plus the
        // clearance, 0.5 + 0.5 = 1, and the upper bound of 1.3 leaves room for the grid's
        // coarseness.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.5f, 0.2f), out var p, 2));
        Assert.True(data.IsWalkable(p));
        Assert.InRange(MathF.Abs(p.Z), 0.95f, 1.3f);
        // The floor ends at z = -10, which is 20 away and well outside the search distance of 5.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, -30), out _, 5));

        // The same spot was walkable above, so a failed sample afterwards shows that the static
        // query lost the data too, not just the surface's property.
        surface.RemoveData();
        Assert.Null(surface.navMeshData);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, -5), out _, 5));
    }

    [Fact]
    public void A_surface_without_ground_bakes_to_nothing()
    {
        using var host = new HeadlessHost();
        var surface = new GameObject("empty").AddComponent<NavMeshSurface>();
        // With no mesh or collider under the surface, the bake must leave the data null, not an
        // empty grid.
        surface.BuildNavMesh();
        Assert.Null(surface.navMeshData);
    }

    [Fact]
    public void Paths_go_round_walls_through_the_gap_and_straight_across_open_ground()
    {
        using var host = new HeadlessHost();
        var data = WalledFloor().navMeshData!;
        var corners = new List<Vector3>();

        // Start and end face each other across the wall at x = -5, so the only complete way leads
        // sideways through the gap and back.
        Assert.Equal(NavMeshPathStatus.PathComplete, data.CalculatePath(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), corners));
        Assert.Equal(new Vector3(-5, 0, -5), corners[0]);
        Assert.Equal(new Vector3(-5, 0, 5), corners[^1]);
        for (int i = 1; i < corners.Count; i++) Assert.True(data.Clear(corners[i - 1], corners[i]), $"leg {i} leaves the ground");
        Assert.Contains(corners, c => c.X > 5 && MathF.Abs(c.Z) < 2);
        // Round both corners of the wall's end (x = 5.5, z = +-1 with clearance): 2 * sqrt(10.5^2 + 4^2) + 2 = 24.5 when
        // smoothed, about 26.5 along the grid's stair steps.
        Assert.InRange(Length(corners), 24.3f, 25.2f);
        // Start and end plus one or two turns at the wall's end; more corners would mean that grid
        // steps survived the smoothing.
        Assert.True(corners.Count is >= 3 and <= 4, string.Join(" ", corners));

        // Both points are on the same side of the wall, so the path is a single leg. The list
        // still holds the previous path, and a count of 2 also proves that the call replaces its
        // contents.
        Assert.Equal(NavMeshPathStatus.PathComplete, data.CalculatePath(new Vector3(-5, 0, -8), new Vector3(8, 0, -3), corners));
        Assert.Equal(2, corners.Count);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.0f, false)]
    public void A_raised_platform_is_reached_only_over_a_step(float height, bool reachable)
    {
        using var host = new HeadlessHost();
        var surface = Floor();
        // Centring the box at half its height puts its top exactly at the tested height. It
        // reaches 2 out from (5, 5), so with the clearance of 0.5 the nearest floor is about 2.5
        // from the centre, which the last check allows for.
        Box(surface, new Vector3(5, height / 2, 5), new Vector3(4, height, 4));
        surface.BuildNavMesh();
        var corners = new List<Vector3>();

        var status = surface.navMeshData!.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, height, 5), corners);

        // A target that can't be reached still yields a path, marked partial, whose last corner
        // stays on the floor at y = 0.
        Assert.Equal(reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, status);
        Assert.Equal(reachable ? height : 0, corners[^1].Y, 3);
        // Short of the platform by its clearance: the reachable ground nearest to the point asked for.
        if (!reachable) Assert.InRange(Vector2.Distance(new(corners[^1].X, corners[^1].Z), new(5, 5)), 2.4f, 2.8f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Ground_steeper_than_the_slope_limit_is_not_walkable(float degrees, bool walkable)
    {
        using var host = new HeadlessHost();
        var surface = Floor();
        // Turning the root tilts the floor below it, and this must happen before the bake. Ground
        // that is too steep still gives a data object, only with no walkable cells, unlike a
        // surface with no ground.
        surface.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        surface.BuildNavMesh();
        Assert.Equal(walkable, surface.navMeshData!.WalkableCellCount > 0);
    }

    /// <summary>
    /// Places the object before adding the agent, because the agent settles on the ground as it is
    /// added. At an acceleration of 1000 a speed of 2 is reached in 0.002 s, less than one frame,
    /// so distance is simply speed times time.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 2f)
    {
        var go = new GameObject("walker");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 1000;
        return agent;
    }

    [Fact]
    public void An_agent_walks_at_its_speed_on_the_game_clock_and_stops_at_the_destination()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        WalledFloor();
        // Starts 3 above the floor; the height is checked before any frame has run.
        var agent = Agent(new Vector3(-5, 3, -5));
        Assert.Equal(0, agent.transform.position.Y, 3);

        Assert.True(agent.SetDestination(new Vector3(5, 0, -5)));
        // Read without a step in between, so the path must already exist when SetDestination
        // returns.
        Assert.Equal(10, agent.remainingDistance, 2);
        host.Seconds(1);
        // One second at speed 2 takes the agent from x = -5 to about -3.
        Assert.InRange(agent.transform.position.X, -3.2f, -2.9f);
        Assert.Equal(2, agent.velocity.Length(), 1);
        Assert.True(agent.transform.forward.X > 0.99f, "faces where it walks");

        // Stopping holds the agent in place but keeps its path: clearing the flag later resumes
        // the walk with no new SetDestination.
        agent.isStopped = true;
        var held = agent.transform.position;
        host.Seconds(1);
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);

        agent.isStopped = false;
        // About 8 units remain, or 4 seconds at speed 2, so 5 seconds are enough to arrive and
        // drop the path.
        host.Seconds(5);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(Vector3.Distance(agent.transform.position, agent.destination) < 0.01f);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, -5)) < 0.01f);
    }

    [Fact]
    public void Disabled_and_off_ground_agents_refuse_destinations_and_warp_snaps_to_the_ground()
    {
        using var host = new HeadlessHost();
        WalledFloor();
        // The floor ends at z = -10, too far away for the agent to be put on it.
        var lost = Agent(new Vector3(0, 0, -40));
        Assert.False(lost.isOnNavMesh);
        Assert.False(lost.SetDestination(new Vector3(0, 0, -5)));
        // Only 0.1 inside the edge, so the agent must be moved in to about z = -9.5 and down to y
        // = 0.
        Assert.True(lost.Warp(new Vector3(0, 1, -9.9f)));
        Assert.True(lost.isOnNavMesh);
        Assert.True(lost.transform.position.Z > -9.6f && lost.transform.position.Y == 0, "moved inside the clearance");

        lost.enabled = false;
        Assert.False(lost.SetDestination(new Vector3(0, 0, -5)));
        Assert.False(lost.isOnNavMesh);
    }

    [Fact]
    public void A_rebake_under_a_walking_agent_makes_it_find_its_way_round_the_new_obstacle()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var surface = Floor();
        surface.BuildNavMesh();
        var agent = Agent(new Vector3(-5, 0, -5));
        agent.SetDestination(new Vector3(-5, 0, 5));
        host.Seconds(1);
        // Nothing is in the way yet, so the path is just a start and an end.
        Assert.Equal(2, agent.corners.Count);

        // The long wall alone, across the rest of the walk; the way round is now anywhere beyond x
        // = 5.
        Box(surface, new Vector3(-2.5f, 1.5f, 0), new Vector3(15, 3, 1));
        surface.BuildNavMesh();
        // A single frame must be enough for the agent to notice the new data and plan again.
        host.Step();
        Assert.True(agent.hasPath);
        Assert.Contains(agent.corners, c => c.X > 5);

        host.WaitUntil(() => !agent.hasPath, "the agent to arrive");
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(-5, 0, 5)) < 0.01f);
    }

    [Fact]
    public void Walking_with_the_destination_sent_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        WalledFloor();
        // Slow on purpose: 130 frames of 0.02 s at 0.5 cover 1.3 units, so the agent is still
        // walking when the measurement ends.
        var agent = Agent(new Vector3(-5, 0, -5), speed: 0.5f);
        var target = new Vector3(-5, 0, 5);
        agent.SetDestination(target);
        void Frame()
        {
            // A slot that drifts: every few frames the request moves enough to re-path.
            target.X += 0.01f;
            agent.SetDestination(target);
            host.Step();
        }
        // Warms up first, so that one-time costs such as growing lists and compiling methods fall
        // outside the measured frames.
        for (int i = 0; i < 30; i++) Frame();

        // Counts the allocations of this thread alone, so tests running on other threads don't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards the measurement: an agent without a path would allocate nothing for the wrong
        // reason.
        Assert.True(agent.hasPath);
        Assert.Equal(0, bytes);
    }
}
