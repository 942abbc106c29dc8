/*
 * Opens the real motor power scene over patient records made up by each test, then drives it
 * through its public methods, button taps and an advancing test clock. Open puts the records into
 * shared data, loads the scene and closes the start popup; the tests then start limb tests with
 * ChangeParts or grade patients with Answer and the check button. Two limb orders meet here:
 * answers run left arm, left leg, right arm, right leg, whereas limb buttons run left arm, right
 * arm, left leg, right leg. The class sits in the static state collection because localization and
 * the loader's next scene are static, and xUnit doesn't run tests of one collection in parallel.
 */
using Qo.Model;
using Qo.Neuro;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Neuro;

// The motor power screen on a fake clock over records put in shared data: limb tests, their cameras, gauge and timing,
// the answer groups, judging, the block end and leaving.
[Collection(StaticStateCollection.Name)]
public sealed class MotorPowerTests : IDisposable
{
    private readonly QoTestApp m_App = new();

    public MotorPowerTests()
    {
        // Several tests compare exact sentences, so the texts must come from the built-in set.
        Assets.Parlowen.LocalizationManager.UseBuiltInTexts();
        // The bundle has to be in the app's data folder before Open loads the scene.
        MotorKit.Download(m_App);
        // Home and loading get empty builders, so leaving the screen has scenes to go to without
        // their content being built.
        m_App.App.Scenes.Register(QoConfig.SCENE_HOME, _ => { });
        m_App.App.Scenes.Register(QoConfig.SCENE_LOADING, _ => { });
    }

    public void Dispose() => m_App.Dispose();

    /// <summary>
    /// Each string is the correct grading of one patient. A block is five patients, so tests pass
    /// five for a single block and ten when a second one has to follow.
    /// </summary>
    private MotorPower Open(params string[] answers)
    {
        // Ids start at 1 while names start at P0, and the genders alternate, beginning with a man
        // at index 0.
        var patients = answers.Select((a, i) => new PatientData { id = i + 1, gender = i % 2 == 0, age = 40 + i, patient_name = "P" + i, hair_id = 1, motor_power = a }).ToList();
        var shared = QoUtil.GetSharedData();
        // The record must be stored before the scene loads, since the screen takes its patients
        // from shared data.
        shared.SetData(QoConfig.SCENARIO_TYPE_MOTOR_POWER, new ScenarioData_Motor { patients = patients });
        // Marks the tutorial as seen, so the screen opens on the start popup, which is closed
        // below.
        shared.SetPlayerPrefabInt(QoConfig.MOTOR_POWER_TUTORIAL, 1);
        m_App.App.Scenes.LoadScene(QoConfig.SCENE_MOTOR_POWER);
        m_App.Frames(2);
        var motor = m_App.Find<MotorPower>();
        Assert.True(motor.Started);
        motor.m_StartPopup!.SetActive(false);
        return motor;
    }

    [Theory]
    [InlineData("3/5/4/0", 3, 5, 4, 0)]
    [InlineData("3540", 3, 5, 4, 0)]
    [InlineData("0/0/0/0/1", 0, 0, 0, 0)]
    [InlineData("3/5/4", 9, 9, 9, 9)]
    [InlineData("", 9, 9, 9, 9)]
    [InlineData(null, 9, 9, 9, 9)]
    [InlineData("3/a/4/0", 9, 9, 9, 9)]
    [InlineData("3/5/4/7", 9, 9, 9, 9)]
    [InlineData("-1/5/4/0", 9, 9, 9, 9)]
    public void AnswerTextsReadFourGradesOrNone(string? text, int la, int ll, int ra, int rl)
    {
        // Reading is all or nothing: one letter, a missing field or a grade such as 7 or -1 leaves
        // all four at 9, meaning not selected. Four digits without slashes are read one by one,
        // and a fifth field is ignored.
        var a = new MotorPower.Class_Answer(text);
        Assert.Equal((la, ll, ra, rl), (a.leftArm, a.leftLeg, a.rightArm, a.rightLeg));
        Assert.Equal(la == 9 ? "" : $"{la}/{ll}/{ra}/{rl}", a.GetAnswerToString());
        // A single unselected limb is enough to make the whole text empty, so a half-finished
        // answer is never written as a partial one.
        Assert.Equal("", new MotorPower.Class_Answer { leftArm = 2, leftLeg = 2, rightArm = 9, rightLeg = 2 }.GetAnswerToString());
    }

    [Fact]
    public void ScreenOpensOnThePatientWithTheRecordsPreparedForAnswers()
    {
        var motor = Open("5/5/5/5", "1/1/1/1", "2/2/2/2", "3/3/3/3", "4/4/4/4");
        Assert.Equal(5, motor.MAX_PATIENT);
        // Opening blanks the learner's answers to three slashes, four empty fields, for all the
        // patients and not just the first.
        Assert.All(motor.m_Patients, p => Assert.Equal("///", p.user_motor_power));
        Assert.True(motor.m_Patients[0].found_time > 0);
        Assert.Equal("P0", motor.m_TopNameAgeTexts[0]!.text);
        // The texts are the current patient's number, the total and the percentage of right
        // answers, here still 0.
        Assert.Equal(["1", "/ 5", " 0<size=16>%</size>"], motor.m_ScoreBoardTexts.Select(t => t!.text));
        Assert.Same(motor.m_VcamFull, motor.m_CurrVcam);
        // The male patient is shown for a man, and the nurse holds his grades.
        Assert.True(motor.m_MotorTextrueManagerList[0]!.gameObject.activeInHierarchy);
        Assert.False(motor.m_MotorTextrueManagerList[1]!.gameObject.activeInHierarchy);
        Assert.Equal(LeftArmGR.Gr5, motor.m_NurseScript!.leftArmGR);
    }

    [Fact]
    public void ALimbButtonPressedWhileATestRunsDoesNothingAndGradesTwoAndThreeUseDifferentCameras()
    {
        var motor = Open("2/3/5/5", "5/5/5/5", "5/5/5/5", "5/5/5/5", "5/5/5/5");
        // A button index is limb * 2, plus 1 for a move. So 1 moves the left arm, whose grade 2
        // selects the 0to2 camera.
        motor.ChangeParts(1);
        Assert.Same(motor.m_VcamLeftArm0to2, motor.m_CurrVcam);
        Assert.False(motor.LeftPanelOn);
        // Index 4 raises the left leg. While the first test runs the press must change neither the
        // limb nor the camera.
        motor.ChangeParts(4);
        Assert.Equal(CurrentPart.LeftArm, motor.m_NurseScript!.currentParts);
        Assert.Same(motor.m_VcamLeftArm0to2, motor.m_CurrVcam);

        m_App.WaitUntil(() => !motor.m_IsMovingCam, "the test to end", 900);
        // The same press counts once the test has ended. The left leg is the second field of the
        // answer, grade 3, hence the 3to5 camera.
        motor.ChangeParts(4);
        Assert.Equal(CurrentPart.LeftLeg, motor.m_NurseScript.currentParts);
        Assert.Same(motor.m_VcamLeftLeg3to5, motor.m_CurrVcam);
        // The camera brain takes up the new camera only as frames run, so its active camera is
        // checked after two of them.
        m_App.Frames(2);
        Assert.Same(motor.m_VcamLeftLeg3to5, motor.m_CurrVcamBrain!.ActiveVirtualCamera);
    }

    // Seconds after the button: the buttons come back after the grade's clip, with 2.5 s more when the cut left no blend.
    [Theory]
    [InlineData(0, true, 1, 0.5f, 6.0f)]
    [InlineData(2, true, 3, 0.3f, 10.0f)]
    [InlineData(0, true, 3, 0.3f, 8.0f)]
    [InlineData(0, true, 3, 0.7f, 10.0f)]
    [InlineData(2, false, 4, 0.5f, 10.0f)]
    [InlineData(3, false, 0, 0.5f, 6.0f)]
    public void ALimbTestUnlocksWhenItsGradesClipHasPlayed(int limb, bool raise, int grade, float draw, float unlock)
    {
        // All limbs and patients get the same grade, so the cases needn't deal with the difference
        // between answer order and button order.
        var g = string.Join('/', Enumerable.Repeat(grade.ToString(System.Globalization.CultureInfo.InvariantCulture), 4));
        var motor = Open(g, g, g, g, g);
        // Fixes the draw between the two grade 3 arm clips. Their lengths differ: 0.3 unlocks
        // after 8 s and 0.7 after 10 s.
        motor.m_NurseScript!.Draw = () => draw;
        motor.ChangeParts(limb * 2 + (raise ? 0 : 1));
        // The checks lie 0.15 s either side of the expected moment: for 6.0 s, still locked at
        // 5.85 s and free at 6.15 s.
        m_App.Seconds(unlock - 0.15f);
        Assert.True(motor.m_IsMovingCam);
        Assert.False(motor.m_RightArrowToggle!.interactable);
        m_App.Seconds(0.3f);
        Assert.False(motor.m_IsMovingCam);
        Assert.True(motor.LeftPanelOn);
        Assert.True(motor.m_RightArrowToggle.interactable);
    }

    [Theory]
    [InlineData(0, true, 4, "LeftGaugeGr4", 4.5f)]
    [InlineData(1, true, 5, "LeftGaugeGr5", 5.0f)]
    [InlineData(3, true, 5, "LeftGaugeGr5Leg", 5.0f)]
    [InlineData(2, false, 5, null, 0f)]
    [InlineData(0, true, 3, null, 0f)]
    public void TheGaugeShowsOnlyForStrongRaises(int limb, bool raise, int grade, string? clip, float at)
    {
        var g = string.Join('/', Enumerable.Repeat(grade.ToString(System.Globalization.CultureInfo.InvariantCulture), 4));
        var motor = Open(g, g, g, g, g);
        motor.ChangeParts(limb * 2 + (raise ? 0 : 1));
        // Moves and raises below grade 4 show no gauge. Seven seconds is well past 5.0 s, the
        // latest start among the other cases, so a gauge that did come would be seen.
        if (clip is null)
        {
            m_App.Seconds(7f);
            Assert.Equal(MotorPower.GAUGE_IDLE, motor.m_LeftGaugeAnimator!.currentState);
            Assert.Equal(0, motor.m_LeftGaugeCanvasGroup!.alpha);
            return;
        }
        m_App.Seconds(at - 0.1f);
        Assert.Equal(MotorPower.GAUGE_IDLE, motor.m_LeftGaugeAnimator!.currentState);
        m_App.Seconds(0.2f);
        // The right arm also runs on the left gauge, with the same clip as a left arm; a leg has
        // its own clip, ending in Leg.
        Assert.Equal(clip, motor.m_LeftGaugeAnimator.currentState);
        m_App.Seconds(2f);
        Assert.Equal(1, motor.m_LeftGaugeCanvasGroup!.alpha);
        // Grade 5 has to fill the gauge past 0.9, while grade 4 need only pass 0.4.
        Assert.True(motor.m_LeftGaugeSlider!.value > (grade == 5 ? 0.9f : 0.4f));
    }

    [Fact]
    public void TheTalkLinesFollowTheTestAndTheGrade()
    {
        // In answer order: left arm 0, left leg 2, right arm 3, right leg 5.
        var motor = Open("0/2/3/5", "5/5/5/5", "5/5/5/5", "5/5/5/5", "5/5/5/5");
        (int idx, string nurse, string patient)[] rows =
        [
            (0, "Left arm: lift it and hold it up against my hand.", "Left arm... I can't lift it."),
            (1, "Left arm: try to move it.", "Left arm... it won't move at all."),
            (5, "Left leg: try to move it.", "Left leg... it's so hard to move."),
            (2, "Right arm: lift it and hold it up against my hand.", "Right arm... I can lift it, but I can't hold it against you."),
            (6, "Right leg: lift it and hold it up against my hand.", ""),
        ];
        foreach (var (idx, nurse, patient) in rows)
        {
            // Splits a button index back into its parts: 5 gives limb 2, the left leg, and odd
            // means move. The text is set directly, so no limb test has to run between rows.
            motor.SetTalkUIText((CurrentPart)(idx / 2), idx % 2 == 0);
            // A raise at grade 5 leaves the patient's line empty.
            Assert.Equal((nurse, patient), (motor.m_TalkUI!.m_YourTalk!.text, motor.m_TalkUI.m_PatientTalk!.text));
        }
    }

    /// <summary>
    /// A tap toggles: on a grade that is already picked it clears the grade.
    /// </summary>
    private void Pick(MotorToggleGroup? group, int grade) => m_App.Tap(group!.m_ScoreToggles[grade]!);

    /// <summary>
    /// Takes the grades in the order of the answer text. The groups must be empty beforehand, since
    /// tapping a grade that is already on would remove it.
    /// </summary>
    private void Answer(MotorPower motor, int la, int ll, int ra, int rl)
    {
        Pick(motor.m_LeftArmGroup, la);
        Pick(motor.m_LeftLegGroup, ll);
        Pick(motor.m_RightArmGroup, ra);
        Pick(motor.m_RightLegGroup, rl);
    }

    [Fact]
    public void ThreeRightLimbsOfFourLeaveThePatientWrongAndClearingAGradeHidesTheCheckButton()
    {
        var motor = Open("3/5/4/0", "5/5/5/5", "5/5/5/5", "5/5/5/5", "5/5/5/5");
        // Three limbs match the record; the right leg is given 1 where 0 is correct.
        Answer(motor, 3, 5, 4, 1);
        Assert.True(motor.m_CheckAnswerBtn!.gameObject.activeSelf);
        // The second tap on the same grade clears it, and the check button needs all four limbs
        // graded, so it goes away. The third tap brings both back.
        Pick(motor.m_RightLegGroup, 1);
        Assert.Equal(MotorPower.NOT_SELECTED, motor.m_MyAnswer.rightLeg);
        Assert.False(motor.m_CheckAnswerBtn.gameObject.activeSelf);
        Pick(motor.m_RightLegGroup, 1);
        Assert.True(motor.m_CheckAnswerBtn.gameObject.activeSelf);

        m_App.Tap(motor.m_CheckAnswerBtn);
        m_App.Frames(1);
        Assert.Equal(MotorPower.GameState.Result, motor.m_gameState);
        foreach (var (group, right) in new[] { (motor.m_LeftArmGroup, 3), (motor.m_LeftLegGroup, 5), (motor.m_RightArmGroup, 4) })
        {
            Assert.True(group!.m_ClickBlock!.activeSelf);
            Assert.True(group.m_ScoreToggles[right]!.m_AnswerBorder!.gameObject.activeSelf);
            Assert.False(group.m_ScoreToggles[right]!.m_WrongIcon!.activeSelf);
        }
        Assert.True(motor.m_RightLegGroup!.m_ScoreToggles[1]!.m_WrongIcon!.activeSelf);
        // Credit is given per patient, not per limb, so three matching limbs still count as 0.
        Assert.Equal(0, motor.m_ScoreContainer.correctCount);
        Assert.Equal(TrainerBlock.ANIM_WRONG, motor.m_ResultPopup!.currentState);
        Assert.Equal("3/5/4/1", motor.m_Patients[0].user_motor_power);
        // The first of five patients leads on to the next one; the button to the result belongs to
        // the end of the block.
        Assert.True(motor.m_NextPatientBtn!.gameObject.activeSelf);
        Assert.False(motor.m_NextProcBtn!.gameObject.activeSelf);

        // A second judging of the same patient counts nothing.
        motor.CheckAnswer();
        Assert.Equal(0, motor.m_ScoreContainer.correctCount);
        Assert.Equal(" 0<size=16>%</size>", motor.m_ScoreBoardTexts[2]!.text);
    }

    [Fact]
    public void AFullBlockEndsInTheResultPopupAndFiveMoreRaiseTheBlock()
    {
        // Ten patients make two blocks. The first five grade all their limbs alike, matching the
        // grades array below.
        var motor = Open("5/5/5/5", "4/4/4/4", "3/3/3/3", "2/2/2/2", "1/1/1/1", "0/0/0/0", "5/4/3/2", "5/5/5/5", "5/5/5/5", "5/5/5/5");
        int[] grades = [5, 4, 3, 2, 1];
        for (int i = 0; i < 5; i++)
        {
            int g = grades[i];
            // Patients 2 and 4 are answered wrongly: three of five right is exactly the pass mark.
            int mine = i is 1 or 3 ? (g + 1) % 6 : g;
            // Only the left arm is wrong, which is enough: patient 2 has 4 and gets 5. The modulo
            // keeps the pick within 0 to 5.
            Answer(motor, mine, g, g, g);
            m_App.Tap(motor.m_CheckAnswerBtn!);
            m_App.Frames(1);
            if (i < 4)
            {
                Assert.False(motor.m_NextProcBtn!.gameObject.activeSelf);
                m_App.Tap(motor.m_NextPatientBtn!);
                m_App.Frames(1);
                // The count is the number of the patient on screen, starting at 1, so after the
                // first round (i = 0) it is 2.
                Assert.Equal(i + 2, motor.m_ScoreContainer.count);
                // The old picks must be gone, or the next Answer could switch a grade off instead
                // of on.
                Assert.All(new[] { motor.m_LeftArmGroup, motor.m_RightLegGroup }, group => Assert.False(group!.IsAnyToggleOn()));
            }
        }
        Assert.False(motor.m_NextPatientBtn!.gameObject.activeSelf);
        Assert.True(motor.m_NextProcBtn!.gameObject.activeSelf);
        Assert.Equal(" 60<size=16>%</size>", motor.m_ScoreBoardTexts[2]!.text);

        m_App.Tap(motor.m_NextProcBtn);
        m_App.Frames(1);
        var popup = motor.m_GCSResultPopup!;
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(popup.m_SuceessIcon!.activeSelf);
        // The left button shows only because patients remain after this block.
        Assert.True(popup.m_LeftBtn!.transform.parent!.gameObject.activeInHierarchy);
        m_App.Seconds(0.5f);
        m_App.Tap(popup.m_RightBtn!);
        m_App.Frames(1);
        // Going on moves to patient 6 and raises the total from 5 to 10 in the same step.
        Assert.Equal(6, motor.m_ScoreContainer.count);
        Assert.Equal(10, motor.m_ScoreContainer.totalCount);
        Assert.Equal(["6", "/ 10"], motor.m_ScoreBoardTexts.Take(2).Select(t => t!.text));
        Assert.Equal("///", motor.m_Patients[5].user_motor_power);
        Assert.Same(motor.m_VcamFull, motor.m_CurrVcam);
    }

    [Fact]
    public void TheLastPatientOfTheScenarioHasNoNextButton()
    {
        var motor = Open("5/5/5/5", "5/5/5/5", "5/5/5/5", "5/5/5/5", "5/5/5/5");
        for (int i = 0; i < 5; i++)
        {
            Answer(motor, 5, 5, 5, 5);
            // Judges by a direct call, without a tap or a frame in between, so the order of the
            // calls alone carries the test.
            motor.CheckAnswer();
            if (i < 4) motor.NextPatient();
        }
        Assert.False(motor.m_NextPatientBtn!.gameObject.activeSelf);
        // With nobody left the call must change nothing: the count stays at 5 rather than running
        // past the list.
        motor.NextPatient();
        Assert.Equal(5, motor.m_ScoreContainer.count);
        motor.CheckResult();
        Assert.Equal(GCSResultPopup.PopupType.SuccessEnd.ToString(), ResultType(motor));
    }

    /// <summary>
    /// Infers the popup's type from what it displays: the title, a visible left button and the
    /// right button's text must all fit SuccessEnd, and anything else counts as "other".
    /// </summary>
    private static string ResultType(MotorPower motor) =>
        motor.m_GCSResultPopup!.m_Title!.text == Assets.Parlowen.LocalizationManager.Localize("GCS.Success.Title") && motor.m_GCSResultPopup.m_LeftBtn!.transform.parent!.gameObject.activeInHierarchy
            && motor.m_GCSResultPopup.m_RIghtBtnText!.text == Assets.Parlowen.LocalizationManager.Localize("GCS.Results")
            ? GCSResultPopup.PopupType.SuccessEnd.ToString() : "other";

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(6, 6, 6)]
    public void LeavingTrimsTheRecordToThePatientsPlayed(int played, int keptByRetry, int countByRetry)
    {
        var answers = Enumerable.Repeat("5/5/5/5", 10).ToArray();
        var motor = Open(answers);
        for (int i = 1; i < played; i++)
        {
            // Copies what going on after a full block does: to reach patient 6 the total rises
            // from 5 to 10 while the count is still 5, and only then does the count move. The loop
            // starts at 1 because the screen already shows patient 1.
            if (motor.m_ScoreContainer.count % 5 == 0) motor.m_ScoreContainer.totalCount += 5;
            motor.m_ScoreContainer.count++;
        }
        // Held before leaving, so the trimmed record can still be read once the screen has gone.
        var record = motor.m_ScenarioData!;
        motor.ResetGameByPause();
        var alert = m_App.Find<AlertPopup>();
        // The pause only asks; the record is trimmed after Yes. Leaving on patient 3 of the first
        // block empties it, and leaving on patient 6 keeps six.
        alert.OnClickYes();
        m_App.Frames(2);
        Assert.Equal(keptByRetry, record.patients!.Count);
        Assert.Equal(countByRetry, record.casualties_count);
    }

    [Fact]
    public void WithoutPatientsTheScreenSaysSoAndGoesHome()
    {
        // Doesn't use Open, which asserts that the screen has started and closes its start popup;
        // with no patients it must not start.
        QoUtil.GetSharedData().SetData(QoConfig.SCENARIO_TYPE_MOTOR_POWER, new ScenarioData_Motor { patients = [] });
        m_App.App.Scenes.LoadScene(QoConfig.SCENE_MOTOR_POWER);
        m_App.Frames(2);
        var motor = m_App.Find<MotorPower>();
        Assert.False(motor.Started);
        var alert = m_App.Find<AlertPopup>();
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize("MP.NoPatients"), alert.m_Text!.text);
        alert.OnClickYes();
        // Checks where the loader is heading, not that the home scene has opened.
        m_App.WaitUntil(() => Loading.nextScene == QoConfig.SCENE_HOME, "the way home");
    }
}
