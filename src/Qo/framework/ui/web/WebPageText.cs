/*
 * Turns HTML into a title and plain text with one forward scan instead of a parsed document tree.
 * FromHtml(html) copies characters outside tags, replaces each tag by a break, a space or nothing
 * according to the name sets, then decodes entities and lets Lines tidy the blanks. The overload
 * with a language first cuts out the sections of other languages and passes the rest to the same
 * scan. Everything is static and works only on its arguments and the fixed sets.
 */
using System.Net;
using System.Text.RegularExpressions;
using System.Text;

namespace Qo;

// The readable text of an HTML page: markup, scripts and styles dropped, block elements turned into line
// breaks, entities decoded. The in-app view shows pages as text only, so nothing of a page can run.
public static partial class WebPageText
{
    /// <summary>
    /// Dropped together with their content, not just the tag. Like the other sets it ignores case.
    /// </summary>
    private static readonly HashSet<string> s_Hidden = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "svg", "iframe", "object",
    };

    // Elements inside a run of text, which must not split a word.
    private static readonly HashSet<string> s_Inline = new(StringComparer.OrdinalIgnoreCase)
    {
        "a", "b", "i", "u", "em", "strong", "span", "small", "sup", "sub", "mark", "code", "abbr", "font",
    };

    // Elements that start a new line where they open.
    private static readonly HashSet<string> s_Lines = new(StringComparer.OrdinalIgnoreCase)
    {
        "br", "li", "tr", "dd", "dt",
    };

    // Elements set off from their neighbours by an empty line.
    private static readonly HashSet<string> s_Paragraphs = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "div", "ul", "ol", "table", "section", "article", "header", "footer", "h1", "h2", "h3", "h4",
        "h5", "h6", "blockquote", "pre", "hr", "nav", "main", "dl",
    };

    // A page that holds one section per language (section lang="…") shows only the section in the given
    // language, when it has one; its title is that section's first heading.
    public static (string title, string text) FromHtml(string? html, string? language)
    {
        // Without a language, or when no section carries it, the page is read whole rather than
        // shown empty.
        if (string.IsNullOrEmpty(html) || string.IsNullOrEmpty(language)) return FromHtml(html);
        var sections = LanguageSection().Matches(html);
        if (!sections.Any(s => s.Groups["lang"].Value.Equals(language, StringComparison.OrdinalIgnoreCase))) return FromHtml(html);
        var kept = new StringBuilder(html.Length);
        int at = 0;
        // Copies the text between sections unchanged and a section only if its language matches,
        // so shared parts before, between and after them stay.
        foreach (Match s in sections)
        {
            kept.Append(html, at, s.Index - at);
            if (s.Groups["lang"].Value.Equals(language, StringComparison.OrdinalIgnoreCase)) kept.Append(s.Value);
            at = s.Index + s.Length;
        }
        kept.Append(html, at, html.Length - at);
        var (_, text) = FromHtml(kept.ToString());
        // First cannot fail here, since the Any check above found a match. Without an h1 in that
        // section the title of the whole page is used.
        var heading = Heading().Match(sections.First(s => s.Groups["lang"].Value.Equals(language, StringComparison.OrdinalIgnoreCase)).Value);
        return (heading.Success ? Collapse(WebUtility.HtmlDecode(heading.Groups["text"].Value)) : FromHtml(html).title, text);
    }

    /// <summary>
    /// The match is lazy and ends at the first closing section tag, so a language section must not
    /// contain another section; lang needs double quotes. A search longer than 500 ms throws
    /// RegexMatchTimeoutException to the caller.
    /// </summary>
    [GeneratedRegex(@"<section\b[^>]*\blang\s*=\s*""(?<lang>[^""]*)""[^>]*>.*?</section\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase, 500)]
    private static partial Regex LanguageSection();

    [GeneratedRegex(@"<h1\b[^>]*>(?<text>.*?)</h1\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase, 500)]
    private static partial Regex Heading();

    /// <summary>
    /// For example "&lt;p&gt;a&lt;br&gt;b&lt;/p&gt;&lt;p&gt;c&lt;/p&gt;" gives "a" and "b" on
    /// consecutive lines, then an empty line and "c". Null or empty input gives two empty strings.
    /// </summary>
    public static (string title, string text) FromHtml(string? html)
    {
        if (string.IsNullOrEmpty(html)) return ("", "");
        string title = "";
        var raw = new StringBuilder(html.Length / 2);
        int i = 0;
        while (i < html.Length)
        {
            char c = html[i];
            if (c != '<')
            {
                raw.Append(c);
                i++;
                continue;
            }
            // Comments are handled before tags because they may contain '>'. One that is never
            // closed swallows the rest of the page.
            if (string.CompareOrdinal(html, i, "<!--", 0, 4) == 0)
            {
                int end = html.IndexOf("-->", i + 4, StringComparison.Ordinal);
                i = end < 0 ? html.Length : end + 3;
                continue;
            }
            int close = html.IndexOf('>', i + 1);
            // A '<' with no '>' after it ends the scan, and the rest is dropped.
            if (close < 0) break;
            var (name, closing) = TagName(html, i + 1, close);
            i = close + 1;
            // The title's content goes to the title and not into the text. The first one that is
            // not blank wins, and a missing end tag makes it run to the end of the page.
            if (name.Equals("title", StringComparison.OrdinalIgnoreCase) && !closing)
            {
                int end = html.IndexOf("</title", i, StringComparison.OrdinalIgnoreCase);
                if (end < 0) end = html.Length;
                if (title.Length == 0) title = Collapse(WebUtility.HtmlDecode(html[i..end]));
                i = SkipPast(html, end);
                continue;
            }
            // A self-closed element such as <svg/> has no end tag to look for; skipping from it
            // would lose text up to a later one or the end. An svg's own title is skipped with it,
            // so it cannot become the page title.
            if (s_Hidden.Contains(name) && !closing && html[close - 1] != '/')
            {
                int end = html.IndexOf("</" + name, i, StringComparison.OrdinalIgnoreCase);
                i = end < 0 ? html.Length : SkipPast(html, end);
                continue;
            }
            // Paragraph elements break at both their opening and closing tags, line elements only
            // at the opening one. Unlisted tags become a space, so the cells a and b of a table
            // row read "a b", while inline ones add nothing and "w<b>or</b>d" stays "word".
            if (s_Paragraphs.Contains(name)) raw.Append("\n\n");
            else if (s_Lines.Contains(name) && !closing) raw.Append('\n');
            else if (!s_Inline.Contains(name)) raw.Append(' ');
        }
        // Decoding comes after the tags are gone, so an escaped &lt;b&gt; stays visible as text
        // instead of being dropped as markup.
        return (title, Lines(WebUtility.HtmlDecode(raw.ToString())));
    }

    /// <summary>
    /// Reads the name between start and end (exclusive): "/p" gives p and true, "h1 class" gives
    /// h1. Something like "!DOCTYPE" gives an empty name, which the caller turns into a space.
    /// </summary>
    private static (string name, bool closing) TagName(string html, int start, int end)
    {
        bool closing = start < end && html[start] == '/';
        if (closing) start++;
        int n = start;
        while (n < end && (char.IsAsciiLetterOrDigit(html[n]) || html[n] == '-')) n++;
        return (html[start..n], closing);
    }

    private static int SkipPast(string html, int from)
    {
        int gt = html.IndexOf('>', from);
        return gt < 0 ? html.Length : gt + 1;
    }

    // Runs of blanks become one space, lines are trimmed, and at most one empty line separates paragraphs.
    private static string Lines(string text)
    {
        var result = new StringBuilder(text.Length);
        int blank = 0;
        foreach (var line in text.Split('\n'))
        {
            string clean = Collapse(line);
            if (clean.Length == 0)
            {
                blank++;
                continue;
            }
            // Blank lines are only counted until the next text arrives, so those at the start and
            // end of the page leave no trace.
            if (result.Length > 0) result.Append(blank > 0 ? "\n\n" : "\n");
            result.Append(clean);
            blank = 0;
        }
        return result.ToString();
    }

    /// <summary>
    /// A blank is only remembered and written before the next visible character, which trims both
    /// ends: "  a \t b " becomes "a b".
    /// </summary>
    private static string Collapse(string text)
    {
        var sb = new StringBuilder(text.Length);
        bool space = false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || c == '\u00a0')
            {
                space = sb.Length > 0;
                continue;
            }
            if (space) sb.Append(' ');
            sb.Append(c);
            space = false;
        }
        return sb.ToString();
    }
}
