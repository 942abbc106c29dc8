using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>The root of a screen-space UI tree, scaled from the 1920x1080 landscape reference to the screen.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Reference width of the layouts.</summary>
    public const float ReferenceWidth = 1920f;
    /// <summary>Reference height of the layouts.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvases with a higher order draw on top and get pointer events first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per reference unit (the smaller of the two axis ratios keeps all of a layout visible).</summary>
    public float scaleFactor
    {
        get
        {
            var app = gameObject.App;
            if (app.ScreenWidth <= 0 || app.ScreenHeight <= 0) return 1f;
            return MathF.Min(app.ScreenWidth / ReferenceWidth, app.ScreenHeight / ReferenceHeight);
        }
    }
}

/// <summary>Alpha, interactability and raycast blocking over a subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity multiplied into everything below.</summary>
    public float alpha { get; set; } = 1f;
    /// <summary>Whether controls below accept input.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>Whether graphics below can be hit by the pointer.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Whether groups above are ignored.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>A UI component that adds draw commands; called in tree order for enabled components of active objects.</summary>
public interface IUiDrawable
{
    /// <summary>Adds this element's commands.</summary>
    void DrawUi(UiDrawContext context);
}

/// <summary>A UI component that clips its object's children (and itself) to its rectangle when <see cref="Clips"/>.</summary>
public interface IUiClipper
{
    /// <summary>Whether clipping is on.</summary>
    bool Clips { get; }
}

/// <summary>A UI component that arranges its children before drawing and hit testing.</summary>
public interface IUiLayout
{
    /// <summary>Arranges children; called parents first.</summary>
    void ApplyLayout();
}

/// <summary>State passed to UI drawables: the draw list, the canvas and the opacity of enclosing groups.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(App app, DrawList list)
    {
        App = app;
        List = list;
    }

    /// <summary>The app.</summary>
    public App App { get; }
    /// <summary>The draw list.</summary>
    public DrawList List { get; }
    /// <summary>The canvas being drawn.</summary>
    public Canvas Canvas { get; internal set; } = null!;
    /// <summary>Opacity of the enclosing canvas groups.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>The innermost clip rectangle in screen pixels (y down), or null.</summary>
    public RectF? Clip { get; internal set; }
}
