using System.Globalization;
using System.Text;

namespace Qo.Engine.Ui;

/// <summary>A stretch of text with one style; null fields take the label's own style.</summary>
public readonly record struct TextRun(string text, Color? color = null, bool bold = false, float? size = null);

/// <summary>Reads the markup subset of labels: colour, bold and size tags, nested and closed in order.</summary>
/// <remarks>
/// Tags: <c>&lt;color=#rrggbb&gt;</c> (also with quotes and the other forms <see cref="Color.TryParseHtml"/>
/// knows), <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c> and their closing forms. Anything else in angle brackets, an
/// unmatched closing tag or a malformed value is shown as typed, so learner text never disappears.
/// </remarks>
public static class RichText
{
    /// <summary>Splits text into styled runs (empty runs are dropped).</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i && TryTag(text[(i + 1)..end], colors, sizes, ref bold, Flush))
                {
                    i = end;
                    continue;
                }
            }
            sb.Append(text[i]);
        }
        Flush();
        return runs;
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string StripTags(string text) => string.Concat(Parse(text).Select(r => r.text));

    private static bool TryTag(string tag, Stack<Color> colors, Stack<float> sizes, ref int bold, Action flush)
    {
        switch (tag)
        {
            case "b":
                flush();
                bold++;
                return true;
            case "/b" when bold > 0:
                flush();
                bold--;
                return true;
            case "/color" when colors.Count > 0:
                flush();
                colors.Pop();
                return true;
            case "/size" when sizes.Count > 0:
                flush();
                sizes.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHtml(Unquote(tag[6..]), out var c))
        {
            flush();
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal)
            && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            flush();
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static string Unquote(string v) => v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;
}
