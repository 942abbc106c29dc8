/*
 * Changes components and the tree, between frames and from inside a running update, and checks
 * that hook order, the main camera, raycasts and the registry version follow. A recorder component
 * writes its hook calls to one shared list, and its OnUpdate callback lets a test make changes in
 * the middle of a frame. Tests clear that list before the part they measure.
 */
using Qo.Engine.Hosting;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Tests;

// The app keeps the live behaviours, cameras and colliders in registries updated on enable, disable, destroy and
// moves in the tree; a frame reads them instead of walking the tree, so changes made by hooks must show at once.
public class LiveRegistryTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so that calls from several recorders end up in one sequence. It outlives a test,
        /// hence the clearing; xUnit runs the tests of one class one after another, so they do not
        /// mix.
        /// </summary>
        public static readonly List<string> Log = [];
        public Action<Recorder>? OnUpdate;
        protected internal override void Start() => Log.Add("Start " + name);
        protected internal override void Update()
        {
            Log.Add("Update " + name);
            OnUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => Log.Add("LateUpdate " + name);
    }

    private static Recorder Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parented before the component is added, so the recorder is registered at its final place
        // in the tree.
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Hooks_run_in_tree_order_and_a_move_in_the_tree_changes_the_order()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        var a = Make("a");
        var b = Make("b");
        Make("a child", a.transform);
        host.Step();
        // A parent comes before its children and siblings keep their creation order. The phases do
        // not interleave: starts finish before the first update, and updates before the first late
        // update.
        Assert.Equal(["Start a", "Start a child", "Start b", "Update a", "Update a child", "Update b", "LateUpdate a", "LateUpdate a child", "LateUpdate b"], Recorder.Log);

        Recorder.Log.Clear();
        // The move takes the child along, so b now leads and a's whole branch follows it.
        a.transform.SetParent(b.transform, false);
        host.Step();
        Assert.Equal(["Update b", "Update a", "Update a child"], Recorder.Log.Where(e => e.StartsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Changes_made_by_an_update_apply_within_the_same_frame_where_the_order_allows()
    {
        using var host = new HeadlessHost();
        var first = Make("first");
        var second = Make("second");
        var third = Make("third");
        // Gets the three starts out of the way, so the log below holds just the frame with the
        // changes.
        host.Step();
        Recorder.Log.Clear();

        Recorder? spawned = null;
        first.OnUpdate = self =>
        {
            // Clears itself first; otherwise the next frame would spawn another object and disable
            // the second one again.
            self.OnUpdate = null;
            second.enabled = false;
            EngineObject.Destroy(third.gameObject);
            spawned = Make("spawned");
        };
        host.Step();
        // The disabled and the destroyed miss their update; the new one starts before the late updates and updates next frame.
        Assert.Equal(["Update first", "Start spawned", "LateUpdate first", "LateUpdate spawned"], Recorder.Log);

        Recorder.Log.Clear();
        // Re-enabled, it returns to its old place between the first and the spawned one and is not
        // put at the end.
        second.enabled = true;
        host.Step();
        Assert.Equal(["Update first", "Update second", "Update spawned"], Recorder.Log.Where(e => e.StartsWith("Update", StringComparison.Ordinal)));
        Assert.NotNull(spawned);
    }

    [Fact]
    public void The_main_camera_and_colliders_follow_enable_disable_and_destroy()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var side = new GameObject("side").AddComponent<Camera>();
        var main = new GameObject("main").AddComponent<Camera>();
        main.tag = "MainCamera";
        Assert.Same(main, Camera.main);
        main.enabled = false;
        // The untagged camera is still live but does not stand in for the main one, so the result
        // is null.
        Assert.Null(Camera.main);
        main.enabled = true;
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        main.gameObject.SetActive(true);
        Assert.Same(main, Camera.main);
        EngineObject.Destroy(main.gameObject);
        Assert.Null(Camera.main);
        // Both ways of hiding the camera were reversible; destroying it removes it from the
        // registry for good.
        Assert.Single(host.App.Live<Camera>(), side);

        var box = new GameObject("box").AddComponent<BoxCollider>();
        var ray = new Ray(new System.Numerics.Vector3(0, 0, -5), System.Numerics.Vector3.UnitZ);
        // The box sits at the origin and the ray starts at z = -5 pointing along +z. No frame has
        // been stepped, so the collider must be found as soon as it is added.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(box, hit.collider);
        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Fact]
    public void A_steady_frame_leaves_the_registry_as_it_is()
    {
        using var host = new HeadlessHost();
        Make("one");
        new GameObject("camera").AddComponent<Camera>();
        // Lets the pending starts run before the version is taken as a baseline.
        host.Frames(3);
        int version = host.App.LiveVersion;
        host.Frames(10);
        Assert.Equal(version, host.App.LiveVersion);
        Make("two");
        host.Step();
        // Adding one behaviour, including its start in the following frame, raises the version by
        // exactly one.
        Assert.Equal(version + 1, host.App.LiveVersion);
    }
}
