/*
 * Plays the GCS trainer by taps and checks what the learner sees and what is left in the scenario
 * record. Each test calls Open, mostly followed by Start, then scores patients with Pick or Answer
 * and moves on through the trainer's buttons; these helpers and the scene state come from GcsPlay.
 * Patients come in blocks of five, and a block's end offers both the next patient and the result
 * popup. The later classes cover the stimulus buttons with their speech bubbles and the size of
 * the controls on screen.
 */
using Qo.Engine;
using Qo.Model;
using Qo.Neuro;

namespace Qo.Tests.Neuro;

public sealed class GcsTrainerTests : GcsPlay
{
    [Fact]
    public void AFirstRunShowsTheTutorialAndClosingItShowsTheStartPopupOnce()
    {
        // Open stores the tutorial flag as 0 before the scene loads, which is what makes the
        // trainer treat this as a first run.
        Open(seenTutorial: false);
        Assert.True(Gcs.m_Tutorial[0]!.activeSelf);
        Assert.True(Gcs.m_Tutorial[1]!.activeSelf);
        Assert.False(Gcs.m_StartPopup!.activeSelf);
        Press(Button(Gcs.m_Tutorial[0]!, "CloseBtn"));
        Assert.False(Gcs.m_Tutorial[0]!.activeSelf);
        Assert.True(Gcs.m_StartPopup.activeSelf);
        Assert.Equal(1, Shared.GetPlayerPrefabInt(QoConfig.GCS_TUTORIAL));
        // The start popup is hidden by hand and the tutorial closed a second time: only the first
        // close may bring the popup up.
        Gcs.m_StartPopup.SetActive(false);
        Gcs.CloseTutorial();
        Assert.False(Gcs.m_StartPopup.activeSelf);
    }

    [Fact]
    public void StartingShowsTheFirstPatientOnItsModel()
    {
        Open();
        Assert.True(Gcs.m_StartPopup!.activeSelf);
        Assert.False(Gcs.m_Tutorial[0]!.activeSelf);
        Start();
        var first = Patients[0];
        Assert.Same(first, Gcs.m_CurrentData);
        Assert.True(first.found_time > 0);
        // gender true selects the male model; the other model must be inactive so that two
        // patients never overlap.
        Assert.Same(first.gender ? Gcs.m_AdultMale : Gcs.m_AdultFemale, Gcs.m_CurrentPatient);
        Assert.True(Gcs.m_CurrentPatient!.gameObject.activeSelf);
        Assert.False((first.gender ? Gcs.m_AdultFemale : Gcs.m_AdultMale)!.gameObject.activeSelf);
        Assert.Equal(first.patient_name, Gcs.m_PatientNameText!.text);
        Assert.Equal("1", Gcs.m_CountPatientText!.text);
        // The total on screen is the end of the current block, 5, while MAX_PATIENT below is the
        // size of the whole scenario.
        Assert.Equal("/5", Gcs.m_TotalPatientText!.text);
        Assert.Equal(first.response.motor, Gcs.m_NurseAnimator!.GetInteger("Motor"));
        Assert.Equal(first.response.eye_opening, Gcs.m_CurrentPatient.m_Animator!.GetInteger("Eye"));
        Assert.False(Gcs.m_AnswerBtn!.interactable);
        Assert.Equal(Patients.Count, Gcs.MAX_PATIENT);
    }

    [Fact]
    public void TheTotalShowsTOnlyWhileTheTubeIsChosenAndTheAnswerNeedsAllThree()
    {
        Open();
        Start();
        Pick(Gcs.m_EyeToggleGroup!, 4);
        Pick(Gcs.m_MotorToggleGroup!, 6);
        // Eye 4 plus motor 6 gives 10. The sum is shown before the verbal score is picked, but the
        // answer stays locked.
        Assert.Equal("10", Gcs.m_TotalScoreText!.text);
        Assert.False(Gcs.m_AnswerBtn!.interactable);
        // Pick maps 0 to the last toggle of the group. It adds nothing to the sum, yet it counts
        // as a choice, so the answer unlocks.
        Pick(Gcs.m_VerbalToggleGroup!, 0);
        Assert.Equal("10T", Gcs.m_TotalScoreText.text);
        Assert.True(Gcs.m_AnswerBtn.interactable);
        Pick(Gcs.m_VerbalToggleGroup!, 5);
        Assert.Equal("15", Gcs.m_TotalScoreText.text);
        // Taking the verbal pick back leaves no verbal toggle on: no T, and no answer.
        Pick(Gcs.m_VerbalToggleGroup!, 5);
        Assert.Equal("10", Gcs.m_TotalScoreText.text);
        Assert.False(Gcs.m_AnswerBtn.interactable);
    }

    [Fact]
    public void AnsweringMarksTheGroupsWritesThePicksAndCountsOnlyAnEntirelyRightPatient()
    {
        Open();
        Start();
        var first = Gcs.m_CurrentData!;
        // A wrong answer differs in the motor score alone: 6 becomes 5, and any other value goes
        // up by one. Eye and verbal stay right, which is why their marks differ below while the
        // total is wrong.
        Answer(right: false);
        Assert.Equal(0, Gcs.m_SuccessPatientCount);
        Assert.Equal(first.response.eye_opening, first.user_response.eye_opening);
        Assert.NotEqual(first.response.motor, first.user_response.motor);
        Assert.Equal(QoConfig.COLOR_GCS_WRONG_COLOR, Gcs.m_MotorToggleGroup!.m_Title!.color);
        Assert.Equal(QoConfig.COLOR_GCS_COLLECT_COLOR, Gcs.m_EyeToggleGroup!.m_Title!.color);
        Assert.Equal(QoConfig.COLOR_GCS_WRONG_COLOR, Gcs.m_TotalScoreText!.color);
        Assert.Equal(TrainerBlock.ANIM_WRONG, Gcs.m_AnswerPopup!.currentState);
        Assert.False(Gcs.m_AnswerBtn!.gameObject.activeSelf);
        Assert.True(Gcs.m_NextBtn!.gameObject.activeSelf);
        // This button leads to the result popup and belongs to the end of a block; after the first
        // patient only Next is offered.
        Assert.False(Gcs.m_NextProcBtn!.gameObject.activeSelf);
        Assert.True(Gcs.m_RightClickBlock!.activeSelf);
        // A second marking of the same patient is refused.
        Gcs.CheckAnwser();
        Assert.Equal(0, Gcs.m_SuccessPatientCount);

        Press(Gcs.m_NextBtn);
        Assert.False(Gcs.m_RightClickBlock.activeSelf);
        // Moving on clears the previous picks, so the sum starts again from 0.
        Assert.Equal("0", Gcs.m_TotalScoreText.text);
        Answer();
        Assert.Equal(1, Gcs.m_SuccessPatientCount);
        Assert.Equal(QoConfig.COLOR_GCS_COLLECT_COLOR, Gcs.m_TotalScoreText.color);
        // One right out of two answered is 50; the percentage counts patients marked so far, not
        // the block of five.
        Assert.Equal("50<size=16>%</size>", Gcs.m_PercentText!.text);
    }

    /// <summary>
    /// Three right of five is 60% and passes, two of five is 40% and fails. The two cases sit on
    /// either side of the pass mark.
    /// </summary>
    [Theory]
    [InlineData(3, GCSResultPopup.PopupType.SuccessMore, "GCS.More")]
    [InlineData(2, GCSResultPopup.PopupType.FailMore, "GCS.Continue")]
    public void ABlockOfFiveEndsWithTheResultPopupAndFiveMoreGoesOn(int right, GCSResultPopup.PopupType type, string button)
    {
        Open();
        Start();
        PlayBlock(right);
        // PlayBlock does not press Next after the fifth answer, so the trainer is still on the
        // marked patient with both ways onward open.
        Assert.True(Gcs.m_NextProcBtn!.gameObject.activeSelf);
        Assert.True(Gcs.m_NextBtn!.gameObject.activeSelf);
        Press(Gcs.m_NextProcBtn);
        var popup = Gcs.m_ResultPopup!;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(button), popup.m_RIghtBtnText!.text);
        // Only a passed block offers the left button; after a failed one the learner gets the
        // right button alone.
        Assert.Equal(type == GCSResultPopup.PopupType.SuccessMore, popup.m_LeftBtn!.gameObject.activeSelf);
        Assert.Equal(right * 20 + "% answered correctly", popup.m_ResultText!.text);
        Test.Seconds(0.3f);
        Press(popup.m_RightBtn!);
        // Going on raises the block end from 5 to 10. The patient number counts from 1 and the
        // list from 0, so patient 6 is Patients[5].
        Assert.Equal(10, Gcs.m_TotalPatientIdx);
        Assert.Equal("/10", Gcs.m_TotalPatientText!.text);
        Assert.Equal(6, Gcs.m_CurrentPatientIdx);
        Assert.Same(Patients[5], Gcs.m_CurrentData);
        Assert.Contains(Analytics.ServiceEvents, e => e.Name.EndsWith("_TRYMORE", StringComparison.Ordinal));
    }

    [Fact]
    public void NextAtABlockEndOpensTheNextBlockAndTheLastPatientHasNoNext()
    {
        Open();
        Start();
        PlayBlock(5);
        // Next at the end of a block does the same as asking for five more, without passing
        // through the popup.
        Press(Gcs.m_NextBtn!);
        Assert.Equal(10, Gcs.m_TotalPatientIdx);
        PlayBlock(1);
        Assert.Equal(10, Gcs.m_CurrentPatientIdx);
        Assert.False(Gcs.m_NextBtn!.gameObject.activeSelf);
        // The button is hidden by now, so the method is called directly: it must stay on patient
        // 10 rather than run past the list.
        Gcs.NextPatient();
        Assert.Equal(10, Gcs.m_CurrentPatientIdx);
        Press(Gcs.m_NextProcBtn!);
        // 6 of 10: the end of the scenario, passed.
        Assert.Equal("Final score: 60% correct", Gcs.m_ResultPopup!.m_ResultText!.text);
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize("GCS.Results"), Gcs.m_ResultPopup.m_RIghtBtnText!.text);
    }

    [Fact]
    public void LeavingAfterSevenPatientsKeepsSevenAndGoesHomeThroughTheLoader()
    {
        Open();
        Start();
        PlayBlock(4);
        // Five patients are answered in the block, this opens the sixth, and after its answer the
        // next press opens the seventh, which is left unanswered.
        Press(Gcs.m_NextBtn!);
        Answer();
        Press(Gcs.m_NextBtn!);
        Assert.Equal(7, Gcs.m_CurrentPatientIdx);
        var seventh = Gcs.m_CurrentData!;
        Press(Button(Test.Find<GCS>().gameObject.App.Scenes.ActiveScene.GetRootGameObjects().First(g => g.name == "MainCanvas"), "ExitBtn"));
        Assert.Equal(7, Record.patients!.Count);
        // The record is cut from ten patients to the seven that were opened. The one on screen is
        // kept even though its user_response is still empty.
        Assert.Same(seventh, Record.patients[^1]);
        Assert.Equal(default, seventh.user_response);
        Assert.Equal(7, Record.casualties_count);
        Assert.Equal(QoConfig.SCENE_HOME, Loading.nextScene);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LeavingEarlyAsksAndAYesKeepsNoPatient(bool exit, bool yes)
    {
        UseRealOverlays();
        Open();
        Start();
        Answer();
        Press(Gcs.m_NextBtn!);
        var canvas = App.Scenes.ActiveScene.GetRootGameObjects().First(g => g.name == "MainCanvas");
        // Only two patients have been opened here, so leaving needs a confirmation, and the notice
        // differs between exit and retry.
        Press(Button(canvas, exit ? "ExitBtn" : "RetryBtn"));
        var alert = Test.Find<AlertPopup>();
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(exit ? TrainerBlock.EXIT_NOTICE : TrainerBlock.RETRY_NOTICE), alert.m_Text!.text);
        Test.Seconds(0.5f);
        Press(yes ? alert.m_YesBtn! : alert.m_NoBtn!);
        // No leaves everything as it was: ten patients in the record and the second one on screen.
        if (!yes)
        {
            Assert.Equal(10, Record.patients!.Count);
            Assert.Equal(2, Gcs.m_CurrentPatientIdx);
            return;
        }
        Assert.Empty(Record.patients!);
        Assert.Equal(0, Record.casualties_count);
        // Both ways out go through the loader; a retry names the GCS scene itself as the next one.
        Assert.Equal(exit ? QoConfig.SCENE_HOME : QoConfig.SCENE_GCS, Loading.nextScene);
    }

    [Fact]
    public void AScenarioWithoutPatientsSaysSoAndGoesHome()
    {
        UseRealOverlays();
        // Passing a record bypasses the generator. With an empty list the notice replaces the
        // start popup, and confirming it leads home.
        Open(record: new ScenarioData_GCS { patients = [] });
        var alert = Test.Find<AlertPopup>();
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(GCS.NO_SCENARIO_KEY), alert.m_Text!.text);
        Assert.False(Gcs.m_StartPopup!.activeSelf);
        Test.Seconds(0.5f);
        Press(alert.m_YesBtn!);
        Assert.Equal(QoConfig.SCENE_HOME, Loading.nextScene);
    }
}

public sealed class GcsStimulusTests : GcsPlay
{
    [Fact]
    public void EachStimulusShowsItsBubblesBlocksTheOthersAndFreesThemWhenTheBubblesClose()
    {
        Open();
        Start();
        var talk = Gcs.m_TalkUI!;
        // Pain first and last: the stimuli after it must still answer.
        foreach (int i in new[] { 3, 0, 1, 2, 3, 0 })
        {
            Stimulate(i);
            // The steps add up from the tap: after 0.2 seconds the other stimuli are blocked, at
            // 1.4 the bubbles are up, and by 6.4 both are gone. Changing the bubble timing in the
            // trainer means adjusting these waits.
            Test.Seconds(0.2f);
            Assert.True(Gcs.m_LeftClickBlock!.activeSelf, $"stimulus {i} does not block the others");
            Test.Seconds(1.2f);
            Assert.True(talk.gameObject.activeSelf, $"stimulus {i} shows no bubbles");
            Test.Seconds(5f);
            Assert.False(talk.gameObject.activeSelf);
            Assert.False(Gcs.m_LeftClickBlock.activeSelf, $"stimulus {i} leaves the others blocked");
            // The toggles must all be off again, or tapping a stimulus used before would switch it
            // off instead of starting it; 3 and 0 are each tapped twice in this run.
            Assert.All(Gcs.m_LeftToggleGroup!.m_Toggles, t => Assert.False(t!.isOn));
        }
    }
}

public sealed class GcsLayoutTests : GcsPlay
{
    // A control laid out without a height still shows its label but takes no press: every one on screen must have room.
    [Fact]
    public void EveryShownControlHasRoomForAPress()
    {
        Open();
        Start();
        Answer();
        // Opened directly on top of a marked patient, so the trainer's buttons and the popup's
        // buttons are on screen together. SuccessMore is the type that also shows the left button.
        Gcs.m_ResultPopup!.ShowPopup(GCSResultPopup.PopupType.SuccessMore, 80, () => { }, () => { });
        Test.Seconds(0.5f);
        // Layout runs once more before the rectangles are read, so that they reflect the popup
        // just opened.
        Test.Host.Layout();
        var shown = App.Scenes.ActiveScene.GetRootGameObjects()
            .SelectMany(g => g.GetComponentsInChildren<QoSelectable>()).Where(c => c.gameObject.activeInHierarchy).ToList();
        // Assert.All passes on an empty list, so these two lines make sure that the collected
        // controls include the ones of interest.
        Assert.Contains(shown, c => c == Gcs.m_NextBtn);
        Assert.Contains(shown, c => c == Gcs.m_ResultPopup.m_LeftBtn);
        Assert.All(shown, c =>
        {
            var rect = ((Qo.Engine.Ui.RectTransform)c.transform).ScreenRectYDown;
            // Both sides need at least 40 units; a control with a label but zero height fails here
            // by name.
            Assert.True(rect.width >= 40 && rect.height >= 40, $"{c.name} is {rect.width} x {rect.height}");
        });
    }
}
