/*
 * Checks the PPE text sheet against the keys that PPEContentValidator finds in the content
 * records, in both directions. Problems are gathered in a list first, so one run reports them
 * together.
 */
using Qo.PPE;

namespace Qo.Tests.Ppe;

public class PpeTextsTests
{
    private static CsvTable Sheet() =>
        CsvTable.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "texts", "ppe.csv")));

    [Fact]
    public void Every_key_the_records_use_has_a_Korean_and_an_English_text()
    {
        var sheet = Sheet();
        Assert.Equal(["Key", "Korean", "English"], sheet.Header);
        // ToDictionary throws on a repeated key, so a duplicated row already fails here.
        var rows = Enumerable.Range(0, sheet.RowCount).ToDictionary(r => sheet[r, "Key"]!, r => r);
        var used = new SortedSet<string>(StringComparer.Ordinal);
        var missing = new List<string>();

        foreach (string name in PpeContentFiles.Names)
        {
            foreach (string key in PPEContentValidator.TextKeys(PpeContentFiles.Load(name)))
            {
                used.Add(key);
                if (!rows.TryGetValue(key, out int row)) missing.Add($"{name}: {key}: no row in ppe.csv");
                else if (string.IsNullOrWhiteSpace(sheet[row, "Korean"]) || string.IsNullOrWhiteSpace(sheet[row, "English"]))
                    missing.Add($"{name}: {key}: a text is empty");
                else if (!sheet[row, "Korean"]!.Any(c => c >= '\uAC00' && c <= '\uD7A3'))
                    missing.Add($"{name}: {key}: the Korean text has no Hangul");
            }
        }

        Assert.Empty(missing);
        // Set equality also rejects rows whose key no record uses.
        Assert.Equal(used, rows.Keys.ToHashSet());
        Assert.Equal(sheet.RowCount, rows.Count);
    }
}
