/*
 * Draws a blurred shadow the size of its own rectangle, shifted by an offset. It starts with the
 * values of CardShadow, and Set replaces them together with the corner radius.
 */
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// A soft shadow under its object's rectangle; put it before the card's image so the card draws over it.
public sealed class QoShadow : Graphic
{
    public float cornerRadius;
    public float blur = QoStyle.CardShadow.Blur;
    public float offsetX = QoStyle.CardShadow.OffsetX;
    public float offsetY = QoStyle.CardShadow.OffsetY;

    public QoShadow()
    {
        // A shadow must not take presses meant for what lies beneath.
        raycastTarget = false;
        color = QoStyle.CardShadow.Color;
    }

    public void Set(QoStyle.Shadow shadow, float radius)
    {
        cornerRadius = radius;
        blur = shadow.Blur;
        offsetX = shadow.OffsetX;
        offsetY = shadow.OffsetY;
        color = shadow.Color;
    }

    protected override void OnDraw(UiDrawContext context, Color finalColor)
    {
        var local = rectTransform.rect;
        if (local.width <= 0 || local.height <= 0) return;
        float s = PixelScale;
        var (rect, _) = ToScreen(local);
        // The rectangle is already in screen pixels, so style units are scaled to match: an offset
        // of 10 at scale 0.5 moves it by 5.
        rect = rect with { x = rect.x + offsetX * s, y = rect.y + offsetY * s };
        context.List.AddShadow(rect, cornerRadius * s, blur * s, finalColor);
    }
}
