using Qo.Content;
using Assets.Parlowen;

namespace Qo.Tests.Shell;

// The worksheets the content generator ships, loaded as the application reads them.
internal static class ShippedTexts
{
    private static readonly Lazy<TextTables> s_Texts = new(ContentGenerator.ReadTexts);

    public static void Load(string language = "English")
    {
        foreach (var (_, csv) in s_Texts.Value.Sheets) LocalizationManager.LoadSheet(CsvTable.Parse(csv));
        LocalizationManager.Language = language;
    }

    public static string Text(string key, string language = "English") => s_Texts.Value.Text(language, key) ?? throw new KeyNotFoundException(key);
}
