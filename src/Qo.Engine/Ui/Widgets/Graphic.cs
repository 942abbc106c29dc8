using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>Base of every drawn UI element: a colour, a tint set by controls, and whether the pointer can hit it.</summary>
/// <remarks>The drawn colour is <see cref="color"/> times <see cref="tintColor"/>, with its alpha multiplied by the
/// alpha of every enclosing <see cref="CanvasGroup"/>. The element must sit on a UI object (a <see cref="RectTransform"/>).</remarks>
public abstract class Graphic : Behaviour, IUiDrawable, IUiRaycastTarget
{
    /// <summary>The element's own colour.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>A multiplier over <see cref="color"/>, set by a control's state transition.</summary>
    public Color tintColor { get; set; } = Color.white;

    /// <inheritdoc />
    public bool raycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a UI object");

    /// <summary>The colour drawn this frame before group alpha.</summary>
    public Color drawColor => color * tintColor;

    /// <inheritdoc />
    public virtual bool HitTest(Vector2 screenYUp) => rectTransform.ContainsScreenPoint(screenYUp);

    /// <inheritdoc />
    public void DrawUi(UiDrawContext context)
    {
        var c = drawColor;
        c = c.WithAlpha(c.a * context.Alpha);
        if (c.a <= 0f) return;
        OnDraw(context, c);
    }

    /// <summary>Adds the element's commands with the final colour.</summary>
    protected abstract void OnDraw(UiDrawContext context, Color finalColor);

    /// <summary>Screen pixels per local unit (the canvas scale times the object's scale).</summary>
    public float PixelScale
    {
        get
        {
            var m = rectTransform.LocalToScreen;
            return Vector2.TransformNormal(Vector2.UnitX, m).Length();
        }
    }

    /// <summary>A rectangle in local space as an unrotated y-down screen rectangle plus the rotation about its centre.</summary>
    public (RectF rect, float rotationDegrees) ToScreen(RectF local) => rectTransform.ToScreenRectAndRotation(local);

    /// <summary>Opacity of the enclosing canvas groups (what drawing multiplies in).</summary>
    public float GroupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = transform; t is not null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g is null || !g.enabled) continue;
                a *= g.alpha;
                if (g.ignoreParentGroups) break;
            }
            return a;
        }
    }
}
