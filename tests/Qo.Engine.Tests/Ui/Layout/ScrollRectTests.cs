/*
 * Checks how a scroll view moves its content when it is set by normalized position, dragged,
 * flicked or wheeled. List builds the view, steps one frame so that layout is settled, and hands
 * back the host together with a list that collects the values reported by onValueChanged. Most
 * tests call the drag and wheel handlers directly with made-up pointer events, and the last one
 * goes through the event system. Results are read from the content's anchoredPosition, where 0 is
 * the start of the list and 800 the end of a vertical one.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui.Layout;

public class ScrollRectTests
{
    // A 400x400 window over a 400x1200 list anchored to its top; the canvas is 1:1 with the screen.
    private static (HeadlessHost host, ScrollRect scroll, RectTransform content, List<Vector2> reported) List(ScrollMovement movement = ScrollMovement.Elastic)
    {
        var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var view = GameObject.CreateUi("view", canvas.transform).rectTransform!;
        view.sizeDelta = new Vector2(400, 400);
        view.gameObject.AddComponent<RectMask>();
        var content = GameObject.CreateUi("content", view).rectTransform!;
        // Anchors and pivot sit on the view's top edge, so anchoredPosition.Y is the distance
        // scrolled: 0 shows the top, and 1200 - 400 = 800 shows the bottom. The width comes from
        // the anchors, hence the zero in sizeDelta.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1200);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        var reported = new List<Vector2>();
        scroll.onValueChanged.AddListener(reported.Add);
        host.Step();
        return (host, scroll, content, reported);
    }

    /// <summary>
    /// Press and current position are the same here. A drag is made by passing a new event with
    /// another position to OnDrag.
    /// </summary>
    private static PointerEventData At(Vector2 p) => new() { position = p, pressPosition = p };

    /// <summary>
    /// Position 1 is the top and 0 the bottom, so content Y is (1 - value) * 800: 0.5 gives 400.
    /// Values outside 0 to 1 end up at the nearest end, so -0.5 gives 800 and 2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0f, 800f)]
    [InlineData(-0.5f, 800f)]
    [InlineData(2f, 0f)]
    public void NormalizedPositionIsClampedToTheEnds(float value, float contentY)
    {
        var (host, scroll, content, reported) = List();
        using var _h = host;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);
        scroll.verticalNormalizedPosition = value;
        Assert.Equal(contentY, content.anchoredPosition.Y, 2);
        float expected = Math.Clamp(value, 0, 1);
        Assert.Equal(expected, scroll.verticalNormalizedPosition, 4);
        // The list starts at 1, so setting 1 or 2 moves nothing and must report nothing. Other
        // values must report exactly once, with the clamped value.
        if (expected != 1f) Assert.Equal(expected, Assert.Single(reported).Y, 4);
        else Assert.Empty(reported);
    }

    [Fact]
    public void ContentShorterThanTheViewDoesNotMove()
    {
        var (host, scroll, content, _) = List();
        using var _h = host;
        // 300 is less than the view's 400, so there is no distance to scroll and even position 0,
        // the bottom, must leave the content at its start.
        content.sizeDelta = new Vector2(0, 300);
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void DragMovesTheContentAlongTheScrollingAxisOnly()
    {
        var (host, scroll, content, reported) = List(ScrollMovement.Clamped);
        using var _h = host;
        var start = new Vector2(960, 540);
        scroll.OnBeginDrag(At(start));
        // The 70 sideways is dropped because horizontal is off. Handlers take y-up positions, so
        // +150 lifts the content by 150 and the normalized position falls to 1 - 150 / 800 =
        // 0.8125.
        scroll.OnDrag(At(start + new Vector2(70, 150)));
        Assert.Equal(new Vector2(0, 150), content.anchoredPosition);
        Assert.Equal(1 - 150f / 800f, scroll.verticalNormalizedPosition, 4);
        Assert.NotEmpty(reported);

        // Pulled past the top of a clamped list, it stops there.
        scroll.OnDrag(At(start + new Vector2(0, -300)));
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        scroll.OnEndDrag(At(start));
    }

    [Fact]
    public void ElasticListStretchesLessThanThePullAndSpringsBackOnRealTime()
    {
        var (host, scroll, content, _) = List();
        using var _h = host;
        var start = new Vector2(960, 540);
        scroll.OnBeginDrag(At(start));
        scroll.OnDrag(At(start + new Vector2(0, -200)));
        float stretched = content.anchoredPosition.Y;
        // The pull is 200 past the top. The content must follow it, but by less than the full
        // distance.
        Assert.InRange(stretched, -199f, -1f);
        scroll.OnEndDrag(At(start));

        // Game time is stopped before the spring runs, so the content can return within the second
        // only if the movement uses unscaled time.
        Time.timeScale = 0;
        host.Seconds(1f);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        // Velocity must settle at exactly zero, not at a small remainder that would keep the list
        // creeping.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void AFlickGlidesOnAndSlowsDownInsideTheList()
    {
        var (host, scroll, content, _) = List();
        using var _h = host;
        var p = new Vector2(960, 300);
        scroll.OnBeginDrag(At(p));
        // A frame passes between moves so that the drag has a speed to measure: 20 units per 1/60
        // second is 1200 units per second for the pointer.
        for (int i = 1; i <= 5; i++)
        {
            scroll.OnDrag(At(p + new Vector2(0, 20 * i)));
            host.Step();
        }
        scroll.OnEndDrag(At(p));
        float released = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 0);
        // Half a second is enough to see the glide go on after release. The five seconds that
        // follow are for it to die out, still within the 0 to 800 range.
        host.Seconds(0.5f);
        Assert.True(content.anchoredPosition.Y > released);
        host.Seconds(5f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0, 800);
    }

    [Fact]
    public void WheelTowardTheUserScrollsDown()
    {
        var (host, scroll, content, _) = List(ScrollMovement.Clamped);
        using var _h = host;
        var e = At(new Vector2(960, 540));
        // A negative wheel Y is a turn toward the user. One notch moves the content by
        // scrollSensitivity, and the event is marked used.
        e.scrollDelta = new Vector2(0, -1);
        scroll.OnScroll(e);
        Assert.Equal(scroll.scrollSensitivity, content.anchoredPosition.Y, 3);
        Assert.True(e.used);

        // Thirty notches back is far more than the one notch scrolled, so the clamped list has to
        // stop at 0.
        e.scrollDelta = new Vector2(0, 30);
        scroll.OnScroll(e);
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void WheelTowardTheUserMovesASidewaysListOnToTheRight()
    {
        var (host, scroll, content, _) = List(ScrollMovement.Clamped);
        using var _h = host;
        // Turns the list on its side: it is anchored to the view's left edge, 1200 wide and as
        // high as the view. Scrolling on moves X from 0 toward -800, which is why the expected
        // value is negative.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(1200, 0);
        content.anchoredPosition = Vector2.Zero;
        (scroll.horizontal, scroll.vertical) = (true, false);
        host.Step();
        var e = At(new Vector2(960, 540));
        // The wheel still turns on its Y axis. With vertical scrolling off, that turn has to drive
        // X.
        e.scrollDelta = new Vector2(0, -1);
        scroll.OnScroll(e);
        Assert.Equal(-scroll.scrollSensitivity, content.anchoredPosition.X, 3);
        Assert.Equal(0, content.anchoredPosition.Y, 3);

        // Turned away it goes back, no further than the list's start.
        e.scrollDelta = new Vector2(0, 30);
        scroll.OnScroll(e);
        Assert.Equal(0, content.anchoredPosition.X, 3);
    }

    [Fact]
    public void PointerDragsThroughTheEventSystemScrollTheList()
    {
        var (host, scroll, content, reported) = List(ScrollMovement.Clamped);
        using var _h = host;
        // Without inertia the content stays where the drag left it, so the range below measures
        // the drag and no glide after it.
        scroll.inertia = false;
        // The row covers the content and gives the pointer a graphic to hit. It has no drag
        // handler of its own, so the drag has to reach the ScrollRect on an ancestor.
        GameObject.CreateUi("row", content).AddComponent<Image>().rectTransform.Stretch();
        // Screen points are y-down: dragging up by 200 pixels pulls the list up.
        host.Drag(new Vector2(960, 700), new Vector2(960, 500));
        Assert.InRange(content.anchoredPosition.Y, 150f, 200.01f);
        Assert.False(scroll.dragging);
        Assert.NotEmpty(reported);
    }
}
