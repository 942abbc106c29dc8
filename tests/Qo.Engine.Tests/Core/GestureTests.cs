/*
 * Feeds pointer, wheel and right-button changes into InputState and checks the pinch and drag it
 * derives. Setters only take effect for the reader at the next BeginFrame, which compares the new
 * positions with those of the frame before. A gesture's first frame has nothing to compare with,
 * so it reports no movement.
 */
using System.Numerics;
using Qo.Engine.Input;

namespace Qo.Engine.Tests.Core;

public class GestureTests
{
    [Fact]
    public void Two_fingers_pinch_and_drag_their_midpoint_from_the_second_frame_they_are_held()
    {
        var input = new InputState();
        input.SetPointer(1, new Vector2(100, 100), true);
        input.SetPointer(2, new Vector2(200, 100), true);
        input.BeginFrame();
        Assert.True(input.TwoFingerGesture);
        Assert.Equal(0, input.PinchDelta);
        Assert.Equal(Vector2.Zero, input.TwoFingerDrag);

        // The distance between the fingers grows from 100 to 140, a pinch of 40, and their
        // midpoint goes from (150, 100) to (160, 110), a drag of (10, 10).
        input.SetPointer(1, new Vector2(90, 110), true);
        input.SetPointer(2, new Vector2(230, 110), true);
        input.BeginFrame();
        Assert.Equal(40, input.PinchDelta, 3);
        Assert.Equal(new Vector2(10, 10), input.TwoFingerDrag);

        input.SetPointer(2, new Vector2(230, 110), false);
        input.BeginFrame();
        Assert.False(input.TwoFingerGesture);
        Assert.Equal(0, input.PinchDelta);
    }

    [Fact]
    public void The_wheel_is_a_pinch_and_a_right_drag_is_a_two_finger_drag()
    {
        var input = new InputState();
        input.SetPointer(0, new Vector2(500, 500), false);
        input.AddWheel(-2);
        input.BeginFrame();
        // Wheel steps are scaled to pixels and keep their sign, and they do not count as a held
        // gesture.
        Assert.Equal(-2 * InputState.WheelPinchPixels, input.PinchDelta);
        Assert.False(input.TwoFingerGesture);

        input.SetSecondaryButton(true);
        input.SetPointer(0, new Vector2(520, 490), false);
        input.BeginFrame();
        Assert.True(input.TwoFingerGesture);
        // The pointer moved by (20, -10) in the frame the button went down, but that frame only
        // sets the starting point. The wheel's pinch is also gone, as it lasts one frame.
        Assert.Equal(Vector2.Zero, input.TwoFingerDrag);
        Assert.Equal(0, input.PinchDelta);

        input.SetPointer(0, new Vector2(560, 470), false);
        input.BeginFrame();
        Assert.Equal(new Vector2(40, -20), input.TwoFingerDrag);

        // A right click shorter than a frame still holds for that frame, then lets go.
        input.SetSecondaryButton(false);
        input.BeginFrame();
        Assert.False(input.SecondaryButton);
        input.SetSecondaryButton(true);
        // Press and release both fall between two BeginFrame calls, so a plain copy of the
        // button's latest state would miss the click.
        input.SetSecondaryButton(false);
        input.BeginFrame();
        Assert.True(input.SecondaryButton);
        input.BeginFrame();
        Assert.False(input.SecondaryButton);
    }
}
