using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Video;

/// <summary>Shows a video player's picture stretched over its UI rectangle (nothing until the first frame).</summary>
public sealed class VideoDisplay : Behaviour, IUiDrawable
{
    /// <summary>The player whose picture is shown.</summary>
    public VideoPlayer? player { get; set; }

    /// <summary>Tint multiplied with the picture.</summary>
    public Color color { get; set; } = Color.white;

    /// <inheritdoc />
    public void DrawUi(UiDrawContext context)
    {
        if (player?.texture is not { } texture || transform is not RectTransform rect) return;
        context.List.AddImage(rect.ScreenRectYDown, texture, new RectF(0, 0, 1, 1), color.WithAlpha(color.a * context.Alpha));
    }
}
