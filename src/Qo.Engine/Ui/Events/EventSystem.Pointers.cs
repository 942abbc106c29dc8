/*
 * Turns the finger, mouse and wheel input of a frame into enter, exit, down, up, click, drag, drop
 * and scroll calls on UI objects. EarlyUpdate raycasts for a reported finger, then runs its
 * presses and releases through Press, Move, Drag and Release, which look up their targets with
 * ExecuteEvents and deliver through Send. What must survive between frames (hover path, press and
 * drag targets, click series) lives in one PointerState per finger, the mouse being finger 0.
 * Input positions are y down and are flipped to y up before they are stored or raycast.
 */
using System.Numerics;

namespace Qo.Engine.Ui;

public sealed partial class EventSystem
{
    private sealed class PointerState(int id)
    {
        public readonly PointerEventData data = new() { pointerId = id };
        /// <summary>
        /// Ordered from the root down to the hit object; Enter relies on this order to find the
        /// shared ancestors.
        /// </summary>
        public readonly List<GameObject> hovered = [];
        /// <summary>
        /// Set by a press and cleared when a drag starts or the pointer is released.
        /// </summary>
        public bool eligibleForClick;
        /// <summary>
        /// Negative infinity makes the gap before the first press infinite, so that press counts as
        /// 1.
        /// </summary>
        public double lastClickTime = double.NegativeInfinity;
        public GameObject? lastClicked;
        // The camera object under a 3D hit: it takes the drags and scrolls the hit object does not handle.
        public GameObject? world;
    }

    private readonly Dictionary<int, PointerState> m_Pointers = [];
    private readonly List<int> m_Ids = [];
    private readonly List<int> m_Gone = [];
    private readonly List<Canvas> m_Roots = [];

    /// <summary>The event data of a finger while it is tracked (the mouse stays tracked), or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => m_Pointers.TryGetValue(pointerId, out var p) ? p.data : null;

    /// <inheritdoc />
    public void EarlyUpdate(App app)
    {
        var input = app.Input;
        var ids = m_Ids;
        input.CopyFingerIds(ids);
        if (ids.Count == 0 && m_Pointers.Count == 0) return;
        // Rectangles are laid out at every draw; lay out again only when this frame's input will act on them.
        if (input.WheelDelta != 0 || AnyTouchMoves(input) || MouseMoved(app))
        {
            UiDrawCollector.RootCanvases(app, m_Roots);
            foreach (var canvas in m_Roots) UiDrawCollector.ApplyLayouts(canvas.gameObject);
            // Emptied after use so the reused list holds no canvases until the next layout.
            m_Roots.Clear();
        }

        foreach (var id in ids)
        {
            // A finger without a position is skipped but stays tracked, because its id is still
            // among the reported ones.
            if (input.GetPointerPosition(id) is not { } yDown) continue;
            if (!m_Pointers.TryGetValue(id, out var p)) m_Pointers[id] = p = new PointerState(id);
            var pos = new Vector2(yDown.X, app.ScreenHeight - yDown.Y);
            var data = p.data;
            data.delta = pos - data.position;
            data.position = pos;
            var hit = Raycast(app, pos, out p.world);
            data.pointerCurrentRaycast = hit;

            // Every press and release between two frames is handled in order, so a quick second click or a release
            // followed by a new press is not folded into one.
            var transitions = input.GetPointerTransitions(id);
            if (transitions.Count == 0)
            {
                Move(p, hit);
                Drag(p);
            }
            for (int i = 0; i < transitions.Count; i++)
            {
                if (transitions[i])
                {
                    data.delta = Vector2.Zero;
                    Press(app, p, hit);
                    // Does nothing unless a press handler destroyed part of the hover path, which
                    // is then rebuilt.
                    Move(p, hit);
                    if (i == transitions.Count - 1) Drag(p);
                }
                else
                {
                    Move(p, hit);
                    // Only a touch whose last transition is a release leaves the screen. The
                    // mouse, or a finger pressed again in the same frame, goes on hovering.
                    Release(app, p, hit, id != 0 && i == transitions.Count - 1);
                }
            }
        }

        // A finger that is no longer reported (lifted and forgotten) leaves whatever it was over.
        foreach (var id in m_Pointers.Keys)
            if (!ids.Contains(id)) m_Gone.Add(id);
        // The ids are gathered first so that exit handlers and removals run outside the
        // enumeration of m_Pointers.
        foreach (var id in m_Gone)
        {
            ExitAll(m_Pointers[id]);
            m_Pointers.Remove(id);
        }
        m_Gone.Clear();

        // Runs after the finger loop, so the wheel acts on what the mouse hit this frame.
        if (input.WheelDelta != 0 && m_Pointers.TryGetValue(0, out var mouse)) Scroll(mouse, input.WheelDelta);
    }

    private static void Scroll(PointerState p, float wheel)
    {
        var data = p.data;
        data.scrollDelta = new Vector2(0, wheel);
        var target = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast) ?? ExecuteEvents.GetEventHandler<IScrollHandler>(p.world);
        Send<IScrollHandler>(data, target, h => h.OnScroll(data));
    }

    private static bool AnyTouchMoves(Input.InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].phase != Input.TouchPhase.Stationary) return true;
        return false;
    }

    /// <summary>
    /// True also when the mouse has a position but is not tracked yet, so its first raycast meets
    /// fresh rectangles.
    /// </summary>
    private bool MouseMoved(App app)
    {
        if (app.Input.GetPointerPosition(0) is not { } yDown) return false;
        return !m_Pointers.TryGetValue(0, out var p) || p.data.position != new Vector2(yDown.X, app.ScreenHeight - yDown.Y);
    }

    private void Press(App app, PointerState p, GameObject? hit)
    {
        var data = p.data;
        data.pressPosition = data.position;
        data.dragging = false;
        p.eligibleForClick = true;
        // Hover is brought up to date first, so an object gets its enter before its down.
        Move(p, hit);

        // Pressing outside the focused control takes focus away from it (a control that takes focus takes it back).
        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(hit), currentSelectedGameObject)) SetSelectedGameObject(null, data);

        // The nearest down handler wins over a click handler. Release clicks only if the nearest
        // click handler is this same object, so a child that handles only down keeps a clickable
        // parent from being clicked.
        var press = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit);
        if (press is not null) Send<IPointerDownHandler>(data, press, h => h.OnPointerDown(data));
        else press = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);

        double now = app.Clocks.RealTime;
        // The gap is measured from press to press on the same object. With 0.3 seconds allowed,
        // presses at 1.0, 1.2 and 1.6 count 1, 2 and 1.
        data.clickCount = ReferenceEquals(press, p.lastClicked) && now - p.lastClickTime < multiClickSeconds ? data.clickCount + 1 : 1;
        data.pointerPress = press;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit) ?? ExecuteEvents.GetEventHandler<IDragHandler>(p.world);
        // Reset before OnInitializePotentialDrag, where a handler can turn the threshold off for
        // this press.
        data.useDragThreshold = true;
        if (data.pointerDrag is not null) Send<IInitializePotentialDragHandler>(data, data.pointerDrag, h => h.OnInitializePotentialDrag(data));
        p.lastClickTime = now;
        p.lastClicked = press;
    }

    private void Drag(PointerState p)
    {
        if (EngineObject.IsAlive(p.data.pointerDrag) && p.data.delta != Vector2.Zero) DragMoved(p);
    }

    private void DragMoved(PointerState p)
    {
        var data = p.data;
        if (!data.dragging)
        {
            // Distance is taken from the press point, so slow movement adds up. With a threshold
            // of 10, a press at (100, 100) is still no drag at (106, 106), about 8.5 away, but is
            // one at (108, 108), about 11.3 away.
            if (data.useDragThreshold && Vector2.Distance(data.position, data.pressPosition) < dragThreshold) return;
            data.dragging = true;
            // A release after a drag is a drop, never also a click (a dragged icon is not tapped).
            p.eligibleForClick = false;
            Send<IBeginDragHandler>(data, data.pointerDrag, h => h.OnBeginDrag(data));
            if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                // The drag belongs to another object (a scroll view over a button): the press ends without a click.
                Send<IPointerUpHandler>(data, data.pointerPress, h => h.OnPointerUp(data));
                // Cleared so that Release does not send a second up to the same object.
                data.pointerPress = null;
            }
        }
        Send<IDragHandler>(data, data.pointerDrag, h => h.OnDrag(data));
    }

    /// <summary>
    /// Sends up, then click or drop, then end drag. The drag fields are cleared only afterwards, so
    /// these handlers can still read them.
    /// </summary>
    private void Release(App app, PointerState p, GameObject? hit, bool isTouch)
    {
        var data = p.data;
        var press = data.pointerPress;
        Send<IPointerUpHandler>(data, press, h => h.OnPointerUp(data));
        // Looked up after the up event, so an object that its up handler disabled or destroyed
        // gets no click.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press is not null && p.eligibleForClick && ReferenceEquals(clickHandler, press))
            Send<IPointerClickHandler>(data, press, h => h.OnPointerClick(data));
        else if (data.dragging && EngineObject.IsAlive(data.pointerDrag))
            Send<IDropHandler>(data, ExecuteEvents.GetEventHandler<IDropHandler>(hit), h => h.OnDrop(data));
        if (data.dragging && EngineObject.IsAlive(data.pointerDrag)) Send<IEndDragHandler>(data, data.pointerDrag, h => h.OnEndDrag(data));
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        p.eligibleForClick = false;
        if (isTouch) ExitAll(p);
        else Move(p, Raycast(app, data.position, out p.world));
    }

    private static void Send<T>(PointerEventData data, GameObject? target, Action<T> call) where T : class
    {
        // The data object is shared by all events of the finger, so a used mark left by one
        // receiver must not reach the next.
        data.ResetUsed();
        ExecuteEvents.Execute(target, call);
    }

    private static void ExitAll(PointerState p)
    {
        var data = p.data;
        // Deepest object first, over a copy of the path.
        foreach (var go in p.hovered.AsEnumerable().Reverse().ToArray())
            Send<IPointerExitHandler>(data, go, h => h.OnPointerExit(data));
        p.hovered.Clear();
        data.pointerEnter = null;
    }

    // Enter and exit go to each object between the hit and the first ancestor it shares with the previous hit.
    private static void Move(PointerState p, GameObject? hit)
    {
        // The same hit normally needs no work, but a destroyed object in the path forces a
        // rebuild.
        if (ReferenceEquals(hit, p.data.pointerEnter) && AllAlive(p.hovered)) return;
        Enter(p, hit);
    }

    private static bool AllAlive(List<GameObject> objects)
    {
        foreach (var go in objects)
            if (!EngineObject.IsAlive(go)) return false;
        return true;
    }

    /// <summary>
    /// Compares the new root-to-hit chain with the old path and sends exits, deepest first, before
    /// enters, outermost first. Going from Canvas, Panel, A to Canvas, Panel, B gives common = 2,
    /// so A exits and B enters. A null hit gives an empty chain, and the whole path exits.
    /// </summary>
    private static void Enter(PointerState p, GameObject? hit)
    {
        var data = p.data;
        var chain = new List<GameObject>();
        for (var t = hit?.transform; t is not null; t = t.parent) chain.Add(t.gameObject);
        chain.Reverse();
        int common = 0;
        while (common < chain.Count && common < p.hovered.Count && ReferenceEquals(chain[common], p.hovered[common])) common++;
        for (int i = p.hovered.Count - 1; i >= common; i--)
            Send<IPointerExitHandler>(data, p.hovered[i], h => h.OnPointerExit(data));
        p.hovered.RemoveRange(common, p.hovered.Count - common);
        data.pointerEnter = hit;
        for (int i = common; i < chain.Count; i++)
        {
            p.hovered.Add(chain[i]);
            Send<IPointerEnterHandler>(data, chain[i], h => h.OnPointerEnter(data));
        }
    }
}
