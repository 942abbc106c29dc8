/*
 * Sets up a UI test: a headless app with a canvas, helpers that place objects and send input, and
 * components that record what reaches them. A test places a box by screen position, adds one of
 * the recorders or a control to it, then sends taps, drags or keys. Each input helper also runs
 * the frames in which the app handles that input, so results can be asserted as soon as it
 * returns. Disposing the fixture disposes the host and ends the app.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Input;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

/// <summary>A 1920x1080 headless app with one canvas, where reference units equal screen pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        // The host comes first because NewCanvas creates a game object without naming an app, so
        // one must already be running.
        Host = new HeadlessHost();
        Canvas = NewCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; }
    public App App => Host.App;
    public Canvas Canvas { get; }
    public EventSystem Events => EventSystem.Of(App);

    public Canvas NewCanvas(string name, int order)
    {
        var c = new GameObject(name, true).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>A UI object whose rectangle spans x..x+w, y..y+h in screen pixels with y down.</summary>
    public GameObject Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = GameObject.CreateUi(name, parent ?? Canvas.transform);
        var rt = go.rectTransform!;
        // With both anchors and the pivot at the parent's top-left corner, sizeDelta is the plain
        // size and anchoredPosition is the offset from that corner.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        var parentRect = rt.parent as RectTransform;
        var origin = parentRect is null ? Vector2.Zero : new Vector2(parentRect.ScreenRectYDown.x, parentRect.ScreenRectYDown.y);
        // The requested place is on the screen even for a nested box, so the parent's corner is
        // taken off, and y is negated because anchored y runs up. Under a parent at (100, 50), a
        // box asked for at (130, 70) gets (30, -20).
        rt.anchoredPosition = new Vector2(x - origin.X, -(y - origin.Y));
        return go;
    }

    public T Add<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new() =>
        Box(name, x, y, w, h, parent).AddComponent<T>();

    public void Tap(float x, float y, int finger = 0) => Host.Tap(new Vector2(x, y), finger);

    public void Drag(float x0, float y0, float x1, float y1, int steps = 8) => Host.Drag(new Vector2(x0, y0), new Vector2(x1, y1), steps);

    /// <summary>
    /// One call is one frame, so a press that moves and lets go takes a series of calls, the last
    /// with down false.
    /// </summary>
    public void Pointer(float x, float y, bool down, int finger = 0)
    {
        App.Input.SetPointer(finger, new Vector2(x, y), down);
        Host.Step();
    }

    public void Key(Key key)
    {
        App.Input.TapKey(key);
        Host.Step();
    }

    public void Chord(Key modifier, Key key)
    {
        // The modifier is held over the frame that handles the key, and its release gets a frame
        // of its own, so a chord costs two frames and leaves nothing held for the next input.
        App.Input.SetKey(modifier, true);
        App.Input.TapKey(key);
        Host.Step();
        App.Input.SetKey(modifier, false);
        Host.Step();
    }

    public List<T> Commands<T>() where T : DrawCommand => [.. Host.Draw().Commands.OfType<T>()];

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every pointer event it gets, by name.</summary>
internal sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Runs parallel to Data: Log adds to both and Clear empties both, so one index means the same
    /// event in each. Last depends on this.
    /// </summary>
    public List<string> Events { get; } = [];
    public List<PointerEventData> Data { get; } = [];

    private void Log(string what, PointerEventData e)
    {
        Events.Add(what);
        // The event system reuses one data object per finger: keep what it said at the time.
        Data.Add(new PointerEventData
        {
            pointerId = e.pointerId,
            position = e.position,
            delta = e.delta,
            pressPosition = e.pressPosition,
            pointerPress = e.pointerPress,
            pointerDrag = e.pointerDrag,
            pointerEnter = e.pointerEnter,
            pointerCurrentRaycast = e.pointerCurrentRaycast,
            dragging = e.dragging,
            scrollDelta = e.scrollDelta,
            clickCount = e.clickCount,
        });
    }

    public void OnPointerEnter(PointerEventData e) => Log("enter", e);
    public void OnPointerExit(PointerEventData e) => Log("exit", e);
    public void OnPointerDown(PointerEventData e) => Log("down", e);
    public void OnPointerUp(PointerEventData e) => Log("up", e);
    public void OnPointerClick(PointerEventData e) => Log("click", e);
    public void OnBeginDrag(PointerEventData e) => Log("begin", e);
    public void OnDrag(PointerEventData e) => Log("drag", e);
    public void OnEndDrag(PointerEventData e) => Log("end", e);
    public void OnDrop(PointerEventData e) => Log("drop", e);
    public void OnScroll(PointerEventData e) => Log("scroll", e);

    public int Count(string what) => Events.Count(e => e == what);

    /// <summary>
    /// The event must have happened, since LastIndexOf gives -1 otherwise and the indexer throws.
    /// After down, drag, drag, up, asking for "drag" returns Data[2].
    /// </summary>
    public PointerEventData Last(string what) => Data[Events.LastIndexOf(what)];

    public void Clear()
    {
        Events.Clear();
        Data.Clear();
    }
}

/// <summary>Counts clicks only (so it does not take presses or drags from its parents).</summary>
internal sealed class ClickCounter : Behaviour, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData e) => Clicks++;
    public void Hit() => Clicks++;
}
