/*
 * Tests two rules of the choice steps without opening a play: how a set of chosen names is graded
 * against the required tools, and which two answers the blood-amount question offers for a tube
 * type. Both are called as static functions with plain values. The number w takes the place of a
 * random draw, which makes the choice of the wrong answer repeatable.
 */
using Assets.Parlowen;
using Qo.Procedures;

namespace Qo.Tests.Procedures;

// The rules of the blood-draw choice steps: the grading of a choice and the blood-amount question's answers.
public sealed class BloodDrawChoiceTests
{
    /// <summary>
    /// The order here matters, since missing tools are reported in the order of the required list.
    /// </summary>
    private static readonly BD_ToolData[] s_Required =
    [
        new() { toolName = "Gloves", itemIndex = 0 },
        new() { toolName = "Tourniquet", itemIndex = 1 },
        new() { toolName = "Swab", itemIndex = 2 },
    ];

    /// <summary>
    /// The surplus is judged by count alone. "Gloves,Swab,Plaster" has three names for three
    /// required, so it misses Tourniquet but is not over, while four names with two missing are
    /// both.
    /// </summary>
    [Theory]
    [InlineData("Swab,Gloves,Tourniquet", "", false)]
    [InlineData("Gloves,Tourniquet,Swab,Plaster", "", true)]
    [InlineData("Gloves,Swab,Plaster", "Tourniquet", false)]
    [InlineData("Gloves,Plaster,Gauze,Box", "Tourniquet,Swab", true)]
    [InlineData("", "Gloves,Tourniquet,Swab", false)]
    public void A_choice_is_graded_by_what_is_missing_then_by_its_count(string chosen, string missing, bool over)
    {
        // RemoveEmptyEntries turns the empty string into an empty set; without it the set would
        // hold one empty name.
        var names = chosen.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var (gotMissing, gotOver) = BD_SelectToolUI.Grade(s_Required, names);
        Assert.Equal(missing, string.Join(",", gotMissing.Select(t => t.toolName)));
        Assert.Equal(over, gotOver);
    }

    // w at or below one half gives the "up to the line" decoy to the tubes measured in cc.
    [Theory]
    [InlineData(TubeType.Plain, 0.3, "5cc", "line")]
    [InlineData(TubeType.Plain, 0.7, "5cc", "3cc")]
    [InlineData(TubeType.SST, 0.5, "5cc", "line")]
    [InlineData(TubeType.SST, 0.51, "5cc", "3cc")]
    [InlineData(TubeType.Heparin, 0.9, "5cc", "3cc")]
    [InlineData(TubeType.EDTA, 0.2, "3cc", "line")]
    [InlineData(TubeType.EDTA, 0.8, "3cc", "5cc")]
    [InlineData(TubeType.Fluorid, 0.6, "3cc", "5cc")]
    [InlineData(TubeType.Citrate, 0.5, "line", "5cc")]
    [InlineData(TubeType.Citrate, 0.6, "line", "3cc")]
    public void The_amount_question_has_one_right_and_one_different_wrong_answer_per_tube_type(TubeType type, double w, string right, string wrong)
    {
        // The line answer is a localised text, so the rows write "line" and Shown swaps in what
        // the current language gives.
        string line = LocalizationManager.Localize(BD_SelectTubeUI.UNTIL_LINE);
        string Shown(string s) => s == "line" ? line : s;
        var (gotRight, gotWrong) = BD_SelectTubeUI.Amounts(type, w);
        Assert.Equal(Shown(right), gotRight);
        Assert.Equal(Shown(wrong), gotWrong);
        Assert.NotEqual(gotRight, gotWrong);
    }
}
