using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Qo.Engine.Bundles;
using Qo.Engine.Storage;
using Qo.Model;

namespace Qo.Content;

// Builds everything the asset server publishes from the sources in this assembly: the asset-version record,
// the bundles, the text and quiz worksheets and the policy pages. Nothing depends on the clock or the
// machine's culture, so one commit always gives the same bytes.
public static class ContentGenerator
{
    private const string TEXTS = "Data/texts/";
    private const string QUIZ = "Data/quiz/";

    // Bundles in the order of the record's list; a bundle's version is taken from its bytes, so a device
    // fetches it again exactly when it changed.
    private static readonly (string name, Func<BundleWriter> build)[] s_Bundles =
    [
        (CommonBundle.NAME, () => CommonBundle.Build()),
        (TriageBundle.NAME, () => TriageBundle.Build()),
        (Ppe.PpeBundle.NAME, () => Ppe.PpeBundle.Build()),
        (Iv.IvAssetsBundle.NAME, () => Iv.IvAssetsBundle.Build()),
        (Maps.MapsBundle.NAME, () => Maps.MapsBundle.Build()),
        (Iv.IvSetBundle.NAME, () => Iv.IvSetBundle.Build()),
    ];

    public static GeneratedContent Build() => Build(ReadSources(TEXTS, ".csv"), ReadSources(QUIZ, ".csv"));

    // The shipped texts alone, without generating the bundles.
    public static TextTables ReadTexts() => TextTables.Read(ReadSources(TEXTS, ".csv"));

    // Sources passed in, for tests that feed broken tables.
    public static GeneratedContent Build(IReadOnlyList<(string file, string csv)> textFiles, IReadOnlyList<(string file, string csv)> quizFiles)
    {
        var content = new GeneratedContent { Texts = TextTables.Read(textFiles) };
        string assets = ContentIds.AssetFolder(ContentIds.TARGET_VERSION);

        var record = new AssetsVersionRecord
        {
            target_version = ContentIds.TARGET_VERSION,
            course_list = [.. CommonBundle.Courses],
            job_list = [.. ContentIds.Jobs],
            language_list = [.. TextTables.Languages],
            localization_url = ContentIds.TEXT_SPREADSHEET_ID,
            localization_sheets = [.. content.Texts.Sheets.Select(s => s.sheet)],
            tip_count = new TipCountRecord
            {
                start = CountFamily(content.Texts, "Start.Tip"),
                global_start = CountFamily(content.Texts, "GlobalStart.Tip"),
                ppe = CountFamily(content.Texts, "PPE.Tip"),
            },
        };
        foreach (var (name, build) in s_Bundles)
        {
            byte[] bytes = build().ToArray();
            content.Add(assets + name, bytes);
            record.list.Add(new AssetsFileRecord { name = name, version = VersionOf(bytes), size = bytes.Length });
        }
        foreach (var video in Ppe.PpeVideos.All(content.Texts))
        {
            foreach (var (flag, srt) in video.Subtitles) content.Add($"{ContentIds.VIDEO_FOLDER}{video.Name}_{flag}{Ppe.PpeVideo.SRT}", srt);
            content.AddVideo(ContentIds.VIDEO_FOLDER + video.Name + Ppe.PpeVideo.MP4, video);
        }
        content.Record = record;
        content.Add(assets + ContentIds.VERSION_FILE, QoJson.Serialize(record));

        foreach (var (sheet, csv) in content.Texts.Sheets)
            content.Add($"{ContentIds.SHEETS_FOLDER}{ContentIds.TEXT_SPREADSHEET_ID}/{sheet}.csv", csv);
        var quizByName = quizFiles.ToDictionary(f => Path.GetFileNameWithoutExtension(f.file), StringComparer.Ordinal);
        foreach (var sheet in ContentIds.QuizSheets)
        {
            if (!quizByName.TryGetValue(sheet, out var quiz)) throw new ContentException($"{QUIZ}{sheet}.csv: the quiz worksheet is missing");
            content.Add($"{ContentIds.SHEETS_FOLDER}{ContentIds.QUIZ_SPREADSHEET_ID}/{sheet}.csv", QuizSheets.Check(quiz.file, quiz.csv));
        }
        foreach (var (file, html) in PolicyPages.All())
            content.Add(ContentIds.POLICY_FOLDER + file, html);
        return content;
    }

    // The order videos alone, by their generated paths, for a cache that found the rest of the tree on disk and
    // makes a video on its first request.
    public static IReadOnlyDictionary<string, Func<string, TimeSpan, CancellationToken, string?>> VideoMakers()
    {
        var makers = new SortedDictionary<string, Func<string, TimeSpan, CancellationToken, string?>>(StringComparer.Ordinal);
        foreach (var video in BuildVideos())
            makers.Add(ContentIds.VIDEO_FOLDER + video.Name + Ppe.PpeVideo.MP4, (file, limit, cancel) => video.Encode(file, timeLimit: limit, cancel: cancel));
        return makers;
    }

    internal static List<Ppe.PpeVideo> BuildVideos() => Ppe.PpeVideos.All(TextTables.Read(ReadSources(TEXTS, ".csv")));

    // Writes the tree under a folder (each file atomically) with the manifest last, and returns it.
    public static GeneratedContent Generate(string outputFolder)
    {
        var content = Build();
        Write(content, outputFolder);
        return content;
    }

    public static void Write(GeneratedContent content, string outputFolder)
    {
        string root = Path.GetFullPath(outputFolder);
        foreach (var (path, bytes) in content.Files)
        {
            string target = Path.GetFullPath(Path.Combine(root, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            AtomicFile.WriteAllBytes(target, bytes);
        }
        AtomicFile.WriteAllBytes(Path.Combine(root, ContentIds.MANIFEST), content.Manifest());
    }

    // Makes every order video missing under the folder (see GeneratedContent.MakeVideo) and returns how many
    // were made; without ffmpeg it logs why and makes none.
    public static int WriteVideos(GeneratedContent content, string outputFolder) =>
        Ppe.PpeVideos.EncodeMissing(content.Videos.Values, Path.Combine(Path.GetFullPath(outputFolder), ContentIds.VIDEO_FOLDER));

    // Loading tips are numbered from 1 without gaps; the count is where the numbering stops.
    private static int CountFamily(TextTables texts, string prefix)
    {
        int n = 0;
        while (texts.Text(TextTables.Languages[0], prefix + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) != null) n++;
        return n;
    }

    private static int VersionOf(byte[] bytes) => (int)(BinaryPrimitives.ReadUInt32BigEndian(SHA256.HashData(bytes)) & 0x7FFFFFFF);

    private static List<(string file, string csv)> ReadSources(string folder, string extension)
    {
        var assembly = typeof(ContentGenerator).Assembly;
        var files = new List<(string, string)>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(folder, StringComparison.Ordinal) && n.EndsWith(extension, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name) ?? throw new ContentException($"{name}: cannot be read");
            using var reader = new StreamReader(stream, Encoding.UTF8);
            files.Add((name, reader.ReadToEnd()));
        }
        return files;
    }
}
