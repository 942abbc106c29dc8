/*
 * Checks who receives pointer events when a camera with a PhysicsRaycaster looks at a collider. An
 * event goes to a handler on the hit object or above it, and falls to the camera's own object when
 * nothing there takes it. Scene puts handlers that count their calls on the camera and on the
 * box's parent, and the tests compare the counts after input sent through the host.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class PhysicsRaycasterTests
{
    private sealed class Taps : Behaviour, IPointerClickHandler, IDragHandler, IScrollHandler
    {
        public int clicks, drags, scrolls;

        public void OnPointerClick(PointerEventData eventData) => clicks++;

        public void OnDrag(PointerEventData eventData) => drags++;

        public void OnScroll(PointerEventData eventData) => scrolls++;
    }

    /// <summary>
    /// Handles clicks but neither drags nor scrolls, so those events find no taker on the box and
    /// must go on to the camera.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int clicks;

        public void OnPointerClick(PointerEventData eventData) => clicks++;
    }

    // A camera looking at a box in the middle of the view; the screen is 1280x720 headless.
    private static (HeadlessHost host, Taps camera, ClickOnly box, Camera cam) Scene()
    {
        var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, 10);
        cam.transform.LookAt(Vector3.Zero);
        cam.gameObject.AddComponent<PhysicsRaycaster>();
        var camera = cam.gameObject.AddComponent<Taps>();
        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>();
        var figure = new GameObject("Figure");
        // The collider sits on the child and the handler on the parent, so a click counts only if
        // it is passed up from the collider that was hit.
        box.transform.SetParent(figure.transform, false);
        return (host, camera, figure.AddComponent<ClickOnly>(), cam);
    }

    [Fact]
    public void A_tap_on_a_collider_reaches_its_object_and_a_tap_beside_it_the_camera()
    {
        var (host, camera, box, _) = Scene();
        using (host)
        {
            var centre = new Vector2(host.App.ScreenWidth / 2f, host.App.ScreenHeight / 2f);
            host.Tap(centre);
            Assert.Equal((1, 0), (box.clicks, camera.clicks));
            // Near the screen corner the ray passes beside the box, so the click goes to the
            // camera's counter.
            host.Tap(new Vector2(40, 40));
            Assert.Equal((1, 1), (box.clicks, camera.clicks));
        }
    }

    [Fact]
    public void Drags_and_scrolls_the_hit_does_not_take_go_to_the_camera_and_a_disabled_camera_takes_nothing()
    {
        var (host, camera, box, cam) = Scene();
        using (host)
        {
            var centre = new Vector2(host.App.ScreenWidth / 2f, host.App.ScreenHeight / 2f);
            host.Drag(centre, centre + new Vector2(200, 0));
            Assert.True(camera.drags > 0);
            // A press that turned into a drag must not count as a click on the box where it began.
            Assert.Equal(0, box.clicks);
            // The wheel turn is queued on the input and handled by the next frame, hence the Step.
            host.App.Input.AddWheel(1);
            host.Step();
            Assert.Equal(1, camera.scrolls);

            cam.enabled = false;
            // The same point hit the box in the other test. With the camera off, the raycaster
            // beside it must yield no hit.
            host.Tap(centre);
            Assert.Equal(0, box.clicks);
        }
    }
}
