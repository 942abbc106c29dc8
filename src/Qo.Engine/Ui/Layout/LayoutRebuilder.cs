namespace Qo.Engine.Ui;

/// <summary>A layout component that sizes its own rectangle; on one object it runs before the layouts that arrange children.</summary>
public interface ILayoutSelfController : IUiLayout
{
}

/// <summary>The UI layout pass: every layout below each root canvas, parents first, before pointer events and before drawing.</summary>
/// <remarks>
/// The app runs the pass at the start of every frame (ahead of the other engine systems, so hit tests see current
/// rectangles) and again when it collects what to draw. A layout group rearranges only when it is marked dirty or when
/// what it reads changed (its own size, its children, their sizes and their layout values); size fitters compare and
/// write only changes. Elements whose preferred size changes in ways the group cannot see call
/// <see cref="MarkLayoutForRebuild"/>. Main thread only.
/// </remarks>
public sealed class LayoutRebuilder : IEngineSystem
{
    private bool m_Dirty = true;
    private (int w, int h) m_Screen;

    internal LayoutRebuilder(App app) => app.ActiveChanged += (_, _) => m_Dirty = true;

    /// <summary>Whether every layout rebuilds on the next pass.</summary>
    public bool IsDirty => m_Dirty;

    /// <summary>The layout pass of an app.</summary>
    public static LayoutRebuilder For(App app) => app.GetSystem<LayoutRebuilder>() ?? throw new InvalidOperationException("the app has no layout pass");

    /// <summary>Asks for every layout to be rebuilt on the next pass (after a change no layout can see).</summary>
    public static void MarkLayoutForRebuild(Component component)
    {
        if (!EngineObject.IsAlive(component) || !component.IsAttached) return;
        component.gameObject.App.GetSystem<LayoutRebuilder>()?.SetDirty();
    }

    /// <summary>Asks for every layout to be rebuilt on the next pass.</summary>
    public void SetDirty() => m_Dirty = true;

    /// <summary>Runs the pass now over every root canvas.</summary>
    public void Run(App app)
    {
        if (m_Screen != (app.ScreenWidth, app.ScreenHeight))
        {
            m_Screen = (app.ScreenWidth, app.ScreenHeight);
            m_Dirty = true;
        }
        foreach (var canvas in UiDrawCollector.RootCanvases(app)) UiDrawCollector.ApplyLayouts(canvas.gameObject);
        m_Dirty = false;
    }

    /// <inheritdoc />
    public void EarlyUpdate(App app) => Run(app);

    /// <inheritdoc />
    public void LateSystemUpdate(App app)
    {
    }
}
