/*
 * Plays one whole blood-draw session against an embedded server in a temporary folder, and then
 * checks what was stored. The single test walks the runner's steps by index, 0 to 5, and each step
 * must finish before the next becomes active, so the order of the calls is the order of play.
 * Shown and Faded wait until a popup or button can take input, Choose ticks the wanted rows of a
 * list, and PlayDraw and PlayMix carry out the two hands-on steps. The last part compares the
 * record in shared data, the evaluation page, the server's copy and the records list.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;
using Qo.TestKit;
using Qo.Web;

using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Desktop.Tests;

/// <summary>The blood-draw trainer as the desktop program runs it: its embedded server, version check, home, the
/// Diagnostic tests tile's patient list, the quiz, the loader, every step over the 3D rooms to the grade, and home
/// again on the evaluation of the uploaded record and the records list.</summary>
[Collection(WindowCollection.Name)]
public sealed class BdStartUpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each run starts with an empty
    /// folder.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-bd-start-").FullName;
    private readonly SavedAddresses m_Addresses = new();

    public void Dispose()
    {
        m_Addresses.Dispose();
        Directory.Delete(m_Folder, true);
    }

    [Fact]
    public async Task The_diagnostic_tests_tile_leads_through_the_quiz_and_every_step_to_the_grade_the_upload_and_the_records()
    {
        // These are disposed in reverse order when the method ends: the app, then the server, then
        // the log. Dispose deletes the folder only after that, when the server has let go of its
        // data there.
        using var log = new LogLines();
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(m_Folder, "server"));
        ServerSettings.Apply(server.Address, null);
        Content.ContentServices.Install();
        using var app = ProcedureStartUp.OpenHome(m_Folder, server, log, "bdstart");

        app.WaitFor<Home_CourseMenuItem>(c => c.m_CourseType == "diagnostic_test", 1200).ClickSeeMore();
        var tile = app.WaitFor<Home_ScenarioItem_Blood_Draw>(null, 1200);
        tile.ShowList();
        // The row is picked by patient id and not by its place in the list, so the order of the
        // patients does not matter. The same id is checked again once the scene is open.
        var row = app.WaitFor<Home_ScenarioItem_PatientList>(r => r.m_BDData?.unique_id == "bd-001", 3000);
        // Calls the row's click handler directly, without a tap on the screen.
        row.m_OnClick!.Invoke(row.m_BDData!.unique_id!);
        app.WaitForScene(QoConfig.SCENE_BLOOD_DRAW, 6000);
        ProcedureStartUp.PassQuiz(app);

        var play = app.Find<BDCreateObjectManager>();
        Assert.True(QoUtil.GetSharedData().m_IsDBQuizPlayed);
        Assert.Equal("bd-001", play.m_PatientData!.unique_id);
        var runner = play.m_Runner!;
        // The casts also check the order of the steps: if another step type stood at this index,
        // the test would stop here.
        var start = (BD_Start)runner.m_Steps[0];
        app.WaitUntil(() => start.m_InfoPopup!.IsOpen, "the patient card", 1500);
        Assert.True(play.m_ProgressManager!.gameObject.activeInHierarchy);
        Assert.True(play.m_PatientModel!.activeInHierarchy && play.m_NurseRoom!.gameObject.activeInHierarchy);
        app.Seconds(0.5f);
        ProcedureStartUp.Press(app, start.m_InfoPopup!.GetComponentsInChildren<QoButton>(true).Single(b => b.name == "CloseButton"));
        // Being active is not enough: the button also has to reach full alpha before it is
        // pressed.
        app.WaitUntil(() => start.m_NextButton!.gameObject.activeInHierarchy && start.m_NextButton.alpha >= 1f, "the next button", 1500);
        ProcedureStartUp.Press(app, start.m_NextButton!);

        var tools = (BD_SelectToolUI)runner.m_Steps[1];
        app.WaitUntil(() => tools.isActiveAndEnabled, "the tool choice", 1500);
        Assert.Equal(tools.m_Data!.itemList.Count, tools.m_ToolList.Count);
        // The progress index matches the step's place in m_Steps: the tool choice is step 1.
        Assert.Equal(1, play.m_ProgressManager.m_CurrIdx);

        // selectToolData holds the expected answer, so ticking just these rows must bring the
        // success popup.
        Choose(app, tools, tools.m_Data.selectToolData);
        Shown(app, tools.m_ResultPopup!, P.ToolSucceess);
        ProcedureStartUp.Press(app, tools.m_ResultPopup!.m_RightBtn!);
        var tubes = (BD_SelectTubeUI)runner.m_Steps[2];
        app.WaitUntil(() => tubes.isActiveAndEnabled, "the tube choice", 1500);
        Choose(app, tubes, tubes.m_Data!.selectToolData);
        Shown(app, tubes.m_ResultPopup!, P.TubeSucceess);
        ProcedureStartUp.Press(app, tubes.m_ResultPopup!.m_RightBtn!);
        var ask = tubes.m_SelectPopup!;
        Shown(app, ask, P.AskAtLeastBloodDrawOneTube);
        // The question can be about any tube in the list, so the test finds which one by looking
        // for its name in the popup's text. Single fails if no name matches or more than one does.
        var asked = tubes.m_Data.itemList.Single(t => ask.m_TopText!.text.Contains(t.RichName(), StringComparison.Ordinal));
        string amount = BD_SelectTubeUI.Amounts(asked.tubeType, 0).right;
        // The answer may stand on either button, so the right label is compared first; if it does
        // not match, the left button is tapped.
        app.Tap(ask.m_RIghtBtnText!.text == amount ? ask.m_RightBtn! : ask.m_LeftBtn!);
        app.WaitUntil(() => tubes.m_BloodDrawAmountPopup!.activeInHierarchy, "the blood amounts", 1500);
        ProcedureStartUp.Press(app, tubes.m_BloodDrawAmountPopup!.GetComponentsInChildren<QoButton>(true).Single(b => b.name == "ConfirmButton"));
        // This is the same popup object that showed TubeSucceess, so the wait has to look at its
        // type and not just at its visibility.
        Shown(app, tubes.m_ResultPopup!, P.ToolTubeAllComplete);
        ProcedureStartUp.Press(app, tubes.m_ResultPopup!.m_RightBtn!);

        var ident = (BD_GoToNurseStation)runner.m_Steps[3];
        Faded(app, ident.m_WashHand!);
        ProcedureStartUp.Press(app, ident.m_WashHand!);
        Faded(app, ident.m_CheckPatient!);
        ProcedureStartUp.Press(app, ident.m_CheckPatient!);
        var check = ident.m_SelectPopup!;
        Shown(app, check, P.CheckPatientNo);
        string number = play.m_PatientData.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // As with the tube question, the button is chosen by its label, here the patient's own
        // number.
        app.Tap(check.m_RIghtBtnText!.text == number ? check.m_RightBtn! : check.m_LeftBtn!);
        Shown(app, check, P.CheckQuestion);
        string open = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
        // The expected label comes from the localization table, so the comparison follows the
        // language in use.
        app.Tap(check.m_RIghtBtnText!.text == open ? check.m_RightBtn! : check.m_LeftBtn!);
        Shown(app, ident.m_ResultPopup!, P.CompletePrepareBloodDraw);
        ProcedureStartUp.Press(app, ident.m_ResultPopup!.m_RightBtn!);
        Faded(app, ident.m_DoInfusion!);
        ProcedureStartUp.Press(app, ident.m_DoInfusion!);

        PlayDraw(app, (BD_DoBloodDraw)runner.m_Steps[4]);
        var mix = (BD_MixBlood)runner.m_Steps[5];
        PlayMix(app, mix);
        Shown(app, mix.m_ResultPopup!, P.PERFECT);
        ProcedureStartUp.Press(app, mix.m_ResultPopup!.m_RightBtn!);
        app.WaitForScene(QoConfig.SCENE_HOME, 6000);

        // Home opens the records tab on the evaluation of the play just uploaded.
        var page = app.WaitFor<Records.Evaluation_blood_draw>(p => p.isActiveAndEnabled && p.scenario != null, 3000);
        var stored = QoUtil.GetSharedData().GetScenarioData<ScenarioData_IV>()!;
        Assert.Equal("end", stored.scenario_state);
        Assert.Equal(stored.patients![0].blood_container_order, page.scenario!.patients![0].blood_container_order);
        Assert.Contains(">Score 100<", page.m_Score!.text, StringComparison.Ordinal);
        // Reads the record back through the API, so the checks that follow look at what the server
        // holds and not at the copy in memory.
        var sent = ProcedureStartUp.Call(app, cb => Api.GetScenarioData(stored._id!, cb)).data!;
        var patient = sent["patients"]![0]!.AsObject();
        // Two required tubes: more than one order of draw is accepted.
        Assert.True(patient["blood_container_multiple_answer"]!.GetValue<bool>());
        // Each of these must be a JSON array with at least one entry; a missing key gives null and
        // fails with the key's name.
        foreach (string key in new[] { "items_selected", "blood_container_selected", "blood_container_order" })
            Assert.True(patient[key] is System.Text.Json.Nodes.JsonArray { Count: > 0 }, key);
        // JsonNode compares by reference, so the two arrays are compared as text. That also
        // compares the order of their entries.
        Assert.Equal(patient["blood_container_required"]!.ToJsonString(), patient["blood_container_order"]!.ToJsonString());
        Assert.True(sent["end_time"]!.GetValue<long>() > 1_000_000_000_000);

        var records = app.WaitFor<Records.StatusUI>(null, 1500);
        app.WaitUntil(() => records.m_StatusList is { Count: > 0 }, "the records list", 3000);
        // Single also proves that the play was recorded once and not twice.
        var listed = records.m_StatusList!.Single(r => r.m_Id == stored._id);
        Assert.Equal(QoConfig.SCENARIO_TYPE_BLOOD_DRAW, listed.m_ScenarioType);
        Assert.True(listed.m_Pass);
        Assert.Equal("PASS", listed.m_StateText!.text);
    }

    /// <summary>
    /// Popups are reused for several messages, so the type must match as well. The right button
    /// must be interactable because most callers press it next.
    /// </summary>
    private static void Shown(QoTestApp app, BD_StepResultPopup popup, P type) =>
        app.WaitUntil(() => popup.IsShown && popup.CurrentType == type && popup.m_RightBtn!.interactable, $"the popup {type}", 1500);

    private static void Faded(QoTestApp app, CanvasGroup button) =>
        app.WaitUntil(() => button.gameObject.activeInHierarchy && button.alpha >= 1f, button.name, 1500);

    /// <summary>
    /// Ticks exactly the wanted rows and presses the check button. Inactive rows are searched too,
    /// and the count check fails if a wanted item has no row or has two.
    /// </summary>
    private static void Choose(QoTestApp app, Component step, List<BD_ToolData> wanted)
    {
        var rows = step.GetComponentsInChildren<BD_ToolListItem>(true).Where(r => wanted.Contains(r.m_Data!)).ToList();
        Assert.Equal(wanted.Count, rows.Count);
        foreach (var r in rows) r.isOn = true;
        // One frame passes between ticking the rows and looking for the check button, which is
        // searched among active objects only.
        app.Frames(1);
        ProcedureStartUp.Press(app, step.GetComponentsInChildren<QoButton>().Single(b => b.name == "CheckButton"));
    }

    // The draw on the real arm, through the step's drops where a pointer drag is awkward.
    private static void PlayDraw(QoTestApp app, BD_DoBloodDraw draw)
    {
        app.WaitUntil(() => draw.isActiveAndEnabled, "the draw", 1500);
        app.Frames(2);
        var popup = draw.m_ResultPopup!;
        // DropItem returns whether the drop was taken, so an item offered out of turn fails at its
        // own line.
        Assert.True(draw.DropItem(BD_DrawChances.DragItems.Tourniquet));
        Shown(app, popup, P.CreateBDTimer);
        ProcedureStartUp.Press(app, popup.m_RightBtn!);
        Assert.True(draw.DropItem(BD_DrawChances.DragItems.Disinfect));
        // The extra 0.05 s puts the clock just past the step's own wait before the next item is
        // dropped. The syringe and press waits below do the same.
        app.Seconds(BD_DoBloodDraw.COTTON_WAIT + 0.05f);
        Assert.True(draw.DropItem(BD_DrawChances.DragItems.Syringe));
        app.Seconds(BD_DoBloodDraw.SYRINGE_WAIT + 0.05f);
        Shown(app, popup, P.ShowBloodDrawGuide);
        ProcedureStartUp.Press(app, popup.m_RightBtn!);
        // Drags until the sequence asks for the tourniquet to come off, with a limit of 201 drags
        // so that a stuck draw cannot loop forever. The assertion after it tells the two endings
        // apart.
        for (int i = 0; i <= 200 && draw.m_Sequence != BD_Sequence.DetachTourniquet; i++) draw.DragSyringeBlood();
        Assert.Equal(BD_Sequence.DetachTourniquet, draw.m_Sequence);
        draw.BtnRemoveTourniquet();
        // Disinfect is dropped a second time, now after the draw, and is followed by the press
        // wait before the bandage.
        Assert.True(draw.DropItem(BD_DrawChances.DragItems.Disinfect));
        app.Seconds(BD_DoBloodDraw.PRESS_WAIT + 0.05f);
        Assert.True(draw.DropItem(BD_DrawChances.DragItems.Bandage));
        Shown(app, popup, P.ShowSuccessBDInTime);
        ProcedureStartUp.Press(app, popup.m_RightBtn!);
        Shown(app, popup, P.ShowMixTubeGuide);
        ProcedureStartUp.Press(app, popup.m_RightBtn!);
    }

    private static void PlayMix(QoTestApp app, BD_MixBlood mix)
    {
        app.WaitUntil(() => mix.isActiveAndEnabled, "the filling", 1500);
        // Tubes are dropped in the step's own sequence. ToList takes a copy, so the loop is not
        // disturbed if the step changes its list meanwhile.
        foreach (int tube in mix.m_MixSequence.ToList())
        {
            Assert.True(mix.DropItem((TubeType)tube), $"{(TubeType)tube} is taken");
            // Waits out the delay and the pouring of this tube before the next one is dropped.
            app.Seconds(BD_TubeFilling.POUR_DELAY + BD_TubeFilling.POUR_TIME + 0.05f);
        }
        app.WaitUntil(() => mix.m_BtnMixBlood!.activeInHierarchy, "the mix button", 1500);
        mix.ClickBtnMixBlood();
        var slider = mix.m_ImgArcArrow!.GetComponent<IV_ArcSlider>()!;
        // Swings the slider from end to end: even passes set 0 and odd ones 180. It stops as soon
        // as the slider reports m_AllStop, or gives up after 20 drags and lets the assertion fail.
        for (int i = 0; i < 20 && !slider.m_AllStop; i++)
        {
            slider.m_Angle = i % 2 == 0 ? 0 : 180;
            mix.DragMixTube(slider);
            app.Frames(1);
        }
        Assert.True(slider.m_AllStop);
    }
}
