using Assets.Parlowen;
using Qo.Content;

namespace Qo.Tests.Content;

// The text worksheets the content generator publishes, loaded into the run-wide table the way the
// application loads the downloaded ones, so tests assert the words a learner reads.
public static class ShippedTexts
{
    private static readonly Lazy<TextTables> s_Tables = new(ContentGenerator.Texts);

    public static TextTables Tables => s_Tables.Value;

    public static void Load(string language = "English")
    {
        foreach (var (_, csv) in Tables.Sheets) LocalizationManager.LoadSheet(CsvTable.Parse(csv));
        LocalizationManager.Language = language;
    }
}
