using System.Numerics;

namespace Qo.Engine.Input;

/// <summary>One finger (or the mouse, finger 0) as seen this frame.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>Phase of a finger in a frame.</summary>
public enum TouchPhase
{
    /// <summary>Went down this frame.</summary>
    Began,
    /// <summary>Down and moved.</summary>
    Moved,
    /// <summary>Down and still.</summary>
    Stationary,
    /// <summary>Went up this frame.</summary>
    Ended,
}

/// <summary>Pointer, touch and keyboard input for the current frame, fed by the host or by a test.</summary>
/// <remarks>
/// Screen coordinates are pixels with y down. Feed methods change the pending state; <see cref="BeginFrame"/>
/// (called by the app at the start of each frame) turns it into this frame's edges. Main thread only.
/// </remarks>
public sealed class InputState
{
    private sealed class Finger
    {
        public Vector2 Position;
        public Vector2 FramePosition;
        public Vector2 LastFramePosition;
        public bool Down;
        public bool FrameDown;
        public bool WasDown;
        public bool PressedPending;
        public bool ReleasedPending;
        public bool PressedThisFrame;
        public bool ReleasedThisFrame;
        public readonly List<bool> Pending = [];
        public bool[] FrameTransitions = [];
    }

    // Sorted by id, read by index: an idle frame walks the fingers without an enumerator.
    private readonly SortedList<int, Finger> m_Fingers = [];
    private readonly List<int> m_Gone = [];
    private readonly HashSet<Key> m_Down = [];
    private readonly HashSet<Key> m_PressedPending = [];
    private readonly HashSet<Key> m_Pressed = [];
    private readonly HashSet<Key> m_Released = [];
    private readonly HashSet<Key> m_ReleasedPending = [];
    private readonly List<string> m_TextPending = [];
    private float m_WheelPending;
    private bool m_SecondaryPending;
    private bool m_SecondaryHeld;

    /// <summary>Finger spread in pixels that one notch of the mouse wheel stands for.</summary>
    public const float WheelPinchPixels = 50f;

    /// <summary>Text typed this frame (characters, Hangul included).</summary>
    public string TypedText { get; private set; } = "";
    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    public float WheelDelta { get; private set; }
    /// <summary>Whether the secondary (right) mouse button is held this frame.</summary>
    public bool SecondaryButton { get; private set; }
    /// <summary>Change of the spread between two fingers this frame in pixels (positive = apart, zoom in); the wheel counts as a pinch.</summary>
    public float PinchDelta { get; private set; }
    /// <summary>Movement of the midpoint of two held fingers this frame (pixels, y down); a right-button drag of the mouse counts as one.</summary>
    public Vector2 TwoFingerDrag { get; private set; }
    /// <summary>Whether two fingers (or the right mouse button) are held this frame.</summary>
    public bool TwoFingerGesture { get; private set; }
    /// <summary>The fingers this frame, ordered by id.</summary>
    public IReadOnlyList<Touch> Touches { get; private set; } = [];
    /// <summary>Clipboard access supplied by the host (empty headless unless a test sets it).</summary>
    public Func<string>? GetClipboard { get; set; }
    /// <summary>Clipboard writer supplied by the host.</summary>
    public Action<string>? SetClipboard { get; set; }

    /// <summary>Moves a finger (0 = mouse) and sets whether it is down; a press and release inside one frame both count.</summary>
    public void SetPointer(int fingerId, Vector2 position, bool down)
    {
        if (!m_Fingers.TryGetValue(fingerId, out var f))
        {
            f = new Finger { Position = position, FramePosition = position, LastFramePosition = position };
            m_Fingers[fingerId] = f;
        }
        f.Position = position;
        if (down && !f.Down) f.PressedPending = true;
        if (!down && f.Down) f.ReleasedPending = true;
        if (down != f.Down) f.Pending.Add(down);
        f.Down = down;
    }

    /// <summary>Forgets a finger that is up (a touch that ended).</summary>
    public void RemovePointer(int fingerId)
    {
        if (m_Fingers.TryGetValue(fingerId, out var f) && !f.Down && !f.ReleasedPending && !f.PressedPending) m_Fingers.Remove(fingerId);
    }

    /// <summary>Sets a key's state.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down && !m_Down.Contains(key)) m_PressedPending.Add(key);
        if (!down && m_Down.Contains(key)) m_ReleasedPending.Add(key);
        if (down) m_Down.Add(key);
        else m_Down.Remove(key);
    }

    /// <summary>Presses and releases a key within the next frame.</summary>
    public void TapKey(Key key)
    {
        m_PressedPending.Add(key);
        m_ReleasedPending.Add(key);
    }

    /// <summary>Adds typed text.</summary>
    public void TypeText(string text) => m_TextPending.Add(text);

    /// <summary>Adds wheel movement.</summary>
    public void AddWheel(float delta) => m_WheelPending += delta;

    /// <summary>Sets whether the secondary (right) mouse button is down; a click within one frame still counts as held for it.</summary>
    public void SetSecondaryButton(bool down)
    {
        m_SecondaryHeld = down;
        m_SecondaryPending |= down;
    }

    /// <summary>Turns pending input into this frame's state; called by the app once per frame.</summary>
    public void BeginFrame()
    {
        // A frame with no finger down publishes the shared empty list, so an idle frame allocates nothing.
        List<Touch>? touches = null;
        var gone = m_Gone;
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            int id = m_Fingers.Keys[i];
            var f = m_Fingers.Values[i];
            f.LastFramePosition = f.FramePosition;
            f.FramePosition = f.Position;
            f.PressedThisFrame = f.PressedPending;
            f.ReleasedThisFrame = f.ReleasedPending;
            f.PressedPending = f.ReleasedPending = false;
            f.FrameTransitions = f.Pending.Count == 0 ? [] : [.. f.Pending];
            f.Pending.Clear();
            f.WasDown = f.FrameDown;
            f.FrameDown = f.Down || (f.PressedThisFrame && f.ReleasedThisFrame);
            var delta = f.FramePosition - f.LastFramePosition;
            if (f.PressedThisFrame) (touches ??= []).Add(new Touch(id, f.FramePosition, Vector2.Zero, TouchPhase.Began));
            else if (f.ReleasedThisFrame) (touches ??= []).Add(new Touch(id, f.FramePosition, delta, TouchPhase.Ended));
            else if (f.Down) (touches ??= []).Add(new Touch(id, f.FramePosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            if (id != 0 && !f.Down && !f.ReleasedThisFrame && !f.PressedThisFrame) gone.Add(id);
        }
        foreach (var id in gone) m_Fingers.Remove(id);
        gone.Clear();
        Touches = touches ?? (IReadOnlyList<Touch>)[];

        m_Pressed.Clear();
        m_Released.Clear();
        foreach (var k in m_PressedPending) m_Pressed.Add(k);
        foreach (var k in m_ReleasedPending) m_Released.Add(k);
        m_PressedPending.Clear();
        m_ReleasedPending.Clear();
        TypedText = m_TextPending.Count == 0 ? "" : string.Concat(m_TextPending);
        m_TextPending.Clear();
        WheelDelta = m_WheelPending;
        m_WheelPending = 0;
        bool wasSecondary = SecondaryButton;
        SecondaryButton = m_SecondaryHeld || m_SecondaryPending;
        m_SecondaryPending = false;
        Gestures(wasSecondary);
    }

    // Two fingers held in this frame and the last give a pinch and a drag of their midpoint; the desktop stands in with
    // the wheel for the pinch and a right-button drag for the two-finger drag.
    private void Gestures(bool wasSecondary)
    {
        PinchDelta = WheelDelta * WheelPinchPixels;
        TwoFingerDrag = Vector2.Zero;
        Finger? a = null, b = null;
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var f = m_Fingers.Values[i];
            if (!f.FrameDown) continue;
            if (a is null) a = f;
            else if (b is null) b = f;
        }
        TwoFingerGesture = b is not null || SecondaryButton;
        if (a is not null && b is not null)
        {
            if (a.WasDown && b.WasDown && !a.PressedThisFrame && !b.PressedThisFrame)
            {
                PinchDelta += Vector2.Distance(a.FramePosition, b.FramePosition) - Vector2.Distance(a.LastFramePosition, b.LastFramePosition);
                TwoFingerDrag = (a.FramePosition + b.FramePosition - a.LastFramePosition - b.LastFramePosition) / 2;
            }
        }
        else if (SecondaryButton && wasSecondary && m_Fingers.TryGetValue(0, out var mouse))
            TwoFingerDrag = mouse.FramePosition - mouse.LastFramePosition;
    }

    /// <summary>Every press (true) and release (false) of a finger this frame, in the order they happened.</summary>
    /// <remarks>Two clicks between frames are two presses and two releases here, where <see cref="GetPointerDown"/> and <see cref="GetPointerUp"/> only say that some happened.</remarks>
    public IReadOnlyList<bool> GetPointerTransitions(int fingerId = 0) => m_Fingers.TryGetValue(fingerId, out var f) ? f.FrameTransitions : [];

    /// <summary>Position of the mouse (finger 0) this frame.</summary>
    public Vector2 mousePosition => m_Fingers.TryGetValue(0, out var f) ? f.FramePosition : Vector2.Zero;

    /// <summary>Position of a finger this frame, if known.</summary>
    public Vector2? GetPointerPosition(int fingerId) => m_Fingers.TryGetValue(fingerId, out var f) ? f.FramePosition : null;

    /// <summary>Whether a finger went down this frame.</summary>
    public bool GetPointerDown(int fingerId = 0) => m_Fingers.TryGetValue(fingerId, out var f) && f.PressedThisFrame;

    /// <summary>Whether a finger went up this frame.</summary>
    public bool GetPointerUp(int fingerId = 0) => m_Fingers.TryGetValue(fingerId, out var f) && f.ReleasedThisFrame;

    /// <summary>Whether a finger is held this frame.</summary>
    public bool GetPointer(int fingerId = 0) => m_Fingers.TryGetValue(fingerId, out var f) && f.FrameDown;

    /// <summary>The primary pointer's movement in this frame along a named axis ("Mouse X" rightward, "Mouse Y" upward), in pixels; 0 for other names.</summary>
    public float GetAxis(string axis)
    {
        if (!m_Fingers.TryGetValue(0, out var f) || f.PressedThisFrame) return 0f;
        var d = f.FramePosition - f.LastFramePosition;
        return axis switch
        {
            "Mouse X" => d.X,
            "Mouse Y" => -d.Y,
            _ => 0f,
        };
    }

    /// <summary>Whether a key went down this frame.</summary>
    public bool GetKeyDown(Key key) => m_Pressed.Contains(key);

    /// <summary>Whether a key went up this frame.</summary>
    public bool GetKeyUp(Key key) => m_Released.Contains(key);

    /// <summary>Whether a key is held.</summary>
    public bool GetKey(Key key) => m_Down.Contains(key) || m_Pressed.Contains(key);

    /// <summary>Ids of the fingers known this frame (down, or released this frame).</summary>
    public IEnumerable<int> FingerIds => m_Fingers.Keys;

    /// <summary>Copies the ids of <see cref="FingerIds"/> into a list (cleared first) without allocating.</summary>
    public void CopyFingerIds(List<int> into)
    {
        into.Clear();
        var ids = m_Fingers.Keys;
        for (int i = 0; i < ids.Count; i++) into.Add(ids[i]);
    }
}
