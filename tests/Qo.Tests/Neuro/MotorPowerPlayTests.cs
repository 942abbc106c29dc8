using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Neuro;
using Qo.Tests.Server;
using Qo.Tests.Shell;

namespace Qo.Tests.Neuro;

// A learner plays the trainer from the loader to the upload against the stand-in: the scenario it makes, a limb test,
// five patients answered, the result popup, leaving, and the record the stand-in grades.
public sealed class MotorPowerPlayTests(DevServerFixture dev) : HomeTestBase(dev)
{
    private void Pick(MotorToggleGroup? group, int grade) => Test.Tap(group!.m_ScoreToggles[grade]!);

    [Fact]
    public void AFullBlockIsPlayedLeftAndUploadedWithTheLearnersAnswers()
    {
        NewLearner();
        MotorKit.Download(Test);
        Shared.SetData(QoConfig.MOTOR_POWER_SELECTED_ACCIDENT, "Accident.Bus");
        Shared.SetData(QoConfig.MOTOR_POWER_SELECTED_LOCATION, "Location.Road");
        Loading.LoadScene(QoConfig.SCENE_MOTOR_POWER);
        Test.WaitForScene(QoConfig.SCENE_MOTOR_POWER, 1200);
        Test.Frames(2);
        var motor = Test.Find<MotorPower>();
        Assert.True(motor.Started);
        var record = Shared.GetScenarioData<ScenarioData_Motor>()!;
        Assert.Equal(0, record.patients!.Count % 5);
        Assert.Equal(record.patients.Count, motor.MAX_PATIENT);

        // The first run opens on the tutorial; closing it leads to the start popup, once.
        Assert.True(motor.m_Tutorial!.activeSelf);
        motor.CloseTutorial();
        Assert.True(motor.m_StartPopup!.activeSelf);
        Assert.Equal(1, Shared.GetPlayerPrefabInt(QoConfig.MOTOR_POWER_TUTORIAL));
        motor.m_StartPopup.SetActive(false);

        // One limb test from its button, watched to its end; the limb buttons and the answer buttons have room to be
        // seen and pressed (a row without height draws nothing and takes no press in the window).
        var raise = Test.Find<QoToggle2>(t => t.name == "Raise" + (CurrentPart)1);
        Assert.True(((RectTransform)raise.transform).rect.height >= QoStyle.ControlHeightSmall - 1);
        Test.Tap(raise);
        Assert.True(motor.m_IsMovingCam);
        Test.WaitUntil(() => !motor.m_IsMovingCam, "the right arm test to end", 1200);

        var expected = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var answer = new MotorPower.Class_Answer(record.patients[i].motor_power);
            // The second patient's left arm is graded one off.
            int leftArm = i == 1 ? (answer.leftArm + 1) % 6 : answer.leftArm;
            Pick(motor.m_LeftArmGroup, leftArm);
            Pick(motor.m_LeftLegGroup, answer.leftLeg);
            Pick(motor.m_RightArmGroup, answer.rightArm);
            Pick(motor.m_RightLegGroup, answer.rightLeg);
            if (i == 0)
            {
                Assert.True(((RectTransform)motor.m_CheckAnswerBtn!.transform).rect.height >= QoStyle.ControlHeight - 1);
                // The grades have no background: a picked one keeps a coloured label rather than white on the card.
                var picked = motor.m_LeftArmGroup!.m_ScoreToggles[leftArm]!;
                Assert.True(picked.isOn);
                Assert.NotEqual(Color.white, picked.m_Text!.color);
            }
            Test.Tap(motor.m_CheckAnswerBtn!);
            Test.Frames(1);
            expected.Add($"{leftArm}/{answer.leftLeg}/{answer.rightArm}/{answer.rightLeg}");
            if (i < 4)
            {
                var rest = ((RectTransform)motor.m_RightContent!.transform).position;
                Test.Tap(motor.m_NextPatientBtn!);
                Test.Frames(1);
                // The next patient starts the answer panel where it rests, not shifted off the screen's corner.
                Assert.Equal(rest, ((RectTransform)motor.m_RightContent!.transform).position);
            }
        }
        Assert.Equal(4, motor.m_ScoreContainer.correctCount);
        Test.Tap(motor.m_NextProcBtn!);
        Test.Seconds(0.5f);
        var popup = motor.m_GCSResultPopup!;
        Assert.True(popup.m_SuceessIcon!.activeSelf);
        // With more patients in the scenario the left button leaves; with none it is the right one.
        Test.Tap(record.patients.Count > 5 ? popup.m_LeftBtn! : popup.m_RightBtn!);
        Test.WaitForScene(QoConfig.SCENE_HOME, 1200);
        Test.Frames(2);

        var uploaded = Shared.GetScenarioData<ScenarioData_Motor>()!;
        Assert.Equal("end", uploaded.scenario_state);
        Assert.Equal(5, uploaded.casualties_count);
        Assert.Equal(expected, uploaded.patients!.Select(p => p.user_motor_power));
        var evaluation = QoUtil.GetMyParticipant(uploaded.participants)!.evaluation!;
        Assert.Equal(4, evaluation.motor_power_correct);
    }
}
