/*
 * Plays one IV case through the running app against an embedded server, then checks the record it
 * leaves in the shared data. The test walks the runner's steps by index, 0 to 5, so it depends on
 * their order. Before most presses it waits for a popup or button to be ready, through Shown,
 * Faded or WaitUntil. PlayArmCheck drives the arm step mainly by calling its methods and setting
 * its sliders, and NurseStandsInView checks the figure in the room.
 */
using Assets.Parlowen;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;
using Qo.TestKit;
using P = Qo.Procedures.IV_StepResultPopup.IVPopupType;

namespace Qo.Desktop.Tests;

/// <summary>The IV trainer as the desktop program starts it: its own embedded server, the addresses pointed at
/// it, the content services and the composition root, then version check, home, the Medication tile, the quiz
/// and a whole play, uploaded on the way home.</summary>
[Collection(WindowCollection.Name)]
public sealed class IvStartUpTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-iv-start-").FullName;
    /// <summary>
    /// Created with the test object, before the test body points the addresses at its own server,
    /// and disposed after it.
    /// </summary>
    private readonly SavedAddresses m_Addresses = new();

    /// <summary>
    /// Runs once the test method has ended and its server has been disposed, so the folder the
    /// server was started in can be deleted with everything below it.
    /// </summary>
    public void Dispose()
    {
        m_Addresses.Dispose();
        Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// The type is checked as well as visibility, because one popup object shows several messages
    /// in turn. Waiting for an interactable right button keeps the next press from coming too
    /// early.
    /// </summary>
    private static void Shown(QoTestApp app, IV_StepResultPopup popup, P type) =>
        app.WaitUntil(() => popup.IsShown && popup.CurrentType == type && popup.m_RightBtn!.interactable, $"the popup {type}", 1500);

    /// <summary>
    /// An active button may still be fading in, so full alpha is awaited too.
    /// </summary>
    private static void Faded(QoTestApp app, CanvasGroup button) =>
        app.WaitUntil(() => button.gameObject.activeInHierarchy && button.alpha >= 1f, button.name, 1500);

    [Fact]
    public async Task An_iv_play_from_the_medication_tile_through_the_quiz_is_uploaded_and_evaluated()
    {
        using var log = new LogLines();
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(m_Folder, "server"));
        // Must come before the home screen opens, so that the app talks to the embedded server
        // from its first request.
        ServerSettings.Apply(server.Address, null);
        Content.ContentServices.Install();
        // Declared last, so disposed first: the app closes while its server and log still exist.
        using var app = ProcedureStartUp.OpenHome(m_Folder, server, log);

        // The Medication course, its IV tile's patient list, the first case.
        app.WaitFor<Home_CourseMenuItem>(c => c.m_CourseType == "medication", 1200).ClickSeeMore();
        var tile = app.WaitFor<Home_ScenarioItem_IV>(null, 1200);
        tile.ShowList();
        // Rows may exist before their data is set, hence the null-conditional test. The click
        // handler is then invoked directly with the row's id instead of a tap.
        var row = app.WaitFor<Home_ScenarioItem_PatientList>(r => r.m_BDData?.unique_id == "iv-001", 3000);
        row.m_OnClick!.Invoke(row.m_BDData!.unique_id!);
        app.WaitForScene(QoConfig.SCENE_IV_INJECTION, 6000);

        // The quiz of the stand-in's worksheet, answered "O" throughout, then the start popup.
        ProcedureStartUp.PassQuiz(app);
        // Can be found only after the IV scene has loaded. It gives access to the start popup, the
        // runner, the patient data and the nurse used from here on.
        var play = app.Find<IV_AwakeObjects>();
        Assert.True(QoUtil.GetSharedData().m_IsIVQuizPlayed);
        app.WaitUntil(() => play.m_StartPopup!.activeInHierarchy, "the start popup");
        ProcedureStartUp.Press(app, play.m_StartPopup!.GetComponentsInChildren<QoButton>().Single(b => b.name == "StartButton"));

        var runner = play.m_Runner!;
        var start = (IV_Start)runner.m_Steps[0];
        app.WaitUntil(() => start.m_InfoPopup!.IsOpen, "the patient card");
        app.Seconds(0.5f);
        ProcedureStartUp.Press(app, start.m_InfoPopup!.GetComponentsInChildren<QoButton>(true).Single(b => b.name == "CloseButton"));
        Faded(app, start.m_NextButton!);
        ProcedureStartUp.Press(app, start.m_NextButton!);

        var tools = (IV_SelectToolUI)runner.m_Steps[1];
        // Ticks just the tools that the step's own data asks for, so the answer stays right if
        // that data changes.
        foreach (var r in tools.m_ToolList.Where(r => tools.m_Data!.selectToolData.Contains(r.m_Data!))) r.isOn = true;
        ProcedureStartUp.Press(app, tools.GetComponentsInChildren<QoButton>().Single(b => b.name == "CheckButton"));
        Shown(app, tools.m_ResultPopup!, P.ToolSucceess);
        ProcedureStartUp.Press(app, tools.m_ResultPopup!.m_RightBtn!);

        var fluid = (IV_SelectToolUI)runner.m_Steps[2];
        app.WaitUntil(() => fluid.isActiveAndEnabled, "the fluid step");
        // Single makes the test fail if the ordered fluid is missing from the list or appears
        // twice.
        fluid.m_ToolList.Single(r => r.m_Data!.itemIndex == play.m_PatientData!.fluid_required).isOn = true;
        ProcedureStartUp.Confirm(app);
        Shown(app, fluid.m_ResultPopup!, P.InfusionSuccess);
        ProcedureStartUp.Press(app, fluid.m_ResultPopup!.m_RightBtn!);
        // Same popup object, second message: waiting for the new type stops the next press from
        // landing on the old one.
        Shown(app, fluid.m_ResultPopup!, P.InfusionEnd);
        ProcedureStartUp.Press(app, fluid.m_ResultPopup!.m_RightBtn!);

        var ident = (IV_GoToNurseStation)runner.m_Steps[3];
        Faded(app, ident.m_WashHand!);
        NurseStandsInView(play);
        ProcedureStartUp.Press(app, ident.m_WashHand!);
        Faded(app, ident.m_CheckPatient!);
        ProcedureStartUp.Press(app, ident.m_CheckPatient!);
        var check = ident.m_CheckingResultPopup!;
        Shown(app, check, P.CheckPatientNo);
        string number = play.m_PatientData!.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(8, number.Length);
        // The right number can be on either button, so the label decides. The id_check assertion
        // at the end confirms the choice.
        app.Tap(check.m_RIghtBtnText!.text == number ? check.m_RightBtn! : check.m_LeftBtn!);
        Shown(app, check, P.CheckQuestion);
        // The label is compared with the localized text, so the choice does not depend on the
        // language in use.
        string open = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
        app.Tap(check.m_RIghtBtnText!.text == open ? check.m_RightBtn! : check.m_LeftBtn!);
        Faded(app, ident.m_DoInfusion!);
        ProcedureStartUp.Press(app, ident.m_DoInfusion!);
        PlayArmCheck(app, (IV_ArmCheck)runner.m_Steps[4], play.m_PatientData!);

        var emr = (IV_EMR)runner.m_Steps[5];
        Shown(app, emr.m_ResultPopup!, P.PERFECT);
        ProcedureStartUp.Press(app, emr.m_ResultPopup!.m_RightBtn!);
        app.WaitForScene(QoConfig.SCENE_HOME, 6000);

        var stored = QoUtil.GetSharedData().GetScenarioData<ScenarioData_IV>()!;
        Assert.Equal("end", stored.scenario_state);
        var patient = Assert.Single(stored.patients!);
        Assert.True(patient.id_check && patient.open_ended_question);
        Assert.Equal([true, true, true, true, true], patient.correct_part!);
        Assert.Equal([true, true, true], patient.hemostasis_success!);
        // This bound admits a present-day Unix time in milliseconds, but neither one in seconds
        // nor an unset 0.
        Assert.True(patient.injected_time > 1_000_000_000_000);
        Assert.Equal(patient.infusion_rate_required, patient.infusion_rate_selected);
        Assert.NotNull(QoUtil.GetMyParticipant(stored.participants)!.evaluation);
    }

    // The downloaded figures carry the nurse: in the patient's room she stands on the floor by the bed, in the camera's view.
    private static void NurseStandsInView(IV_AwakeObjects play)
    {
        var nurse = play.m_Nurse;
        Assert.NotNull(nurse);
        Assert.True(nurse.activeInHierarchy);
        var hips = nurse.GetComponentsInChildren<Qo.Engine.Transform>(true).First(t => t.name == "Hips").position;
        Assert.InRange(hips.Y, 0.8f, 1.0f);
        var camera = Engine.Scene3D.Camera.main!;
        // Half a unit above the hips aims at the upper body.
        var screen = camera.WorldToScreenPoint(hips + new System.Numerics.Vector3(0, 0.5f, 0));
        // Z must be positive because a point behind the camera could still project to coordinates
        // inside the screen.
        Assert.True(screen.Z > 0);
        Assert.InRange(screen.X, 0, camera.gameObject.App.ScreenWidth);
        Assert.InRange(screen.Y, 0, camera.gameObject.App.ScreenHeight);
    }

    // The arm check on the real rig, through the step's operations where a pointer drag is awkward: a usable site,
    // tourniquet, swab, catheter at 20 degrees, the hold kept, IV set, dressing, label, the ordered rate, the clamp.
    private static void PlayArmCheck(QoTestApp app, IV_ArmCheck arm, PatientData_IV patient)
    {
        app.WaitUntil(() => arm.isActiveAndEnabled, "the arm check", 1500);
        app.Frames(2);
        Assert.NotNull(arm.m_CatheterManager);
        // A 0 marks a usable site, and its index is the enum value: in 1, 0, 1 the result is the
        // part numbered 1. The first 0 wins.
        var part = (IV_ArmCheck.Parts)Array.IndexOf(patient.parts_disabled!, 0);
        // The two arm parts use the LeftArmA state and other parts LeftHandA, on either side of
        // the body.
        arm.CheckInjectionPossible(IV_ArmCheck.HandState.Normal,
            part is IV_ArmCheck.Parts.LA or IV_ArmCheck.Parts.RA ? Procedures.Rig.IVInjectionState.LeftArmA : Procedures.Rig.IVInjectionState.LeftHandA, part);
        app.Seconds(0.5f);
        // DropItem reports whether the item was accepted. Asserting each drop makes a refusal fail
        // here, not at some later wait.
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.Tourniquet));
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.Disinfect));
        app.Seconds(2.1f);
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.Catheter));
        app.Frames(2);
        arm.m_CatheterSlider!.m_Angle = 20;
        arm.DropCathterAngle();
        var popup = (IV_StepResultPopup)arm.m_ResultPopup!;
        app.WaitUntil(() => popup.IsShown && popup.m_RightBtn!.interactable, "the hold's popup", 1500);
        ProcedureStartUp.Press(app, popup.m_RightBtn!);
        // The hold stays on until TouchHemostasis(false) below, so the stylet, the tourniquet and
        // the IV set are all handled while it is kept. The caller checks the three hemostasis
        // results.
        arm.TouchHemostasis(true);
        arm.m_StyletSlider!.value = IV_ArmCheckScreen.STYLET_MAX;
        app.WaitUntil(() => arm.m_RemoveTourniquetCanvasGroup!.gameObject.activeSelf, "the tourniquet button", 1500);
        arm.RemoveTourniquet();
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.IVSet));
        arm.m_InjectionSlider!.value = 0.09f;
        arm.TouchHemostasis(false);
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.FilmDressing));
        app.WaitUntil(() => arm.m_AddFilmDressingInfoCanvasGroup!.gameObject.activeSelf, "the label button", 1500);
        ProcedureStartUp.Press(app, arm.m_AddFilmDressingInfoCanvasGroup!.GetComponent<QoButton>()!);
        app.WaitUntil(() => arm.m_GoDosiflowCanvasGroup!.gameObject.activeSelf, "the regulator button", 1500);
        arm.ActiveDosiflow();
        int rate = patient.infusion_rate_required;
        // A rate of 0 is reached with one long drag. Otherwise the dial moves by 0.1 until the
        // gauge equals the order; the limit of 20000 steps ends the loop if it never does, and the
        // caller's comparison of selected and required rate would then show the miss.
        if (rate == 0) arm.DragDosiflow(400);
        else for (int i = 0; i < 20000 && arm.m_Gauge != rate; i++) arm.DragDosiflow(0.1f);
        arm.BtnAnswerDosiflow();
        app.WaitUntil(() => arm.m_RollerClampSlider!.gameObject.activeSelf, "the roller clamp", 1500);
        // The last action of this step; the caller next waits for the popup of the EMR step.
        arm.m_RollerClampSlider!.value = IV_ArmCheckScreen.CLAMP_MAX;
    }
}
