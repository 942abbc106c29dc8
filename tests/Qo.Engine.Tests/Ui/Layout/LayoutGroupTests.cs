/*
 * Checks where layout groups put their children and how large they make them, with expected
 * numbers worked out from padding, spacing and preferred sizes. Tests build a canvas, a group and
 * its children, run a layout pass or a whole frame, and then compare edges and sizes. Positions
 * are taken relative to the group, so they do not depend on where it sits on the canvas. Sizes are
 * read only after a pass, because setting a property does not move anything in these tests until
 * Layout or Step is called.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui.Layout;

public class LayoutGroupTests
{
    /// <summary>
    /// The given size is what the box starts with. It remains only where no group or fitter
    /// controls that axis, so tests choose starting sizes that differ from the expected ones.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, float w, float h)
    {
        var rt = GameObject.CreateUi(name, parent).rectTransform!;
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// A flexible width of -1 leaves it unset, so the child gets spare width only if the group
    /// forces expansion.
    /// </summary>
    private static LayoutElement Element(RectTransform rt, float min, float pref, float flex, float prefHeight = 50)
    {
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.minWidth = min;
        e.preferredWidth = pref;
        e.flexibleWidth = flex;
        e.preferredHeight = prefHeight;
        return e;
    }

    // Left and top edges relative to the group's upper-left corner, and the size (the canvas is 1:1 at 1920x1080).
    private static (float left, float top, Vector2 size) Placement(RectTransform group, RectTransform child)
    {
        // Corner 0 gives the left edge and corner 1 the top edge. Y grows upward here, so the
        // child's top is subtracted from the group's to get a distance downward.
        var g = group.GetScreenCorners();
        var c = child.GetScreenCorners();
        return (c[0].X - g[0].X, g[1].Y - c[1].Y, child.Size);
    }

    /// <summary>
    /// Padding of 10 and 20 and two gaps of 10 leave 950 of 1000 for children that prefer 100, 200
    /// and 300, so 350 is spare. Expansion gives each 116.67, a flexible child takes it all, and
    /// centring moves the row right by 175. At width 400 only 350 is left: above the minimum sum of
    /// 150 that is 200 of a possible 450, so the first child gets 50 + 50 * 0.444 = 72.22.
    /// Uncontrolled children of 80 leave 710 spare, which makes slots of 316.67.
    /// </summary>
    public static TheoryData<bool, bool, TextAnchor, float, float[], float[], float[]> HorizontalCases => new()
    {
        // control, expand, alignment, group width, flexible widths, expected left edges, expected widths
        { true, false, TextAnchor.UpperLeft, 1000, [-1, -1, -1], [10, 120, 330], [100, 200, 300] },
        { true, true, TextAnchor.UpperLeft, 1000, [-1, -1, -1], [10, 236.6667f, 563.3333f], [216.6667f, 316.6667f, 416.6667f] },
        { true, false, TextAnchor.UpperLeft, 1000, [-1, 1, -1], [10, 120, 680], [100, 550, 300] },
        { true, false, TextAnchor.UpperCenter, 1000, [-1, -1, -1], [185, 295, 505], [100, 200, 300] },
        { true, false, TextAnchor.UpperRight, 1000, [-1, -1, -1], [360, 470, 680], [100, 200, 300] },
        // Smaller than the preferred sum: every child shrinks from preferred toward its minimum by the same fraction.
        { true, true, TextAnchor.UpperLeft, 400, [-1, -1, -1], [10, 92.2222f, 218.8889f], [72.2222f, 116.6667f, 161.1111f] },
        // Sizes not controlled: children keep 80 wide and sit at the start of their expanded slots.
        { false, true, TextAnchor.UpperLeft, 1000, [-1, -1, -1], [10, 336.6667f, 663.3333f], [80, 80, 80] },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void HorizontalGroupPlacesChildrenByPaddingSpacingAndExpansion(bool control, bool expand, TextAnchor alignment, float width, float[] flex, float[] lefts, float[] widths)
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var group = Box(canvas.transform, "row", width, 200);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(10, 20, 5, 5);
        layout.spacing = 10;
        layout.childAlignment = alignment;
        layout.childControlWidth = control;
        layout.childForceExpandWidth = expand;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        float[] prefs = [100, 200, 300];
        var children = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            // The 80 by 30 start size shows which axes are controlled: the height must become the
            // preferred 50, and the width stays 80 only in the uncontrolled case.
            children[i] = Box(group, $"c{i}", 80, 30);
            Element(children[i], 50, prefs[i], flex[i]);
        }
        host.Layout();
        for (int i = 0; i < 3; i++)
        {
            var (left, top, size) = Placement(group, children[i]);
            Assert.Equal(lefts[i], left, 2);
            Assert.Equal(widths[i], size.X, 2);
            // All alignments in the cases are upper ones, so the top edge is just the top padding.
            Assert.Equal(5, top, 2);
            Assert.Equal(50, size.Y, 2);
        }
    }

    /// <summary>
    /// Padding leaves 190 of the 200 height. An expanded child fills it; a child of 50 leaves 140
    /// spare, which puts its top at 5 + 70 = 75 in the middle and 5 + 140 = 145 at the bottom.
    /// </summary>
    [Theory]
    [InlineData(true, TextAnchor.UpperLeft, 5, 190)]
    [InlineData(false, TextAnchor.MiddleLeft, 75, 50)]
    [InlineData(false, TextAnchor.LowerLeft, 145, 50)]
    public void AcrossTheRowChildrenFillOrAlign(bool expandHeight, TextAnchor alignment, float top, float height)
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var group = Box(canvas.transform, "row", 1000, 200);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(10, 20, 5, 5);
        layout.childAlignment = alignment;
        layout.childForceExpandHeight = expandHeight;
        var child = Box(group, "c", 80, 30);
        Element(child, 50, 100, -1, prefHeight: 50);
        host.Layout();
        var (_, t, size) = Placement(group, child);
        Assert.Equal(top, t, 2);
        Assert.Equal(height, size.Y, 2);
    }

    [Fact]
    public void FittedVerticalListTakesItsPreferredSizeAndFollowsChanges()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var list = Box(canvas.transform, "list", 300, 10);
        // Anchoring and pivoting at the top edge make the list grow downward when the fitter
        // changes its height.
        list.anchorMin = list.anchorMax = list.pivot = new Vector2(0.5f, 1);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(0, 0, 5, 5);
        layout.spacing = 10;
        layout.childForceExpandHeight = false;
        var fitter = list.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            rows.Add(Box(list, $"r{i}", 10, 10));
            Element(rows[i], 0, 0, -1, prefHeight: 100);
        }
        host.Layout();
        // Three rows of 100, two gaps of 10 and padding of 10 make 330. The width has no fit set,
        // so it stays 300, and the rows are stretched to it although they prefer 0.
        Assert.Equal(new Vector2(300, 330), list.Size);
        Assert.Equal(new Vector2(300, 100), rows[2].Size);
        Assert.Equal(5 + 2 * 110, Placement(list, rows[2]).top, 2);

        // A row added, a row hidden and a row left out of the layout are all seen without being told.
        rows.Add(Box(list, "r3", 10, 10));
        Element(rows[3], 0, 0, -1, prefHeight: 40);
        // A hidden row must give up its gap as well as its height, so the next row moves up to the
        // top padding of 5.
        rows[0].gameObject.SetActive(false);
        var floating = Box(list, "badge", 20, 20);
        // An ignored child takes no slot, adds nothing to the fitted height and keeps the position
        // set by hand.
        floating.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        floating.anchoredPosition = new Vector2(7, 7);
        host.Step();
        Assert.Equal(5 + 100 + 10 + 100 + 10 + 40 + 5, list.Size.Y, 2);
        Assert.Equal(5, Placement(list, rows[1]).top, 2);
        Assert.Equal(5 + 220, Placement(list, rows[3]).top, 2);
        Assert.Equal(new Vector2(7, 7), floating.anchoredPosition);

        // A changed preferred size moves the rows after it on the next frame.
        rows[1].GetComponent<LayoutElement>()!.preferredHeight = 60;
        host.Step();
        // The visible row above now takes 60 plus a gap of 10, so this one starts at 75 rather
        // than 115.
        Assert.Equal(5 + 70, Placement(list, rows[2]).top, 2);
    }

    /// <summary>
    /// The inner row has no layout element of its own, so the outer group must get its size from
    /// the row's group: 30 + 4 + 50 = 84 wide and as high as the taller child, 35. A single pass
    /// has to settle both levels, which means children are measured before the outer box is sized.
    /// </summary>
    [Fact]
    public void NestedGroupsReportTheirChildrensSizes()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var outer = Box(canvas.transform, "outer", 10, 10);
        var v = outer.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = false;
        var fitter = outer.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var row = Box(outer, "row", 10, 10);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 4;
        h.childForceExpandWidth = false;
        Element(Box(row, "a", 1, 1), 0, 30, -1, prefHeight: 20);
        Element(Box(row, "b", 1, 1), 0, 50, -1, prefHeight: 35);
        host.Layout();
        Assert.Equal(new Vector2(84, 35), outer.Size);
        Assert.Equal(new Vector2(84, 35), row.Size);
    }

    /// <summary>
    /// Only Step is called, so the frame itself must run the layout. Neither child states a
    /// preferred size, and the group's default expansion splits the 400 into two halves of 200.
    /// </summary>
    [Fact]
    public void TheLayoutPassRunsAtTheStartOfEachFrame()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var group = Box(canvas.transform, "row", 400, 100);
        group.gameObject.AddComponent<HorizontalLayoutGroup>();
        var a = Box(group, "a", 10, 10);
        var b = Box(group, "b", 10, 10);
        host.Step();
        Assert.Equal(200, a.Size.X, 2);
        Assert.Equal(200, Placement(group, b).left, 2);
    }

    /// <summary>
    /// A label's height depends on the width it is given, so widths must be settled before heights
    /// within the same frame. If heights came from the old width, the second label and the list
    /// would lag one frame behind the new text.
    /// </summary>
    [Fact]
    public void AListOfLabelsGrowsWhenALabelWrapsToMoreLines()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var list = Box(canvas.transform, "list", 300, 10);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var first = GameObject.CreateUi("first", list).AddComponent<Text>();
        first.fontSize = 20;
        first.text = "One line";
        var second = GameObject.CreateUi("second", list).AddComponent<Text>();
        second.fontSize = 20;
        second.text = "Below";
        host.Step();
        // The height of one line is measured rather than written as a number, so the test does not
        // depend on the font's line height.
        float oneLine = first.rectTransform.Size.Y;
        Assert.Equal(oneLine, Placement(list, second.rectTransform).top, 2);

        first.text = "A label long enough to wrap over several lines of this narrow list";
        host.Step();
        Assert.True(first.rectTransform.Size.Y >= 2 * oneLine);
        Assert.Equal(first.rectTransform.Size.Y, Placement(list, second.rectTransform).top, 2);
        // The group has neither spacing nor padding set, so the fitted height is exactly the sum
        // of the two labels.
        Assert.Equal(first.rectTransform.Size.Y + second.rectTransform.Size.Y, list.Size.Y, 2);
    }
}
