/*
 * Builds a red window with a blue child that hangs out of it, then checks that a clipper on the
 * window cuts both what is drawn and what the pointer can hit. Scene makes the tree and returns
 * the host, which each test must dispose. The drawing test reads the order of commands in the
 * host's frame, while the pointer test sends a raycast at points inside and outside the window.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui.Layout;

public class MaskTests
{
    /// <summary>
    /// Emits one flat rectangle per frame, so a graphic can be recognised in the command list by
    /// its fill colour alone.
    /// </summary>
    private sealed class Swatch : Behaviour, IUiDrawable
    {
        public Color color = Color.white;

        public void DrawUi(UiDrawContext context) => context.List.Add(new RectCommand(((RectTransform)transform).ScreenRectYDown, color));
    }

    private static (HeadlessHost host, RectTransform window, RectTransform item) Scene()
    {
        var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var window = GameObject.CreateUi("window", canvas.transform).rectTransform!;
        window.sizeDelta = new Vector2(200, 200);
        window.gameObject.AddComponent<Swatch>().color = Color.red;
        // An item twice as wide as the window, hanging out on the right.
        var item = GameObject.CreateUi("item", window).rectTransform!;
        item.sizeDelta = new Vector2(400, 100);
        // With the canvas centre at (960, 540), the window spans x 860 to 1060. The item is
        // centred at 1060 and spans 860 to 1260, so x 1000 lies in both and x 1150 in the item
        // alone.
        item.anchoredPosition = new Vector2(100, 0);
        item.gameObject.AddComponent<Swatch>().color = Color.blue;
        return (host, window, item);
    }

    [Fact]
    public void MaskClipsDrawingOfItsChildrenAndCanHideItsOwnGraphic()
    {
        var (host, window, _) = Scene();
        using var _h = host;
        var mask = window.gameObject.AddComponent<Mask>();
        var cmds = host.Draw().Commands;
        // The next commands are checked relative to the push: the window's own graphic, its child
        // and the pop must follow without a gap, which proves both are drawn inside the clip.
        int push = cmds.ToList().FindIndex(c => c is PushClipCommand);
        Assert.True(push >= 0);
        Assert.Equal(window.ScreenRectYDown, ((PushClipCommand)cmds[push]).Rect);
        Assert.IsType<RectCommand>(cmds[push + 1]);
        Assert.Equal(Color.red, ((RectCommand)cmds[push + 1]).Fill);
        Assert.Equal(Color.blue, ((RectCommand)cmds[push + 2]).Fill);
        Assert.IsType<PopClipCommand>(cmds[push + 3]);

        mask.showMaskGraphic = false;
        var fills = host.Draw().Commands.OfType<RectCommand>().Select(c => c.Fill).ToList();
        Assert.Equal([Color.blue], fills);
    }

    [Theory]
    [InlineData("mask", 1000, 540, true)]
    [InlineData("mask", 1150, 540, false)]
    [InlineData("rect", 1150, 540, false)]
    [InlineData("disabled", 1150, 540, true)]
    [InlineData("none", 1150, 540, true)]
    public void PointerHitsOutsideAClipperMissItsChildren(string clipper, float x, float y, bool hits)
    {
        var (host, window, item) = Scene();
        using var _h = host;
        item.gameObject.AddComponent<Image>();
        switch (clipper)
        {
            case "mask": window.gameObject.AddComponent<Mask>(); break;
            case "rect": window.gameObject.AddComponent<RectMask>(); break;
            case "disabled": window.gameObject.AddComponent<RectMask>().enabled = false; break;
        }
        var point = new Vector2(x, y);
        // The point lies in the item's own rectangle in all five cases, so a miss below can come
        // from the clipper and not from the geometry.
        Assert.True(item.ContainsScreenPoint(point));
        Assert.Equal(hits ? item.gameObject : null, EventSystem.Raycast(host.App, point));
    }
}
