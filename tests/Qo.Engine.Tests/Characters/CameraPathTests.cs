/*
 * Checks how CameraPath moves a transform through timed poses and how ScreenProjection maps world
 * points onto a canvas. Flight builds the shared four-pose path, and the tests call Play, advance
 * the host's clock and compare the target's pose with values worked out by hand. The last test
 * uses no path and covers projection, window size and label placement.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Characters;

public class CameraPathTests
{
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>
    /// Each pose carries the seconds of the leg that leads to it. Nothing leads to the first, so
    /// its 99 is ignored and the whole path takes 2 + 0 + 3 = 5 s.
    /// </summary>
    private static CameraPath Flight(bool curved, out Transform camera)
    {
        camera = new GameObject("camera").transform;
        var path = new GameObject("flight").AddComponent<CameraPath>();
        path.target = camera;
        path.curved = curved;
        path.points =
        [
            new(new Vector3(0, 10, 0), Quaternion.Identity, 99),
            new(new Vector3(10, 10, 0), Turned, 2),
            new(new Vector3(10, 10, 10), Turned, 0),
            new(new Vector3(10, 0, 10), Quaternion.Identity, 3),
        ];
        return path;
    }

    /// <summary>
    /// At 3.5 s the straight path has spent 2 s on the first leg and none on the second, so it is
    /// halfway down the 3 s leg, at y = 5. The curved z at 1 s fits a Catmull-Rom midpoint, (-p0 +
    /// 9 p1 + 9 p2 - p3) / 16, with the first pose repeated as p0: -10 / 16 = -0.625.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, 5, 10, 0)]
    [InlineData(false, 3.5f, 10, 5, 10)]
    // The curve bends away from the turn ahead; a leg of no time is a cut.
    [InlineData(true, 1.0f, 5, 10, -0.625f)]
    [InlineData(true, 2.0f, 10, 10, 10)]
    public void The_target_moves_along_the_legs_by_their_durations(bool curved, float seconds, float x, float y, float z)
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var path = Flight(curved, out var camera);
        Assert.Equal(5, path.duration);

        path.Play();
        // Play puts the target on the first pose at once, before any frame has run.
        Assert.Equal(new Vector3(0, 10, 0), camera.position);
        host.Seconds(seconds);

        Assert.True(Vector3.Distance(new Vector3(x, y, z), camera.position) < 1e-3f, $"at {camera.position}");
    }

    [Fact]
    public void The_end_callback_runs_once_on_the_last_pose_and_stopping_skips_it()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var path = Flight(curved: true, out var camera);
        int ends = 0;
        path.Play(() => ends++);
        host.Seconds(1);
        Assert.True(path.isPlaying);
        Assert.True(Quaternion.Dot(camera.rotation, Quaternion.Slerp(Quaternion.Identity, Turned, 0.5f)) > 0.999f);
        host.Seconds(6);
        Assert.Equal(1, ends);
        Assert.False(path.isPlaying);
        Assert.Equal(new Vector3(10, 0, 10), camera.position);
        Assert.Equal(Quaternion.Identity, camera.rotation);

        path.Play(() => ends++);
        host.Seconds(1);
        path.Stop();
        host.Seconds(6);
        Assert.Equal(1, ends);

        // Disabling the component drops the run together with its callback, and enabling it again
        // does not resume it, so the count stays at 1.
        path.Play(() => ends++);
        path.enabled = false;
        path.enabled = true;
        host.Seconds(6);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_path_of_one_pose_ends_on_the_next_frame_on_that_pose()
    {
        using var host = new HeadlessHost();
        var path = new GameObject("flight").AddComponent<CameraPath>();
        // A single pose has no legs, so its 5 seconds are never waited for. No target is set
        // either, and the path moves its own transform.
        path.points = [new(new Vector3(1, 2, 3), Quaternion.Identity, 5)];
        bool ended = false;
        path.Play(() => ended = true);
        host.Step();
        Assert.True(ended);
        Assert.Equal(new Vector3(1, 2, 3), path.transform.position);
    }

    [Fact]
    public void World_points_land_on_the_reference_canvas_and_points_behind_are_refused()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var canvas = new GameObject("canvas", true).AddComponent<Canvas>();

        Assert.True(ScreenProjection.WorldToCanvas(cam, canvas, Vector3.Zero, out var centre));
        Assert.True(centre.Length() < 1e-3f);
        // 60 degrees vertically: the top edge of the view at distance 10 is 10 * tan(30) up, 540 canvas units.
        Assert.True(ScreenProjection.WorldToCanvas(cam, canvas, new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0), out var top));
        Assert.Equal(540, top.Y, 1);
        Assert.False(ScreenProjection.WorldToCanvas(cam, canvas, new Vector3(0, 0, -20), out _));

        // A half-size window keeps the reference units: the same point, the same place on the canvas.
        host.App.ScreenWidth = 960;
        host.App.ScreenHeight = 540;
        Assert.True(ScreenProjection.WorldToCanvas(cam, canvas, new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0), out top));
        Assert.Equal(540, top.Y, 1);

        cam.orthographic = true;
        Assert.False(ScreenProjection.WorldToCanvas(cam, canvas, new Vector3(0, 0, -20), out _));

        var label = GameObject.CreateUi("label", canvas.transform).rectTransform!;
        cam.orthographic = false;
        Assert.True(ScreenProjection.PlaceLabel(label, cam, Vector3.Zero));
        // The label's position is in window pixels, unlike the canvas units above, so the centre
        // of the 960 by 540 window is (480, 270).
        Assert.True(new Vector2(label.position.X - 480, label.position.Y - 270).Length() < 1e-2f);
    }
}
