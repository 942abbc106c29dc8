/*
 * Opens the blood-draw scene through the loader, the way the case list does, and follows it to the
 * end of its first step. The play object is found once the scene is up, its runner shows step 0,
 * that step opens the patient card, and closing the card brings the next button. Each stage is
 * awaited on the running scene before it is checked.
 */
using Qo.Model;
using Qo.Procedures;
using Qo.Tests.Server;

namespace Qo.Tests.Procedures;

// The blood-draw scene reached through the loader with a stand-in case, played from its start.
public sealed class BloodDrawSceneTests(DevServerFixture dev) : BdPlay(dev, realShell: true)
{
    [Fact]
    public void The_case_list_opens_the_scene_on_the_patient_card_and_the_card_leads_on()
    {
        NewLearner();
        Shared.m_IsDBQuizPlayed = true;
        Loading.LoadScene(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, "bd-004");
        Test.WaitForScene(QoConfig.SCENE_BLOOD_DRAW, 1800);
        Test.Frames(2);
        var play = Test.Find<BDCreateObjectManager>();
        Assert.Same(play, BDCreateObjectManager.GetScript());
        var record = Shared.GetScenarioData<ScenarioData_IV>()!;
        // A non-zero start time shows that the scene start stamped the shared record, not merely
        // that the scene was built.
        Assert.NotEqual(0, record.start_time);
        Assert.Equal("bd-004", play.m_PatientData!.unique_id);

        var runner = play.m_Runner!;
        // The index alone does not show that the step is on screen, so its object must be active
        // too.
        Test.WaitUntil(() => runner.m_CurrentStep == 0 && runner.m_Steps[0].gameObject.activeInHierarchy, "the card step");
        var start = Assert.IsType<BD_Start>(runner.m_Steps[0]);
        var card = start.m_InfoPopup!;
        Test.WaitUntil(() => card.gameObject.activeInHierarchy, "the patient card");
        Assert.Contains(play.m_PatientData.patient_name!, card.m_PatientInfo!.text, StringComparison.Ordinal);
        Assert.Equal(["START"], Analytics.Sequences(BDCreateObjectManager.GAME));

        // The next button only comes once the card has been read and closed.
        Assert.False(start.m_NextButton!.gameObject.activeSelf);
        Test.Seconds(0.5f);
        var close = card.gameObject.GetComponentsInChildren<QoButton>(true).First(b => b.name == "CloseButton");
        Test.Tap(close);
        // The button is active before its fade ends, so the wait also asks for full alpha.
        Test.WaitUntil(() => start.m_NextButton.gameObject.activeInHierarchy && start.m_NextButton.alpha >= 1f, "the next button", 1200);
    }
}
