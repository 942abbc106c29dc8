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
    /// <summary>Whether the drawn size is the largest between the minimum and maximum that fits the rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }
    /// <summary>Smallest best-fit size.</summary>
    public float resizeTextMinSize { get; set; } = 10;
    /// <summary>Largest best-fit size.</summary>
    public float resizeTextMaxSize { get; set; } = 40;

    /// <summary>The styled runs of the text.</summary>
    public List<TextRun> Runs => supportRichText ? RichText.Parse(m_Text) : m_Text.Length == 0 ? [] : [new TextRun(m_Text)];

    /// <summary>The size drawn now: <see cref="fontSize"/>, or the best fit for the rectangle.</summary>
    public float drawnFontSize
    {
        get
        {
            if (!resizeTextForBestFit) return fontSize;
            var runs = Runs;
            var box = rectTransform.rect.size;
            int lo = (int)MathF.Ceiling(resizeTextMinSize), hi = (int)MathF.Floor(resizeTextMaxSize), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var l = Layout(runs, mid, box.X);
                if (l.height <= box.Y + 0.01f && l.width <= box.X + 0.01f)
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

    private TextLayout Layout(List<TextRun> runs, float size, float? width) =>
        TextLayout.Build(runs, size, fontStyle == FontStyle.Bold, lineSpacing,
            horizontalOverflow == HorizontalWrapMode.Wrap ? width : null, gameObject.App.TextMeasurer);

    /// <summary>The lines as they are drawn at the current rectangle.</summary>
    public TextLayout GetLayout() => Layout(Runs, drawnFontSize, rectTransform.rect.width);

    /// <summary>Height the text needs when wrapped at a width.</summary>
    public float GetPreferredHeight(float width) => Layout(Runs, fontSize, width).height;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth => TextLayout.Build(Runs, fontSize, fontStyle == FontStyle.Bold, lineSpacing, null, gameObject.App.TextMeasurer).width;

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
        foreach (var (piece, topLeft) in layout.Place(local.size, alignment, VisibleLineCount(layout)))
        {
            if (piece.text.Trim().Length == 0) continue;
            var c = piece.style.color is { } rc ? rc.WithAlpha(rc.a * finalColor.a) : finalColor;
            context.List.Add(new TextCommand(piece.text, screen.min + topLeft * s, piece.size * s, c, piece.style.bold));
        }
    }

    /// <summary>The x of a character boundary of one unwrapped line of plain text, from the line's left edge (local units).</summary>
    public float MeasurePlain(string plain) => gameObject.App.TextMeasurer.Measure(plain, fontSize, fontStyle == FontStyle.Bold).X;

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
