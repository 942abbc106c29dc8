/*
 * Checks that images, dials and raw images turn into the right draw commands. Each test places
 * graphics in a UiFixture, sets their properties, and then collects the commands of one type
 * through ui.Commands, which gives them in drawing order. Rectangles are in pixels from the top
 * left, and source rectangles are fractions of the texture.
 */
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class GraphicTests
{
    /// <summary>
    /// A blank texture at four bytes per pixel; only its size and identity matter to these tests.
    /// </summary>
    private static Texture Tex(int w, int h) => new("t", w, h, new byte[w * h * 4]);

    [Fact]
    public void SolidOutlineAndSpriteImagesBecomeTheirCommands()
    {
        using var ui = new UiFixture();
        var solid = ui.Add<Image>("solid", 10, 20, 200, 100);
        solid.color = Color.red;
        solid.cornerRadius = 12;
        var outline = ui.Add<Image>("outline", 300, 20, 200, 100);
        // With a border width the colour goes to the border and the fill becomes clear, as the
        // second expected command shows.
        outline.borderWidth = 3;
        outline.color = Color.blue;
        var tex = Tex(64, 32);
        var sprite = ui.Add<Image>("sprite", 600, 20, 200, 100);
        // The right half of a 64 x 32 texture, so the source starts at 32 / 64 = 0.5 and is 0.5
        // wide at full height.
        sprite.sprite = new Sprite(tex, new RectF(32, 0, 32, 32));

        var rects = ui.Commands<RectCommand>();
        Assert.Equal(new RectCommand(new RectF(10, 20, 200, 100), Color.red, 12), rects[0]);
        Assert.Equal(new RectCommand(new RectF(300, 20, 200, 100), Color.clear, 0, 3, Color.blue), rects[1]);
        var img = Assert.Single(ui.Commands<ImageCommand>());
        Assert.Equal(new RectF(0.5f, 0, 0.5f, 1), img.Source);
        Assert.Same(tex, img.Texture);
    }

    [Theory]
    [InlineData(0, 0.25f, 10, 50, 0f, 0.25f)]
    [InlineData(1, 0.25f, 160, 50, 0.75f, 0.25f)]
    [InlineData(0, 0f, 0, 0, 0, 0)]
    public void HorizontalFillCutsTheRectangleAndTheSpriteFromTheOrigin(int origin, float amount, float x, float w, float u, float uw)
    {
        using var ui = new UiFixture();
        var img = ui.Add<Image>("bar", 10, 0, 200, 20);
        img.sprite = new Sprite(Tex(4, 4));
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = origin;
        // Origin 0 keeps the left part and origin 1 the right. For origin 1 at 0.25 the width is
        // 200 * 0.25 = 50, x is 10 + 200 - 50 = 160, and the source starts at 1 - 0.25 = 0.75.
        img.fillAmount = amount;
        var cmds = ui.Commands<ImageCommand>();
        // An empty bar must send no command at all, not one of zero width.
        if (amount == 0)
        {
            Assert.Empty(cmds);
            return;
        }
        var c = Assert.Single(cmds);
        Assert.Equal(x, c.Rect.x, 3);
        Assert.Equal(w, c.Rect.width, 3);
        Assert.Equal(u, c.Source.x, 3);
        Assert.Equal(uw, c.Source.width, 3);
    }

    [Theory]
    [InlineData(2, true, 0.25f, 0f, 0f)]
    [InlineData(0, true, 0.5f, 180f, 0f)]
    [InlineData(2, false, 0.25f, -90f, 0f)]
    [InlineData(2, true, 0.5f, 0f, 40f)]
    public void RadialFillDrawsAPieOrARingFromItsOrigin(int origin, bool clockwise, float amount, float start, float border)
    {
        using var ui = new UiFixture();
        var dial = ui.Add<Image>("dial", 100, 100, 200, 200);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = origin;
        // The command carries no direction. An anticlockwise fill becomes a clockwise one that
        // starts earlier by its own sweep: 0 - 0.25 * 360 = -90 degrees.
        dial.fillClockwise = clockwise;
        dial.fillAmount = amount;
        dial.borderWidth = border;
        var r = Assert.Single(ui.Commands<RadialCommand>());
        Assert.Equal(new System.Numerics.Vector2(200, 200), r.Center);
        Assert.Equal(100, r.OuterRadius, 3);
        // A border makes the pie a ring of that thickness, 100 - 40 = 60; without one the inner
        // radius is 0.
        Assert.Equal(border > 0 ? 60 : 0, r.InnerRadius, 3);
        Assert.Equal(start, r.StartDegrees, 3);
        Assert.Equal(amount, r.Amount, 3);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteByThePivot()
    {
        using var ui = new UiFixture();
        var img = ui.Add<Image>("photo", 0, 0, 400, 100);
        img.sprite = new Sprite(Tex(20, 10));
        img.preserveAspect = true;
        // Moving the pivot to the centre would shift the rectangle, so the position on the next
        // line puts it back over (0, 0) to (400, 100).
        img.rectTransform.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        img.rectTransform.anchoredPosition = new System.Numerics.Vector2(200, -50);
        var c = Assert.Single(ui.Commands<ImageCommand>());
        // The 2:1 sprite is limited by the height of 100, so it is 200 wide. The centred pivot
        // splits the spare 200 evenly, which gives x = 100.
        Assert.Equal(new RectF(100, 0, 200, 100), c.Rect);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeWithTintAndOwnColour()
    {
        using var ui = new UiFixture();
        var outer = ui.Box("outer", 0, 0, 800, 800);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ui.Box("inner", 0, 0, 400, 400, outer.transform);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = ui.Add<Image>("img", 0, 0, 100, 100, inner.transform);
        img.color = new Color(1, 1, 1, 0.8f);
        // Tint multiplies the image's own colour, so red becomes 1 * 0.5; its alpha leaves the
        // result unchanged.
        img.tintColor = new Color(0.5f, 0.5f, 0.5f);
        var escaped = ui.Box("escaped", 0, 0, 100, 100, inner.transform);
        escaped.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        escaped.AddComponent<Image>();

        var rects = ui.Commands<RectCommand>();
        // Both groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, rects[0].Fill.a, 4);
        Assert.Equal(0.5f, rects[0].Fill.r, 4);
        // The group that ignores its parents starts again from full alpha, although it sits under
        // both half-transparent ones.
        Assert.Equal(1f, rects[1].Fill.a, 4);
        // GroupAlpha covers the groups only, 0.5 * 0.5, without the image's own 0.8.
        Assert.Equal(0.25f, img.GroupAlpha, 4);
    }

    [Fact]
    public void ARawImageShowsARenderTargetOrATextureThroughItsUvRect()
    {
        using var ui = new UiFixture();
        var view = ui.Add<RawImage>("view", 0, 0, 320, 180);
        var target = new RenderTarget(640, 360);
        view.renderTarget = target;
        // Shows the middle half of the target's width; the command takes this rectangle over as
        // its source.
        view.uvRect = new RectF(0.25f, 0, 0.5f, 1);
        var raw = ui.Add<RawImage>("raw", 400, 0, 100, 100);
        var tex = Tex(2, 2);
        raw.texture = tex;

        var rt = Assert.Single(ui.Commands<RenderTargetImageCommand>());
        Assert.Same(target, rt.Target);
        Assert.Equal(new RectF(0.25f, 0, 0.5f, 1), rt.Source);
        // Exactly one ImageCommand may exist, so the view with a render target must not send one
        // as well.
        Assert.Same(tex, Assert.Single(ui.Commands<ImageCommand>()).Texture);
    }
}
