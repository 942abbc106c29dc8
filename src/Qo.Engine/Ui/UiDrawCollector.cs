using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>Draws every root canvas in sorting order, walking its tree depth first (later siblings on top).</summary>
/// <remarks>The layout pass (<see cref="LayoutRebuilder"/>) runs first, so every rectangle is current when drawn.</remarks>
public sealed class UiDrawCollector : IDrawCollector
{
    /// <inheritdoc />
    public int Order => 100;

    /// <summary>The root canvases in drawing order (lowest sorting order first, then scene order).</summary>
    public static List<Canvas> RootCanvases(App app)
    {
        var list = new List<(Canvas c, int i)>();
        int i = 0;
        foreach (var c in app.FindObjectsOfType<Canvas>())
        {
            if (c.transform.parent is not null && c.transform.parent.GetComponentInParent<Canvas>() is not null) continue;
            list.Add((c, i++));
        }
        return [.. list.OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c)];
    }

    /// <summary>Applies every layout below a root, parents first; on one object self-sizing layouts run first.</summary>
    public static void ApplyLayouts(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        foreach (var c in go.Components.ToList())
            if (c is ILayoutSelfController l && c is Behaviour { enabled: true }) l.ApplyLayout();
        foreach (var c in go.Components.ToList())
            if (c is IUiLayout l && c is not ILayoutSelfController && c is Behaviour { enabled: true }) l.ApplyLayout();
        foreach (var child in go.transform.Children.ToList()) ApplyLayouts(child.gameObject);
    }

    /// <inheritdoc />
    public void Collect(App app, DrawList list)
    {
        var ctx = new UiDrawContext(app, list);
        app.GetSystem<LayoutRebuilder>()?.Run(app);
        foreach (var canvas in RootCanvases(app))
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
                ctx.List.Add(new PushClipCommand(r));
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
            foreach (var child in go.transform.Children.ToList()) Draw(child.gameObject, ctx);
        }
        if (pushed) ctx.List.Add(new PopClipCommand());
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
        foreach (var d in app.FindObjectsOfType<IScreenDrawer>())
            if (d is Behaviour { isActiveAndEnabled: true }) d.DrawScreen(list);
    }
}
