using System.Numerics;
using System.Text;
using Qo.Engine.Input;
using Raylib_cs;

namespace Qo.Desktop;

/// <summary>Feeds the window's mouse, wheel, keys, typed characters and clipboard into the engine's input state.</summary>
/// <remarks>
/// The mouse is finger 0, in window pixels with y down as the engine expects; its wheel stands in for a pinch and a
/// drag with its right button for a two-finger drag. raylib keeps only the button state
/// at each poll, so where XInput 2 is available the left button follows the X server's raw transitions instead,
/// which keeps a press and release inside one frame (a touchpad tap, a synthetic click) as a tap.
/// Key presses come from raylib's queue of pressed keys for the same reason. Call once per frame after
/// raylib polled its events (EndDrawing) and before the app's step.
/// </remarks>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (Key key, KeyboardKey[] raylib)[] s_Keys =
    [
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.Delete, [KeyboardKey.Delete]),
        (Key.Tab, [KeyboardKey.Tab]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.Home, [KeyboardKey.Home]),
        (Key.End, [KeyboardKey.End]),
        (Key.PageUp, [KeyboardKey.PageUp]),
        (Key.PageDown, [KeyboardKey.PageDown]),
        (Key.Shift, [KeyboardKey.LeftShift, KeyboardKey.RightShift]),
        (Key.Control, [KeyboardKey.LeftControl, KeyboardKey.RightControl]),
        (Key.A, [KeyboardKey.A]),
        (Key.C, [KeyboardKey.C]),
        (Key.V, [KeyboardKey.V]),
        (Key.X, [KeyboardKey.X]),
        (Key.F1, [KeyboardKey.F1]),
        (Key.F2, [KeyboardKey.F2]),
        (Key.F12, [KeyboardKey.F12]),
    ];

    private readonly InputState m_Input;
    private readonly X11RawButtons? m_Raw;
    private readonly StringBuilder m_Typed = new();
    private readonly List<bool> m_Transitions = [];
    private bool m_RawDown;
    private Vector2 m_LastPosition;
    private bool m_KeyActivity;

    public RaylibInput(InputState input)
    {
        m_Input = input;
        m_Raw = X11RawButtons.TryOpen();
        input.GetClipboard = () => Raylib.GetClipboardText_() ?? "";
        input.SetClipboard = text => Raylib.SetClipboardText(text ?? "");
    }

    /// <summary>True when the last poll saw the learner do anything: move or press the pointer, scroll, hold or press a key, type.</summary>
    public bool Active { get; private set; }

    /// <summary>Reads this frame's input from raylib into the engine.</summary>
    public void Poll()
    {
        var position = Raylib.GetMousePosition();
        Active = position != m_LastPosition || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right);
        m_LastPosition = position;
        PollPointer(position);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) m_Input.AddWheel(wheel);
        m_Input.SetSecondaryButton(Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right));
        PollKeys();
        PollText();
        Active |= wheel != 0 || m_Transitions.Count > 0 || m_Typed.Length > 0 || m_KeyActivity;
    }

    private void PollPointer(Vector2 position)
    {
        // A mouse that left the window is over nothing of ours: what it hovered shows its normal look again.
        if (!Raylib.IsCursorOnScreen() && !m_RawDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            m_Transitions.Clear();
            m_Raw?.Drain(m_Transitions.Add);
            m_Input.RemovePointer(0);
            return;
        }
        if (m_Raw is null)
        {
            m_Input.SetPointer(0, position, Raylib.IsMouseButtonDown(MouseButton.Left));
            return;
        }
        m_Transitions.Clear();
        m_Raw.Drain(m_Transitions.Add);
        bool over = false;
        if (m_Transitions.Count > 0 && m_Raw.TryPointer(out int rootX, out int rootY))
        {
            // The window may not have seen the motion that came just before a quick click yet; the click belongs
            // where the X server has the pointer, not where the window last saw it.
            var at = Raylib.GetWindowPosition();
            var local = new Vector2(rootX - at.X, rootY - at.Y);
            over = local.X >= 0 && local.Y >= 0 && local.X < Raylib.GetScreenWidth() && local.Y < Raylib.GetScreenHeight();
            if (over) position = local;
        }
        foreach (bool pressed in m_Transitions)
        {
            // Raw events are global: presses elsewhere on the desktop are not ours, but a release always ends our press.
            if (pressed && !over) continue;
            if (pressed == m_RawDown) continue;
            m_RawDown = pressed;
            m_Input.SetPointer(0, position, pressed);
        }
        m_Input.SetPointer(0, position, m_RawDown);
    }

    private void PollKeys()
    {
        m_KeyActivity = false;
        // The queue holds every press since the last poll, even one already released again.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            m_KeyActivity = true;
            var key = Map((KeyboardKey)k);
            if (key == Key.None) continue;
            if (IsDown(key)) m_Input.SetKey(key, true);
            else m_Input.TapKey(key);
        }
        foreach (var (key, _) in s_Keys)
        {
            bool down = IsDown(key);
            m_KeyActivity |= down;
            m_Input.SetKey(key, down);
        }
    }

    private void PollText()
    {
        m_Typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Control characters arrive as keys; a code point outside Unicode would not form a string.
            if (c < 32 || c == 127 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            m_Typed.Append(char.ConvertFromUtf32(c));
        }
        if (m_Typed.Length > 0) m_Input.TypeText(m_Typed.ToString());
    }

    internal static Key Map(KeyboardKey raylib)
    {
        foreach (var (key, keys) in s_Keys)
            if (Array.IndexOf(keys, raylib) >= 0) return key;
        return Key.None;
    }

    private static bool IsDown(Key key)
    {
        foreach (var (k, keys) in s_Keys)
        {
            if (k != key) continue;
            foreach (var r in keys)
                if (Raylib.IsKeyDown(r)) return true;
        }
        return false;
    }

    public void Dispose() => m_Raw?.Dispose();
}
