using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>Shows a texture or a render target (a camera's view) over its rectangle.</summary>
public class RawImage : Graphic
{
    /// <summary>The texture shown (ignored while <see cref="renderTarget"/> is set).</summary>
    public Texture? texture { get; set; }
    /// <summary>The render target shown, or null.</summary>
    public RenderTarget? renderTarget { get; set; }
    /// <summary>The part of the texture shown, in 0-1 texture coordinates with y down.</summary>
    public RectF uvRect { get; set; } = new(0, 0, 1, 1);

    /// <inheritdoc />
    protected override void OnDraw(UiDrawContext context, Color finalColor)
    {
        var local = rectTransform.rect;
        if (local.width <= 0 || local.height <= 0) return;
        var (rect, rot) = ToScreen(local);
        if (renderTarget is not null) context.List.AddRenderTargetImage(rect, renderTarget, finalColor, uvRect);
        else if (texture is not null) context.List.AddImage(rect, texture, uvRect, finalColor, rot);
    }
}
