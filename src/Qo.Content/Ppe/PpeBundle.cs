/*
 * Gathers the bundle's entries once per process and copies them into a new writer on each Build.
 * Entries writes the figure descriptions first, then the record JSON, the pictures and finally the
 * avatar entries. Pictures are first collected by name with a deferred drawing function, from the
 * figures' layers and from RecordPictures, and only then drawn in parallel. Names are kept without
 * an extension until the drawing step adds it, so code that writes a picture name into JSON has to
 * add the same extension itself.
 */
using System.Text;
using System.Text.Json;
using Qo.Engine.Bundles;
using Qo.PPE;

namespace Qo.Content.Ppe;

// The bundle "ppe": the four content records under their own names, each figure description under the
// record's modelPrefab name (with the names of its layer pictures and where its touch areas lie), and every
// picture the records name as "{name}.png".
internal static class PpeBundle
{
    public const string NAME = PPE_ContentsData.BUNDLE;
    public const string ICON = "PPE_Icon_";
    public const string WASTE = "PPE_Waste_";
    public const string HAND_RUB = "PPE_HandRub_";
    public const string VIRUS = "PPE_Virus";
    public const string TISSUE = "PPE_Tissue";
    public const string WASTE_BIN = "PPE_WasteBin";
    public const string PNG = ".png";

    /// <summary>
    /// Used both to register a layer's picture and to list it in the figure description; the two
    /// must agree or the description points at an entry that does not exist.
    /// </summary>
    public static string LayerPicture(string figure, string layer) => figure + "_" + layer;

    // The entries depend only on the sources inside this assembly, so a process draws them once however often
    // the content is generated.
    private static readonly Lazy<List<(string name, BundleEntryKind kind, byte[] bytes)>> s_Entries = new(Entries);

    /// <summary>
    /// Only the first call draws. Lazy also keeps an exception thrown by its factory, so after a
    /// failed first build later calls in the process rethrow it. The version goes to the writer
    /// alone and does not affect the cached entries.
    /// </summary>
    public static BundleWriter Build(int version = 1)
    {
        var w = new BundleWriter(NAME, version);
        foreach (var (name, kind, bytes) in s_Entries.Value) w.Add(name, kind, bytes);
        return w;
    }

    private static List<(string name, BundleEntryKind kind, byte[] bytes)> Entries()
    {
        var w = new List<(string, BundleEntryKind, byte[])>();
        var figures = PpeSources.Figures().ToDictionary(f => f.name, f => f.figure, StringComparer.Ordinal);
        var pictures = new SortedDictionary<string, Func<byte[]>>(StringComparer.Ordinal);
        // The first drawing registered under a name wins and later ones are ignored, so a name
        // must mean the same picture wherever it is used. The ordinal sort, kept by AsOrdered,
        // makes the entry order independent of discovery order, culture and thread timing.
        void Picture(string name, Func<byte[]> draw) => pictures.TryAdd(name, draw);

        foreach (var (name, figure) in figures)
        {
            w.Add((name, BundleEntryKind.Json, Encoding.UTF8.GetBytes(FigureTemplate(figure))));
            foreach (var layer in figure.spriteLayers) Picture(LayerPicture(name, layer), () => PpeFigure.Layer(layer).ToPng());
        }
        foreach (var (name, json, data) in PpeSources.Records())
        {
            if (!figures.TryGetValue(data.modelPrefab, out var figure)) throw new ContentException($"{name}: modelPrefab \"{data.modelPrefab}\" has no figure description");
            w.Add((name, BundleEntryKind.Json, Encoding.UTF8.GetBytes(json)));
            // Enumerating here runs the checks for missing sprites and thumbnails, but not the
            // drawing functions. A wrong name prefix is found only when its picture is drawn, and
            // then arrives wrapped in the AggregateException of the parallel query.
            foreach (var (picture, draw) in RecordPictures(data, figure)) Picture(picture, draw);
        }
        Picture(VIRUS, () => PpePictures.Virus().ToPng());
        Picture(TISSUE, () => PpePictures.Tissue().ToPng());
        Picture(WASTE_BIN, () => PpePictures.WasteBin().ToPng());
        // Drawn side by side: each picture has its own canvas.
        var drawn = pictures.ToArray().AsParallel().AsOrdered().Select(p => (p.Key + PNG, BundleEntryKind.Png, p.Value())).ToList();
        w.AddRange(drawn);
        w.AddRange(PpeAvatar.Entries());
        return w;
    }

    // Every picture a record names, each with its drawing; a name nothing can draw stops the build.
    public static IEnumerable<(string name, Func<byte[]> draw)> RecordPictures(PPE_ContentsData data, PpeSources.Figure figure)
    {
        string where = data.name;
        // A tool may occur in several of these lists and is then yielded each time; the caller
        // keeps one drawing per name. A sprite is required here, whereas waste and hand-rub
        // pictures below are optional and skipped when null.
        foreach (var tool in data.selectToolData.Concat(data.noneSelectToolData).Concat(data.socketData))
        {
            string icon = tool.sprite?.name ?? throw new ContentException($"{where}: tool \"{tool.toolName}\" has no sprite");
            yield return (icon, () => PpeIcons.Icon(Part(where, icon, ICON)).ToPng());
        }
        foreach (var a in data.removingData.SelectMany(s => s.actionDatas))
        {
            if (a.wasteSprite?.name is { } waste) yield return (waste, () => PpeIcons.WasteItem(Part(where, waste, WASTE)).ToPng());
        }
        foreach (var t in data.handsanitizerTexture)
        {
            if (t?.Name is { } rub) yield return (rub, () => PpePictures.HandRub(Part(where, rub, HAND_RUB)).ToPng());
        }
        var beats = PpeBeats.Of(data, figure);
        for (int i = 0; i < data.resultThumbnail.Length; i++)
        {
            string thumb = data.resultThumbnail[i]?.name ?? throw new ContentException($"{where}: resultThumbnail[{i}] is empty");
            int row = i;
            // The first beat scored into this result row supplies the picture. A row that no beat
            // fills, for example one beyond the scored steps, gets a full-figure beat whose before
            // and after are both the starting layers, with Entry -1 because it belongs to no step.
            var beat = beats.FirstOrDefault(b => b.Row == row)
                       ?? new PpeBeat(-1, data.localizeKey, row, PpeBeats.Start(data, figure), PpeBeats.Start(data, figure), PpeRegion.Full, null, null, null, !data.isWearing);
            yield return (thumb, () => PpeRowThumbnails.Row(beat, figure.spriteLayers).ToPng());
        }
        foreach (var (video, plan) in PpeVideoPlans.Of(data, figure))
        {
            string still = video.thumbnail?.Name ?? throw new ContentException($"{where}: video \"{video.streamingUrl}\" has no thumbnail");
            yield return (still, () => PpeVideoFrames.Still(plan));
        }
    }

    /// <summary>
    /// Returns what follows the prefix, as the drawing code expects: "PPE_Icon_HandSanitizer" gives
    /// "HandSanitizer". A name equal to the bare prefix is refused too, since nothing would be left
    /// to draw.
    /// </summary>
    private static string Part(string where, string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal) && name.Length > prefix.Length
            ? name[prefix.Length..]
            : throw new ContentException($"{where}: picture \"{name}\" does not start with \"{prefix}\"");

    // The figure description as the screens read it, with the names of the layer pictures and the touch
    // areas as rectangles (x, y, width, height) of the figure frame, origin top left, y down.
    private static string FigureTemplate(PpeSources.Figure figure)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read;
        // reading earlier could return truncated JSON.
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteString("name", figure.name);
            Strings(j, "colliders", figure.colliders);
            Strings(j, "spriteLayers", figure.spriteLayers);
            Ints(j, "wearingInitIdxs", figure.wearingInitIdxs);
            Ints(j, "removingInitIdxs", figure.removingInitIdxs);
            Ints(j, "frame", [PpeFigure.WIDTH, PpeFigure.HEIGHT]);
            // Runs parallel to spriteLayers, so the indices in wearingInitIdxs and
            // removingInitIdxs select a layer and its picture alike. colliderAreas below is
            // matched to colliders by position in the same way, so neither list may be filtered or
            // reordered on its own.
            Strings(j, "layerSprites", [.. figure.spriteLayers.Select(l => LayerPicture(figure.name, l) + PNG)]);
            j.WriteStartArray("colliderAreas");
            foreach (var c in figure.colliders) Ints(j, null, PpeFigure.AreaOf(c));
            j.WriteEndArray();
            j.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Strings(Utf8JsonWriter j, string name, string[] values)
    {
        j.WriteStartArray(name);
        foreach (var v in values) j.WriteStringValue(v);
        j.WriteEndArray();
    }

    /// <summary>
    /// A null name writes a bare array, valid only as an element of an enclosing array, as for each
    /// rectangle in colliderAreas; directly inside an object the writer needs a property name.
    /// </summary>
    private static void Ints(Utf8JsonWriter j, string? name, int[] values)
    {
        if (name == null) j.WriteStartArray();
        else j.WriteStartArray(name);
        foreach (var v in values) j.WriteNumberValue(v);
        j.WriteEndArray();
    }
}
