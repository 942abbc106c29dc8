using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>Whether text wraps at the rectangle's width.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break before the width is passed.</summary>
    Wrap,
    /// <summary>Lines break only at "\n" and may run past the rectangle.</summary>
    Overflow,
}

/// <summary>What happens to lines below the rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly are not drawn.</summary>
    Truncate,
    /// <summary>Every line is drawn.</summary>
    Overflow,
}

/// <summary>Weight of a label's text.</summary>
public enum FontStyle
{
    /// <summary>Regular.</summary>
    Normal,
    /// <summary>Bold.</summary>
    Bold,
}

/// <summary>A text label: wrapping, nine alignments, best fit, line spacing and the markup subset of <see cref="RichText"/>.</summary>
/// <remarks>Sizes are in reference units and measured with the app's <see cref="App.TextMeasurer"/>. Preferred sizes
/// use <see cref="fontSize"/> (best fit only changes what is drawn), so a panel can size itself by its text.</remarks>
public class Text : Graphic, ITextLabel, ILayoutElement
{
    private string m_Text = "";

    /// <summary>The text, with markup when <see cref="supportRichText"/>.</summary>
    public string text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }

    /// <summary>Font size.</summary>
    public float fontSize { get; set; } = 14;
    /// <summary>Regular or bold.</summary>
    public FontStyle fontStyle { get; set; }
    /// <summary>Placement inside the rectangle.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Factor on the distance between lines.</summary>
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Whether markup tags are read (off shows them as typed).</summary>
    public bool supportRichText { get; set; } = true;
    /// <summary>Wrapping at the width.</summary>
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    /// <summary>Lines below the rectangle.</summary>
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    /// <summary>Whether the drawn size is the largest between the minimum and maximum that fits the rectangle without breaking a word.</summary>
    public bool resizeTextForBestFit { get; set; }
    /// <summary>Smallest best-fit size.</summary>
    public float resizeTextMinSize { get; set; } = 10;
    /// <summary>Largest best-fit size.</summary>
    public float resizeTextMaxSize { get; set; } = 40;

    /// <summary>Whether the text is drawn smaller than <see cref="fontSize"/>, down to <see cref="SHRINK_LIMIT"/> of it, where it would not fit the rectangle without breaking a word.</summary>
    public bool shrinkToFit { get; set; }

    /// <summary>The smallest share of <see cref="fontSize"/> <see cref="shrinkToFit"/> goes down to.</summary>
    public const float SHRINK_LIMIT = 0.6f;

    /// <summary>The styled runs of the text.</summary>
    public List<TextRun> Runs => supportRichText ? RichText.Parse(m_Text) : m_Text.Length == 0 ? [] : [new TextRun(m_Text)];

    /// <summary>The size drawn now: <see cref="fontSize"/>, or the best fit for the rectangle.</summary>
    public float drawnFontSize
    {
        get
        {
            if (!resizeTextForBestFit && !shrinkToFit) return fontSize;
            var box = rectTransform.rect.size;
            if (!resizeTextForBestFit && (box.X <= 0 || box.Y <= 0 || Fits(Layout(fontSize, WrapWidth(box.X)), box))) return fontSize;
            int lo = (int)MathF.Ceiling(resizeTextForBestFit ? resizeTextMinSize : fontSize * SHRINK_LIMIT);
            int hi = (int)MathF.Floor(resizeTextForBestFit ? resizeTextMaxSize : fontSize), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(Layout(mid, WrapWidth(box.X)), box))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            return best;
        }
    }

    private static bool Fits(TextLayout l, Vector2 box) => l.height <= box.Y + 0.01f && l.width <= box.X + 0.01f && !l.brokeWord;

    // Labels are laid out at every draw and by every layout pass; the lines only change with the text, style or width.
    private readonly Dictionary<(float size, float? width, float scale), TextLayout> m_Layouts = [];
    private (string text, bool bold, float spacing, bool rich, ITextMeasurer measurer, int generation) m_LayoutKey;
    private readonly List<(string text, Vector2 at, float size, Color color, bool bold)> m_Runs = [];
    private (TextLayout? layout, Vector2 size, TextAnchor alignment, int lines, Color color, Vector2 origin, float scale) m_RunsKey;

    private float? WrapWidth(float width) => horizontalOverflow == HorizontalWrapMode.Wrap ? width : null;

    private TextLayout Layout(float size, float? wrapWidth)
    {
        // Measured at the pixel size it is drawn at: glyph advances do not scale exactly with the font size,
        // so a label drawn smaller or larger than its reference size (a scaled canvas, a scaled preview)
        // would otherwise have words drawn wider or narrower than the gaps left for them.
        float scale = DrawScale();
        var measurer = gameObject.App.TextMeasurer;
        var key = (m_Text, fontStyle == FontStyle.Bold, lineSpacing, supportRichText, measurer, measurer.Generation);
        if (key != m_LayoutKey || m_Layouts.Count > 32)
        {
            m_Layouts.Clear();
            m_LayoutKey = key;
        }
        var slot = (size, wrapWidth, MathF.Round(scale * 1000f));
        if (m_Layouts.TryGetValue(slot, out var cached)) return cached;
        var layout = TextLayout.Build(Runs, size, key.Item2, lineSpacing, wrapWidth, scale == 1f ? measurer : new ScaledMeasurer(measurer, scale));
        m_Layouts[slot] = layout;
        return layout;
    }

    private float DrawScale()
    {
        if (transform is not RectTransform) return 1f;
        float s = PixelScale;
        return !float.IsFinite(s) || s < 0.05f || MathF.Abs(s - 1f) < 1e-4f ? 1f : s;
    }

    // Measures in local units what the renderer draws at local size times the scale.
    private sealed class ScaledMeasurer(ITextMeasurer inner, float scale) : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold = false) => inner.Measure(text, fontSize * scale, bold) / scale;

        public float LineHeight(float fontSize) => inner.LineHeight(fontSize * scale) / scale;

        public int Generation => inner.Generation;
    }

    /// <summary>The lines as they are drawn at the current rectangle.</summary>
    public TextLayout GetLayout() => Layout(drawnFontSize, WrapWidth(rectTransform.rect.width));

    /// <summary>Height the text needs when wrapped at a width.</summary>
    public float GetPreferredHeight(float width) => Layout(fontSize, WrapWidth(width)).height;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth => Layout(fontSize, null).width;

    /// <summary>Height the text needs at the current width.</summary>
    public float preferredHeight => GetPreferredHeight(rectTransform.rect.width);

    /// <inheritdoc />
    public float minWidth => 0;
    /// <inheritdoc />
    public float flexibleWidth => -1;
    /// <inheritdoc />
    public float minHeight => 0;
    /// <inheritdoc />
    public float flexibleHeight => -1;

    /// <summary>Number of lines drawn (the lines that fit when truncating).</summary>
    public int VisibleLineCount(TextLayout layout)
    {
        if (verticalOverflow == VerticalWrapMode.Overflow) return layout.lines.Count;
        float limit = rectTransform.rect.height + 0.01f, y = 0;
        int n = 0;
        foreach (var line in layout.lines)
        {
            y += line.height;
            if (y > limit) break;
            n++;
        }
        return n;
    }

    /// <inheritdoc />
    protected override void OnDraw(UiDrawContext context, Color finalColor)
    {
        var local = rectTransform.rect;
        var layout = GetLayout();
        if (layout.lines.Count == 0) return;
        float s = PixelScale;
        var (screen, _) = ToScreen(local);
        int visible = VisibleLineCount(layout);
        // A label drawn as last time gives the same runs: they are kept, so a still page builds no strings.
        var key = (layout, local.size, alignment, visible, finalColor, screen.min, s);
        if (key != m_RunsKey)
        {
            m_RunsKey = key;
            BuildRuns(layout, local.size, visible, screen.min, s, finalColor);
        }
        foreach (var (text, at, size, color, bold) in m_Runs) context.List.AddText(text, at, size, color, bold);
    }

    private void BuildRuns(TextLayout layout, Vector2 size, int visible, Vector2 origin, float s, Color finalColor)
    {
        m_Runs.Clear();
        // Words of one style on one line go out as one text with their spaces, so the renderer spaces them with
        // the font's own advances instead of snapping every word to a pixel on its own.
        (string text, Vector2 at, float size, Color color, bool bold, float line)? pending = null;
        foreach (var (piece, topLeft) in layout.Place(size, alignment, visible))
        {
            var c = piece.style.color is { } rc ? rc.WithAlpha(rc.a * finalColor.a) : finalColor;
            var at = origin + topLeft * s;
            if (pending is { } p && p.size == piece.size * s && p.color == c && p.bold == piece.style.bold && p.line == at.Y)
            {
                pending = p with { text = p.text + piece.text };
                continue;
            }
            Flush(pending);
            pending = (piece.text, at, piece.size * s, c, piece.style.bold, at.Y);
        }
        Flush(pending);
    }

    private void Flush((string text, Vector2 at, float size, Color color, bool bold, float line)? piece)
    {
        if (piece is not { } p) return;
        string shown = p.text.TrimEnd();
        if (shown.Length == 0) return;
        m_Runs.Add((shown, p.at, p.size, p.color, p.bold));
    }

    /// <summary>The x of a character boundary of one unwrapped line of plain text, from the line's left edge (local units).</summary>
    public float MeasurePlain(string plain)
    {
        // At the scale it is drawn at, as the lines are laid out, so a field's visible window fits what is drawn.
        float scale = DrawScale();
        var measurer = gameObject.App.TextMeasurer;
        return measurer.Measure(plain, fontSize * scale, fontStyle == FontStyle.Bold).X / scale;
    }

    /// <summary>Left edge of a line of a given width under the current alignment (local units, from the rectangle's left).</summary>
    public float LineStart(float lineWidth)
    {
        float w = rectTransform.rect.width;
        return ((int)alignment % 3) switch { 0 => 0, 1 => (w - lineWidth) / 2, _ => w - lineWidth };
    }

    /// <summary>Top of a block of lines of a given height under the current alignment (local units, y down from the top).</summary>
    public float BlockTop(float blockHeight)
    {
        float h = rectTransform.rect.height;
        return ((int)alignment / 3) switch { 0 => 0, 1 => (h - blockHeight) / 2, _ => h - blockHeight };
    }

    /// <summary>A y-up screen point in the rectangle's top-left based local space (y down), for caret placement.</summary>
    public Vector2 ScreenToTopLeft(Vector2 screenYUp)
    {
        rectTransform.ScreenToLocal(screenYUp, out var l);
        var r = rectTransform.rect;
        return new Vector2(l.X - r.xMin, r.yMax - l.Y);
    }
}
