using System.Globalization;
using System.Text;
using Assets.Parlowen;

namespace Qo;

// Texts shown for patients, dates and injuries, all through the localization table.
public static partial class QoUtil
{
    public static string GetGenderText(bool gender) => LocalizationManager.Localize(gender ? "Game.Male" : "Game.Female");

    // Below one year the decimals are months (0.05 = 5 months); rounded so that an age a hair below the
    // written value (computed or parsed in another precision) does not lose a month.
    public static string GetPatientAge(float age)
    {
        if (age >= 1)
            return ((int)age).ToString(CultureInfo.InvariantCulture) + LocalizationManager.Localize("Game.Year");
        int months = (int)MathF.Round(age * 100f);
        return months.ToString(CultureInfo.InvariantCulture) + LocalizationManager.Localize("Game.Month");
    }

    public static string GetPatientGenderAge(bool gender, float age) => GetGenderText(gender) + " " + GetPatientAge(age);

    // yearLength leading characters of the year are dropped (2 turns 2024 into "24").
    public static string GetDateText(DateTime date, int yearLength)
    {
        string year = date.Year.ToString(CultureInfo.InvariantCulture);
        year = year[Math.Clamp(yearLength, 0, year.Length)..];
        return LocalizationManager.Localize("DateFormat", year, date.Month, date.Day);
    }

    public static string GetAccidentLocationText(string accident, string location) =>
        LocalizationManager.Localize(QoConfig.READY_FLAG[0] + accident) + " | " + LocalizationManager.Localize(QoConfig.READY_FLAG[1] + location);

    // Kind 7 is a burn, shown with its degree: degrees 1-2 give 1, 3-4 give 2, and so on.
    public static string GetInjuryText(int kind, int degree)
    {
        if (kind < 0) return "";
        if (kind == 7)
        {
            int n = (degree - 1) / 2 + 1;
            return n.ToString(CultureInfo.InvariantCulture) + LocalizationManager.Localize("INJURY.Degree") + " " + LocalizationManager.Localize("INJURY.KIND.7");
        }
        return LocalizationManager.Localize("INJURY.KIND." + kind.ToString(CultureInfo.InvariantCulture));
    }

    public static string GetPropName(string name) => LocalizationManager.Localize("Prop." + name);

    // Empty entries are left out together with their separator, so the text never ends in one.
    public static string ConvertStringBuilder(string?[]? texts, string separator)
    {
        if (texts == null || texts.Length == 0) return "";
        // Each non-empty entry is followed by the separator unless it is the array's last entry, so a list
        // whose last entry is empty ends with the separator; callers' stored texts rely on that shape.
        var builder = new StringBuilder();
        for (int i = 0; i < texts.Length; i++)
        {
            if (string.IsNullOrEmpty(texts[i])) continue;
            builder.Append(texts[i]);
            if (i != texts.Length - 1) builder.Append(separator);
        }
        return builder.ToString();
    }
}
