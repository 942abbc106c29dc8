using Assets.Parlowen;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;
using Qo.Records;
using Qo.Tests.Server;
using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Tests.Procedures;

// Whole blood draws as the shipped program runs them: a stand-in case through the loader, all six steps played, the
// grade's button home, the upload the stand-in evaluates and the evaluation page home opens on it.
public sealed class BdFlowTests(DevServerFixture dev) : BdPlay(dev, realShell: true)
{
    private const int DRAW = 4;
    private const int MIX = 5;

    // The draw, timed out once when asked, then the filling in the order of draw or with the second tube swapped for
    // the last; returns the grade shown.
    private P DrawAndMix(bool timeOut, bool swapSecond)
    {
        var draw = Step<BD_DoBloodDraw>(DRAW);
        var hand = new BloodDrawStepsTests.DrawPlayer(Test, draw);
        if (timeOut) hand.TimeOut();
        hand.ToThePlunger();
        hand.FillSyringe();
        hand.FinishDraw();

        WaitForStep(MIX);
        var mix = Step<BD_MixBlood>(MIX);
        var order = mix.m_MixSequence.Select(t => (TubeType)t).ToList();
        Assert.Equal(Patient.blood_container_required!.Length, order.Count);
        BloodDrawStepsTests.DrawPlayer.Fill(Test, mix, order[0]);
        if (swapSecond)
        {
            Assert.False(mix.DropItem(order[^1]));
            hand.Press(mix.m_ResultPopup!, P.WrongMixOrder);
            Test.Seconds(BD_TubeFilling.POUR_DELAY + BD_TubeFilling.POUR_TIME + 0.05f);
        }
        foreach (var tube in order.Skip(swapSecond ? 2 : 1)) BloodDrawStepsTests.DrawPlayer.Fill(Test, mix, tube);
        Test.WaitUntil(() => mix.m_BtnMixBlood!.activeInHierarchy, "the mix button");
        mix.ClickBtnMixBlood();
        var slider = mix.m_ImgArcArrow!.GetComponent<IV_ArcSlider>()!;
        for (int i = 0; i < 20 && !slider.m_AllStop; i++)
        {
            slider.m_Angle = i % 2 == 0 ? 0 : 180;
            mix.DragMixTube(slider);
        }
        var grade = mix.m_ResultPopup!;
        Test.WaitUntil(() => grade.IsShown && grade.m_RightBtn!.interactable, "the grade");
        return grade.CurrentType;
    }

    // The grade's button: home uploads the record and opens its evaluation page.
    private (ScenarioData_IV stored, Evaluation_blood_draw page) Home()
    {
        Test.Tap(Step<BD_MixBlood>(MIX).m_ResultPopup!.m_RightBtn!);
        Test.WaitForScene(QoConfig.SCENE_HOME, 1800);
        var page = Test.WaitFor<Evaluation_blood_draw>(p => p.isActiveAndEnabled && p.scenario != null, 1800);
        return (Shared.GetScenarioData<ScenarioData_IV>()!, page);
    }

    private static string[] Rows(Evaluation_blood_draw page) => [.. page.m_Evals.Select(r => r.top_score!.text + " | " + r.req_list!.text + " | " + r.sel_list!.text)];

    [Fact]
    public void A_right_play_of_every_step_is_PERFECT_and_the_stand_in_keeps_every_flag_and_the_order_of_draw()
    {
        NewLearner();
        Enter("bd-004");
        Identify(ToIdentification(), rightNumber: true, openQuestion: true);
        Assert.True(ToDraw(Step<BD_GoToNurseStation>(3)));
        // The tray shows the catalogue's pictures, not the swatches kept for a missing bundle.
        var tray = Step<BD_DoBloodDraw>(DRAW).m_DragItems.Select(slot => Child<Image>(slot.transform, "Picture").sprite?.name);
        Assert.Equal(BD_Scene.DRAW_TRAY.Select(t => t.picture), tray);
        Assert.Equal(P.PERFECT, DrawAndMix(timeOut: false, swapSecond: false));
        Assert.Equal("100 points", Step<BD_MixBlood>(MIX).m_ResultPopup!.m_BottmText!.text);
        var (stored, page) = Home();

        Assert.Equal("end", stored.scenario_state);
        var sent = Assert.Single(stored.patients!);
        Assert.Equal(0f, sent.failed_score);
        Assert.Equal([true, true, true, true, true], sent.correct_part!);
        Assert.Equal(sent.blood_container_required, sent.blood_container_order);
        Assert.Equal([.. sent.items_required!.Order()], sent.items_selected!);
        Assert.NotEqual(0, stored.end_time);
        var evaluation = QoUtil.GetMyParticipant(stored.participants)!.evaluation!;
        Assert.Equal(1, evaluation.casualties_count);
        Assert.Equal(["Evaluation.Correct"], stored.comments!);

        Assert.Same(stored.patients![0].unique_id, page.scenario!.patients![0].unique_id);
        Assert.Contains(">Score 100<", page.m_Score!.text, StringComparison.Ordinal);
        // The case names its orders by a text key; the card shows them written out.
        Assert.StartsWith("BD.", sent.prescription, StringComparison.Ordinal);
        Assert.Equal(LocalizationManager.Localize(sent.prescription), page.m_pPrescription!.text);
        Assert.NotEmpty(page.m_pPrescription.text);
        Assert.All(page.m_Evals, r => Assert.Equal("20 pts", r.top_score!.text));
        // The chosen tubes are listed in catalogue order, the required ones in the order of draw.
        Assert.All(page.m_Evals, r => Assert.Equal(r.req_list!.text.Split(", ").Order(), r.sel_list!.text.Split(", ").Order()));
        Assert.Equal("Citrate → Plain → Heparin → EDTA", page.m_Evals[4].sel_list!.text);
        Assert.Equal(page.m_Evals[4].req_list!.text, page.m_Evals[4].sel_list!.text);
        Assert.Equal(["START", "TOOLS", "TUBES", "CHECK_PATIENT", "DO_BLOOD_DRAW", "MIXTUBE", "COMPLETE"], Analytics.Sequences(BDCreateObjectManager.GAME).Distinct());
        Assert.Empty(Alerts);
    }

    [Fact]
    public void A_wrong_number_a_time_out_and_a_tube_out_of_order_lose_50_and_the_page_names_each_mistake()
    {
        NewLearner();
        Enter("bd-004");
        Identify(ToIdentification(), rightNumber: false, openQuestion: true);
        Assert.True(ToDraw(Step<BD_GoToNurseStation>(3)));
        Assert.Equal(P.FAIL, DrawAndMix(timeOut: true, swapSecond: true));
        var (stored, page) = Home();

        var sent = Assert.Single(stored.patients!);
        Assert.Equal(50f, sent.failed_score);
        Assert.Equal([false, true, true, false, false], sent.correct_part!);
        Assert.False(sent.id_check);
        Assert.True(sent.open_ended_question);
        var order = sent.blood_container_required!;
        // The swapped tube stands at the second place; the right one the popup filled is not the learner's.
        Assert.Equal([order[0], order[^1], .. order.Skip(2)], sent.blood_container_order!);
        Assert.Contains("IV.Comment.Identification", stored.comments!);
        Assert.Contains("BD.Comment.Order", stored.comments!);
        Assert.DoesNotContain("BD.Comment.Tubes", stored.comments!);

        Assert.Contains("#f43737", page.m_Score!.text, StringComparison.Ordinal);
        Assert.Contains(">Score 50<", page.m_Score.text, StringComparison.Ordinal);
        string[] rows = Rows(page);
        Assert.StartsWith("20 pts", rows[0], StringComparison.Ordinal);
        Assert.StartsWith("20 pts", rows[1], StringComparison.Ordinal);
        Assert.Equal("10 pts | Registration number checked, Open question | Registration number not checked, Open question", rows[2]);
        Assert.Equal("0 pts | Drawn within two minutes | Over two minutes", rows[3]);
        Assert.StartsWith("0 pts", rows[4], StringComparison.Ordinal);
        Assert.True(page.m_Evals[3].comment!.activeSelf && !page.m_Evals[0].comment!.activeSelf);
    }
}
