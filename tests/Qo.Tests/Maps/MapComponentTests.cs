/*
 * Covers the components a play map is made of: camera movement, patient outlines, start and global
 * parts, light maps, the camera rig, navigation surfaces and signs. Each test starts a QoTestApp,
 * builds the few objects it needs by hand and then either calls the component directly or runs
 * frames so that it updates itself. MapCamera prepares the camera for the zoom and pan tests, with
 * the box that limits its travel. Light maps live in a static property, so the class belongs to
 * the static-state collection.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Navigation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Play;

namespace Qo.Tests.Maps;

[Collection(StaticStateCollection.Name)]
public class MapComponentTests
{
    /// <summary>
    /// Builds a camera tilted 50 degrees about x and limited to the box from min to max. The limits
    /// are set last, after the camera has its position and rotation and is assigned.
    /// </summary>
    private static CameraMoving MapCamera(Vector3 at, Vector3 min, Vector3 max)
    {
        var cam = new GameObject("Map Camera").AddComponent<Camera>();
        cam.transform.position = at;
        cam.transform.rotation = MathUtil.FromEulerDegrees(new Vector3(50, 0, 0));
        var moving = cam.gameObject.AddComponent<CameraMoving>();
        moving.m_Camera = cam;
        moving.SetMapCameraSetting(min, new Vector4(max, 1));
        return moving;
    }

    [Fact]
    public void Spreading_two_fingers_by_fifty_pixels_zooms_one_and_a_half_units_forward()
    {
        using var app = new QoTestApp();
        var moving = MapCamera(new Vector3(0, 10, 0), new Vector3(-50, 2, -50), new Vector3(50, 30, 50));
        var start = moving.m_Camera!.transform.position;
        var input = app.App.Input;
        input.SetPointer(0, new Vector2(500, 400), true);
        input.SetPointer(1, new Vector2(600, 400), true);
        // This frame records the first finger gap of 100 pixels; without it there would be nothing
        // to compare the next gap with.
        app.Frames(1);
        input.SetPointer(0, new Vector2(475, 400), true);
        input.SetPointer(1, new Vector2(625, 400), true);
        app.Frames(1);
        // The event is empty, so the finger positions must come from the application's input.
        moving.OnDrag(new PointerEventData());

        var moved = moving.m_Camera.transform.position - start;
        // The gap grows from 100 to 150 pixels, and 50 pixels give 1.5 units, or 0.03 per pixel.
        Assert.Equal(1.5f, moved.Length(), 3);
        Assert.True(Vector3.Dot(moved, moving.m_CameraForward) > 0, "spreading the fingers moves the camera forward");
    }

    /// <summary>
    /// Zooming in moves the tilted camera forward and down, so it is refused at or below the floor;
    /// zooming out is refused at the ceiling. The way back stays open: at height 2 with floor 2, a
    /// delta of 1 does nothing but -1 moves.
    /// </summary>
    [Theory]
    // camera height, zoom delta, box floor, box ceiling, moves
    [InlineData(10f, 1f, 2f, 30f, true)]
    [InlineData(2f, 1f, 2f, 30f, false)]
    [InlineData(1f, 1f, 2f, 30f, false)]
    [InlineData(30f, -1f, 2f, 30f, false)]
    [InlineData(30f, 1f, 2f, 30f, true)]
    [InlineData(2f, -1f, 2f, 30f, true)]
    public void Zoom_stops_at_the_box_floor_and_ceiling(float height, float delta, float floor, float ceiling, bool moves)
    {
        using var app = new QoTestApp();
        var moving = MapCamera(new Vector3(0, height, 0), new Vector3(-50, floor, -50), new Vector3(50, ceiling, 50));
        var start = moving.m_Camera!.transform.position;
        moving.ZoomInOut(delta);
        Assert.Equal(moves, moving.m_Camera.transform.position != start);
    }

    [Fact]
    public void A_drag_out_of_the_box_stops_at_its_edge_on_each_axis_separately()
    {
        using var app = new QoTestApp();
        // Starts at x 9 with the edge at 10, so just one unit of the long drag can be used.
        var moving = MapCamera(new Vector3(9, 10, 0), new Vector3(-10, 2, -10), new Vector3(10, 30, 10));
        // A long drag to the left moves the camera right (x) past the edge; the other axes keep their own travel.
        moving.Pan(new Vector2(-400, 20));
        var p = moving.m_Camera!.transform.position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(10f, p.Y, 4);
        // Z still travels although x was stopped, which shows that one blocked axis does not
        // cancel the whole pan.
        Assert.InRange(p.Z, -10f, -0.5f);

        // A long drag the other way along y drives z to its upper edge, while x stays at the edge
        // it had reached.
        moving.Pan(new Vector2(0, -4000));
        Assert.Equal(10f, moving.m_Camera.transform.position.Z, 4);
        Assert.Equal(10f, moving.m_Camera.transform.position.X, 4);
    }

    private sealed class PlayState : Behaviour, IPlayMapState
    {
        public bool IsMapState { get; set; }
    }

    [Fact]
    public void The_outline_shows_only_while_the_play_scene_is_on_the_map()
    {
        using var app = new QoTestApp();
        // The outline logic finds the play object by this name and asks it through IPlayMapState,
        // so both the name and the interface matter.
        var play = new GameObject(MouseRollOver.PLAY_OBJECT).AddComponent<PlayState>();
        var patient = new GameObject("7").AddComponent<MouseRollOver>();
        var body = new Material("Patient");
        var e = new PointerEventData();

        // Entering before a material is set must do no harm.
        patient.OnPointerEnter(e);
        patient.SetMouseOverMaterial(body);
        // Handing over the material already gives it the outline colour; only the width later
        // switches the outline on and off.
        Assert.Equal(patient.outLineColor, body.GetColor("_OutlineColor"));

        // The pointer is over the patient, but the play is not on its map, so the width stays 0.
        patient.OnPointerEnter(e);
        Assert.Equal(0f, body.GetFloat("_OutlineWidth"));

        play.IsMapState = true;
        patient.OnPointerEnter(e);
        Assert.Equal(0.015f, body.GetFloat("_OutlineWidth"));
        patient.OnPointerExit(e);
        Assert.Equal(0f, body.GetFloat("_OutlineWidth"));
    }

    [Fact]
    public void Without_a_play_object_the_outline_stays_off()
    {
        using var app = new QoTestApp();
        // No object with the play name exists here, and that has to count as not being on the map.
        var patient = new GameObject("7").AddComponent<MouseRollOver>();
        var body = new Material("Patient");
        patient.SetMouseOverMaterial(body);
        patient.OnPointerEnter(new PointerEventData());
        Assert.Equal(0f, body.GetFloat("_OutlineWidth"));
    }

    [Fact]
    public void SetGlobal_shows_the_start_parts_always_and_the_global_parts_only_in_a_global_play()
    {
        using var app = new QoTestApp();
        var setting = new GameObject("BusTraffic").AddComponent<MapSetting>();
        // Called before either part is assigned, so missing parts must be tolerated.
        setting.SetGlobal(true);
        var start = new GameObject("Start");
        var global = new GameObject("Global");
        // Begins inactive, so the check below proves that SetGlobal(false) turns the start parts
        // on and does not merely leave them.
        start.SetActive(false);
        setting.m_StartModeObject = start;
        setting.m_GlobalModeObject = global;

        setting.SetGlobal(false);
        Assert.True(start.activeSelf);
        Assert.False(global.activeSelf);
        setting.SetGlobal(true);
        Assert.True(global.activeSelf);
    }

    [Fact]
    public void Light_maps_stay_without_direction_maps_and_an_empty_array_clears_them()
    {
        using var app = new QoTestApp();
        var earlier = new[] { new LightmapData(null, null) };
        MapSetting.SceneLightmaps = earlier;
        var setting = new GameObject("Map").AddComponent<MapSetting>();
        setting.SetLightmap();
        // With no direction maps set, the scene keeps the very same array it had.
        Assert.Same(earlier, MapSetting.SceneLightmaps);

        var dir = new[] { new Texture("d0", 1, 1, new byte[4]), new Texture("d1", 1, 1, new byte[4]) };
        var col = new[] { new Texture("c0", 1, 1, new byte[4]) };
        setting.m_LightmapDir = dir;
        setting.m_LightmapLight = col;
        setting.SetLightmap();
        // The direction maps set the length: two of them and one light map give two entries, the
        // second with a null light. Entries are compared by value, as these are new objects.
        Assert.Equal([new LightmapData(dir[0], col[0]), new LightmapData(dir[1], null)], MapSetting.SceneLightmaps!);

        // Empty differs from unset: an empty array replaces the scene's light maps with none.
        setting.m_LightmapDir = [];
        setting.SetLightmap();
        Assert.Empty(MapSetting.SceneLightmaps!);
        // The property is static, so it is cleared for the tests that follow.
        MapSetting.SceneLightmaps = null;
    }

    [Fact]
    public void The_start_rotation_reads_and_writes_the_stored_angles()
    {
        using var app = new QoTestApp();
        var setting = new GameObject("Map").AddComponent<MapSetting>();
        // The default start rotation, read as angles in degrees.
        Assert.Equal(new Vector3(50, 0, 0), setting.m_pStartRotation);
        // The rotation is stored as a quaternion and turned back into angles on reading, hence the
        // comparison to two decimals.
        setting.m_StartRotation = MathUtil.FromEulerDegrees(new Vector3(30, 90, 0));
        Assert.Equal(30f, setting.m_pStartRotation.X, 2);
        Assert.Equal(90f, setting.m_pStartRotation.Y, 2);
    }

    [Fact]
    public void RotTarget_closer_than_its_minimum_stays_where_it_first_came_that_close()
    {
        using var app = new QoTestApp();
        var character = new GameObject("Character").transform;
        var rig = new GameObject("Rig").AddComponent<RotTarget>();
        rig.character = character;
        rig.limit = false;
        // Close enough to the character at the origin to count as under the minimum; the next
        // frame sets limit and fixes the held point.
        rig.transform.position = new Vector3(0, 0, 0.05f);
        app.Frames(1);
        Assert.True(rig.limit);
        var held = rig.transform.position;

        // Something pushes the rig around while it is still close: it goes back to the held point.
        rig.transform.position = new Vector3(0, 0, 0.02f);
        app.Frames(1);
        Assert.Equal(held, rig.transform.position);

        // Two units away is beyond the minimum, so the limit is released and the rig keeps its new
        // position instead of snapping back.
        rig.transform.position = new Vector3(0, 0, 2f);
        app.Frames(1);
        Assert.False(rig.limit);
        Assert.Equal(new Vector3(0, 0, 2f), rig.transform.position);
    }

    [Fact]
    public void Bake_rebuilds_every_surface_and_starts_over_when_one_is_gone()
    {
        using var app = new QoTestApp();
        var map = new GameObject("Map");
        var baker = map.AddComponent<NavigationBaker>();
        // Adds a child with a flat 4 by 4 square made of two triangles, both wound so that their
        // normal points up, and a surface to bake on it.
        NavMeshSurface Surface(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(map.transform);
            var ground = go.AddComponent<MeshRenderer>();
            ground.mesh = new Mesh
            {
                Vertices = [new(-2, 0, -2), new(-2, 0, 2), new(2, 0, 2), new(2, 0, -2)],
                Indices = [0, 1, 2, 0, 2, 3],
            };
            return go.AddComponent<NavMeshSurface>();
        }
        var a = Surface("A");
        var b = Surface("B");
        baker.Bake();
        Assert.NotNull(a.navMeshData);
        Assert.NotNull(b.navMeshData);

        // Removed at once rather than at the end of a frame, so the next Bake already finds it
        // gone.
        EngineObject.DestroyImmediate(a.gameObject);
        var firstOfB = b.navMeshData;
        baker.Bake();
        // The list is gathered anew and holds only B, whose data is rebuilt as a new object and
        // not kept from the first bake.
        Assert.Single(baker.m_surfaces);
        Assert.NotSame(firstOfB, b.navMeshData);
    }

    [Fact]
    public void A_sign_faces_the_main_camera_only_while_enabled_and_a_camera_is_there()
    {
        using var app = new QoTestApp();
        var sign = new GameObject("Sign").AddComponent<Billboard>();
        app.Frames(1);
        // Without a camera the sign has nothing to face and keeps its rotation.
        Assert.Equal(Quaternion.Identity, sign.transform.rotation);

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // The sign finds its camera by this tag.
        cam.gameObject.tag = "MainCamera";
        cam.transform.position = new Vector3(10, 0, 0);
        app.Frames(1);
        // The sign is at the origin and the camera on the x axis, so a dot product of 1 means its
        // forward points straight at the camera.
        Assert.Equal(1f, Vector3.Dot(sign.transform.forward, Vector3.UnitX), 3);

        sign.enabled = false;
        cam.transform.position = new Vector3(0, 0, -10);
        app.Frames(1);
        // The camera has moved, but the disabled sign still points along x.
        Assert.Equal(1f, Vector3.Dot(sign.transform.forward, Vector3.UnitX), 3);
        sign.enabled = true;
        app.Frames(1);
        // Once enabled, a single frame is enough to turn it to the camera's new place on the
        // negative z axis.
        Assert.Equal(1f, Vector3.Dot(sign.transform.forward, -Vector3.UnitZ), 3);
    }
}
