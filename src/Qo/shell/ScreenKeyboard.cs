using Qo.Engine.Ui;

namespace Qo;

// The on-screen keyboard of a text input on a touch device. The desktop has none: Of gives null there, and
// a touch platform sets Provider to hand out the keyboard it opened for an input.
public sealed class ScreenKeyboard
{
    public enum Status
    {
        Visible,
        Done,
        Canceled,
        LostFocus,
    }

    public static Func<InputField?, ScreenKeyboard?> Provider { get; set; } = _ => null;

    public Status state { get; set; } = Status.Visible;

    public static ScreenKeyboard? Of(InputField? input) => Provider(input);
}
