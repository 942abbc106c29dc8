using Qo.Model;
using Qo.Tests.Server;
using P = Qo.Procedures.IV_StepResultPopup.IVPopupType;

namespace Qo.Tests.Procedures;

// A whole IV play as the shipped program runs it: the loader creates the scenario for a case on the stand-in,
// the learner plays with one mistake, and the way home uploads the record, which the stand-in evaluates.
public sealed class IvFlowTests(DevServerFixture dev) : IvPlay(dev, realShell: true)
{
    [Fact]
    public void A_case_from_the_stand_in_is_played_uploaded_once_and_evaluated()
    {
        NewLearner();
        Enter("iv-008");
        Assert.Equal("iv-008", Patient.unique_id);
        Assert.Equal("5% Dextrose 1000ml IV, 80cc/hr, catheter 22G", Patient.prescription);
        var ident = ToIdentification(fluid: 5);
        Identify(ident, rightNumber: true, openQuestion: true);
        var emr = ToChart(ident);
        WaitShown(emr.m_ResultPopup!, P.GREAT);
        Test.Tap(emr.m_ResultPopup!.m_RightBtn!);
        Test.WaitForScene(QoConfig.SCENE_HOME, 1800);
        Test.Frames(2);

        var stored = Shared.GetScenarioData<ScenarioData_IV>()!;
        Assert.Equal("end", stored.scenario_state);
        var patient = Assert.Single(stored.patients!);
        Assert.Equal(20f, patient.failed_score);
        Assert.Equal(5, patient.fluid_selected);
        Assert.Equal(1, stored.casualties_count);
        var evaluation = QoUtil.GetMyParticipant(stored.participants)!.evaluation!;
        Assert.Equal(1, evaluation.casualties_count);
        var feedback = Assert.Single(evaluation.patient_feedbacks!);
        Assert.Contains("IV.Comment.Fluid", stored.comments!);
        Assert.DoesNotContain("IV.Comment.Tools", stored.comments!);
        Assert.NotNull(feedback);
        Assert.Empty(Alerts);
    }
}
