/*
 * Checks which object a pointer hits and which handlers then get enter, press, click, drag, drop
 * and scroll events. Tests lay out boxes in a UiFixture, drive the pointer in pixels from the top
 * left, and read what EventLog and ClickCounter components received. In an EventLog, Events and
 * Data run in parallel, so the index of an event name also finds its data.
 */
using System.Numerics;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class EventSystemTests
{
    /// <summary>
    /// The ways in which something else may lie over the target, or seem to; the theory below pairs
    /// each with whether the target still gets its click.
    /// </summary>
    public enum Cover
    {
        None,
        LaterSibling,
        HigherCanvasMadeFirst,
        LowerCanvas,
        NotARaycastTarget,
        GroupNotBlocking,
        FullScreenBlocker,
        DisabledImage,
        InactiveObject,
    }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.LaterSibling, false)]
    [InlineData(Cover.HigherCanvasMadeFirst, false)]
    [InlineData(Cover.LowerCanvas, true)]
    [InlineData(Cover.NotARaycastTarget, true)]
    [InlineData(Cover.GroupNotBlocking, true)]
    [InlineData(Cover.FullScreenBlocker, false)]
    [InlineData(Cover.DisabledImage, true)]
    [InlineData(Cover.InactiveObject, true)]
    public void TheTopmostRaycastTargetInDrawOrderTakesTheClick(Cover cover, bool buttonClicked)
    {
        using var ui = new UiFixture();
        // Has to be made before the target, so that the canvas's order of 5, and not the order of
        // creation, decides who is on top.
        Canvas? early = cover == Cover.HigherCanvasMadeFirst ? ui.NewCanvas("top", 5) : null;
        var target = ui.Box("target", 100, 100, 200, 100);
        target.AddComponent<Image>();
        var clicks = target.AddComponent<ClickCounter>();

        Image? over = null;
        switch (cover)
        {
            // These four start as the same later sibling above the target. The last three are then
            // switched off in different ways after the switch, so only the plain one blocks.
            case Cover.LaterSibling:
            case Cover.NotARaycastTarget:
            case Cover.DisabledImage:
            case Cover.InactiveObject:
                over = ui.Add<Image>("over", 150, 120, 50, 50);
                break;
            case Cover.HigherCanvasMadeFirst:
                over = ui.Add<Image>("over", 150, 120, 50, 50, early!.transform);
                break;
            // Made later than the target, but its order of -1 draws it underneath, so it must not
            // take the tap.
            case Cover.LowerCanvas:
                over = ui.Add<Image>("over", 150, 120, 50, 50, ui.NewCanvas("below", -1).transform);
                break;
            case Cover.GroupNotBlocking:
                over = ui.Add<Image>("over", 150, 120, 50, 50);
                // The image stays a raycast target; the group on its own object is what lets the
                // tap through.
                over.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case Cover.FullScreenBlocker:
                var blocker = ui.Box("blocker", 0, 0, 1920, 1080);
                blocker.rectTransform!.Stretch();
                // Fully transparent, yet it must still block: what counts is being a raycast
                // target, not being visible.
                blocker.AddComponent<Image>().color = Color.clear;
                break;
        }
        if (cover == Cover.NotARaycastTarget) over!.raycastTarget = false;
        if (cover == Cover.DisabledImage) over!.enabled = false;
        if (cover == Cover.InactiveObject) over!.gameObject.SetActive(false);

        // The middle of the 50 x 50 cover at (150, 120), which also lies inside the target.
        ui.Tap(175, 145);
        Assert.Equal(buttonClicked ? 1 : 0, clicks.Clicks);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAndEnterExitSpanTheChangedBranch()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("panel", 0, 0, 800, 600);
        panel.AddComponent<Image>();
        var log = panel.AddComponent<EventLog>();
        // The label has no handlers of its own, so events that hit it must climb to the panel.
        var label = ui.Add<Text>("label", 100, 100, 200, 50, panel.transform);
        label.text = "press me";

        ui.Pointer(150, 120, false);
        // Goes from the label to bare panel. The panel contains both, so it must see neither an
        // exit nor a second enter.
        ui.Pointer(500, 400, false);
        Assert.Equal(["enter"], log.Events);

        ui.Tap(150, 120);
        Assert.Equal(["enter", "down", "up", "click"], log.Events);
        // The event data names the object that was hit, not the panel that handled it.
        Assert.Same(label.gameObject, log.Data[^1].pointerCurrentRaycast);

        Assert.True(ui.Events.IsPointerOverGameObject());
        // Outside the 800 x 600 panel, with nothing else there to hit.
        ui.Pointer(1500, 900, false);
        Assert.False(ui.Events.IsPointerOverGameObject());
        Assert.Equal("exit", log.Events[^1]);
        Assert.Single(log.Events, "exit");
    }

    [Fact]
    public void ADragPastTheThresholdEndsWithADropInsteadOfAClick()
    {
        using var ui = new UiFixture();
        var icon = ui.Add<Image>("icon", 100, 100, 100, 100);
        var iconLog = icon.gameObject.AddComponent<EventLog>();
        var slot = ui.Add<Image>("slot", 600, 100, 200, 200);
        var slotLog = slot.gameObject.AddComponent<EventLog>();

        // Moves by just 2 and 3 pixels, which stays under the drag threshold, so the release still
        // counts as a click.
        ui.Drag(150, 150, 152, 153);
        Assert.Equal(["enter", "down", "up", "click"], iconLog.Events.Where(e => e != "drag"));
        Assert.Equal(0, iconLog.Count("begin"));

        iconLog.Clear();
        // Far past the threshold and released over the slot: the icon gets begin, drag and end but
        // no click, and the slot gets the drop.
        ui.Drag(150, 150, 700, 200);
        Assert.Equal(1, iconLog.Count("begin"));
        Assert.True(iconLog.Count("drag") >= 2);
        Assert.Equal(1, iconLog.Count("end"));
        Assert.Equal(0, iconLog.Count("click"));
        Assert.Equal(["enter", "drop"], slotLog.Events);
        Assert.Equal(1, slotLog.Count("drop"));
        // The drop's receiver learns what was dragged from pointerDrag.
        Assert.Same(icon.gameObject, slotLog.Last("drop").pointerDrag);
        var end = iconLog.Last("end");
        // The fixture counts y from the top and event data from the bottom of a 1080 high screen,
        // so 200 becomes 880. The press position keeps the starting point, 150 becoming 930.
        Assert.Equal(new Vector2(700, 1080 - 200), end.position);
        Assert.Equal(new Vector2(150, 1080 - 150), end.pressPosition);
    }

    [Fact]
    public void ADragTakenByAParentCancelsTheChildsPressWithoutAClick()
    {
        using var ui = new UiFixture();
        var list = ui.Add<Image>("list", 0, 0, 600, 800);
        var listLog = list.gameObject.AddComponent<EventLog>();
        var row = ui.Add<Image>("row", 0, 0, 600, 100, list.transform);
        var clicks = row.gameObject.AddComponent<ClickCounter>();

        // Starts on the row, which covers y = 0 to 100, and moves 350 pixels down. The row doesn't
        // handle drags, so the list above it takes this one.
        ui.Drag(300, 50, 300, 400);
        Assert.Equal(0, clicks.Clicks);
        Assert.Equal(1, listLog.Count("begin"));
        Assert.Equal(1, listLog.Count("end"));
        // The list handles presses, so the row never had the press; the drag means no click for the list either.
        Assert.Equal(0, listLog.Count("click"));
    }

    // Presses and releases that all happen between two frames (a fast double click, a tap right after a drag).
    [Theory]
    [InlineData("down up", 1, 0)]
    [InlineData("down up down up", 2, 0)]
    [InlineData("held: up down up", 1, 1)]
    public void EveryPressAndReleaseBetweenTwoFramesCountsInOrder(string sequence, int clicksOnRight, int upsOnLeft)
    {
        using var ui = new UiFixture();
        var left = ui.Add<Image>("left", 0, 0, 400, 400).gameObject.AddComponent<EventLog>();
        var right = ui.Add<Image>("right", 1000, 0, 400, 400).gameObject.AddComponent<EventLog>();
        var steps = sequence.Split(' ');
        // "held:" means that a press on the left box is already down from an earlier pointer call;
        // the steps then go on over the right box.
        if (steps[0] == "held:")
        {
            ui.Pointer(100, 100, true);
            steps = steps[1..];
        }
        // Goes straight to the input with no frame in between, so the changes pile up until the
        // one frame below handles them all. In the held case the first "up" ends the left press
        // away from its box, giving an up without a click; the following "down up" clicks on the
        // right.
        foreach (var step in steps) ui.App.Input.SetPointer(0, new Vector2(1100, 100), step == "down");
        ui.Host.Frames(1);
        Assert.Equal(clicksOnRight, right.Count("click"));
        Assert.Equal(upsOnLeft, left.Count("up"));
        Assert.Equal(0, left.Count("click"));
    }

    [Fact]
    public void EachFingerPressesAndClicksOnItsOwn()
    {
        using var ui = new UiFixture();
        var left = ui.Add<Image>("left", 0, 0, 400, 400).gameObject.AddComponent<EventLog>();
        var right = ui.Add<Image>("right", 1000, 0, 400, 400).gameObject.AddComponent<EventLog>();

        // Both fingers are down at once, and each press carries its own finger number as
        // pointerId.
        ui.Pointer(100, 100, true, finger: 1);
        ui.Pointer(1100, 100, true, finger: 2);
        Assert.Equal(1, left.Count("down"));
        Assert.Equal(1, right.Count("down"));
        Assert.Equal(1, left.Data[left.Events.IndexOf("down")].pointerId);
        Assert.Equal(2, right.Data[right.Events.IndexOf("down")].pointerId);

        ui.Pointer(1100, 100, false, finger: 2);
        Assert.Equal(1, right.Count("click"));
        // Lifting finger 2 must leave the press of finger 1 alone.
        Assert.Equal(0, left.Count("up"));
        ui.Pointer(100, 100, false, finger: 1);
        Assert.Equal(1, left.Count("click"));
        // A lifted finger no longer hovers, so its release also brings the exit.
        Assert.Equal(1, left.Count("exit"));
    }

    [Fact]
    public void TheWheelScrollsTheNearestScrollHandlerUnderTheMouse()
    {
        using var ui = new UiFixture();
        var view = ui.Add<Image>("view", 0, 0, 600, 600).gameObject.AddComponent<EventLog>();
        // Covers the spot under the mouse but has no scroll handler, so the event must climb to
        // the view.
        ui.Add<Image>("item", 0, 0, 600, 100, view.transform);
        ui.Pointer(100, 50, false);
        // The wheel amount is held by the input until the next step delivers it, as the y part of
        // scrollDelta.
        ui.App.Input.AddWheel(-2);
        ui.Host.Step();
        Assert.Equal(1, view.Count("scroll"));
        Assert.Equal(new Vector2(0, -2), view.Data[view.Events.IndexOf("scroll")].scrollDelta);
    }

    /// <summary>
    /// The smallest clipper: it clips to the rectangle of its own object, with no switch to turn it
    /// off.
    /// </summary>
    private sealed class Clip : Behaviour, IUiClipper
    {
        public bool Clips => true;
    }

    [Fact]
    public void PartsOutsideAClippingRectangleCannotBeHit()
    {
        using var ui = new UiFixture();
        var viewport = ui.Box("viewport", 0, 0, 400, 200);
        viewport.AddComponent<Clip>();
        // The row spans y = 150 to 250 and the viewport ends at 200. A tap at 230 is on the row
        // but cut off, while 170 is inside both.
        var row = ui.Add<Image>("row", 0, 150, 400, 100, viewport.transform);
        var clicks = row.gameObject.AddComponent<ClickCounter>();
        ui.Tap(100, 230);
        Assert.Equal(0, clicks.Clicks);
        ui.Tap(100, 170);
        Assert.Equal(1, clicks.Clicks);
    }
}
