/*
 * Checks the QoUtil helpers that build display text from the localization tables, such as
 * injuries, ages, dates and names. The constructor loads a small two-language sheet into the
 * static LocalizationManager, and Dispose clears it again. Tests that set no language expect
 * English, and a language set midway applies from the next call.
 */
using Assets.Parlowen;

namespace Qo.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public sealed class QoUtilTextTests : IDisposable
{
    /// <summary>
    /// Injury names are looked up by number at the end of the key. The two DateFormat texts order
    /// year {0}, month {1} and day {2} differently, so the helper must pass them by position.
    /// </summary>
    private const string Texts = """
        Key,Korean,English
        Game.Male,남,Male
        Game.Female,여,Female
        Game.Year,세,y
        Game.Month,개월,m
        INJURY.Degree,도,deg
        INJURY.KIND.7,화상,burn
        INJURY.KIND.18,열상,cut
        Prop.AidAmbu,앰부,Bag valve
        Accident.Bus,버스 사고,Bus crash
        Location.Road,도로,Road
        DateFormat,{0}년 {1}월 {2}일,{1:00}/{2:00}/{0}
        """;

    public QoUtilTextTests()
    {
        // Clears what an earlier test left behind, including its language, before the sheet is
        // loaded.
        LocalizationManager.Reset();
        LocalizationManager.LoadSheet(CsvTable.Parse(Texts));
    }

    public void Dispose()
    {
        LocalizationManager.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// In these cases the degree shown is half the given one, rounded up: 3 gives 2 and 5 gives 3.
    /// Kind 18 with degree 0 shows its name alone, and a kind missing from the sheet gives empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "2deg burn")]
    [InlineData(7, 2, "1deg burn")]
    [InlineData(7, 1, "1deg burn")]
    [InlineData(7, 5, "3deg burn")]
    [InlineData(18, 0, "cut")]
    [InlineData(-1, 3, "")]
    [InlineData(42, 0, "")]
    public void InjuryText(int kind, int degree, string expected) => Assert.Equal(expected, QoUtil.GetInjuryText(kind, degree));

    /// <summary>
    /// Below 1 the hundredths are months, so 0.11 is eleven months. They are rounded, as 0.0699999
    /// must still read 7, whereas from 1 upward the fraction is cut: 1.9 is one year.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "5m")]
    [InlineData(0.07f, "7m")]
    [InlineData(0.0699999f, "7m")]
    [InlineData(0.11f, "11m")]
    [InlineData(1.9f, "1y")]
    [InlineData(1f, "1y")]
    [InlineData(65.5f, "65y")]
    public void PatientAge(float age, string expected) => Assert.Equal(expected, QoUtil.GetPatientAge(age));

    [Fact]
    public void EveryMonthBelowOneYearIsShownAsWritten()
    {
        for (int month = 1; month <= 11; month++)
            Assert.Equal($"{month}m", QoUtil.GetPatientAge(month / 100f));
    }

    [Fact]
    public void GenderAndAgeFollowTheLanguage()
    {
        Assert.Equal("Male 5m", QoUtil.GetPatientGenderAge(true, 0.05f));
        LocalizationManager.Language = "Korean";
        Assert.Equal("여 34세", QoUtil.GetPatientGenderAge(false, 34f));
    }

    /// <summary>
    /// The number counts digits removed from the front of the year: 2 turns 2024 into 24, and 9
    /// removes them all. Zero and negative numbers keep the full year.
    /// </summary>
    [Theory]
    [InlineData(2, "03/05/24")]
    [InlineData(0, "03/05/2024")]
    [InlineData(9, "03/05/")]
    [InlineData(-1, "03/05/2024")]
    public void DateTextDropsLeadingYearDigits(int yearLength, string expected) =>
        Assert.Equal(expected, QoUtil.GetDateText(new DateTime(2024, 3, 5), yearLength));

    [Fact]
    public void AccidentLocationAndPropNames()
    {
        Assert.Equal("Bus crash | Road", QoUtil.GetAccidentLocationText("Bus", "Road"));
        Assert.Equal("Bag valve", QoUtil.GetPropName(QoConfig.PROP_AMBU));
        LocalizationManager.Language = "Korean";
        Assert.Equal("버스 사고 | 도로", QoUtil.GetAccidentLocationText("Bus", "Road"));
    }

    /// <summary>
    /// Empty and null entries are skipped, but the separator follows each written entry that is not
    /// in the last position. An empty last entry therefore leaves a trailing ", ".
    /// </summary>
    public static TheoryData<string?[]?, string> JoinCases => new()
    {
        { ["Bleeding", "", "Burn"], "Bleeding, Burn" },
        { ["Bleeding", "Burn", ""], "Bleeding, Burn, " },
        { ["", null, "Burn"], "Burn" },
        { ["Burn"], "Burn" },
        { [], "" },
        { null, "" },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void ConvertStringBuilderJoinsNonEmptyEntries(string?[]? texts, string expected) =>
        Assert.Equal(expected, QoUtil.ConvertStringBuilder(texts, ", "));
}
