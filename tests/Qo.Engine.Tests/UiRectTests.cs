/*
 * Checks the step from layout values to the screen: the canvas scale, anchored and stretched
 * rectangles, and the two y directions. ScreenRectYDown measures from the top of the screen, while
 * position measures from the bottom.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests;

public class UiRectTests
{
    /// <summary>
    /// The smaller of width/1920 and height/1080 wins: 1000x1080 gives 0.5208 from the width,
    /// although the height alone would give 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(1000, 1080, 0.5208333f)]
    public void CanvasScalesTheReferenceLayoutIntoTheScreen(int w, int h, float scale)
    {
        using var host = new HeadlessHost();
        host.App.ScreenWidth = w;
        host.App.ScreenHeight = h;
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        Assert.Equal(scale, canvas.scaleFactor, 4);

        // A 200x100 box anchored to the lower-left corner, 10 units in.
        var box = GameObject.CreateUi("box", canvas.transform).rectTransform!;
        box.anchorMin = box.anchorMax = Vector2.Zero;
        box.pivot = Vector2.Zero;
        box.anchoredPosition = new Vector2(10, 10);
        box.sizeDelta = new Vector2(200, 100);
        var r = box.ScreenRectYDown;
        Assert.Equal(10 * scale, r.x, 3);
        // The box's top edge is 10 + 100 = 110 units above the bottom, so at 1280x720 it lies at
        // 720 - 73.33 = 646.67 from the top.
        Assert.Equal(h - 110 * scale, r.y, 3);
        Assert.Equal(200 * scale, r.width, 3);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndPositionIsScreenPixelsYUp()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var page = GameObject.CreateUi("page", canvas.transform).rectTransform!;
        page.Stretch();
        // Anchors from 1 to 2 keep the parent's width but move the page one whole screen to the
        // right, so its centre lands at 1920 + 960 = 2880.
        page.anchorMin = new Vector2(1, 0);
        page.anchorMax = new Vector2(2, 1);
        Assert.Equal(new Vector2(1920, 1080), page.Size);
        Assert.Equal(1920 + 960, page.position.X, 3);

        var child = GameObject.CreateUi("child", page).rectTransform!;
        child.position = new Vector3(100, 50, 0);
        Assert.Equal(100, child.position.X, 3);
        Assert.Equal(50, child.position.Y, 3);
        Assert.True(child.ContainsScreenPoint(new Vector2(120, 60)));
        Assert.False(child.ContainsScreenPoint(new Vector2(400, 60)));
    }
}
