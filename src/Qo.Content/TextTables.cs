namespace Qo.Content;

// The localization source: one CSV table per family of keys ("Key,Korean,English"), each published as one
// worksheet of the text spreadsheet under the table's file name.
public sealed class TextTables
{
    public static readonly IReadOnlyList<string> Languages = ["Korean", "English"];

    private readonly Dictionary<string, Dictionary<string, string>> m_Texts = new(StringComparer.Ordinal);

    private TextTables(IReadOnlyList<(string sheet, string csv)> sheets)
    {
        Sheets = sheets;
        foreach (var lang in Languages) m_Texts[lang] = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    // Worksheet name and CSV text, in name order.
    public IReadOnlyList<(string sheet, string csv)> Sheets { get; }

    public IReadOnlyCollection<string> Keys => m_Texts[Languages[0]].Keys;

    public string? Text(string language, string key) =>
        m_Texts.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) ? text : null;

    // Files as (file name, CSV text). Fails on a bad header, an empty key, a key given twice (in one file or
    // across files: the application reads them into one table per language) and a missing text.
    public static TextTables Read(IEnumerable<(string file, string csv)> files)
    {
        var ordered = files.OrderBy(f => f.file, StringComparer.Ordinal).ToList();
        var tables = new TextTables(ordered.Select(f => (Path.GetFileNameWithoutExtension(f.file), f.csv)).ToList());
        var firstSeen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, csv) in ordered)
        {
            var table = CsvTable.Parse(csv);
            if (table.Header.Count != Languages.Count + 1 || table.Header[0] != "Key" || !table.Header.Skip(1).SequenceEqual(Languages))
                throw new ContentException($"{file}: the header must be \"Key,{string.Join(',', Languages)}\", not \"{string.Join(',', table.Header)}\"");
            for (int row = 0; row < table.RowCount; row++)
            {
                string key = (table[row, "Key"] ?? "").Trim();
                if (key.Length == 0)
                {
                    if (table.Rows[row].All(string.IsNullOrWhiteSpace)) continue;
                    throw new ContentException($"{file}: row {row + 2} has texts but no key");
                }
                if (firstSeen.TryGetValue(key, out string? earlier))
                    throw new ContentException($"{file}: key \"{key}\" is given twice (first in {earlier})");
                firstSeen[key] = file;
                foreach (var lang in Languages)
                {
                    string text = table[row, lang] ?? "";
                    if (text.Trim().Length == 0) throw new ContentException($"{file}: key \"{key}\" has no {lang} text");
                    tables.m_Texts[lang][key] = Assets.Parlowen.LocalizationManager.ChangeText(text);
                }
            }
        }
        return tables;
    }
}
