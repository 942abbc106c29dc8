using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

public partial class InputField
{
    private int m_DrawStart;
    private int m_DrawEnd;
    private double m_BlinkStart;
    private bool? m_PlaceholderShownFor;

    /// <summary>The text as shown: masked when the field is a password field.</summary>
    public string displayText => m_InputType == InputType.Password ? new string(asteriskChar, m_Text.Length) : m_Text;

    private void ResetBlink()
    {
        if (IsAttached) m_BlinkStart = gameObject.App.Clocks.RealTime;
    }

    /// <summary>Shows the text in the label (only the part around the caret that fits a single line) and the placeholder while empty.</summary>
    public void UpdateLabel()
    {
        if (!IsAttached) return;
        // Only a change between empty and not empty shows or hides the placeholder, so an owner may hide it meanwhile.
        bool empty = m_Text.Length == 0;
        if (placeholder is not null && m_PlaceholderShownFor != empty)
        {
            placeholder.enabled = empty;
            m_PlaceholderShownFor = empty;
        }
        if (m_TextComponent is null) return;
        var shown = displayText;
        if (multiLine)
        {
            m_DrawStart = 0;
            m_DrawEnd = shown.Length;
        }
        else
        {
            // One line never wraps, whatever the measured window leaves over at this scale.
            m_TextComponent.horizontalOverflow = HorizontalWrapMode.Overflow;
            FitWindow(shown);
        }
        m_TextComponent.text = shown[m_DrawStart..m_DrawEnd];
    }

    // Keeps the caret inside the visible window of a single line, moving the window as little as possible.
    private void FitWindow(string shown)
    {
        var label = m_TextComponent!;
        float width = label.rectTransform.rect.width;
        m_DrawStart = Math.Clamp(m_DrawStart, 0, shown.Length);
        int caret = m_Focus;
        if (caret < m_DrawStart) m_DrawStart = caret;
        while (m_DrawStart < caret && label.MeasurePlain(shown[m_DrawStart..caret]) > width) m_DrawStart++;
        // Show as much as fits, first after the caret, then before the window when the text ends early.
        m_DrawEnd = caret;
        while (m_DrawEnd < shown.Length && label.MeasurePlain(shown[m_DrawStart..(m_DrawEnd + 1)]) <= width) m_DrawEnd++;
        while (m_DrawEnd == shown.Length && m_DrawStart > 0 && label.MeasurePlain(shown[(m_DrawStart - 1)..m_DrawEnd]) <= width) m_DrawStart--;
    }

    /// <inheritdoc />
    public void DrawUi(UiDrawContext context)
    {
        // The label's rectangle may have changed since the last edit (layouts run before drawing).
        UpdateLabel();
        if (!m_Focused || m_TextComponent is null || !m_TextComponent.isActiveAndEnabled) return;
        var label = m_TextComponent;
        float s = label.PixelScale;
        var (box, _) = label.ToScreen(label.rectTransform.rect);
        float lineHeight = gameObject.App.TextMeasurer.LineHeight(label.fontSize) * label.lineSpacing;
        if (m_Anchor != m_Focus)
        {
            int from = Math.Min(m_Anchor, m_Focus), to = Math.Max(m_Anchor, m_Focus);
            var (a, b) = (CaretPoint(from), CaretPoint(to));
            if (MathF.Abs(a.Y - b.Y) < 0.01f)
                context.List.AddRect(new RectF(box.x + a.X * s, box.y + a.Y * s, (b.X - a.X) * s, lineHeight * s), Alpha(selectionColor, context));
            else
                for (float y = a.Y; y <= b.Y + 0.01f; y += lineHeight)
                {
                    float x0 = MathF.Abs(y - a.Y) < 0.01f ? a.X : 0, x1 = MathF.Abs(y - b.Y) < 0.01f ? b.X : label.rectTransform.rect.width;
                    context.List.AddRect(new RectF(box.x + x0 * s, box.y + y * s, (x1 - x0) * s, lineHeight * s), Alpha(selectionColor, context));
                }
            return;
        }
        double period = caretBlinkRate > 0 ? 1.0 / caretBlinkRate : double.PositiveInfinity;
        double since = gameObject.App.Clocks.RealTime - m_BlinkStart;
        if (since % period > period / 2) return;
        var p = CaretPoint(m_Focus);
        context.List.AddRect(new RectF(box.x + p.X * s, box.y + p.Y * s, MathF.Max(1, caretWidth * s), lineHeight * s), Alpha(caretColor, context));
    }

    private static Color Alpha(Color c, UiDrawContext context) => c.WithAlpha(c.a * context.Alpha);

    /// <summary>Where the caret sits before a character index: x and the line's top in the label's local units from its top-left.</summary>
    public Vector2 CaretPoint(int index)
    {
        var label = m_TextComponent!;
        var shown = displayText;
        index = Math.Clamp(index, 0, shown.Length);
        var measurer = gameObject.App.TextMeasurer;
        if (!multiLine)
        {
            int i = Math.Clamp(index, m_DrawStart, m_DrawEnd);
            float lineWidth = label.MeasurePlain(shown[m_DrawStart..m_DrawEnd]);
            float lh = measurer.LineHeight(label.fontSize) * label.lineSpacing;
            return new Vector2(label.LineStart(lineWidth) + label.MeasurePlain(shown[m_DrawStart..i]), label.BlockTop(lh));
        }
        float width = label.rectTransform.rect.width;
        bool bold = label.fontStyle == FontStyle.Bold;
        var whole = TextLayout.Build([new TextRun(shown)], label.fontSize, bold, label.lineSpacing, width, measurer);
        var prefix = TextLayout.Build([new TextRun(shown[..index] + "|")], label.fontSize, bold, label.lineSpacing, width, measurer);
        if (prefix.lines.Count == 0) return new Vector2(label.LineStart(0), label.BlockTop(whole.height));
        var last = prefix.lines[^1];
        float bar = measurer.Measure("|", label.fontSize, bold).X;
        int lineIndex = prefix.lines.Count - 1;
        float lineW = lineIndex < whole.lines.Count ? whole.lines[lineIndex].width : 0;
        return new Vector2(label.LineStart(lineW) + last.width - bar, label.BlockTop(whole.height) + prefix.lines.Take(lineIndex).Sum(l => l.height));
    }

    /// <summary>The character index nearest to a y-up screen point.</summary>
    public int IndexAt(Vector2 screenYUp)
    {
        if (m_TextComponent is null) return m_Text.Length;
        var local = m_TextComponent.ScreenToTopLeft(screenYUp);
        float lh = gameObject.App.TextMeasurer.LineHeight(m_TextComponent.fontSize) * m_TextComponent.lineSpacing;
        int from = multiLine ? 0 : m_DrawStart, to = multiLine ? m_Text.Length : m_DrawEnd;
        int best = from;
        float bestDist = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            var p = CaretPoint(i);
            float dy = local.Y < p.Y ? p.Y - local.Y : local.Y > p.Y + lh ? local.Y - p.Y - lh : 0;
            float d = dy * 1000 + MathF.Abs(local.X - p.X);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return best;
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        bool hadFocus = m_Focused;
        base.OnPointerDown(eventData);
        if (!m_Focused) return;
        int at = IndexAt(eventData.position);
        bool extend = hadFocus && gameObject.App.Input.GetKey(Input.Key.Shift);
        SetSelection(extend ? m_Anchor : at, at);
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.clickCount >= 2 && m_Focused) SetSelection(0, m_Text.Length);
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (m_Focused) SetSelection(m_Anchor, IndexAt(eventData.position));
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
