using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>One UI element under a screen point.</summary>
public readonly record struct UiRaycastHit(GameObject gameObject, IUiRaycastTarget target);

/// <summary>Turns pointer and wheel input into UI events and keeps the selected (keyboard-focused) object.</summary>
/// <remarks>
/// <para>Hit tests go through the root canvases from the one drawn last (highest sorting order, then scene order) and,
/// inside a canvas, from the element drawn last (later siblings and children over earlier ones). Only enabled
/// <see cref="IUiRaycastTarget"/> components with <see cref="IUiRaycastTarget.raycastTarget"/> on are hit; a
/// <see cref="CanvasGroup"/> with <see cref="CanvasGroup.blocksRaycasts"/> off removes its subtree, and clipping
/// rectangles (<see cref="IUiClipper"/>) hide what lies outside them. The topmost hit receives the events: a
/// full-screen raycast target therefore blocks everything under it.</para>
/// <para>Each event goes to the nearest object at or above the hit that handles it. Enter and exit go to every object
/// between the hit and the first ancestor shared with the previous hit. Each finger (the mouse is finger 0) is
/// tracked on its own. Runs in the early pass of the frame, before updates. Main thread only.</para>
/// </remarks>
public sealed partial class EventSystem : IEngineSystem
{
    private GameObject? m_Selected;
    private bool m_Selecting;

    /// <summary>The event system of an app (every app has one).</summary>
    public static EventSystem Of(App app) => app.GetSystem<EventSystem>() ?? throw new InvalidOperationException("the app has no UI event system");

    /// <summary>The event system of the current app.</summary>
    public static EventSystem current => Of(App.Current);

    /// <summary>Movement in screen pixels a pressed pointer makes before a drag starts.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Longest gap in real seconds between two clicks counted as one series.</summary>
    public float multiClickSeconds { get; set; } = 0.3f;

    /// <summary>The object with keyboard focus, or null.</summary>
    public GameObject? currentSelectedGameObject => EngineObject.IsAlive(m_Selected) ? m_Selected : null;

    /// <summary>Moves keyboard focus: the old object is told it lost it, the new one that it has it.</summary>
    public void SetSelectedGameObject(GameObject? selected, PointerEventData? eventData = null)
    {
        if (m_Selecting) return;
        if (!EngineObject.IsAlive(selected)) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        m_Selecting = true;
        try
        {
            var old = currentSelectedGameObject;
            m_Selected = selected;
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(eventData));
            ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(eventData));
        }
        finally
        {
            m_Selecting = false;
        }
    }

    /// <summary>Every UI element under a y-up screen point, topmost first.</summary>
    public static List<UiRaycastHit> RaycastAll(App app, Vector2 screenYUp)
    {
        var hits = new List<UiRaycastHit>();
        var yDown = new Vector2(screenYUp.X, app.ScreenHeight - screenYUp.Y);
        foreach (var canvas in UiDrawCollector.RootCanvases(app))
        {
            var inCanvas = new List<UiRaycastHit>();
            Collect(canvas.gameObject, screenYUp, yDown, false, null, inCanvas);
            inCanvas.Reverse();
            hits.InsertRange(0, inCanvas);
        }
        return hits;
    }

    [ThreadStatic] private static List<UiRaycastHit>? t_Hits;
    [ThreadStatic] private static List<Canvas>? t_Canvases;

    /// <summary>The topmost UI object under a y-up screen point, else what a <see cref="PhysicsRaycaster"/> hits there, or null.</summary>
    public static GameObject? Raycast(App app, Vector2 screenYUp) => Raycast(app, screenYUp, out _);

    /// <summary>As <see cref="Raycast(App, Vector2)"/>; <paramref name="world"/> is the camera object that takes the drags and scrolls a 3D hit leaves.</summary>
    public static GameObject? Raycast(App app, Vector2 screenYUp, out GameObject? world)
    {
        world = null;
        // The last hit of the last canvas drawn is on top; canvases are tried from the top down.
        var yDown = new Vector2(screenYUp.X, app.ScreenHeight - screenYUp.Y);
        var canvases = t_Canvases ??= [];
        var hits = t_Hits ??= [];
        UiDrawCollector.RootCanvases(app, canvases);
        try
        {
            for (int i = canvases.Count - 1; i >= 0; i--)
            {
                hits.Clear();
                Collect(canvases[i].gameObject, screenYUp, yDown, false, null, hits);
                if (hits.Count > 0) return hits[^1].gameObject;
            }
            return PhysicsRaycaster.Pick(app, screenYUp, out world);
        }
        finally
        {
            hits.Clear();
            canvases.Clear();
        }
    }

    /// <summary>Whether a finger is over a UI element.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        m_Pointers.TryGetValue(pointerId, out var p) && p.data.pointerCurrentRaycast is not null;

    private static void Collect(GameObject go, Vector2 yUp, Vector2 yDown, bool blocked, RectF? clip, List<UiRaycastHit> hits)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) blocked = (!group.ignoreParentGroups && blocked) || !group.blocksRaycasts;
        if (go.transform is RectTransform rt)
        {
            foreach (var c in go.Components)
            {
                if (c is IUiClipper { Clips: true } && c is Behaviour { enabled: true })
                {
                    var r = rt.ScreenRectYDown;
                    clip = clip is { } outer ? r.Intersect(outer) : r;
                    break;
                }
            }
        }
        bool visible = clip is not { } cr || cr.Contains(yDown);
        if (!blocked && visible)
        {
            foreach (var c in go.Components)
                if (c is IUiRaycastTarget { raycastTarget: true } t && c is Behaviour { enabled: true } && t.HitTest(yUp))
                {
                    hits.Add(new UiRaycastHit(go, t));
                    break;
                }
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, yUp, yDown, blocked, clip, hits);
    }

    private readonly List<Selectable> m_Selectables = [];
    private readonly List<Selectable> m_SelectablePass = [];

    internal void Register(Selectable s)
    {
        if (!m_Selectables.Contains(s)) m_Selectables.Add(s);
    }

    internal void Unregister(Selectable s) => m_Selectables.Remove(s);

    /// <inheritdoc />
    public void LateSystemUpdate(App app)
    {
        m_Selectables.RemoveAll(static s => s.IsDestroyed);
        // A group check may register or remove selectables: the ones present when the pass began are checked.
        m_SelectablePass.AddRange(m_Selectables);
        foreach (var s in m_SelectablePass) s.CheckGroups();
        m_SelectablePass.Clear();
    }
}
