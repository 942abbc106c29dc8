using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>Breaks styled runs into lines for a width; sizes are in the label's own units.</summary>
/// <remarks>Lines break at "\n" and, when wrapping, before a word that would pass the width; a word wider than the
/// whole width is broken between characters. Spaces at a wrap point are dropped.</remarks>
public sealed class TextLayout
{
    /// <summary>One styled piece of a line, placed from the line's left edge.</summary>
    public readonly record struct Piece(string text, TextRun style, float size, float x, float width, float lineHeight);

    /// <summary>One line: its pieces, width and height (line spacing included).</summary>
    public sealed class Line
    {
        /// <summary>The pieces in order.</summary>
        public List<Piece> pieces { get; } = [];
        /// <summary>Width of the line without trailing spaces.</summary>
        public float width { get; internal set; }
        /// <summary>Height of the line.</summary>
        public float height { get; internal set; }
        /// <summary>Height of the line's largest characters, without line spacing.</summary>
        public float baseHeight { get; internal set; }
    }

    /// <summary>The lines.</summary>
    public List<Line> lines { get; } = [];

    /// <summary>Sum of the line heights.</summary>
    public float height
    {
        get
        {
            // Added up in double, as the sum has always been.
            double sum = 0;
            foreach (var line in lines) sum += line.height;
            return (float)sum;
        }
    }

    /// <summary>Width of the widest line.</summary>
    public float width
    {
        get
        {
            if (lines.Count == 0) return 0;
            float widest = lines[0].width;
            for (int i = 1; i < lines.Count; i++)
                if (lines[i].width > widest || float.IsNaN(widest)) widest = lines[i].width;
            return widest;
        }
    }

    /// <summary>Whether a word wider than the width had to be broken between characters.</summary>
    public bool brokeWord { get; private set; }

    private readonly record struct Atom(string text, TextRun style, float size, float width, bool space, bool newline);

    /// <summary>Lays out runs at a base font size; <paramref name="maxWidth"/> null means no wrapping.</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, bool bold, float lineSpacing, float? maxWidth, ITextMeasurer measurer)
    {
        var layout = new TextLayout();
        var atoms = Atomize(runs, fontSize, bold, measurer);
        if (atoms.Count == 0) return layout;
        var line = new Line();
        float x = 0;
        var pendingSpaces = new List<Atom>();
        bool wrapped = false;

        void EndLine(bool wrap)
        {
            line.width = x;
            if (line.height == 0)
            {
                line.baseHeight = measurer.LineHeight(fontSize);
                line.height = line.baseHeight * lineSpacing;
            }
            layout.lines.Add(line);
            line = new Line();
            x = 0;
            pendingSpaces.Clear();
            wrapped = wrap;
        }

        void Place(Atom a)
        {
            line.pieces.Add(new Piece(a.text, a.style, a.size, x, a.width, measurer.LineHeight(a.size)));
            x += a.width;
            line.baseHeight = MathF.Max(line.baseHeight, measurer.LineHeight(a.size));
            line.height = line.baseHeight * lineSpacing;
        }

        for (int i = 0; i < atoms.Count;)
        {
            var a = atoms[i];
            if (a.newline)
            {
                EndLine(false);
                i++;
                continue;
            }
            if (a.space)
            {
                pendingSpaces.Add(a);
                i++;
                continue;
            }
            // A word is every consecutive non-space atom, whatever its style.
            int j = i;
            float wordWidth = 0;
            while (j < atoms.Count && !atoms[j].space && !atoms[j].newline) wordWidth += atoms[j++].width;
            float spaceWidth = pendingSpaces.Sum(s => s.width);
            if (maxWidth is { } mw && line.pieces.Count > 0 && x + spaceWidth + wordWidth > mw + 0.01f)
                EndLine(true);
            if (line.pieces.Count > 0 || !wrapped) foreach (var s in pendingSpaces) Place(s);
            pendingSpaces.Clear();
            if (maxWidth is { } w && wordWidth > w + 0.01f)
            {
                layout.brokeWord = true;
                for (int k = i; k < j; k++)
                    foreach (var ch in SplitChars(atoms[k], measurer))
                    {
                        if (line.pieces.Count > 0 && x + ch.width > w + 0.01f) EndLine(true);
                        Place(ch);
                    }
            }
            else
            {
                for (int k = i; k < j; k++) Place(atoms[k]);
            }
            i = j;
        }
        EndLine(false);
        return layout;
    }

    private static List<Atom> Atomize(IReadOnlyList<TextRun> runs, float fontSize, bool bold, ITextMeasurer measurer)
    {
        var atoms = new List<Atom>();
        foreach (var run in runs)
        {
            float size = run.size ?? fontSize;
            bool b = bold || run.bold;
            var style = run with { bold = b };
            var t = run.text.Replace("\r\n", "\n", StringComparison.Ordinal);
            int i = 0;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == '\n')
                {
                    atoms.Add(new Atom("\n", style, size, 0, false, true));
                    i++;
                    continue;
                }
                bool space = c == ' ' || c == '\t';
                int j = i;
                while (j < t.Length && t[j] != '\n' && (t[j] == ' ' || t[j] == '\t') == space) j++;
                var piece = t[i..j];
                atoms.Add(new Atom(piece, style, size, measurer.Measure(piece, size, b).X, space, false));
                i = j;
            }
        }
        return atoms;
    }

    private static IEnumerable<Atom> SplitChars(Atom a, ITextMeasurer measurer)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(a.text);
        while (e.MoveNext())
        {
            var s = e.GetTextElement();
            yield return a with { text = s, width = measurer.Measure(s, a.size, a.style.bold).X };
        }
    }

    /// <summary>The top-left corner of each piece relative to the top-left of the layout box (y down), aligned in a box.</summary>
    public IEnumerable<(Piece piece, Vector2 topLeft)> Place(Vector2 box, TextAnchor anchor, int lineCount)
    {
        int h = (int)anchor % 3, v = (int)anchor / 3;
        float total = lines.Take(lineCount).Sum(l => l.height);
        float y = v switch { 0 => 0, 1 => (box.Y - total) / 2, _ => box.Y - total };
        foreach (var line in lines.Take(lineCount))
        {
            float x0 = h switch { 0 => 0, 1 => (box.X - line.width) / 2, _ => box.X - line.width };
            foreach (var p in line.pieces)
                yield return (p, new Vector2(x0 + p.x, y + line.baseHeight - p.lineHeight));
            y += line.height;
        }
    }
}
