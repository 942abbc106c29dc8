using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>Draws every root canvas in sorting order, walking its tree depth first (later siblings on top).</summary>
/// <remarks>The layout pass (<see cref="LayoutRebuilder"/>) runs first, so every rectangle is current when drawn.</remarks>
public sealed class UiDrawCollector : IDrawCollector
{
    /// <inheritdoc />
    public int Order => 100;

    private readonly List<Canvas> m_Roots = [];
    private UiDrawContext? m_Context;

    /// <summary>The root canvases in drawing order (lowest sorting order first, then scene order).</summary>
    public static List<Canvas> RootCanvases(App app)
    {
        var list = new List<Canvas>();
        RootCanvases(app, list);
        return list;
    }

    /// <summary>Fills a list with the root canvases in drawing order (cleared first).</summary>
    public static void RootCanvases(App app, List<Canvas> into)
    {
        into.Clear();
        var live = app.Live<Canvas>();
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.transform.parent is not null && c.transform.parent.GetComponentInParent<Canvas>() is not null) continue;
            // Stable by sorting order: equal orders keep scene order.
            int at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > c.sortingOrder) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>Applies every layout below a root, parents first; on one object self-sizing layouts run first.</summary>
    public static void ApplyLayouts(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var components = go.m_Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSelfController l && components[i] is Behaviour { enabled: true }) l.ApplyLayout();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUiLayout l && components[i] is not ILayoutSelfController && components[i] is Behaviour { enabled: true }) l.ApplyLayout();
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) ApplyLayouts(children[i].gameObject);
    }

    /// <inheritdoc />
    public void Collect(App app, DrawList list)
    {
        if (m_Context is null || m_Context.App != app || m_Context.List != list) m_Context = new UiDrawContext(app, list);
        var ctx = m_Context;
        app.GetSystem<LayoutRebuilder>()?.Run(app);
        RootCanvases(app, m_Roots);
        foreach (var canvas in m_Roots)
        {
            ctx.Canvas = canvas;
            ctx.Alpha = 1f;
            ctx.Clip = null;
            Draw(canvas.gameObject, ctx);
        }
    }

    private static void Draw(GameObject go, UiDrawContext ctx)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        float alpha = ctx.Alpha;
        var clip = ctx.Clip;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) ctx.Alpha = (group.ignoreParentGroups ? 1f : ctx.Alpha) * group.alpha;
        bool pushed = false;
        foreach (var c in go.Components)
        {
            if (c is IUiClipper { Clips: true } && c is Behaviour { enabled: true } && go.transform is RectTransform rt)
            {
                var r = rt.ScreenRectYDown;
                if (ctx.Clip is { } outer) r = r.Intersect(outer);
                ctx.List.PushClip(r);
                ctx.Clip = r;
                pushed = true;
                break;
            }
        }
        if (ctx.Alpha > 0.001f)
        {
            if (!UiClipping.HidesOwnGraphic(go))
                foreach (var c in go.Components)
                    if (c is IUiDrawable d && c is Behaviour { enabled: true }) d.DrawUi(ctx);
            var children = go.transform.m_Children;
            for (int i = 0; i < children.Count; i++) Draw(children[i].gameObject, ctx);
        }
        if (pushed) ctx.List.PopClip();
        ctx.Alpha = alpha;
        ctx.Clip = clip;
    }
}

/// <summary>A behaviour that draws straight into the screen's command list (debug overlays, the engine demo).</summary>
public interface IScreenDrawer
{
    /// <summary>Adds commands in screen pixels (y down).</summary>
    void DrawScreen(DrawList list);
}

/// <summary>Collects <see cref="IScreenDrawer"/> behaviours after 3D and before UI.</summary>
public sealed class ScreenDrawCollector : IDrawCollector
{
    /// <inheritdoc />
    public int Order => 50;

    /// <inheritdoc />
    public void Collect(App app, DrawList list)
    {
        var live = app.Live<IScreenDrawer>();
        for (int i = 0; i < live.Count; i++)
            if (live[i] is Behaviour { isActiveAndEnabled: true }) live[i].DrawScreen(list);
    }
}
