/*
 * Tests the play object's rules apart from the panels: grade bands, the check of a case before
 * play, the mapping of log types to analytics events, and the reset on retry. All but the last
 * call static functions with plain values. The retry test needs a running test app, because it
 * adds the component to a game object.
 */
using Qo.TestKit;
using Qo.Content.Iv;
using Qo.Model;
using B = Qo.Procedures.BDCreateObjectManager;
using L = Qo.Procedures.BDCreateObjectManager.BDLogType;

namespace Qo.Tests.Procedures;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// these classes touch static state.
/// </summary>
[Collection(Qo.Tests.Framework.StaticStateCollection.Name)]
public sealed class BloodDrawPlayObjectTests
{
    /// <summary>
    /// The lower bound of a band belongs to it and the score is not rounded: 90 is PERFECT, 89.9 is
    /// GREAT.
    /// </summary>
    [Theory]
    [InlineData(100f, B.Grade.PERFECT)]
    [InlineData(90f, B.Grade.PERFECT)]
    [InlineData(89.9f, B.Grade.GREAT)]
    [InlineData(80f, B.Grade.GREAT)]
    [InlineData(79f, B.Grade.GOOD)]
    [InlineData(70f, B.Grade.GOOD)]
    [InlineData(60f, B.Grade.PASS)]
    [InlineData(59f, B.Grade.FAIL)]
    [InlineData(0f, B.Grade.FAIL)]
    public void Grade_bands(float score, B.Grade grade) => Assert.Equal(grade, B.GradeOf(score));

    /// <summary>
    /// Null means the case can be played, otherwise the text names the problem. Five different
    /// tubes pass in any order; six are too many even with valid numbers, and numbers outside 0 to
    /// 5 are not tube types.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, null)]
    [InlineData(new[] { 1, 0, 2, 3, 4 }, null)]
    [InlineData(new[] { 1, 0, 2, 3, 4, 5 }, "at most 5")]
    [InlineData(new[] { 2, 6 }, "not a tube type")]
    [InlineData(new[] { -1 }, "not a tube type")]
    [InlineData(new[] { 4, 4 }, "twice")]
    [InlineData(new int[0], "no tube")]
    public void A_case_the_filling_step_cannot_play_is_named(int[] tubes, string? problem)
    {
        // The tools are kept valid so that only the tubes can cause a problem.
        var p = new PatientData_IV { blood_container_required = tubes, items_required = BdCatalogues.RequiredToolCodes };
        string? got = B.CheckCase(p, BdCatalogues.ToolCatalogue());
        if (problem == null) Assert.Null(got);
        else Assert.Contains(problem, got, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tool_number_outside_the_catalogue_is_refused()
    {
        // Tool 0 and tube 4 are fine, so the refusal comes from 99, which lies past the end of the
        // catalogue.
        var p = new PatientData_IV { blood_container_required = [4], items_required = [0, 99] };
        Assert.NotNull(B.CheckCase(p, BdCatalogues.ToolCatalogue()));
    }

    /// <summary>
    /// Start and end events carry no status. Types with a fixed outcome ignore the flag, so
    /// Tube_Success gives "true" even when passed false, while types such as GTNS_PNum pass the
    /// flag on as "true" or "false".
    /// </summary>
    [Theory]
    [InlineData(L.StartSetData, false, true, "START", null)]
    [InlineData(L.Tool_Less, false, false, "TOOLS", "LESS")]
    [InlineData(L.Tube_Over, false, false, "TUBES", "OVER")]
    [InlineData(L.Tube_Success, false, false, "TUBES", "true")]
    [InlineData(L.GTNS_PNum, false, false, "CHECK_PATIENT", "false")]
    [InlineData(L.GTNS_Pname, true, false, "CHECK_PATIENT", "true")]
    [InlineData(L.DBD_TimeAttack, true, false, "DO_BLOOD_DRAW", "true")]
    [InlineData(L.Mix_TubeOrder, false, false, "MIXTUBE", "false")]
    [InlineData(L.Mix_FinishAction, false, false, "MIXTUBE", "FINISH")]
    [InlineData(L.ResetGameByPause, false, true, "PAUSE_RESET", null)]
    [InlineData(L.IvExit, false, true, "COMPLETE", null)]
    [InlineData(L.ChangeSceneToHome, false, true, "GIVEUP", null)]
    public void Log_types_map_to_their_events(L type, bool correct, bool startEnd, string sequence, string? status)
    {
        var e = B.LogEvent(type, correct)!.Value;
        Assert.Equal((startEnd, sequence, status), e);
    }

    [Fact]
    public void Types_past_the_last_send_nothing() => Assert.Null(B.LogEvent((L)24, true));

    [Fact]
    public void A_retry_restores_the_score_the_answers_and_the_offered_lists()
    {
        using var app = new QoTestApp();
        var play = new Qo.Engine.GameObject("play").AddComponent<B>();
        // The flag array must exist with its full length before SetCorrectPart writes into it by
        // index.
        var p = new PatientData_IV { correct_part = new bool[B.CORRECT_PARTS], blood_container_required = [1, 4] };
        play.m_PatientData = p;
        play.m_Tubes = BdCatalogues.TubeCatalogue();
        // Fills the offered list as a started play would, so that the retry has entries to drop.
        play.m_Tubes.selectToolData.AddRange(play.m_Tubes.itemList.Take(2));
        play.Deduct(20);
        play.Deduct(10);
        play.SetCorrectPart(B.CorrectParts.TubeOrder, true);
        p.blood_container_order = [4, 1];
        p.blood_container_selected = [1, 4];
        // 100 less 20 and 10 shows that deductions add up before the retry.
        Assert.Equal(70f, play.m_Score);
        Assert.True(p.correct_part[(int)B.CorrectParts.TubeOrder]);

        play.RestartPlay();
        Assert.Equal(B.FULL_SCORE, play.m_Score);
        Assert.All(p.correct_part, Assert.False);
        Assert.Empty(p.blood_container_order);
        Assert.Empty(p.blood_container_selected);
        // Only the offered list is expected to be emptied; leftovers would be added to again by
        // the next run.
        Assert.Empty(play.m_Tubes.selectToolData);
    }
}
