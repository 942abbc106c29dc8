/*
 * Checks the value a slider takes from the pointer, both along a straight track and around a dial.
 * Bar builds a slider with a fill and a handle in areas that match the track, and steps one frame
 * so that the anchors are in place. The tests then tap or move the pointer in y-down screen pixels
 * and compare the value, the reported changes and the anchors that the slider drives.
 */
using System.Numerics;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class SliderTests
{
    /// <summary>
    /// The track runs from x 100 to 1100, so from left to right a press gives (x - 100) / 1000 of
    /// the range.
    /// </summary>
    private static (UiFixture ui, Slider slider, RectTransform fill, RectTransform handle) Bar(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var ui = new UiFixture();
        var slider = ui.Add<Slider>("slider", 100, 100, 1000, 40);
        slider.gameObject.AddComponent<Image>();
        var area = ui.Box("fill area", 100, 100, 1000, 40, slider.transform);
        var fill = ui.Box("fill", 100, 100, 10, 40, area.transform);
        fill.AddComponent<Image>();
        var handleArea = ui.Box("handle area", 100, 100, 1000, 40, slider.transform);
        var handle = ui.Box("handle", 100, 100, 40, 40, handleArea.transform);
        handle.AddComponent<Image>();
        var hr = handle.rectTransform!;
        hr.pivot = new Vector2(0.5f, 0.5f);
        hr.anchoredPosition = Vector2.Zero;
        hr.sizeDelta = new Vector2(40, 0);
        slider.direction = direction;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = hr;
        // With no size or offset of its own, the fill lies exactly between its anchors, and moving
        // an anchor resizes it.
        fill.rectTransform!.sizeDelta = Vector2.Zero;
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        ui.Host.Step();
        return (ui, slider, fill.rectTransform, hr);
    }

    /// <summary>
    /// x 350 is 250 / 1000 = 0.25 along the track, or 0.75 counted from the right. x 50 is left of
    /// the slider's image, so the value stays at its initial 0.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 350, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 350, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 50, 0f)]
    [InlineData(SliderDirection.LeftToRight, 1099, 0.999f)]
    public void PressingTheTrackJumpsTheValueAndMovesFillAndHandle(SliderDirection direction, float x, float expected)
    {
        var (ui, slider, fill, handle) = Bar(direction);
        using var _ = ui;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        ui.Tap(x, 120);
        Assert.Equal(expected, slider.value, 3);
        // A press that leaves the value at 0 must report nothing; the others report one change.
        Assert.Equal(expected == 0 ? [] : [expected], seen.Select(v => MathF.Round(v, 3)));
        // The fill grows from the side where the value is 0, so its moving edge is anchorMax from
        // left to right and anchorMin from right to left. There 0.75 puts the edge at 1 - 0.75 =
        // 0.25.
        float edge = direction == SliderDirection.RightToLeft ? fill.anchorMin.X : fill.anchorMax.X;
        Assert.Equal(direction == SliderDirection.RightToLeft ? 1 - expected : expected, edge, 3);
        Assert.Equal(edge, handle.anchorMin.X, 3);
    }

    [Fact]
    public void DraggingFollowsThePointerFromTheFirstPixelAndWholeNumbersRound()
    {
        var (ui, slider, _, _) = Bar();
        using var _ui = ui;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        // Ten steps over 1000 pixels make 100 pixels each. x 104 is 0.04 and rounds to 0, 160 is
        // 0.6 and gives 1, 830 is 7.3 and gives 7, and 1700 lies past the end and gives 10.
        ui.Pointer(100, 120, true);
        ui.Pointer(104, 120, true);
        Assert.Equal(0, slider.value);
        ui.Pointer(160, 120, true);
        Assert.Equal(1, slider.value);
        ui.Pointer(830, 120, true);
        Assert.Equal(7, slider.value);
        ui.Pointer(1700, 120, true);
        ui.Pointer(1700, 120, false);
        Assert.Equal(10, slider.value);
    }

    [Fact]
    public void GrabbingTheHandleDoesNotJumpAndADisabledSliderIgnoresThePointer()
    {
        var (ui, slider, _, handle) = Bar();
        using var _ui = ui;
        slider.value = 0.5f;
        // Lays out again so that the handle's rectangle, read next, matches the new value.
        ui.Host.Layout();
        var centre = handle.ScreenRectYDown.center;
        // The grab is 10 pixels off the handle's centre, and that offset is kept: the value stays
        // 0.5 instead of becoming 0.51. Moving 100 pixels further then adds 0.1.
        ui.Pointer(centre.X + 10, centre.Y, true);
        Assert.Equal(0.5f, slider.value, 3);
        ui.Pointer(centre.X + 110, centre.Y, true);
        ui.Pointer(centre.X + 110, centre.Y, false);
        Assert.Equal(0.6f, slider.value, 3);

        slider.interactable = false;
        ui.Tap(150, 120);
        Assert.Equal(0.6f, slider.value, 3);
    }

    /// <summary>
    /// Angles start at the right and grow counterclockwise, so straight up is 90 of 180 degrees, or
    /// 0.5. Outside the range the nearer end wins: (-100, -10) is about 6 degrees past 180 and
    /// gives 1, and (70, -100) is about 55 degrees below 0 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0f)]
    [InlineData(0, 100, 0.5f)]
    [InlineData(-100, 0, 1f)]
    [InlineData(-100, -10, 1f)]
    [InlineData(70, -100, 0f)]
    public void ADialTakesItsValueFromThePointersAngle(float dx, float dyUp, float expected)
    {
        using var ui = new UiFixture();
        var dial = ui.Add<Slider>("dial", 400, 400, 200, 200);
        dial.gameObject.AddComponent<Image>();
        dial.inputMode = SliderInputMode.Angle;
        dial.minAngle = 0;
        dial.maxAngle = 180;
        // Starts at a value that no case expects, so a tap that is ignored makes the test fail.
        dial.value = 0.3f;
        // The dial's centre is at (500, 500). Tap takes y-down pixels while dyUp points up, hence
        // the minus.
        ui.Tap(500 + dx, 500 - dyUp);
        Assert.Equal(expected, dial.value, 3);
    }
}
