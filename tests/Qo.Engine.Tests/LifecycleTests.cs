/*
 * Records the hooks, coroutine steps and delayed calls of a probe component together with the
 * frame they ran on, and compares them with the expected timeline. The headless host advances time
 * by a fixed amount per frame, so waits in seconds turn into exact frame counts. Other tests use
 * the same probe to check pausing, disabling, late activation, destruction and lookups. The host
 * must exist before the first game object, and the static Time values are read through it.
 */
using System.Collections;
using Qo.Engine.Hosting;

namespace Qo.Engine.Tests;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Events = [];
        private void Note(string e) => Events.Add($"{Time.frameCount}:{e}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        /// <summary>
        /// The routine runs up to its first yield inside StartCoroutine, so R0 lands on the same
        /// frame as Start. The delayed call is looked up by name and counts from here too.
        /// </summary>
        protected internal override void Start()
        {
            Note("Start");
            StartCoroutine(Body());
            Invoke(nameof(Delayed), 0.5f);
        }
        protected internal override void Update()
        {
            // Noted for the first two frames only, which is enough to show the order without
            // flooding the list.
            if (Time.frameCount <= 2) Note("Update");
        }
        protected internal override void LateUpdate()
        {
            if (Time.frameCount <= 2) Note("LateUpdate");
        }
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
        private void Delayed() => Note("Delayed");
        public bool Flag;

        /// <summary>
        /// Each note marks where a different kind of wait resumed; the steps run strictly in
        /// sequence, so one wait's end is the start of the next.
        /// </summary>
        private IEnumerator Body()
        {
            Note("R0");
            yield return null;
            Note("R1");
            yield return new WaitForSeconds(0.25f);
            Note("R2");
            // Yielding another enumerator runs it to its end first. R3 and R4 then share a frame,
            // since finishing the inner routine costs no extra one.
            yield return Nested();
            Note("R4");
            yield return new WaitUntil(() => Flag);
            Note("R5");
            yield return new WaitForEndOfFrame();
            Note("R6");
        }

        private IEnumerator Nested()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            Note("R3");
        }
    }

    [Fact]
    public void HooksRoutinesAndDelayedCallsLandOnTheirFrames()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var p = child.AddComponent<Probe>();
        // Both hooks run inside AddComponent, before any frame, which is why they carry frame 0.
        Assert.Equal(["0:Awake", "0:OnEnable"], p.Events);

        host.Frames(60);
        // The flag is raised after frame 60, so the routine sees it on frame 61 and reaches the
        // end of that same frame.
        p.Flag = true;
        host.Step();
        // Hiding and destroying the parent happen outside a frame, so the child's last two hooks
        // still carry number 61.
        parent.SetActive(false);
        EngineObject.Destroy(parent);

        // 0.05 s frames: start on frame 1; 0.25 s game wait resumes on frame 7; 0.1 s real on frame 9; delay 0.5 s on frame 11.
        Assert.Equal(
            ["0:Awake", "0:OnEnable", "1:Start", "1:R0", "1:Update", "1:LateUpdate", "2:Update", "2:R1", "2:LateUpdate",
             "7:R2", "9:R3", "9:R4", "11:Delayed", "61:R5", "61:R6", "61:OnDisable", "61:OnDestroy"],
            p.Events);
        // The variable still holds a reference; the engine's own comparison makes a destroyed
        // object equal to null. Assert.Null would look at the reference instead.
        Assert.True(child == null);
        Assert.Null(GameObject.Find("child"));
    }

    [Fact]
    public void DisablingStopsRoutinesAndDelayedCalls()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var p = new GameObject("p").AddComponent<Probe>();
        host.Step();
        Assert.True(p.IsInvoking("Delayed"));
        p.enabled = false;
        Assert.False(p.IsInvoking("Delayed"));
        // Twenty frames make 2 s, well past both the 0.25 s wait and the 0.5 s delay, so either
        // would have fired had it survived.
        host.Frames(20);
        Assert.DoesNotContain(p.Events, e => e.EndsWith(":Delayed", StringComparison.Ordinal) || e.EndsWith(":R2", StringComparison.Ordinal));
    }

    [Fact]
    public void PausedGameTimeHoldsGameWaitsButNotRealOnes()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var p = new GameObject("p").AddComponent<Probe>();
        // Frames keep coming while game time stands still, so the routine gets past its one-frame
        // yield and then sticks at the 0.25 s wait.
        Time.timeScale = 0;
        host.Frames(30);
        Assert.DoesNotContain(p.Events, e => e.EndsWith(":R2", StringComparison.Ordinal));
        Assert.DoesNotContain(p.Events, e => e.EndsWith(":Delayed", StringComparison.Ordinal));
        Time.timeScale = 1;
        // One second of game time is more than the wait still needs.
        host.Frames(10);
        Assert.Contains(p.Events, e => e.EndsWith(":R2", StringComparison.Ordinal));
    }

    [Fact]
    public void AwakeWaitsForFirstActivation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sleeper");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        host.Frames(3);
        Assert.Empty(p.Events);
        go.SetActive(true);
        host.Step();
        // Activation runs Awake and OnEnable at once, on the current count of 3, while Start waits
        // for the next frame.
        Assert.Equal(["3:Awake", "3:OnEnable", "4:Start", "4:R0"], p.Events.Take(4));
    }

    [Fact]
    public void DestroyedObjectsReadAsAbsent()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x") { tag = "MainCanvas" };
        var p = go.AddComponent<Probe>();
        Assert.Same(go, GameObject.FindWithTag("MainCanvas"));
        EngineObject.Destroy(p);
        // No frame has passed since the destroy: the component reads as absent immediately.
        Assert.True(p == null);
        Assert.Null(go.GetComponent<Probe>());
        EngineObject.Destroy(go, 1f);
        host.Seconds(0.5f);
        Assert.True(go != null);
        // Together with the half second before, this makes 1.1 s, just past the delay of 1 s.
        host.Seconds(0.6f);
        Assert.True(go == null);
        Assert.Null(GameObject.FindWithTag("MainCanvas"));
    }

    [Fact]
    public void FindsComponentsInChildrenAndParentsIncludingInactiveOnRequest()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        var probe = leaf.AddComponent<Probe>();
        mid.SetActive(false);
        // The probe's object is active itself but sits under an inactive parent, which is enough
        // to hide it from the default search.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(true));
        // A path lookup from a transform does reach inactive children, whereas GameObject.Find
        // below skips them.
        Assert.Same(probe, root.transform.Find("mid/leaf")!.GetComponent<Probe>());
        Assert.Null(GameObject.Find("leaf"));
        mid.SetActive(true);
        Assert.Same(leaf, GameObject.Find("root/mid/leaf"));
        Assert.Same(root.transform, leaf.GetComponentInParent<Transform>()!.root);
    }
}
