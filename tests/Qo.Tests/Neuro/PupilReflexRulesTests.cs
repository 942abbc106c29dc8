/*
 * Checks the trainer's rules by calling the screen's methods directly, with findings the tests
 * write themselves. Open loads a scenario and hides the start popup; Judge then writes answers and
 * choices into the current patient, runs CheckAnswer and reports whether the score rose.
 * CreateNewGame has to come between two judgements, because a patient is counted once. The tests
 * read the outcome from the toggles' marks, the score, the block popup, and the record and scene
 * left behind on exit.
 */
using Qo.Engine;
using Qo.Model;
using Qo.Neuro;
using Qo.Tests.Shell;

namespace Qo.Tests.Neuro;

// The pupil trainer's rules on its own screen: judging with the tolerance, marking, the block's popup, leaving.
public sealed class PupilReflexRulesTests() : PupilScreenTest(seed: 5, tutorialSeen: true)
{
    private void Open(int patients = 10)
    {
        // The named seed selects the base class's overload, so this is no recursion. The seed
        // hardly matters to the rules, as Judge overwrites the findings of both eyes.
        Open(patients, seed: 9);
        Screen.m_StartPopup!.SetActive(false);
    }

    /// <summary>
    /// Reaction and shape default to 0, so E(4) and E(8) differ in size alone.
    /// </summary>
    private static Eye E(int size, int reaction = 0, int shape = 0) => new() { size = size, reaction_type = reaction, shape = shape };

    // Sets both eyes' answers and choices, then judges.
    private bool Judge(Eye answer, Eye chosen, Eye? other = null)
    {
        var p = Screen.m_CurrentPatientData!;
        p.eye_left = answer;
        p.my_eye_left = chosen;
        // The right eye gets equal findings as answer and choice, so the left eye alone decides
        // the result. When other is given, both fields hold the same object, and a test that wants
        // a wrong right eye must replace one of them.
        p.eye_right = other ?? E(4);
        p.my_eye_right = other ?? E(4);
        // The result is read from the score, so it is also false for a patient who was already
        // judged.
        int before = Screen.m_UserScore.rightAnswer;
        Screen.CheckAnswer();
        return Screen.m_UserScore.rightAnswer > before;
    }

    /// <summary>
    /// The text only names the row. The last two rows limit the tolerance: 10 against 9 and 0
    /// against 1 are one apart, yet wrong, because the answer itself has no toggle.
    /// </summary>
    public static TheoryData<string, Eye, Eye, bool> Judgements => new()
    {
        { "one below the answer", E(5), E(4), true },
        { "one above the answer", E(5), E(6), true },
        { "two below", E(5), E(3), false },
        { "right size, other shape", E(5, 0, 0), E(5, 0, 1), false },
        { "right size, other reaction", E(5, 1), E(5, 0), false },
        { "fixed and dilated, exactly", E(8, 2), E(8, 2), true },
        { "an answer beyond the toggles", E(10), E(9), false },
        { "an answer of no size", E(0), E(1), false },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void An_eye_is_right_within_one_millimetre_with_the_same_reaction_and_shape(string _, Eye answer, Eye chosen, bool right)
    {
        Open();
        Assert.Equal(right, Judge(answer, chosen));
    }

    [Fact]
    public void One_wrong_eye_makes_the_patient_wrong_and_the_percent_counts_patients_seen()
    {
        Open();
        Assert.True(Judge(E(4), E(4)));
        Screen.CreateNewGame();
        var p = Screen.m_CurrentPatientData!;
        p.eye_left = E(4);
        p.my_eye_left = E(4);
        // The size matches, so the reaction, 2 against 0, is what makes this eye wrong.
        p.eye_right = E(6, 2);
        p.my_eye_right = E(6, 0);
        Screen.CheckAnswer();

        Assert.Equal(1, Screen.m_UserScore.rightAnswer);
        // One right of two seen gives 50; measured against the ten patients of the scenario it
        // would be 10.
        Assert.Equal("50<size=16>%</size>", Screen.m_UserScoreText[2]!.text);
        Assert.True(Screen.m_BGRightEyeBtn!.m_WrongIcon!.activeSelf);
        Assert.False(Screen.m_BGLeftEyeBtn!.m_WrongIcon!.activeSelf);
    }

    [Fact]
    public void Judging_counts_a_patient_once()
    {
        Open();
        Judge(E(4), E(4));
        Screen.CheckAnswer();
        // Neither the plain call nor the one with true may add to the score again. A second count
        // would show as 2 right answers.
        Screen.CheckAnswer(true);
        Assert.Equal(1, Screen.m_UserScore.rightAnswer);
        Assert.Equal(100, Screen.m_UserScore.percent);
    }

    [Theory]
    // answer, chosen: which size toggles show an answer border, and whether the pick carries the wrong mark.
    [InlineData(5, 4, new[] { 4, 5, 6 }, false)]
    [InlineData(9, 9, new[] { 8, 9 }, false)]
    [InlineData(1, 2, new[] { 1, 2 }, false)]
    [InlineData(3, 7, new[] { 2, 3, 4, 7 }, true)]
    public void The_size_group_marks_the_answer_its_neighbours_and_the_pick(int answer, int chosen, int[] bordered, bool wrongMark)
    {
        Open();
        Judge(E(answer), E(chosen));
        var toggles = Screen.m_eyeSizeGroup!.m_ScoreToggles;
        // Turns positions back into sizes, since size s sits at s - 1. For answer 3 and pick 7
        // this gives 2, 3, 4 and 7: the answer, its neighbours and the pick's own border.
        // Neighbours past either end drop out, so answer 9 gives 8 and 9.
        var shown = Enumerable.Range(1, toggles.Length).Where(s => toggles[s - 1]!.m_AnswerBorder!.gameObject.activeSelf).ToArray();

        Assert.Equal(bordered, shown);
        Assert.Equal(wrongMark, toggles[chosen - 1]!.m_WrongIcon!.activeSelf);
        var right = answer - chosen is >= -1 and <= 1;
        // The answer's border has three colours: full for an exact pick, half for a pick one off
        // (5 and 4), wrong for one further away (3 and 7).
        var half = right ? Screen.correctColorHalf : Screen.wrongColor;
        Assert.Equal(chosen == answer ? Screen.correctColor : half, toggles[answer - 1]!.m_AnswerBorder!.color);
        // The pick's border has the correct colour even when the pick is wrong; the wrong icon is
        // what tells the two apart.
        Assert.Equal(Screen.correctColor, toggles[chosen - 1]!.m_AnswerBorder!.color);
        Assert.True(Screen.m_eyeSizeGroup.m_ClickBlock!.activeSelf, "a judged group takes no more picks");
    }

    [Fact]
    public void Switching_eyes_after_judging_shows_the_marks_of_the_eye_now_selected()
    {
        Open();
        Judge(E(3, 1, 0), E(3, 1, 0), other: E(7, 2, 1));
        var p = Screen.m_CurrentPatientData!;
        // Replaced after judging, because Judge stored one object as both answer and choice. The
        // marks still follow, as they are worked out from the patient's data when the eye is
        // switched.
        p.my_eye_right = E(5, 0, 1);

        // The argument means the left eye, the reverse of isRight, so false selects the right eye.
        Screen.ShowSelectEyes(false);
        Assert.True(Screen.isRight);
        var status = Screen.m_eyeStatusGroup!;
        Assert.True(status.m_ScoreToggles[0]!.m_WrongIcon!.activeSelf, "the right eye's wrong reaction pick");
        Assert.True(status.m_ScoreToggles[2]!.m_AnswerBorder!.gameObject.activeSelf, "the right eye's answer, non-reactive");

        Screen.ShowSelectEyes(true);
        // Both eyes are shown on the same toggles, so the switch has to clear the other eye's
        // marks before it sets its own.
        Assert.False(status.m_ScoreToggles[0]!.m_WrongIcon!.activeSelf);
        Assert.True(status.m_ScoreToggles[1]!.m_AnswerBorder!.gameObject.activeSelf, "the left eye's sluggish answer");
    }

    [Theory]
    // patients right of the first block, patient count: the popup type and which actions it was given.
    [InlineData(3, 10, GCSResultPopup.PopupType.SuccessMore, false, true)]
    [InlineData(2, 10, GCSResultPopup.PopupType.FailMore, false, false)]
    [InlineData(3, 5, GCSResultPopup.PopupType.SuccessEnd, true, true)]
    [InlineData(2, 5, GCSResultPopup.PopupType.FailEnd, true, true)]
    public void The_block_popup_follows_the_pass_mark_and_what_is_left(int right, int patients, GCSResultPopup.PopupType type, bool rightAction, bool leftAction)
    {
        Open(patients);
        for (int n = 1; n <= 5; n++)
        {
            // The first patients, up to the given number, are exact and the rest are 4 mm off,
            // outside the tolerance. Three of five is 60 percent and passes; two of five is 40 and
            // fails.
            Judge(E(4), n <= right ? E(4) : E(8));
            // No new patient after the fifth, so that CheckDiagnosticCount sees a block that has
            // just been finished.
            if (n < 5)
            {
                Assert.True(Screen.m_NextBtn!.gameObject.activeSelf);
                Screen.CreateNewGame();
            }
        }
        Assert.False(Screen.m_NextBtn!.gameObject.activeSelf, "the block's end offers its result first");
        Assert.True(Screen.m_NextProcBtn!.gameObject.activeSelf);
        Screen.CheckDiagnosticCount();

        var popup = Screen.m_GCSResultPopup!;
        Assert.True(popup.gameObject.activeSelf);
        string title = GCSResultPopup.IsSuccess(type) ? "GCS.Success.Title" : "GCS.Fail.Title";
        Assert.Equal(ShippedTexts.Text(title), popup.m_Title!.text);
        // A missing action is valid: with patients left, carrying on needs no more than the popup
        // closing, so SuccessMore gets just the action for leaving and FailMore gets none.
        Assert.Equal(rightAction, popup.onRightClick is not null);
        Assert.Equal(leftAction, popup.onLeftClick is not null);
        bool more = type is GCSResultPopup.PopupType.SuccessMore or GCSResultPopup.PopupType.FailMore;
        Assert.Equal(more, Screen.m_NextBtn.gameObject.activeSelf);
        if (!more) return;
        // The next patient opens a new block of five.
        Screen.CreateNewGame();
        // The count runs on across blocks instead of starting again, and the total grows from 5 to
        // 10 with it.
        Assert.Equal(6, Screen.m_UserScore.count);
        Assert.Equal(10, Screen.m_UserScore.totalscount);
        Assert.Equal("/ 10", Screen.m_UserScoreText[1]!.text);
    }

    [Fact]
    public void After_the_last_patient_there_is_no_next_patient()
    {
        Open(5);
        for (int n = 1; n <= 5; n++)
        {
            Judge(E(4), E(4));
            if (n < 5) Screen.CreateNewGame();
        }
        // One call too many has to be harmless: the count stays at 5 and the last patient stays
        // current.
        Screen.CreateNewGame();
        Assert.Equal(5, Screen.m_UserScore.count);
        Assert.Same(Record.patients![4], Screen.m_CurrentPatientData);
    }

    private AlertPopup WaitAlert() => Test.WaitFor<AlertPopup>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_early_asks_first_and_drops_the_record_a_later_exit_keeps_it_trimmed(bool retry)
    {
        Open();
        // One judged patient is too few to keep, so retry and exit both ask first, and a yes
        // removes the record from Shared before the loader scene opens.
        Judge(E(4), E(4));
        if (retry) Screen.ResetGameByPause();
        else Screen.ChangeSceneToHome();
        var alert = WaitAlert();
        // The text sheet writes line breaks and commas as [newline] and [comma], which the alert
        // shows as real characters, so the expected text needs the same replacement.
        Assert.Equal(ShippedTexts.Text(retry ? TrainerBlock.RETRY_NOTICE : TrainerBlock.EXIT_NOTICE).Replace("[newline]", "\n", StringComparison.Ordinal).Replace("[comma]", ",", StringComparison.Ordinal), alert.m_Text!.text);
        Test.Seconds(0.5f);
        Test.Tap(alert.m_YesBtn!);
        Test.Frames(3);
        Assert.Null(Shared.GetScenarioData<ScenarioData_PupilReflex>());
        Assert.Equal(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);
    }

    [Fact]
    public void An_exit_after_five_patients_leaves_the_played_ones_for_upload()
    {
        Open();
        for (int n = 1; n <= 6; n++)
        {
            Judge(E(4), E(4));
            if (n < 6) Screen.CreateNewGame();
        }
        // With six patients judged there is no alert to answer. The four unplayed patients are cut
        // from the record, so its count and its list agree on 6.
        Screen.ChangeSceneToHome();
        Test.Frames(2);
        Assert.Same(Record, Shared.GetScenarioData<ScenarioData_PupilReflex>());
        Assert.Equal(6, Record.casualties_count);
        Assert.Equal(6, Record.patients!.Count);
        Assert.Contains(Analytics.ServiceEvents, e => e.Name == "PUPILREFLEX_QUIT");
    }

    [Fact]
    public void A_scenario_without_patients_says_so_and_goes_home()
    {
        // Set up without Open, which would fill the record from the generator. Screen and Record
        // therefore stay null in this test.
        Shared.SetData(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, new ScenarioData_PupilReflex { patients = [] });
        App.Scenes.LoadScene(QoConfig.SCENE_PUPIL_REFLEX);
        var alert = WaitAlert();
        Assert.Equal(ShippedTexts.Text("PR.NoScenario"), alert.m_Text!.text);
        Test.Seconds(0.5f);
        Test.Tap(alert.m_YesBtn!);
        Test.Frames(3);
        Assert.Equal(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);
    }
}
