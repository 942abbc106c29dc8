using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>A part of the rectangle given by the fill amount.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From one side (origin 0 = left, 1 = right).</summary>
    Horizontal,
    /// <summary>As a pie around the centre (origin 0 = bottom, 1 = right, 2 = top, 3 = left).</summary>
    Radial360,
}

/// <summary>A solid or sprite image with rounded corners, an outline mode and horizontal or radial fill.</summary>
/// <remarks>
/// With <see cref="borderWidth"/> above zero only an outline of that width is drawn (the inside stays empty), which
/// is how a border image over a background image is made. A radial fill draws a solid pie, or a ring of
/// <see cref="borderWidth"/> when set, in the image's colour. Sizes are in reference units.
/// </remarks>
public class Image : Graphic, ILayoutElement
{
    /// <summary>The sprite drawn, or null for a solid colour.</summary>
    public Sprite? sprite { get; set; }
    /// <summary>Whole rectangle or filled part.</summary>
    public ImageType type { get; set; }
    /// <summary>How a filled image grows.</summary>
    public FillMethod fillMethod { get; set; }
    /// <summary>Filled share, 0 to 1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Where a fill starts (see <see cref="FillMethod"/>).</summary>
    public int fillOrigin { get; set; }
    /// <summary>Whether a radial fill grows clockwise.</summary>
    public bool fillClockwise { get; set; } = true;
    /// <summary>Whether a sprite keeps its aspect ratio inside the rectangle (placed by the pivot).</summary>
    public bool preserveAspect { get; set; }
    /// <summary>Corner radius.</summary>
    public float cornerRadius { get; set; }
    /// <summary>Outline width; above zero only the outline is drawn.</summary>
    public float borderWidth { get; set; }

    private float m_FillAmount = 1f;

    /// <inheritdoc />
    protected override void OnDraw(UiDrawContext context, Color finalColor)
    {
        var local = rectTransform.rect;
        if (local.width <= 0 || local.height <= 0) return;
        float s = PixelScale;
        if (type == ImageType.Filled && fillMethod == FillMethod.Radial360)
        {
            DrawRadial(context, local, s, finalColor);
            return;
        }
        var uv = sprite?.uvRect ?? new RectF(0, 0, 1, 1);
        if (sprite is not null && preserveAspect) local = FitAspect(local, sprite.rect.width / Math.Max(1f, sprite.rect.height));
        if (type == ImageType.Filled)
        {
            if (fillAmount <= 0f) return;
            float w = local.width * fillAmount, uw = uv.width * fillAmount;
            local = fillOrigin == 1 ? local with { x = local.xMax - w, width = w } : local with { width = w };
            uv = fillOrigin == 1 ? uv with { x = uv.xMax - uw, width = uw } : uv with { width = uw };
        }
        var (rect, rot) = ToScreen(local);
        if (sprite is not null) context.List.AddImage(rect, sprite.texture, uv, finalColor, rot, cornerRadius * s);
        else if (borderWidth > 0) context.List.AddRect(rect, Color.clear, cornerRadius * s, borderWidth * s, finalColor, rot);
        else context.List.AddRect(rect, finalColor, cornerRadius * s, 0, default, rot);
    }

    private void DrawRadial(UiDrawContext context, RectF local, float s, Color finalColor)
    {
        if (fillAmount <= 0f) return;
        var (rect, rot) = ToScreen(local);
        float outer = MathF.Min(rect.width, rect.height) / 2;
        float inner = borderWidth > 0 ? MathF.Max(0, outer - borderWidth * s) : 0;
        float origin = (fillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        float start = fillClockwise ? origin : origin - fillAmount * 360f;
        context.List.AddRadial(rect.center, outer, inner, start + rot, fillAmount, finalColor);
    }

    private RectF FitAspect(RectF r, float aspect)
    {
        var pivot = rectTransform.pivot;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return r with { x = r.x + (r.width - w) * pivot.X, width = w };
        }
        float h = r.width / aspect;
        return r with { y = r.y + (r.height - h) * pivot.Y, height = h };
    }

    /// <summary>Whether the pointer hits the image (an empty fill is not hit).</summary>
    public override bool HitTest(Vector2 screenYUp) =>
        (type != ImageType.Filled || fillAmount > 0f) && base.HitTest(screenYUp);

    /// <inheritdoc />
    public float minWidth => 0;
    /// <inheritdoc />
    public float preferredWidth => sprite?.rect.width ?? 0;
    /// <inheritdoc />
    public float flexibleWidth => -1;
    /// <inheritdoc />
    public float minHeight => 0;
    /// <inheritdoc />
    public float preferredHeight => sprite?.rect.height ?? 0;
    /// <inheritdoc />
    public float flexibleHeight => -1;
}
