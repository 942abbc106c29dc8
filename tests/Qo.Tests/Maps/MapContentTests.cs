/*
 * Opens each shipped map in a headless app and checks that its scene holds what play needs: spawn
 * points, tarps, cameras and walkable ground. Each test creates its own app, and Open puts the map
 * bundle in as a service, loads the scene and hands back the map setting on its root. One test
 * reads counts, camera boxes and flights from that setting; the other bakes the navigation mesh
 * and asks it about positions and paths. The bundle bytes are built once and shared by the cases.
 */
using System.Numerics;
using Qo.Content.Maps;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Navigation;
using Qo.Engine.Scene3D;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Play;

namespace Qo.Tests.Maps;

// What the play scene, the tarp logic and the map loading read of each shipped map.
[Collection(StaticStateCollection.Name)]
public class MapContentTests
{
    // The stand-in's largest triage scenario: 5 green, 4 yellow, 4 red and 2 black patients.
    private const int LARGEST_SCENARIO = 15;
    private const int TRIANGLE_BUDGET = 40_000;

    /// <summary>
    /// Built on first use and kept for the process, so later cases load the same bytes again
    /// instead of rebuilding the maps.
    /// </summary>
    private static readonly Lazy<byte[]> s_Maps = new(() => MapsBundle.Build().ToArray());

    /// <summary>
    /// The service must be set before LoadScene, which needs it to find the map. The root object
    /// has to carry the scene's own name, since it is looked up by that name.
    /// </summary>
    private static MapSetting Open(QoTestApp app, string map)
    {
        app.App.SetService(new MapBundleSource(() => AssetBundle.LoadFromMemory(s_Maps.Value, "test maps")));
        app.App.Scenes.LoadScene(map);
        app.Frames(1);
        var root = GameObject.Find(map);
        Assert.True(root is not null, $"scene '{map}' has no root named '{map}'");
        return root!.GetComponent<MapSetting>() ?? throw new Xunit.Sdk.XunitException($"map '{map}' has no map setting");
    }

    [Theory]
    [InlineData(MapScenes.BUS_TRAFFIC)]
    [InlineData(MapScenes.WAREHOUSE_FIRE)]
    public void Every_map_carries_what_the_play_reads(string map)
    {
        using var app = new QoTestApp();
        var s = Open(app, map);
        var root = s.gameObject;
        Assert.NotNull(root.transform.Find(MapSceneDescription.LIGHT));
        Assert.InRange(s.m_pStartRotation.X, 20f, 60f);

        Assert.True(s.m_StartSpawnPoint!.transform.childCount >= 3, $"{map}: START spawn root has fewer than 3 slots");
        Assert.True(s.m_GlobalSpwanPoints!.transform.childCount >= LARGEST_SCENARIO, $"{map}: global spawn root has fewer points than the largest scenario");
        // Integer division makes this 7 slots per tarp, enough for the largest single colour group
        // of 5.
        foreach (var letter in new[] { "G", "Y", "R", "B" })
            Assert.True(s.GetZone(letter)!.transform.childCount >= LARGEST_SCENARIO / 2, $"{map}: tarp {letter} has too few slots");
        Assert.NotNull(s.m_GlobalGreenZone);
        Assert.NotNull(s.m_SpawnTrigger);
        Assert.NotNull(s.m_StartModeObject);
        Assert.NotNull(s.m_GlobalModeObject);

        foreach (bool global in new[] { false, true })
        {
            var min = s.GetCameraMinArea(global);
            var max = s.GetCameraMaxArea(global);
            var start = s.GetStartPoint(global);
            // Clamp works on each axis and returns its input unchanged only when the point lies
            // within the box, borders included.
            Assert.True(Vector3.Clamp(start, min, max) == start, $"{map}: start point {start} outside its camera box ({global})");
            var path = s.GetBirdView(global)!;
            Assert.True(path.points.Count >= 2, $"{map}: the bird view has no flight");
            // The flight has to end exactly on the camera's start point; otherwise the view would
            // jump when play takes over.
            Assert.Equal(start, path.points[^1].position);
            Assert.Equal(MapScenes.BIRD_VIEW_SECONDS, path.duration, 3);
        }
        Assert.NotEqual(s.m_TutorialZoomIn, s.m_TutorialZoomOut);
        Assert.InRange(MapsBundle.TriangleCount(map), 1000, TRIANGLE_BUDGET);
    }

    [Theory]
    [InlineData(MapScenes.BUS_TRAFFIC)]
    [InlineData(MapScenes.WAREHOUSE_FIRE)]
    public void The_baked_ground_lets_patients_walk_to_their_tarps_and_not_through_vehicles(string map)
    {
        using var app = new QoTestApp();
        var s = Open(app, map);
        // The surface's mesh data is read only after this bake, because the ground and obstacle
        // checks below depend on it.
        s.BakeNavMesh();
        var surface = s.gameObject.GetComponentInChildren<NavMeshSurface>()!;
        var data = Assert.IsType<NavMeshData>(surface.navMeshData);
        foreach (var slot in s.m_StartSpawnPoint!.transform.Children)
            Assert.True(data.IsWalkable(slot.position), $"{map}: START slot {slot.name} is not on walkable ground");
        foreach (var letter in new[] { "G", "Y", "R", "B" })
            Assert.True(data.IsWalkable(s.GetZone(letter)!.transform.GetChild(0).position), $"{map}: tarp {letter} is not on walkable ground");
        var obstacle = s.transform.Find(MapSceneDescription.OBSTACLES)!.GetChild(0);
        Assert.NotNull(obstacle.gameObject.GetComponent<BoxCollider>());
        // Asked at ground level below the obstacle: an answer within 0.01 of zero would mean the
        // floor there was baked as walkable.
        float under = data.HeightAt(obstacle.position with { Y = 0 });
        Assert.False(MathF.Abs(under) < 0.01f, $"{map}: the ground under the first obstacle is walkable");
        // The top of a vehicle is an island: no path from the arrival area reaches it.
        var corners = new List<Vector3>();
        // Half the Y scale lifts the centre to the upper face: a centre at 1.5 with scale 3 gives
        // a top at 3.
        var top = obstacle.position + new Vector3(0, obstacle.localScale.Y / 2, 0);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, data.CalculatePath(s.m_StartSpawnPoint.transform.GetChild(0).position, top, corners, 0.3f));
    }
}
