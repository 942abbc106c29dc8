/*
 * Checks how QoPage moves between pages: the slide and overlay animations, instant switches, going
 * back, and the blocker that keeps taps away during a move. Pages builds a headless app with three
 * full-screen pages, of which only A is shown, and RunTransition steps it frame by frame while
 * sampling both pages. Positions are read from the horizontal anchors, where [0, 1] is on screen,
 * [1, 2] one width to the right and [-1, 0] one to the left.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Hosting;
using Qo.Engine.Ui;

namespace Qo.Tests.Framework;

public class QoPageTests
{
    private sealed class TrackedPage : QoPage
    {
        public int inits;

        public override void PageInit() => inits++;
    }

    private sealed class Pages : IDisposable
    {
        public readonly HeadlessHost host = new(frameSeconds: 1f / 60f);
        public readonly TrackedPage a, b, c;

        public Pages()
        {
            BlockPage.Register(host.App);
            var canvas = new GameObject("MainCanvas", true).AddComponent<Canvas>();
            a = Page(canvas, "A", true);
            b = Page(canvas, "B", false);
            c = Page(canvas, "C", false);
            // One frame runs before any test acts, so the components have gone through their
            // start-up.
            host.Step();
        }

        private static TrackedPage Page(Canvas canvas, string name, bool shown)
        {
            var go = GameObject.CreateUi(name, canvas.transform);
            go.rectTransform!.Stretch();
            go.AddComponent<CanvasGroup>();
            var page = go.AddComponent<TrackedPage>();
            go.SetActive(shown);
            return page;
        }

        public bool Blocked => host.App.FindObjectOfType<BlockPage>() is not null;

        // Frames until the blocker is gone, recording both pages' x anchors on every frame.
        public List<(Vector2 from, Vector2 to)> RunTransition(QoPage from, QoPage to)
        {
            // The first sample is taken before any step, so the list holds the starting position
            // and is one longer than the number of frames run.
            var seen = new List<(Vector2, Vector2)> { (X(from), X(to)) };
            // The cap of 60 frames, one second at this frame rate, turns a move that never ends
            // into a failed assertion instead of an endless loop.
            for (int i = 0; i < 60 && Blocked; i++)
            {
                host.Step();
                seen.Add((X(from), X(to)));
            }
            Assert.False(Blocked, "the blocker outlived the transition");
            return seen;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Returns the left and right anchors packed as X and Y, so X is the page's left edge in screen
    /// widths. It also asserts that the page keeps its full height in every sample.
    /// </summary>
    private static Vector2 X(QoPage page)
    {
        var rt = page.gameObject.rectTransform!;
        Assert.Equal(0f, rt.anchorMin.Y);
        Assert.Equal(1f, rt.anchorMax.Y);
        return new Vector2(rt.anchorMin.X, rt.anchorMax.X);
    }

    /// <summary>
    /// A finished move must leave each page at full width and fully opaque, even one that is now
    /// hidden, so that it can be shown again as it is.
    /// </summary>
    private static void AssertSettled(params QoPage[] pages)
    {
        foreach (var p in pages)
        {
            Assert.Equal(new Vector2(0, 1), X(p));
            Assert.Equal(1f, p.GetComponent<CanvasGroup>()!.alpha);
        }
    }

    [Fact]
    public void GoingBackFromAPageNeverBroughtInDoesNothing()
    {
        using var pages = new Pages();
        // No page brought A in, so there is nothing to return to.
        pages.a.GoBackPage();
        pages.host.Step();
        Assert.True(pages.a.gameObject.activeSelf);
        Assert.False(pages.Blocked);
    }

    [Theory]
    [InlineData(QoPage.PageAnimType.Over, true)]
    [InlineData(QoPage.PageAnimType.Over, false)]
    [InlineData(QoPage.PageAnimType.Slide, true)]
    [InlineData(QoPage.PageAnimType.Slide, false)]
    public void AForwardMoveBringsTheNewPageInFromTheRight(QoPage.PageAnimType type, bool objectOff)
    {
        using var pages = new Pages();
        var (a, b) = (pages.a, pages.b);
        // Starts the old page half faded, so the settled check proves that the move restores its
        // opacity.
        a.GetComponent<CanvasGroup>()!.alpha = 0.4f;
        int called = 0;
        a.GoNextPage(b, type, objectOff, () => called++);

        Assert.True(pages.Blocked);
        Assert.True(b.gameObject.activeSelf);
        Assert.Equal(1, b.inits);
        Assert.Same(a, b.m_PrePage);
        Assert.Equal(type, b.m_PreAnim);
        Assert.Equal(new Vector2(1, 2), X(b));

        var seen = pages.RunTransition(a, b);
        var toMins = seen.Select(s => s.to.X).ToList();
        // Equal to its own descending order means that the new page never moves back to the right.
        Assert.Equal(toMins.OrderDescending(), toMins);
        // At least one sample must lie well between start and end; a jump would have none.
        Assert.Contains(seen, s => s.to.X is > 0.2f and < 0.8f);
        if (type == QoPage.PageAnimType.Over)
        {
            Assert.All(seen, s => Assert.Equal(new Vector2(0, 1), s.from));
        }
        else
        {
            // The old page is pushed from [0, 1] to [-1, 0] alongside the new one.
            Assert.Equal(new Vector2(0, 1), seen[0].from);
            Assert.Contains(seen, s => s.from == new Vector2(-1, 0));
            // The last sample is left out because the old page has by then been put back to [0,
            // 1]. Both left edges are 0 there, so the one-width distance no longer holds.
            Assert.All(seen.SkipLast(1), s => Assert.Equal(s.from.X + 1, s.to.X, 4));
        }
        AssertSettled(a, b);
        Assert.Equal(!objectOff, a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        Assert.Equal(1, called);
    }

    [Fact]
    public void AnInstantSwitchInitialisesTheNewPageAndIgnoresTheCallback()
    {
        using var pages = new Pages();
        int called = 0;
        pages.a.GoNextPage(pages.b, QoPage.PageAnimType.None, true, () => called++);
        Assert.False(pages.Blocked);
        Assert.True(pages.b.gameObject.activeSelf);
        Assert.False(pages.a.gameObject.activeSelf);
        Assert.Equal(1, pages.b.inits);
        // Runs longer than an animated move takes, to show that the callback is not merely late.
        pages.host.Frames(20);
        Assert.Equal(0, called);

        pages.b.GoBackPage();
        Assert.True(pages.a.gameObject.activeSelf);
        Assert.False(pages.b.gameObject.activeSelf);
    }

    [Fact]
    public void GoingBackReversesTheMoveAndHidesTheClosedPage()
    {
        using var pages = new Pages();
        var (a, b) = (pages.a, pages.b);
        a.GoNextPage(b, QoPage.PageAnimType.Slide, true);
        pages.RunTransition(a, b);
        Assert.False(a.gameObject.activeSelf);

        // The reversed move starts with the old page one width to the left and the closing page
        // still on screen.
        b.GoBackPage();
        Assert.True(a.gameObject.activeSelf);
        Assert.Equal(new Vector2(-1, 0), X(a));
        Assert.Equal(new Vector2(0, 1), X(b));
        // The closing page gets PageInit again when it goes back.
        Assert.Equal(2, b.inits);
        var seen = pages.RunTransition(a, b);
        Assert.Contains(seen, s => s.to == new Vector2(1, 2));
        AssertSettled(a, b);
        Assert.True(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void APageRemembersOnlyThePageThatBroughtItInLast()
    {
        using var pages = new Pages();
        var (a, b, c) = (pages.a, pages.b, pages.c);
        a.GoNextPage(b, QoPage.PageAnimType.None, true);
        // The second move replaces the remembered page, so going back from B leads to C and A
        // stays hidden.
        c.GoNextPage(b, QoPage.PageAnimType.None, true);
        Assert.Same(c, b.m_PrePage);
        b.GoBackPage();
        Assert.True(c.gameObject.activeSelf);
        Assert.False(a.gameObject.activeSelf);
    }

    [Fact]
    public void AMoveThatLosesItsOldPageJumpsToItsEndAndUnblocksTheScreen()
    {
        using var pages = new Pages();
        var (a, b) = (pages.a, pages.b);
        int called = 0;
        a.GoNextPage(b, QoPage.PageAnimType.Slide, false, () => called++);
        // Three frames stop well inside the move, so the old page is switched off while both are
        // still travelling.
        pages.host.Frames(3);
        a.gameObject.SetActive(false);
        // A single step must finish everything: pages in place, blocker gone and callback called
        // once.
        pages.host.Step();
        Assert.False(pages.Blocked);
        AssertSettled(a, b);
        Assert.Equal(1, called);
    }

    [Fact]
    public void MovesRunOnRealTimeWhileGameTimeIsPaused()
    {
        using var pages = new Pages();
        Time.timeScale = 0;
        pages.a.GoNextPage(pages.b, QoPage.PageAnimType.Over, true);
        var seen = pages.RunTransition(pages.a, pages.b);
        // The count includes the sample before the first step, so this allows 11 to 15 frames,
        // about 0.18 to 0.25 seconds at 60 frames a second.
        Assert.InRange(seen.Count, 12, 16);
        AssertSettled(pages.b);
    }

    [Fact]
    public void TheBlockerCoversTheWholeScreenAboveEveryCanvas()
    {
        using var pages = new Pages();
        var blocker = BlockPage.Create();
        Assert.True(blocker.raycastTarget);
        Assert.True(blocker.HitTest(new Vector2(1, 1)));
        Assert.Equal(new Vector2(1920, 1080), blocker.gameObject.rectTransform!.Size);
        // The blocker's own canvas must be the last root canvas, after the pages' MainCanvas.
        Assert.Same(blocker.GetComponent<Canvas>(), UiDrawCollector.RootCanvases(pages.host.App)[^1]);
    }

    [Fact]
    public void TheBlockerStopsTapsUntilTheMoveHasEnded()
    {
        using var pages = new Pages();
        int clicks = 0;
        var button = GameObject.CreateUi("button", pages.b.transform);
        button.AddComponent<Image>().rectTransform.Stretch();
        button.AddComponent<Button>().onClick.AddListener(() => clicks++);
        pages.a.GoNextPage(pages.b, QoPage.PageAnimType.Over, true);
        // After four frames the new page's left edge must have passed x = 1800, which is 0.9375 of
        // the 1920 width. Its button is then under the tap point while the move is still running.
        pages.host.Frames(4);
        // The new page already lies under this point; only the blocker is above it.
        var hits = EventSystem.RaycastAll(pages.host.App, new Vector2(1800, 540));
        Assert.Contains(hits, h => h.gameObject == button);
        Assert.IsType<BlockPage>(hits[0].target);
        pages.host.Tap(new Vector2(1800, 540));
        Assert.Equal(0, clicks);
        pages.RunTransition(pages.a, pages.b);
        // The same button takes a tap once the blocker is gone, so the missing click earlier was
        // the blocker's doing.
        pages.host.Tap(new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }
}
