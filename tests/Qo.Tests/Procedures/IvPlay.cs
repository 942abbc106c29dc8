using System.Numerics;
using Assets.Parlowen;
using Qo.Content.Iv;
using Qo.DevServer.Scenarios;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;
using Qo.Tests.Ppe;
using Qo.Tests.Server;

namespace Qo.Tests.Procedures;

// The IV scene opened in a fresh headless application with the shipped catalogues and texts and a case
// of the stand-in, played through its screens as a learner would.
public abstract class IvPlay : ProcedurePlay
{
    private static readonly Lazy<byte[]> s_Bundle = new(() => IvAssetsBundle.Build().ToArray());
    private static readonly Lazy<byte[]> s_Set = new(() => IvSetBundle.Build().ToArray());

    // With the real shell the loader creates the scenario and uploads it on the way home; without it the
    // play's endings only name the scene they would load.
    protected IvPlay(DevServerFixture dev, bool realShell = false) : base(dev)
    {
        foreach (string sheet in new[] { "common.csv", "ppe_screens.csv", "neuro.csv", "iv.csv", "iv_armcheck.csv", "iv_cases.csv" })
            LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "texts", sheet))));
        QoResourceBundle.AddBundle(IV_ContentsData.BUNDLE, AssetBundle.LoadFromMemory(s_Bundle.Value));
        QoResourceBundle.AddBundle(Qo.Procedures.Rig.IVSetNames.BUNDLE, AssetBundle.LoadFromMemory(s_Set.Value));
        if (!realShell)
        {
            App.Scenes.Register(QoConfig.SCENE_LOADING, _ => { });
            App.Scenes.Register(QoConfig.SCENE_HOME, _ => { });
        }
        UseRealOverlays();
    }

    protected IV_AwakeObjects Play { get; private set; } = null!;
    protected IV Runner => Play.m_Runner!;
    protected override ProcedureRunner Chain => Runner;
    protected PatientData_IV Patient => Play.m_PatientData!;

    protected static ScenarioData_IV Case(string id, string lang = "en") =>
        (ScenarioData_IV)ScenarioGenerator.Create(ScenarioGenerator.IV, 7, lang, id)!;

    protected void Open(ScenarioData_IV record, bool quizPlayed = true)
    {
        Shared.m_IsIVQuizPlayed = quizPlayed;
        Play = OpenScene<IV_AwakeObjects>(QoConfig.SCENE_IV_INJECTION, record);
    }

    // As the patient list does it: through the loader, which creates the scenario for the case.
    protected void Enter(string caseId)
    {
        Shared.m_IsIVQuizPlayed = true;
        Play = EnterCase<IV_AwakeObjects>(QoConfig.SCENE_IV_INJECTION_SELECT_CASE, QoConfig.SCENE_IV_INJECTION, caseId);
    }

    protected void WaitShown(IV_StepResultPopup popup, IV_StepResultPopup.IVPopupType type) =>
        Test.WaitUntil(() => popup.IsShown && popup.CurrentType == type && popup.m_RightBtn!.interactable, $"popup {type}");

    // From the start popup to the tool list.
    protected IV_SelectToolUI ToTools()
    {
        Press(Child<QoButton>(Play.m_StartPopup!.transform, "StartButton"));
        WaitForStep(0);
        var start = Step<IV_Start>(0);
        Test.Seconds(0.5f);
        Press(Child<QoButton>(start.m_InfoPopup!, "CloseButton"));
        WaitButton(start.m_NextButton!, "the next button");
        Press(start.m_NextButton!.GetComponent<QoButton>()!);
        WaitForStep(1);
        return Step<IV_SelectToolUI>(1);
    }

    protected void Choose(IV_SelectToolUI step, Func<IV_ToolData, bool> which)
    {
        foreach (var row in step.m_ToolList.Where(r => which(r.m_Data!)).ToList())
        {
            Test.Host.Layout();
            // A row may sit outside the visible part of the list: it is chosen as a tap on it would.
            row.isOn = true;
            Test.Frames(1);
        }
    }

    protected IV_SelectToolUI ToFluid(Func<IV_ToolData, bool>? tools = null)
    {
        var step = ToTools();
        Choose(step, tools ?? (t => step.m_Data!.selectToolData.Contains(t)));
        Press(Child<QoButton>(step, "CheckButton"));
        WaitShown(step.m_ResultPopup!, step.m_ResultPopup!.CurrentType);
        Press(step.m_ResultPopup.m_RightBtn!);
        WaitForStep(2);
        return Step<IV_SelectToolUI>(2);
    }

    protected IV_GoToNurseStation ToIdentification(int? fluid = null)
    {
        var step = ToFluid();
        int code = fluid ?? Patient.fluid_required;
        Choose(step, t => t.itemIndex == code);
        Answer(true);
        var popup = step.m_ResultPopup!;
        WaitShown(popup, popup.CurrentType);
        Press(popup.m_RightBtn!);
        WaitShown(popup, IV_StepResultPopup.IVPopupType.InfusionEnd);
        Press(popup.m_RightBtn!);
        WaitForStep(3);
        return Step<IV_GoToNurseStation>(3);
    }

    // Both identification answers, right or wrong, through to the go-on button.
    protected void Identify(IV_GoToNurseStation step, bool rightNumber, bool openQuestion)
    {
        WaitButton(step.m_WashHand!, "the hand-rub button");
        Press(step.m_WashHand!.GetComponent<QoButton>()!);
        WaitButton(step.m_CheckPatient!, "the identify button");
        Press(step.m_CheckPatient!.GetComponent<QoButton>()!);
        var check = step.m_CheckingResultPopup!;
        WaitShown(check, IV_StepResultPopup.IVPopupType.CheckPatientNo);
        string number = Patient.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Test.Tap((check.m_RIghtBtnText!.text == number) == rightNumber ? check.m_RightBtn! : check.m_LeftBtn!);
        if (!rightNumber)
        {
            WaitShown(step.m_ResultPopup!, IV_StepResultPopup.IVPopupType.WrongPatientNo);
            Press(step.m_ResultPopup!.m_RightBtn!);
        }
        WaitShown(check, IV_StepResultPopup.IVPopupType.CheckQuestion);
        string open = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
        Test.Tap((check.m_RIghtBtnText!.text == open) == openQuestion ? check.m_RightBtn! : check.m_LeftBtn!);
        if (!openQuestion)
        {
            WaitShown(step.m_ResultPopup!, IV_StepResultPopup.IVPopupType.WrongQuestion);
            Press(step.m_ResultPopup!.m_RightBtn!);
        }
        WaitButton(step.m_DoInfusion!, "the go-on button");
    }

    protected IV_EMR ToChart(IV_GoToNurseStation step)
    {
        Press(step.m_DoInfusion!.GetComponent<QoButton>()!);
        WaitForStep(4);
        PlayArmCheck(Step<IV_ArmCheck>(4));
        WaitForStep(5);
        var emr = Step<IV_EMR>(5);
        Test.Frames(2);
        return emr;
    }

    // The arm check as a careful learner plays it, through the step's own operations where a pointer drag would
    // be awkward: a usable site, tourniquet, swab, catheter at 20 degrees, the hold kept through stylet, tourniquet
    // and IV set, dressing, label, the ordered rate and the clamp opened.
    protected void PlayArmCheck(IV_ArmCheck arm, float angle = 20)
    {
        Test.Frames(2);
        int site = Array.IndexOf(Patient.parts_disabled!, 0);
        var part = (IV_ArmCheck.Parts)site;
        arm.CheckInjectionPossible(IV_ArmCheck.HandState.Normal,
            part is IV_ArmCheck.Parts.LA or IV_ArmCheck.Parts.RA ? Qo.Procedures.Rig.IVInjectionState.LeftArmA : Qo.Procedures.Rig.IVInjectionState.LeftHandA, part);
        Test.Seconds(0.5f);
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.Tourniquet));
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.Disinfect));
        Test.Seconds(2.1f);
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.Catheter));
        Test.Frames(2);
        arm.m_CatheterSlider!.m_Angle = angle;
        arm.DropCathterAngle();
        var popup = (IV_StepResultPopup)arm.m_ResultPopup!;
        Test.WaitUntil(() => popup.IsShown && popup.m_RightBtn!.interactable, "the hold's popup", 1200);
        Press(popup.m_RightBtn!);
        arm.TouchHemostasis(true);
        arm.m_StyletSlider!.value = IV_ArmCheckScreen.STYLET_MAX;
        arm.DragStlyet();
        Test.WaitUntil(() => arm.m_RemoveTourniquetCanvasGroup!.gameObject.activeSelf, "the tourniquet button", 600);
        arm.RemoveTourniquet();
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.IVSet));
        arm.m_InjectionSlider!.value = 0.09f;
        arm.DragRubber();
        arm.TouchHemostasis(false);
        Assert.True(arm.DropItem(IV_ArmCheck.DragItems.FilmDressing));
        Test.WaitUntil(() => arm.m_AddFilmDressingInfoCanvasGroup!.gameObject.activeSelf, "the label button", 600);
        arm.AddFilmDressingInfo();
        Test.WaitUntil(() => arm.m_GoDosiflowCanvasGroup!.gameObject.activeSelf, "the regulator button", 600);
        arm.ActiveDosiflow();
        int rate = Patient.infusion_rate_required;
        if (rate == 0) arm.DragDosiflow(400);
        else for (int i = 0; i < 20000 && arm.m_Gauge != rate; i++) arm.DragDosiflow(0.1f);
        arm.BtnAnswerDosiflow();
        Test.WaitUntil(() => arm.m_RollerClampSlider!.gameObject.activeSelf, "the roller clamp", 600);
        // The slider's own change event opens the clamp; a later call must not finish the step twice.
        arm.m_RollerClampSlider!.value = IV_ArmCheckScreen.CLAMP_MAX;
        arm.DragRollerClamp();
    }

    protected Vector2 Centre(Component c)
    {
        Test.Host.Layout();
        return ((RectTransform)c.transform).ScreenRectYDown.center;
    }
}
