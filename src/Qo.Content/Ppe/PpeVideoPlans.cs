using System.Globalization;
using System.Text;
using Qo.PPE;

namespace Qo.Content.Ppe;

// What each order video of a record shows: a title card, then one segment per wearing action or removal step
// of its part of the procedure, with the figure's layers changing as in the play.
internal sealed record PpeVideoPlan(string Name, string Title, int Number, int Count, string[] Layers, bool[] Start, IReadOnlyList<PpeVideoSegment> Segments)
{
    public const int WIDTH = 960;
    public const int HEIGHT = 540;
    public const int FPS = 25;
    public const double TITLE_SECONDS = 1.0;

    public double SegmentSeconds => Math.Min(3.0, 5.0 / Math.Max(1, Segments.Count));

    public double Seconds => TITLE_SECONDS + Segments.Count * SegmentSeconds;

    public int FrameCount => (int)Math.Round(Seconds * FPS);

    public double SegmentStart(int i) => TITLE_SECONDS + i * SegmentSeconds;
}

// One action or step: its beats (a removal step may end with a hand rub).
internal sealed record PpeVideoSegment(IReadOnlyList<PpeBeat> Beats)
{
    public PpeBeat Main => Beats[0];
}

internal static class PpeVideoPlans
{
    // How many actions (wearing) or steps (removing) each video of a record covers, in video order: the
    // videos follow the order list's stages.
    private static readonly Dictionary<string, int[]> s_Split = new(StringComparer.Ordinal)
    {
        ["BasicPPE_wearing"] = [1, 4, 4, 3],
        ["BasicPPE_removing"] = [1, 3, 3],
        ["LevelD_wearing"] = [1, 5, 4, 3],
        ["LevelD_removing"] = [1, 3, 3],
    };

    public static string PlayType(PPE_ContentsData data) => data.isWearing ? QoConfig.PPE_DRESS : QoConfig.PPE_UNDRESS;

    public static List<(PPE_VideoData video, PpeVideoPlan plan)> Of(PPE_ContentsData data, PpeSources.Figure figure)
    {
        string key = data.PPEType + "_" + PlayType(data);
        if (!s_Split.TryGetValue(key, out var split)) throw new ContentException($"{data.name}: no video plan for \"{key}\"");
        if (split.Length != data.videoData.Count) throw new ContentException($"{data.name}: {data.videoData.Count} videos but the plan has {split.Length}");
        int entries = data.isWearing ? data.wearingData.Count : data.removingData.Count;
        if (split.Sum() != entries) throw new ContentException($"{data.name}: the video plan covers {split.Sum()} of {entries} entries");

        var beats = PpeBeats.Of(data, figure);
        var plans = new List<(PPE_VideoData, PpeVideoPlan)>();
        int first = 0;
        for (int v = 0; v < split.Length; v++)
        {
            var segments = new List<PpeVideoSegment>();
            for (int e = first; e < first + split[v]; e++) segments.Add(new PpeVideoSegment([.. beats.Where(b => b.Entry == e)]));
            var order = data.orderData.FirstOrDefault(o => o.videoIdx == v);
            string title = "PPE." + data.localizeKey + "." + (order?.title ?? throw new ContentException($"{data.name}: video {v} is in no order entry"));
            var video = data.videoData[v];
            plans.Add((video, new PpeVideoPlan(video.streamingUrl, title, v + 1, split.Length, figure.spriteLayers, segments[0].Main.Before, segments)));
            first += split[v];
        }
        return plans;
    }

    // SubRip text of a plan in one language: the stage's title over the title card, then each segment's step
    // (and the hand hygiene that ends it); the last cue runs to the end of the video.
    public static string Subtitles(PpeVideoPlan plan, Func<string, string> text)
    {
        var cues = new List<(double start, double end, string text)> { (0, PpeVideoPlan.TITLE_SECONDS, text(plan.Title)) };
        for (int i = 0; i < plan.Segments.Count; i++)
        {
            var lines = plan.Segments[i].Beats.Select(b => text(b.Key));
            cues.Add((plan.SegmentStart(i), i == plan.Segments.Count - 1 ? plan.Seconds : plan.SegmentStart(i + 1), string.Join("\n", lines)));
        }
        var srt = new StringBuilder();
        for (int i = 0; i < cues.Count; i++)
        {
            srt.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append('\n');
            srt.Append(Time(cues[i].start)).Append(" --> ").Append(Time(cues[i].end)).Append('\n');
            srt.Append(cues[i].text).Append("\n\n");
        }
        return srt.ToString();
    }

    private static string Time(double seconds)
    {
        long ms = (long)Math.Round(seconds * 1000);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00},{3:000}", ms / 3600000, ms / 60000 % 60, ms / 1000 % 60, ms % 1000);
    }
}
