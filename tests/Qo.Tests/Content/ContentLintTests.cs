/*
 * Checks the generated content for missing texts, broken bundles and unpublished pages. The tests
 * share the build behind Content and look files up in it by published path; RepoRoot is needed
 * only where source code is searched for keys. Text tests gather keys from the record, the
 * templates or the code and ask the text tables for them, collecting all gaps before they fail.
 * Bundle tests load the published bytes through AssetBundle, and CheckPng and SpriteNames look
 * inside the entries.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using System.Text.RegularExpressions;
using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Model;

namespace Qo.Tests.Content;

// Everything the content build publishes, checked the way the application will use it; every message names
// the file and the entry or key at fault.
public sealed partial class ContentLintTests
{

    private static GeneratedContent Content => Qo.TestKit.TestContent.Built;

    /// <summary>
    /// Used as a plain prefix: file names are appended to it without adding a separator.
    /// </summary>
    private static string AssetFolder => ContentIds.AssetFolder(ContentIds.TARGET_VERSION);

    [Fact]
    public void Every_key_the_templates_and_the_record_name_has_Korean_and_English_text()
    {
        var record = Content.Record;
        // Keys come from several rules: job names are keys themselves, courses get "Status." in
        // front, and tips are numbered. A ppe count of 3 asks for PPE.Tip1 to PPE.Tip3, so raising
        // a count in the record requires new texts.
        var keys = CommonBundle.TextKeys()
            .Concat(record.job_list)
            .Concat(record.course_list.Select(c => "Status." + c))
            .Concat(Family("Start.Tip", record.tip_count.start))
            .Concat(Family("GlobalStart.Tip", record.tip_count.global_start))
            .Concat(Family("PPE.Tip", record.tip_count.ppe));
        // Reports each key once for each language it lacks; an empty text counts as missing.
        var missing = keys.Distinct().SelectMany(key => TextTables.Languages.Where(lang => string.IsNullOrEmpty(Content.Texts.Text(lang, key))).Select(lang => $"{key} ({lang})")).ToList();
        Assert.True(missing.Count == 0, "texts missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_literal_key_in_the_application_code_is_in_the_text_tables()
    {
        var root = RepoRoot();
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Qo"), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var code = File.ReadAllText(file);
            foreach (Match m in LiteralKey().Matches(code))
            {
                // The alternatives of the pattern share one group name, so the key is read the
                // same way whichever form matched.
                string key = m.Groups["key"].Value;
                // Asking for Korean is enough to find an unknown key, as TextTables.Read refuses a
                // row that lacks either language.
                if (Content.Texts.Text("Korean", key) == null) missing.Add($"{Path.GetRelativePath(root, file)}: \"{key}\"");
            }
        }
        Assert.True(missing.Count == 0, "keys without texts:\n" + string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void Format_texts_take_the_same_arguments_in_every_language()
    {
        var wrong = new List<string>();
        foreach (var key in Content.Texts.Keys)
        {
            // Compares the set of argument numbers, not their order or format: "{0} of {1:D2}" and
            // "{1} / {0}" both give "0,1". Translations may reorder or repeat arguments but not
            // drop one.
            var sets = TextTables.Languages.Select(lang => string.Join(",", Placeholder().Matches(Content.Texts.Text(lang, key)!).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal))).ToList();
            if (sets.Distinct().Count() > 1) wrong.Add($"{key}: {string.Join(" / ", sets)}");
            foreach (var lang in TextTables.Languages)
            {
                var text = Content.Texts.Text(lang, key)!;
                try
                {
                    // Four numbers are supplied, so {0} to {3} work and {4} throws. Numbers also
                    // let formats such as D2 be tried out.
                    _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 2026, 1, 2, 3);
                }
                catch (FormatException)
                {
                    // Collected instead of thrown on, so one run lists every bad text.
                    wrong.Add($"{key} ({lang}): not a valid format text");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_record_lists_every_bundle_with_its_size_and_every_entry_reads_as_its_kind()
    {
        // Read back from the published bytes instead of Content.Record, so the test covers the
        // form that is really written out.
        var record = QoJson.Deserialize<AssetsVersionRecord>(System.Text.Encoding.UTF8.GetString(Content.Files[AssetFolder + ContentIds.VERSION_FILE]))!;
        // With an empty list the loop below would check nothing and pass.
        Assert.NotEmpty(record.list);
        foreach (var info in record.list)
        {
            Assert.True(QoResourceBundle.IsSafeBundleName(info.name), $"bundle name '{info.name}' is not a plain file name");
            Assert.True(Content.Files.TryGetValue(AssetFolder + info.name, out var bytes), $"{info.name}: listed but not generated");
            // The listed size must be the exact byte count of the bundle; a change to a bundle
            // without a new record fails here.
            Assert.Equal(bytes!.Length, info.size);
            var bundle = AssetBundle.LoadFromMemory(bytes, info.name);
            foreach (var entry in bundle.Entries)
            {
                string where = $"{info.name}/{entry.Name}";
                switch (entry.Kind)
                {
                    case BundleEntryKind.Png:
                        // CheckPng inspects the raw bytes first, then the engine's own loader has
                        // to accept the same entry.
                        CheckPng(where, bundle.LoadBytes(entry.Name));
                        Assert.True(bundle.LoadTexture(entry.Name).Width > 0, where);
                        break;
                    case BundleEntryKind.Wav:
                        Assert.True(bundle.LoadAudioClip(entry.Name).Length > 0, $"{where}: empty sound");
                        break;
                    case BundleEntryKind.Json or BundleEntryKind.Template or BundleEntryKind.Scene:
                        // Parse throws on malformed JSON; the document itself is not needed and is
                        // disposed at once.
                        using (JsonDocument.Parse(bundle.LoadText(entry.Name))) { }
                        break;
                    default:
                        // Kinds without a reader here must at least hold some bytes.
                        Assert.NotEmpty(bundle.LoadBytes(entry.Name));
                        break;
                }
            }
        }
    }

    [Fact]
    public void Every_course_has_its_tile_and_item_templates_and_their_pictures_exist()
    {
        var bundle = AssetBundle.LoadFromMemory(Content.Files[AssetFolder + CommonBundle.NAME], CommonBundle.NAME);
        foreach (var course in Content.Record.course_list)
        {
            // A course X needs both "Course_X" and "CourseItem_X", so adding a course to the
            // record means adding two templates.
            foreach (var template in new[] { "Course_" + course, "CourseItem_" + course })
            {
                string entry = QoBundleEntries.Template(template);
                Assert.True(bundle.Contains(entry), $"common: no template {entry}");
                using var json = JsonDocument.Parse(bundle.LoadText(entry));
                // Walks the whole template, so pictures named deep inside nested objects are
                // checked too.
                foreach (var sprite in SpriteNames(json.RootElement))
                    Assert.True(bundle.Contains(QoBundleEntries.Sprite(sprite)), $"common/{entry}: names the picture '{sprite}', which is not in the bundle");
            }
        }
        // These two are checked by name in addition to the pictures that the templates mention.
        foreach (var sprite in new[] { "thumbnail_iv_injection_male", "thumbnail_iv_injection_female" })
            Assert.True(bundle.Contains(QoBundleEntries.Sprite(sprite)), $"common: no picture {sprite}");
        foreach (var clip in InterfaceSounds.ClipNames)
            Assert.True(bundle.Contains(InterfaceSounds.EntryName(clip)), $"common: no sound {clip}");
    }

    [Fact]
    public void Text_and_quiz_worksheets_and_policy_pages_are_published_under_their_names()
    {
        // The record's localization_url serves as the folder name, so each worksheet lies at
        // sheets/, that value, then the sheet name with .csv.
        foreach (var sheet in Content.Record.localization_sheets)
            Assert.True(Content.Files.ContainsKey($"sheets/{Content.Record.localization_url}/{sheet}.csv"), $"text worksheet {sheet} is not published");
        foreach (var sheet in ContentIds.QuizSheets)
            Assert.True(Content.Files.ContainsKey($"sheets/{ContentIds.QUIZ_SPREADSHEET_ID}/{sheet}.csv"), $"quiz worksheet {sheet} is not published");
        // The application has its own constant for the quiz id; if the two drift apart, it would
        // ask for a folder that was not published.
        Assert.Equal(ContentIds.QUIZ_SPREADSHEET_ID, QoConfig.OXQUIZ_SPREADSHEET_ID);
        // Both ids must be exactly 44 letters, digits, hyphens or underscores.
        foreach (var id in new[] { ContentIds.TEXT_SPREADSHEET_ID, ContentIds.QUIZ_SPREADSHEET_ID })
            Assert.Matches("^[A-Za-z0-9_-]{44}$", id);
        foreach (var page in ContentIds.PolicyPages)
            Assert.True(Content.Files.ContainsKey("policy/" + page), $"policy page {page} is not published");
        // Also fixes the order of Languages: Korean first, then English.
        Assert.Equal(["ko", "en"], TextTables.Languages.Select(l => Content.Texts.Text(l, "LanguageFlag")));
    }

    /// <summary>
    /// Numbering starts at 1, and a count of 0 gives no keys.
    /// </summary>
    private static IEnumerable<string> Family(string prefix, int count) => Enumerable.Range(1, count).Select(n => prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static IEnumerable<string> SpriteNames(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // The string test applies to all three names, because the "or" belongs to the
                    // pattern and binds before the "&&". A null or an object under such a name is
                    // not taken as a picture.
                    if (p.Name is "m_Thumbnail" or "icon" or "tile" && p.Value.ValueKind == JsonValueKind.String) yield return p.Value.GetString()!;
                    // Goes on into the value in either case; strings, numbers and other plain
                    // values match no branch and end the recursion.
                    foreach (var s in SpriteNames(p.Value)) yield return s;
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in SpriteNames(item)) yield return s;
                break;
        }
    }

    // Decompresses the image data: it must hold exactly one filter byte and one row of RGBA pixels per line.
    private static void CheckPng(string where, byte[] png)
    {
        // The fixed offsets rely on the header chunk coming first, after the 8-byte signature and
        // its own 8 bytes of length and type.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.True(width > 0 && height > 0 && png[24] == 8 && png[25] == 6, $"{where}: not an 8-bit RGBA PNG");
        using var idat = new MemoryStream();
        // Each chunk is 4 bytes of length, 4 of type, the data and 4 of checksum, hence the step
        // of 12 plus length. The image data may be spread over several IDAT chunks that form one
        // compressed stream, so they are joined before unpacking.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT") idat.Write(png, at + 8, length);
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind the decompressor would read
        // nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // A 2x3 picture must unpack to 3 * (2 * 4 + 1) = 27 bytes. The cast makes the product a
        // long, so a large picture does not overflow it.
        Assert.True(raw.Length == (long)height * (width * 4 + 1), $"{where}: image data is {raw.Length} bytes for {width}x{height}");
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Qo.sln, so it works at any build
    /// output depth. It throws when the top is reached without finding it.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Qo.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests do not run inside the repository");
    }

    // Localize("Key"), Localize("Key", ...), LocalizationKey = "Key" and the like; keys built from parts are
    // checked by the content that supplies the parts.
    [GeneratedRegex(@"(?:Localize|GetLocalization)\(\s*""(?<key>[^""{}]+)""\s*[,)]|LocalizationKey\s*=\s*""(?<key>[^""{}]+)""|SetOkText\(\s*""(?<key>[^""{}]+)""")]
    private static partial Regex LiteralKey();

    /// <summary>
    /// Group 1 holds only the number, so {1:D2} and {1} count as the same argument.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?::[^}]*)?\}")]
    private static partial Regex Placeholder();
}
