using System.Globalization;

namespace Qo.Engine.Video;

/// <summary>One subtitle: shown from <paramref name="Start"/> (inclusive) to <paramref name="End"/> (exclusive), in seconds.</summary>
public readonly record struct SubtitleCue(double Start, double End, string Text);

/// <summary>The cues of a SubRip (.srt) file, in start order.</summary>
public sealed class SubtitleTrack
{
    private SubtitleTrack(List<SubtitleCue> cues) => Cues = cues;

    /// <summary>The cues in start order.</summary>
    public IReadOnlyList<SubtitleCue> Cues { get; }

    /// <summary>The text showing at a time (the cue that started last among those running), or an empty text.</summary>
    public string TextAt(double seconds)
    {
        string text = "";
        foreach (var cue in Cues)
        {
            if (cue.Start > seconds) break;
            if (seconds < cue.End) text = cue.Text;
        }
        return text;
    }

    /// <summary>Reads SubRip text; blocks without a readable timing line are skipped, an index line is optional.</summary>
    public static SubtitleTrack Parse(string? srt)
    {
        var cues = new List<SubtitleCue>();
        var lines = (srt ?? "").TrimStart('\uFEFF').Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            while (i < lines.Length && lines[i].Trim().Length == 0) i++;
            int blockStart = i;
            while (i < lines.Length && lines[i].Trim().Length > 0) i++;
            var block = lines[blockStart..i];
            int timing = Array.FindIndex(block, l => l.Contains("-->", StringComparison.Ordinal));
            if (timing < 0 || timing > 1 || !TryParseTiming(block[timing], out double start, out double end)) continue;
            string text = string.Join("\n", block[(timing + 1)..].Select(l => l.TrimEnd()));
            cues.Add(new SubtitleCue(start, end, text));
        }
        return new SubtitleTrack([.. cues.OrderBy(c => c.Start)]);
    }

    /// <summary>Reads "00:00:01,500 --> 00:00:03,000" (point or comma before the fraction; anything after the end time ignored).</summary>
    public static bool TryParseTiming(string line, out double start, out double end)
    {
        start = end = 0;
        int arrow = line.IndexOf("-->", StringComparison.Ordinal);
        if (arrow < 0) return false;
        string right = line[(arrow + 3)..].Trim();
        int space = right.IndexOfAny([' ', '\t']);
        if (space >= 0) right = right[..space];
        return TryParseTime(line[..arrow].Trim(), out start) && TryParseTime(right, out end) && end >= start;
    }

    /// <summary>Reads "HH:MM:SS,mmm" (hours optional, fraction optional, point or comma) as seconds.</summary>
    public static bool TryParseTime(string text, out double seconds)
    {
        seconds = 0;
        var parts = text.Replace(',', '.').Split(':');
        if (parts.Length is < 2 or > 3) return false;
        double total = 0;
        for (int p = 0; p < parts.Length - 1; p++)
        {
            if (!int.TryParse(parts[p], NumberStyles.None, CultureInfo.InvariantCulture, out int whole)) return false;
            if (p > 0 && whole >= 60) return false;
            total = total * 60 + whole;
        }
        string last = parts[^1];
        if (last.Length == 0 || last[0] == '.' || !double.TryParse(last, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double secs) || secs >= 60)
            return false;
        seconds = total * 60 + secs;
        return true;
    }
}
