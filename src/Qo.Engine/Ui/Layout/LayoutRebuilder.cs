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
    private readonly Dictionary<(RectTransform rect, int axis), (float min, float preferred, float flexible)> m_Sizes = [];
    private readonly List<Canvas> m_Roots = [];
    private bool m_Dirty = true;
    private bool m_InPass;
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
        m_InPass = true;
        m_Sizes.Clear();
        Generation++;
        try
        {
            UiDrawCollector.RootCanvases(app, m_Roots);
            foreach (var canvas in m_Roots) UiDrawCollector.ApplyLayouts(canvas.gameObject);
        }
        finally
        {
            m_Roots.Clear();
            m_InPass = false;
            m_Sizes.Clear();
            Generation++;
        }
        m_Dirty = false;
    }

    // Inside a pass the layout sizes of an object are read many times (by its group, its group's group and the
    // change checks); they are kept until a layout writes a rectangle. Outside a pass nothing is kept, since texts
    // and settings may change at any time.
    internal int Generation { get; private set; }

    internal bool InPass => m_InPass;

    internal bool TryGetSizes(RectTransform rect, int axis, out (float min, float preferred, float flexible) sizes)
    {
        sizes = default;
        return m_InPass && m_Sizes.TryGetValue((rect, axis), out sizes);
    }

    internal void StoreSizes(RectTransform rect, int axis, (float min, float preferred, float flexible) sizes)
    {
        if (m_InPass) m_Sizes[(rect, axis)] = sizes;
    }

    internal void RectChanged()
    {
        if (!m_InPass) return;
        m_Sizes.Clear();
        Generation++;
    }

    internal static void NotifyRectChanged(RectTransform rect) => rect.gameObject.App.GetSystem<LayoutRebuilder>()?.RectChanged();

    /// <inheritdoc />
    public void EarlyUpdate(App app) => Run(app);

    /// <inheritdoc />
    public void LateSystemUpdate(App app)
    {
    }
}
