/*
 * Drives the fade, camera and page-change coroutines of QoUtil frame by frame and checks their
 * path as well as their end state. Each test builds a Stage, starts a routine on its runner,
 * samples values before each host step, and then checks what the routine left behind. While a
 * camera walk or page change runs, a BlockPage exists in the scene, so its disappearance serves as
 * the sign that the routine has finished.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Hosting;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.Tests.Framework;

public class QoUtilRoutinesTests
{
    /// <summary>
    /// Empty on purpose: coroutines need a behaviour to run on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// At 60 frames a second a 0.3 s routine takes about 18 steps, so the loops capped at 60
        /// steps allow a full second.
        /// </summary>
        public readonly HeadlessHost host = new(frameSeconds: 1f / 60f);
        public readonly Runner runner;
        public readonly Canvas canvas;

        public Stage()
        {
            // Comes before any routine is started, as the page changes and the camera walk put a
            // BlockPage up at once.
            BlockPage.Register(host.App);
            runner = new GameObject("runner").AddComponent<Runner>();
            canvas = new GameObject("MainCanvas", true).AddComponent<Canvas>();
        }

        public bool Blocked => host.App.FindObjectOfType<BlockPage>() is not null;

        /// <summary>
        /// The page fills its parent, so its anchors start at (0,0) and (1,1); the tests measure
        /// movement against these.
        /// </summary>
        public RectTransform Page(string name, bool shown)
        {
            var rt = GameObject.CreateUi(name, canvas.transform).rectTransform!;
            rt.Stretch();
            rt.gameObject.SetActive(shown);
            return rt;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// A fade out stops at alpha 0.1, not 0, and the panel disappears because it is deactivated.
    /// Scale follows alpha only with scaleToo; otherwise it stays 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, 1f)]
    [InlineData(false, true, 0.1f, 0.1f)]
    [InlineData(false, false, 0.1f, 1f)]
    public void FadeEndsAtItsFinalAlphaScaleAndVisibility(bool forward, bool scaleToo, float alpha, float scale)
    {
        using var stage = new Stage();
        // Starts in the opposite state to the expected end, so the final visibility check cannot
        // pass by itself.
        var group = stage.Page("panel", !forward).gameObject.AddComponent<CanvasGroup>();
        var alphas = new List<float>();
        var routine = stage.runner.StartCoroutine(QoUtil.FadeInOut(0.3f, forward, group, scaleToo));
        // No frame has run yet: StartCoroutine carries the routine to its first yield, and the
        // panel has to be active by then.
        Assert.True(group.gameObject.activeSelf);
        // The cap keeps a routine that never finishes from hanging the test.
        while (!routine.IsDone && alphas.Count < 60)
        {
            alphas.Add(group.alpha);
            stage.host.Step();
        }
        Assert.Equal(forward ? 0f : 1f, alphas[0]);
        // A list equal to its own sorted copy proves that alpha never turns back on the way.
        Assert.Equal(forward ? alphas.Order() : alphas.OrderDescending(), alphas);
        // The square root brings most of the change early: a tenth of the time gives about a third of the alpha.
        Assert.Contains(alphas, a => MathF.Abs((forward ? a : 1 - a) - MathF.Sqrt(0.1f)) < 0.06f);
        Assert.Equal(alpha, group.alpha);
        Assert.Equal(new Vector3(scale, scale, 1), group.transform.localScale);
        Assert.Equal(forward, group.gameObject.activeSelf);
    }

    /// <summary>
    /// The walk takes 0.5 s, or 30 frames, so ten frames are a third of the way. Hiding the camera
    /// midway must finish the walk within one frame, with the same end position and no blocker left
    /// over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CameraWalkEndsExactlyAtItsEndAndRemovesItsBlocker(bool hiddenMidway)
    {
        using var stage = new Stage();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var from = new Vector3(0, 2, -10);
        var to = new Vector3(10, 2, 0);
        var r0 = Quaternion.Identity;
        var r1 = Quaternion.CreateFromYawPitchRoll(1.2f, 0.1f, 0);
        stage.runner.StartCoroutine(QoUtil.CameraWalking(camera, 0.5f, from, to, r0, r1));
        Assert.True(stage.Blocked);
        stage.host.Frames(10);
        var mid = camera.transform.position;
        Assert.NotEqual(from, mid);
        Assert.NotEqual(to, mid);
        // Spherical: the path keeps its distance from the origin instead of cutting across.
        Assert.Equal(from.Length(), mid.Length(), 1);
        if (hiddenMidway) camera.gameObject.SetActive(false);
        stage.host.Frames(hiddenMidway ? 1 : 30);
        Assert.False(stage.Blocked);
        Assert.Equal(to, camera.transform.position);
        Assert.Equal(r1.Y, camera.transform.rotation.Y, 5);
        Assert.Equal(r1.W, camera.transform.rotation.W, 5);
    }

    /// <summary>
    /// Forward, the new page slides in from the right over a still one: its left anchor goes from 1
    /// to 0. Backward it slides out from 0 to 1 and is hidden. The fromStaysOn flag decides whether
    /// the other page remains active.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OverMoveSlidesOnlyTheNewPage(bool forward, bool fromStaysOn)
    {
        using var stage = new Stage();
        var from = stage.Page("from", true);
        var to = stage.Page("to", !forward);
        var mins = new List<float>();
        stage.runner.StartCoroutine(QoUtil.OverNextPageAnim(0.2f, forward, from, to, fromStaysOn));
        Assert.True(to.gameObject.activeSelf);
        for (int i = 0; i < 60 && stage.Blocked; i++)
        {
            // Read before the step, so the list holds the starting position first and the last
            // position shown while the blocker was still up.
            mins.Add(to.anchorMin.X);
            Assert.Equal(new Vector2(0, 0), from.anchorMin);
            Assert.Equal(new Vector2(1, 1), from.anchorMax);
            stage.host.Step();
        }
        Assert.False(stage.Blocked);
        Assert.Equal(forward ? 1f : 0f, mins[0]);
        Assert.Equal(forward ? mins.OrderDescending() : mins.Order(), mins);
        Assert.Equal(forward ? 0f : 1f, mins[^1], 4);
        // After sliding out to 1 the page is put back to full stretch, ready to be shown again.
        Assert.Equal(new Vector2(0, 0), to.anchorMin);
        Assert.Equal(new Vector2(1, 1), to.anchorMax);
        Assert.Equal(forward, to.gameObject.activeSelf);
        Assert.Equal(fromStaysOn, from.gameObject.activeSelf);
    }

    [Fact]
    public void StaticSlidePushesTheOldPageOutAndCallsBack()
    {
        using var stage = new Stage();
        var from = stage.Page("from", true);
        var to = stage.Page("to", false);
        int called = 0;
        var routine = stage.runner.StartCoroutine(QoUtil.SlideNextPageAnim(0.2f, true, from, to, Ease.Curve(EaseType.InOut), () => called++));
        bool pushedOut = false;
        for (int i = 0; i < 60 && !routine.IsDone; i++)
        {
            // Has to be caught during the run: the old page's right edge reaches 0 when it is
            // fully outside, and the routine then resets its anchors.
            pushedOut |= from.anchorMax.X == 0f;
            stage.host.Step();
        }
        Assert.True(pushedOut);
        Assert.Equal(1, called);
        Assert.False(stage.Blocked);
        Assert.False(from.gameObject.activeSelf);
        Assert.True(to.gameObject.activeSelf);
        Assert.Equal(new Vector2(0, 0), from.anchorMin);
        Assert.Equal(new Vector2(0, 0), to.anchorMin);
    }
}
