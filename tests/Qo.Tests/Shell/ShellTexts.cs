using System.Runtime.CompilerServices;
using Assets.Parlowen;

namespace Qo.Tests.Shell;

// The start-up pages' texts in both languages, loaded into the run-wide table for tests that read messages.
public static class ShellTexts
{
    public static void Load(string language = "English")
    {
        LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(PathOfSheet())));
        LocalizationManager.Language = language;
    }

    private static string PathOfSheet([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "ShellTexts.csv");
}
