/*
 * Checks how PPE_WearingFlow and PPE_RemovingFlow judge a play and how PPE_ResultManager collects
 * the rows and totals them. WearingPlay and RemovingPlay drive the flows, and each flow writes
 * into its manager's m_ResultDatas, which the tests read directly. A removing play works in pairs:
 * a step's row is followed by a hand hygiene row that stays not done until a rub fills it. Because
 * a step is judged by how many rows already exist, the order of the calls in each test decides the
 * expected scores. FinishResultData then turns the rows into the stored record.
 */
using System.Globalization;
using Qo.Model;
using Qo.PPE;

namespace Qo.Tests.Ppe;

public class PPE_ResultManagerTests
{
    // The rows a finished wearing play and a finished Level D removing play are stored with.
    public static TheoryData<string, string[], int[], int[]> InOrderRows => new()
    {
        {
            "PPE_BasicPPE_wearingdata",
            ["PPE.LevelD.HandHygiene", "PPE.BasicPPE.WearingInnerGloves", "PPE.BasicPPE.WearingGown", "PPE.BasicPPE.WearingMask",
             "PPE.BasicPPE.WearingGoggle", "PPE.BasicPPE.WearingHaircap", "PPE.BasicPPE.WearingPlasticGown",
             "PPE.BasicPPE.WearingOuterGloves", "PPE.BasicPPE.Completion"],
            [10, 10, 10, 10, 10, 10, 10, 10, 20],
            [0, 1, 2, 5, 7, 8, 9, 10, 11]
        },
        {
            "PPE_LevelD_wearingdata",
            ["PPE.LevelD.HandHygiene", "PPE.LevelD.WearingInnerGloves", "PPE.LevelD.WearingPPE", "PPE.LevelD.WearingPPEThumb",
             "PPE.LevelD.WearingShoeCover", "PPE.LevelD.TyingShoeCover", "PPE.LevelD.WearingMask", "PPE.LevelD.WearingGoggle",
             "PPE.LevelD.WearingHood", "PPE.LevelD.WearingOuterGloves", "PPE.LevelD.Completion"],
            [9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 10],
            [0, 1, 2, 3, 4, 5, 6, 8, 9, 11, 12]
        },
        {
            "PPE_LevelD_removingdata",
            ["PPE.LevelD.InfectantRemoval", "PPE.HandHygiene", "PPE.LevelD.UntieTheKnot", "PPE.HandHygiene",
             "PPE.LevelD.RemoveOuterGloves", "PPE.HandHygiene", "PPE.LevelD.RemovePPE", "PPE.HandHygiene",
             "PPE.LevelD.RemoveFaceProtection", "PPE.HandHygiene", "PPE.LevelD.RemoveN95Mask", "PPE.HandHygiene",
             "PPE.LevelD.RemoveInnerGloves", "PPE.HandHygiene"],
            [6, 10, 9, 5, 9, 5, 9, 5, 9, 5, 9, 5, 9, 5],
            [0, -1, 1, -1, 2, -1, 3, -1, 4, -1, 5, -1, 6, -1]
        },
        {
            "PPE_BasicPPE_removingdata",
            ["PPE.BasicPPE.InfectantRemoval", "PPE.HandHygiene", "PPE.BasicPPE.RemoveOuterGloves", "PPE.HandHygiene",
             "PPE.BasicPPE.RemovePlasticGown", "PPE.HandHygiene", "PPE.BasicPPE.RemoveGownAndInnerGloves", "PPE.HandHygiene",
             "PPE.BasicPPE.RemoveHaircap", "PPE.HandHygiene", "PPE.BasicPPE.RemoveGoggle", "PPE.HandHygiene",
             "PPE.BasicPPE.RemoveMask", "PPE.HandHygiene"],
            [6, 10, 9, 5, 9, 5, 9, 5, 9, 5, 9, 5, 9, 5],
            [0, -1, 1, -1, 2, -1, 3, -1, 4, -1, 5, -1, 6, -1]
        },
    };

    /// <summary>
    /// Each score list adds up to 100. For a removing play that is 6 for the wipe, 10 for the first
    /// rub, six removals at 9 and six rubs at 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(InOrderRows))]
    public void A_play_in_content_order_passes_every_row_for_100_points(string name, string[] keys, int[] scores, int[] tips)
    {
        PPE_ResultData record;
        if (name.Contains("wearing", StringComparison.Ordinal))
        {
            // A wearing play is over when the flow has no action left, while a removing play
            // reports its end through the return value of a rub, counted in Uploads.
            var play = new WearingPlay(name);
            while (!play.Flow.IsFinished) play.DoCurrent();
            record = play.Manager.FinishResultData();
        }
        else
        {
            var play = new RemovingPlay(name).InOrder();
            Assert.Equal(1, play.Uploads);
            record = play.Finish();
        }

        var rows = record.results!;
        Assert.Equal(keys, rows.Select(r => r.localizeKey));
        Assert.Equal(keys, rows.Select(r => r.step));
        Assert.Equal(scores, rows.Select(r => r.score));
        // The tip index is the position of the step in the content, not of the row. Wearing lists
        // skip numbers where an action earns no row, and hand hygiene rows carry -1 because they
        // have no step of their own.
        Assert.Equal(tips, rows.Select(r => r.popupData_index));
        // The index counts from one for display, while texture_index counts from zero into the
        // thumbnails.
        Assert.Equal(Enumerable.Range(1, keys.Length), rows.Select(r => r.index));
        Assert.Equal(Enumerable.Range(0, keys.Length), rows.Select(r => r.texture_index));
        Assert.All(rows, r => Assert.Equal(1, r.result));
        Assert.True(record.pass);
        Assert.Equal(1f, record.total_score);
        Assert.Equal(keys.Length, record.total_count);
        Assert.Equal(keys.Length, record.correct_count);
        Assert.Equal(name, record.texture_asset_name);
        Assert.Equal(name.Contains("wearing", StringComparison.Ordinal) ? "wearing" : "removing", record.play_type);
    }

    [Fact]
    public void A_wrong_tool_is_refused_and_the_action_stays_current()
    {
        var play = new WearingPlay("PPE_BasicPPE_wearingdata");
        play.DoCurrent();
        var gloves = play.Flow.CurrentAction!;

        // The tool is judged before the play moves on: a wrong slot on the right part is
        // WrongSocket, the right slot on a wrong part or on nothing is Ignored. None of these
        // writes a row or changes the current action.
        Assert.Equal(PPE_WearingFlow.DropOutcome.WrongSocket, play.Flow.Drop(gloves.socketIndex + 1, ["Hands"]));
        Assert.Equal(PPE_WearingFlow.DropOutcome.Ignored, play.Flow.Drop(gloves.socketIndex, ["Mouth"]));
        Assert.Equal(PPE_WearingFlow.DropOutcome.Ignored, play.Flow.Drop(gloves.socketIndex, []));
        Assert.Same(gloves, play.Flow.CurrentAction);
        Assert.Single(play.Manager.m_ResultDatas);

        // One matching name among the touched areas is enough, so the extra "Mouth" does no harm.
        // The drop only marks success; PlayActionData then advances the play and adds the second
        // row.
        Assert.Equal(PPE_WearingFlow.DropOutcome.Done, play.Flow.Drop(gloves.socketIndex, ["Mouth", "Hands"]));
        Assert.Equal(PPE_WearingFlow.NextAction.WaitForTip, play.Flow.PlayActionData());
        Assert.True(play.Flow.IsSocketUsed(gloves.socketIndex));
        Assert.Equal(2, play.Manager.m_ResultDatas.Count);
    }

    [Fact]
    public void A_drop_during_a_tap_action_names_the_wrong_tool_and_unscored_actions_write_no_row()
    {
        var play = new WearingPlay("PPE_BasicPPE_wearingdata");
        // The first three actions each earn a row, which brings the play to the tap at index 3.
        for (int i = 0; i < 3; i++) play.DoCurrent();
        var tie = play.Flow.CurrentAction!;
        Assert.Equal(PPE_ActionType.ColiderClick, tie.actionType);

        // A tap action has no right tool, so a drop is reported as WrongSocket. Playing the tap
        // afterwards leaves the count at three, since it is unscored.
        Assert.Equal(PPE_WearingFlow.DropOutcome.WrongSocket, play.Flow.Drop(0, ["Hands"]));
        Assert.Equal(PPE_WearingFlow.NextAction.Prepare, play.Flow.PlayActionData());
        Assert.Equal(3, play.Manager.m_ResultDatas.Count);
    }

    [Fact]
    public void A_skipped_hand_rub_loses_only_its_own_row()
    {
        // No rub follows UntieTheKnot, so its hygiene row at index 3 stays (0, 0). That row still
        // takes up its place, so RemoveOuterGloves finds four rows before it and passes with 9.
        var play = new RemovingPlay("PPE_LevelD_removingdata").Wipe().Rub().Remove("UntieTheKnot");
        play.Remove("RemoveOuterGloves").Rub();

        Assert.Equal([(1, 6), (1, 10), (1, 9), (0, 0), (1, 9), (1, 5)], play.Rows.Select(r => (r.result, r.score)));
        Assert.Equal("PPE.HandHygiene", play.Rows[3].localizeKey);
    }

    /// <summary>
    /// After the wipe and rub there are two rows. RemoveOuterGloves belongs after four, so it fails
    /// with result 2 and no points. UntieTheKnot belongs after two but now finds four, so it fails
    /// as well. The rubs are judged separately and keep their 5 points, and index still shows the
    /// place in the content, here 5, 6, 3, 4.
    /// </summary>
    [Fact]
    public void Removing_out_of_order_fails_that_row_and_judges_later_steps_by_the_shifted_count()
    {
        var play = new RemovingPlay("PPE_LevelD_removingdata").Wipe().Rub();
        play.Remove("RemoveOuterGloves").Rub();   // before untying the shoe covers
        play.Remove("UntieTheKnot").Rub();

        Assert.Equal(["PPE.LevelD.InfectantRemoval", "PPE.HandHygiene", "PPE.LevelD.RemoveOuterGloves", "PPE.HandHygiene",
            "PPE.LevelD.UntieTheKnot", "PPE.HandHygiene"], play.Rows.Select(r => r.localizeKey));
        Assert.Equal([1, 1, 2, 1, 2, 1], play.Rows.Select(r => r.result));
        Assert.Equal([6, 10, 0, 5, 0, 5], play.Rows.Select(r => r.score));
        Assert.Equal([1, 2, 5, 6, 3, 4], play.Rows.Select(r => r.index));
    }

    /// <summary>
    /// The opening wipe and hygiene rows exist from StepReset on, so UntieTheKnot still finds two
    /// rows before it and earns its 9 points. The wipe's slot is hidden once, through the
    /// SocketHidden event, and stays hidden until StepReset clears the set.
    /// </summary>
    [Fact]
    public void Taking_something_off_before_wiping_hides_the_wipe_and_the_wiping_row_stays_not_done()
    {
        var play = new RemovingPlay("PPE_LevelD_removingdata");
        var hidden = new List<int>();
        play.Flow.SocketHidden += hidden.Add;

        play.Remove("UntieTheKnot").Rub();

        Assert.Equal([play.WipeSocket], hidden);
        Assert.True(play.Flow.IsSocketHidden(play.WipeSocket));
        Assert.Equal([(0, 0), (0, 0), (1, 9), (1, 5)], play.Rows.Select(r => (r.result, r.score)));
        play.Flow.StepReset();
        Assert.Empty(play.Flow.HiddenSockets);
    }

    [Fact]
    public void Hand_rubs_before_the_wipe_are_undone_by_it()
    {
        // The opening hygiene row is already there, so a rub before the wipe scores it at once.
        // Finishing the wipe sets it back to (0, 0), and the learner has to rub again to regain
        // the 10 points.
        var play = new RemovingPlay("PPE_BasicPPE_removingdata").Rub();
        Assert.Equal((1, 10), (play.Rows[1].result, play.Rows[1].score));

        play.Wipe();

        Assert.Equal([(1, 6), (0, 0)], play.Rows.Select(r => (r.result, r.score)));
        play.Rub();
        Assert.Equal((1, 10), (play.Rows[1].result, play.Rows[1].score));
    }

    [Fact]
    public void Rubbing_twice_rescores_the_same_row_and_a_rub_during_a_step_counts_for_nothing()
    {
        var play = new RemovingPlay("PPE_LevelD_removingdata").Wipe().Rub().Rub();
        Assert.Equal(2, play.Rows.Count);

        var untie = play.Data.removingData[1];
        // Between StartStep and FinishStep a rub is ignored. The hygiene row that FinishStep adds
        // therefore begins as not done, and only the rub after it earns the 5 points.
        play.Flow.StartStep(untie);
        play.Rub();
        Assert.Equal(2, play.Rows.Count);
        play.Flow.FinishStep();
        Assert.Equal((0, 0), (play.Rows[3].result, play.Rows[3].score));
        play.Rub().Rub();
        Assert.Equal(4, play.Rows.Count);
        Assert.Equal((1, 5), (play.Rows[3].result, play.Rows[3].score));
    }

    [Fact]
    public void A_step_that_makes_others_impossible_writes_their_not_done_rows_first()
    {
        var play = new RemovingPlay("PPE_BasicPPE_removingdata").Wipe().Rub();

        // This is the fourth step, and taking it makes the second and third impossible. Their rows
        // and hygiene rows are written first as not done, which brings the list to six rows,
        // exactly where this step belongs, so it passes. The total is 6 + 10 + 9 + 5 = 30.
        play.Remove("RemoveGownAndInnerGloves").Rub();

        Assert.Equal(["PPE.BasicPPE.InfectantRemoval", "PPE.HandHygiene", "PPE.BasicPPE.RemoveOuterGloves", "PPE.HandHygiene",
            "PPE.BasicPPE.RemovePlasticGown", "PPE.HandHygiene", "PPE.BasicPPE.RemoveGownAndInnerGloves", "PPE.HandHygiene"],
            play.Rows.Select(r => r.localizeKey));
        Assert.Equal([1, 1, 0, 0, 0, 0, 1, 1], play.Rows.Select(r => r.result));
        Assert.Equal(30, play.Rows.Sum(r => r.score));
    }

    [Fact]
    public void The_play_ends_at_the_first_scored_rub_past_the_last_step_and_only_once()
    {
        var play = new RemovingPlay("PPE_BasicPPE_removingdata");
        // Skips the wipe and takes everything off without rubbing in between.
        foreach (var step in play.Data.removingData.Skip(1)) play.Remove(step.localizeKey.Split('.')[^1]);
        Assert.Equal(0, play.Uploads);   // the last step's row alone does not end it

        play.Rub();
        Assert.Equal(1, play.Uploads);
        play.Rub();
        Assert.Equal(1, play.Uploads);

        var record = play.Finish();
        // Six removals earn at most 54 and the single rub 5, so the total cannot exceed 59 and
        // stays below the pass mark. The skipped wipe and rubs still count as rows, hence 14.
        Assert.False(record.pass);
        Assert.Equal(14, record.total_count);
    }

    /// <summary>
    /// The limit is exclusive: 60 points fail and 61 pass. A second row without points shows that
    /// it counts towards total_count but not correct_count.
    /// </summary>
    [Theory]
    [InlineData(61, true, "0.61")]
    [InlineData(60, false, "0.6")]
    [InlineData(100, true, "1")]
    [InlineData(0, false, "0")]
    [InlineData(33, false, "0.33")]
    public void Totals_pass_above_60_and_the_fraction_is_written_exactly(int points, bool pass, string written)
    {
        var manager = new PPE_ResultManager();
        manager.m_ResultDatas.Add(new PPE_ResultStep { score = points, result = points > 0 ? 1 : 0 });
        manager.m_ResultDatas.Add(new PPE_ResultStep { score = 0, result = 2 });

        var record = manager.FinishResultData();

        Assert.Equal(pass, record.pass);
        Assert.Equal(2, record.total_count);
        Assert.Equal(points > 0 ? 1 : 0, record.correct_count);
        // The trailing comma closes the number, so 0.6 cannot match the start of 0.61.
        Assert.Contains("\"total_score\":" + written + ",", QoJson.Serialize(record));
    }

    [Fact]
    public void Every_sum_of_points_is_written_as_its_plain_fraction()
    {
        for (int points = 0; points <= 100; points++)
        {
            var manager = new PPE_ResultManager();
            manager.m_ResultDatas.Add(new PPE_ResultStep { score = points });
            string json = QoJson.Serialize(manager.FinishResultData());
            // Decimal division is exact here, so 7 points give 0.07 with no trailing float digits.
            // The invariant culture keeps the point as separator on any machine.
            string expected = (points / 100m).ToString(CultureInfo.InvariantCulture);
            Assert.Contains("\"total_score\":" + expected + ",", json);
        }
    }

    [Fact]
    public void A_fresh_record_clears_the_rows_of_the_last_try()
    {
        var play = new RemovingPlay("PPE_LevelD_removingdata").InOrder();
        var first = play.Manager.ResultData;

        // Same order as at the start of a play: InitResultData first, then StepReset. The record
        // and its list are reused, not replaced, so a reference from the last try sees the cleared
        // rows, and only the two opening rows remain, both not done.
        play.Manager.InitResultData(play.Data);
        play.Flow.StepReset();

        Assert.Same(first, play.Manager.ResultData);
        Assert.Same(play.Manager.m_ResultDatas, first.results);
        Assert.Equal(2, first.results!.Count);
        Assert.All(first.results, r => Assert.Equal(0, r.result));
    }
}
