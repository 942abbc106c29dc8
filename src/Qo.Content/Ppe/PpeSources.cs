/*
 * Loads PPE records and figure descriptions from JSON resources embedded in this assembly. Records
 * and Figures each read their folder through Resources, then deserialize every text and throw a
 * ContentException naming the resource when the result is null. Nothing is cached, so each call
 * parses again and returns new objects.
 */
using System.Text;
using Qo.Model;
using Qo.PPE;

namespace Qo.Content.Ppe;

// The authored PPE content in this assembly: the four records and the figure descriptions they name.
internal static class PpeSources
{
    private const string RECORDS = "Data/ppe/";
    private const string FIGURES = "Data/ppe/figures/";

    public sealed class Figure
    {
        public string name = "";
        public string[] colliders = [];
        public string[] spriteLayers = [];
        public int[] wearingInitIdxs = [];
        public int[] removingInitIdxs = [];
    }

    public static IReadOnlyList<(string name, string json, PPE_ContentsData data)> Records() =>
        [.. Resources(RECORDS).Select(r =>
        {
            var data = QoJson.Deserialize<PPE_ContentsData>(r.text) ?? throw new ContentException($"{r.file}: not a PPE content record");
            // The resource name replaces any name in the JSON, so errors quoting data.name lead to
            // the file.
            data.name = r.name;
            return (r.name, r.text, data);
        })];

    public static IReadOnlyList<(string name, string json, Figure figure)> Figures() =>
        [.. Resources(FIGURES).Select(r =>
        {
            var figure = QoJson.Deserialize<Figure>(r.text) ?? throw new ContentException($"{r.file}: not a figure description");
            // A figure's own name is checked, not replaced, and the comparison is case-sensitive.
            if (figure.name != r.name) throw new ContentException($"{r.file}: names itself \"{figure.name}\"");
            return (r.name, r.text, figure);
        })];

    private static IEnumerable<(string file, string name, string text)> Resources(string folder)
    {
        var assembly = typeof(PpeSources).Assembly;
        // RECORDS is a prefix of FIGURES, so the slash test keeps subfolders out:
        // "Data/ppe/figures/a.json" has a slash after "Data/ppe/" and Records skips it. Sorting
        // makes the result independent of manifest order.
        foreach (var file in assembly.GetManifestResourceNames()
                     .Where(n => n.StartsWith(folder, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal) && n.IndexOf('/', folder.Length) < 0)
                     .Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(file) ?? throw new ContentException($"{file}: cannot be read");
            using var reader = new StreamReader(stream, Encoding.UTF8);
            yield return (file, Path.GetFileNameWithoutExtension(file), reader.ReadToEnd());
        }
    }
}
