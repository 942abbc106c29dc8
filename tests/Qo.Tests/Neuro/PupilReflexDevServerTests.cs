using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Neuro.Pupil;
using Qo.Tests.Server;
using Qo.Tests.Shell;

namespace Qo.Tests.Neuro;

// Into the pupil trainer the way the home tile goes, through the loader and the stand-in's "scenario/new", and back
// home with the upload; the stand-in evaluates what the learner chose.
public sealed class PupilReflexDevServerTests(DevServerFixture dev) : HomeTestBase(dev)
{
    [Fact]
    public void A_block_of_five_is_played_from_the_stand_in_and_its_answers_are_uploaded_and_evaluated()
    {
        ShippedTexts.Load();
        QoResourceBundle.AddBundle(TriageBundle.NAME, AssetBundle.LoadFromMemory(PupilScreenTest.s_Triage.Value, TriageBundle.NAME));
        NewLearner();
        Me.Instance.PupilReflexTutorial = "true";
        Shared.SetData(QoConfig.PUPIL_REFLEX_SELECTED_ACCIDENT, "Accident.Bus");
        Shared.SetData(QoConfig.PUPIL_REFLEX_SELECTED_LOCATION, "Location.Road");

        Loading.LoadScene(QoConfig.SCENE_PUPIL_REFLEX);
        Test.WaitForScene(QoConfig.SCENE_PUPIL_REFLEX);
        Test.Frames(3);
        var screen = Test.Find<PupilReflex>();
        var record = Shared.GetScenarioData<ScenarioData_PupilReflex>()!;
        Assert.Equal(0, record.patients!.Count % 5);
        Assert.Equal(record.patients.Count, screen.MAX_PATIENT);
        screen.m_StartPopup!.SetActive(false);

        for (int n = 1; n <= 5; n++)
        {
            var p = screen.m_CurrentPatientData!;
            // Patient 3's left eye is read 2 mm off; patient 4's right eye 1 mm off, which still counts.
            p.my_eye_left = new Eye { size = p.eye_left!.size + (n == 3 ? (p.eye_left.size > 3 ? -2 : 2) : 0), shape = p.eye_left.shape, reaction_type = p.eye_left.reaction_type };
            p.my_eye_right = new Eye { size = p.eye_right!.size + (n == 4 ? 1 : 0), shape = p.eye_right.shape, reaction_type = p.eye_right.reaction_type };
            screen.SetEyeStatus(false);
            screen.CheckAnswer();
            if (n < 5) screen.CreateNewGame();
        }
        Assert.Equal(80, screen.m_UserScore.percent);
        screen.CheckDiagnosticCount();
        var popup = screen.m_GCSResultPopup!;
        Test.Seconds(0.5f);
        // Passed with patients left: the left button leaves with the five played.
        Test.Tap(popup.m_LeftBtn!);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Test.Frames(2);

        var stored = Shared.GetScenarioData<ScenarioData_PupilReflex>()!;
        Assert.Equal("end", stored.scenario_state);
        Assert.Equal(5, stored.casualties_count);
        Assert.Equal(5, stored.patients!.Count);
        var evaluation = QoUtil.GetMyParticipant(stored.participants)!.evaluation!;
        Assert.Equal(4, evaluation.pupil_reaction_correct);
        Assert.Equal(0.8f, evaluation.pupil_reaction_accuracy, 3);
        Assert.Empty(Alerts);
    }
}
