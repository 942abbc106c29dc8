using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>What a pointer event handler is told: the finger, where it is (screen pixels, y up) and what it pressed or drags.</summary>
public sealed class PointerEventData
{
    /// <summary>Finger id (0 = mouse).</summary>
    public int pointerId { get; init; }
    /// <summary>Current position in screen pixels, y up.</summary>
    public Vector2 position { get; set; }
    /// <summary>Movement since the last event, y up.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the press started, y up.</summary>
    public Vector2 pressPosition { get; set; }
    /// <summary>The object that received the press, if any.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object being dragged, if any.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>The object under the pointer at the last hit test, if any.</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The topmost object hit at this position.</summary>
    public GameObject? pointerCurrentRaycast { get; set; }
    /// <summary>Whether a drag is under way.</summary>
    public bool dragging { get; set; }
    /// <summary>Scroll amount of a wheel event.</summary>
    public Vector2 scrollDelta { get; set; }
    /// <summary>Number of clicks in quick succession.</summary>
    public int clickCount { get; set; }
    /// <summary>Set by a handler to stop the event going to parents.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => used = true;

    internal void ResetUsed() => used = false;
}

/// <summary>Receives pointer-enter events.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer moved onto the object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives pointer-exit events.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left the object.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives pointer-down events.</summary>
public interface IPointerDownHandler
{
    /// <summary>A finger went down on the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives pointer-up events (on the object that got the press).</summary>
public interface IPointerUpHandler
{
    /// <summary>The finger that pressed the object went up.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives clicks (down and up on the same object without a drag).</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the start of a drag.</summary>
public interface IBeginDragHandler
{
    /// <summary>A drag started on the object.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives drag moves.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while dragging the object.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>A drag of the object ended.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Receives a dragged object released over this one.</summary>
public interface IDropHandler
{
    /// <summary>Something dragged was dropped on the object.</summary>
    void OnDrop(PointerEventData eventData);
}

/// <summary>Receives wheel scrolling.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel turned over the object.</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>A UI element the pointer can hit.</summary>
public interface IUiRaycastTarget
{
    /// <summary>Whether the element takes part in hit tests.</summary>
    bool raycastTarget { get; }

    /// <summary>Whether a y-up screen point hits the element.</summary>
    bool HitTest(Vector2 screenYUp);
}
