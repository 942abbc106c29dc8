/*
 * Checks the timing and values of curves, animation states and tweens by stepping a headless host
 * with a fixed frame length. Curve tests only evaluate numbers and need no host. Animator tests
 * build a panel, add a clip or use a standard state, call Play and then advance frames. Play sets
 * the first pose at once, while events wait for an update. Frame counts in the checks follow from
 * clip length, frame length, speed and time scale, so a change to one of these means working out
 * the others again.
 */
using System.Numerics;
using Qo.Engine.Animation;
using Qo.Engine.Hosting;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui.Layout;

public class CurveTests
{
    /// <summary>
    /// The expected values follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Outside 0
    /// to 1 the end values hold.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void EaseInOutIsTheSmoothStepClampedOutside(float t, float expected)
    {
        Assert.Equal(expected, Ease.InOut(t), 5);
        Assert.Equal(expected, Ease.Curve(EaseType.InOut).Evaluate(t), 5);
        Assert.Equal(Math.Clamp(t, 0, 1), Ease.Curve(EaseType.Linear).Evaluate(t), 5);
    }

    [Fact]
    public void KeysAreInterpolatedWithTheirTangents()
    {
        // Tangents equal to the slope between the keys give a straight line; steeper ones bend it.
        var straight = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(2, 4, 2, 2));
        Assert.Equal(1f, straight.Evaluate(0.5f), 5);
        var bent = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1));
        // Halfway between the keys the outgoing tangent 4 adds 0.125 * 4 = 0.5 and the end value 1
        // adds its half, so the curve is already at 1.
        Assert.Equal(0.5f * 0.5f * 0.5f * 4 - 2 * 0.25f * 0 + 0.5f, bent.Evaluate(0.5f), 4);
        // An infinite outgoing tangent holds the first value until the time of the next key,
        // instead of blending.
        var step = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    [Fact]
    public void KeysCanBeAddedMovedAndRemoved()
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        // Two keys cannot share a time. Adding at a taken time returns -1 and leaves the curve as
        // it was.
        Assert.Equal(-1, c.AddKey(1f, 5f));
        int mid = c.AddKey(0.5f, 2f);
        Assert.Equal(1, mid);
        Assert.Equal(2f, c.Evaluate(0.5f), 5);
        // Keys stay sorted by time, so a move can change the index: from 0.5 to 2 the key passes
        // the one at 1 and goes from index 1 to 2.
        Assert.Equal(2, c.MoveKey(mid, new Keyframe(2f, 3f)));
        Assert.Equal([0f, 1f, 2f], c.keys.Select(k => k.time));
        Assert.Equal(-1, c.MoveKey(2, new Keyframe(0f, 9f)));
        // Beyond the last key its value holds. Getting 3 also shows that the refused move left the
        // key in place.
        Assert.Equal(3f, c.Evaluate(5f));
        c.RemoveKey(2);
        Assert.Equal(1f, c.Evaluate(5f));
        // The first key has a neighbour on one side only, so its tangent becomes the slope to (1,
        // 1), which is 1.
        c.SmoothTangents(0);
        Assert.Equal(1f, c[0].outTangent, 5);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Gives named clip events something to call: one method without an argument and one that takes
    /// the event's string.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = [];

        public void OnClosed() => calls.Add("closed");

        public void Said(string text) => calls.Add(text);
    }

    /// <summary>
    /// The caller owns the host and must dispose it. Animator and group sit on the same object,
    /// which tracks with an empty path act on.
    /// </summary>
    private static (HeadlessHost host, UiAnimator animator, CanvasGroup group) Panel(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var panel = GameObject.CreateUi("panel", canvas.transform);
        var group = panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<UiAnimator>();
        return (host, animator, group);
    }

    /// <summary>
    /// At 0.1 s per frame a 0.3 s clip is unfinished after two frames and ends on the third.
    /// </summary>
    [Fact]
    public void AnEndEventFiresOnceOnTheFrameTheStateReachesItsEnd()
    {
        var (host, animator, _) = Panel();
        using var _h = host;
        int ended = 0;
        var clip = new UiAnimationClip("Slide").With(UiTracks.AnchorsX("", new Vector2(1, 2), new Vector2(0, 1), 0.3f));
        clip.AtEnd(() => ended++);
        animator.AddState(clip);
        animator.Play("Slide");
        Assert.Equal(0, ended);
        host.Frames(2);
        Assert.Equal(0, ended);
        Assert.False(animator.normalizedTime >= 1);
        host.Step();
        Assert.Equal(1, ended);
        // Only the horizontal anchors are animated; the 0.5 is the vertical anchor the panel
        // already had.
        Assert.Equal(new Vector2(0, 0.5f), animator.gameObject.rectTransform!.anchorMin);
        host.Frames(10);
        Assert.Equal(1, ended);
        // Time goes on counting after the end: 13 frames make 1.3 s, or 4.3 clip lengths. The end
        // event must therefore fire on crossing the end, not whenever the time is past it.
        Assert.True(animator.normalizedTime > 4);
        Assert.False(animator.isPlaying);
    }

    [Fact]
    public void NamedMethodEventsReachTheObjectsBehavioursAndStartEventsWaitForTheFirstUpdate()
    {
        var (host, animator, _) = Panel();
        using var _h = host;
        var receiver = animator.gameObject.AddComponent<Receiver>();
        animator.AddState(new UiAnimationClip("Close").With(UiTracks.Alpha("", 1, 0, 0.2f)).On(0, "Said", "start").On(0.2f, "OnClosed"));
        animator.Play("Close");
        Assert.Empty(receiver.calls);
        host.Frames(5);
        Assert.Equal(["start", "closed"], receiver.calls);
    }

    /// <summary>
    /// The 0.2 s clip needs two frames of 0.1 s, or one at double speed. With time scale 0 the
    /// normal clock stands still, which -1 stands for, and alpha keeps its first pose of 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 1f, 2)]
    [InlineData(AnimatorUpdateMode.Normal, 2f, 1f, 1)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0f, -1)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f, 0f, 2)]
    public void SpeedAndClockDecideWhenTheEndComes(AnimatorUpdateMode mode, float speed, float timeScale, int endFrame)
    {
        var (host, animator, group) = Panel();
        using var _h = host;
        Time.timeScale = timeScale;
        animator.updateMode = mode;
        animator.speed = speed;
        int frameEnded = -1;
        animator.AddState(new UiAnimationClip("Fade").With(UiTracks.Alpha("", 0, 1, 0.2f)).On(0.2f, () => frameEnded = Time.frameCount));
        animator.Play("Fade");
        int started = Time.frameCount;
        host.Frames(6);
        Assert.Equal(endFrame, frameEnded < 0 ? -1 : frameEnded - started);
        Assert.Equal(endFrame < 0 ? 0f : 1f, group.alpha, 5);
    }

    [Fact]
    public void ALoopingStateFiresItsEventOncePerPass()
    {
        var (host, animator, _) = Panel(frame: 0.25f);
        using var _h = host;
        int beats = 0;
        var clip = new UiAnimationClip("Pulse") { loop = true }.With(UiTracks.Scale("", 1, 1.2f, 1f)).On(0.5f, () => beats++);
        animator.AddState(clip);
        animator.Play("Pulse");
        // Twelve quarter-second frames are three passes of the 1 s clip, and the event at 0.5
        // falls on frames 2, 6 and 10.
        host.Frames(12);
        Assert.Equal(3, beats);
        Assert.True(animator.isPlaying);
    }

    [Fact]
    public void StandardStatesComeFromTheLibraryAndSetTheirFirstPoseAtOnce()
    {
        var (host, animator, group) = Panel(frame: 1f / 60f);
        using var _h = host;
        Assert.True(animator.HasState("OpenPopup"));
        animator.Play("Open");
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.9f, animator.transform.localScale.X, 5);
        host.Seconds(0.25f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, animator.transform.localScale.X, 5);
        animator.Play("Close");
        host.Seconds(0.25f);
        Assert.Equal(0f, group.alpha);

        // An unknown state is ignored and the current one stays.
        animator.Play("NoSuchState");
        Assert.Equal("Close", animator.currentState);
    }

    [Fact]
    public void ColourTracksHandTheirValueToTheSetter()
    {
        var (host, animator, _) = Panel();
        using var _h = host;
        var seen = Color.clear;
        animator.AddState(new UiAnimationClip("Flash").With(new ColorTrack("", (_, c) => seen = c, (0, Color.black), (1, Color.white), (2, Color.red))));
        // The start is a fraction of the 2 s clip, so 0.25 means 0.5 s, halfway from black to
        // white. Ten more frames lead to 1.5 s, halfway from white to red.
        animator.Play("Flash", 0.25f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), seen);
        host.Frames(10);
        Assert.Equal(1f, seen.r, 4);
        Assert.Equal(0.5f, seen.g, 4);
        Assert.Equal(0.5f, seen.b, 4);
    }
}

public class TweenTests
{
    private sealed class Runner : Behaviour
    {
    }

    [Theory]
    [InlineData(false, 1f, 5)]
    [InlineData(true, 0f, 5)]
    public void ATweenEndsExactlyAtItsFinalValueOnItsClock(bool unscaled, float timeScale, int frames)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var runner = new GameObject("runner").AddComponent<Runner>();
        Time.timeScale = timeScale;
        var values = new List<float>();
        int done = 0;
        // 0.45 s is no multiple of the 0.1 s frame, so the fifth frame overshoots to 0.5 s. The
        // last value must still be exactly 1, and the values must not go down on the way.
        Tween.Run(runner, 0.45f, values.Add, Ease.InOut, unscaled, () => done++);
        Assert.Equal([0f], values);
        host.Frames(frames);
        Assert.Equal(1, done);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(values.Order(), values);
        host.Frames(3);
        Assert.Equal(1, done);
    }
}
