using System.Globalization;
using Assets.Parlowen;
using Qo.Content;
using Qo.Content.Iv;
using Qo.DevServer.Scenarios;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Procedures;
using Qo.Tests.Ppe;
using Qo.Tests.Server;
using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Tests.Procedures;

// The blood-draw scene opened in a fresh headless application with the shipped catalogues, texts and 3D set and
// a case of the stand-in, played through its screens as a learner would. Each method leaves the play where the
// next one starts, so a test can stop at any step and go on from the draw.
public abstract class BdPlay : ProcedurePlay
{
    private static readonly Lazy<byte[]> s_Bundle = new(() => IvAssetsBundle.Build().ToArray());

    // With the real shell the loader creates the scenario from a case of the stand-in; without it the scene is
    // opened on a record the test stores.
    protected BdPlay(DevServerFixture dev, bool realShell = false) : base(dev)
    {
        ContentServices.Install();
        foreach (string sheet in new[] { "common.csv", "ppe_screens.csv", "neuro.csv", "iv.csv", "blood.csv", "home.csv" })
            LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "texts", sheet))));
        QoResourceBundle.AddBundle(IV_ContentsData.BUNDLE, AssetBundle.LoadFromMemory(s_Bundle.Value));
        if (!realShell)
        {
            App.Scenes.Register(QoConfig.SCENE_LOADING, _ => { });
            App.Scenes.Register(QoConfig.SCENE_HOME, _ => { });
        }
        UseRealOverlays();
    }

    protected override void Restore()
    {
        QoResourceBundle.DestroyBundle(IV_ContentsData.BUNDLE);
        BDCreateObjectManager.m_AwakeObjects = null;
        base.Restore();
    }

    protected BDCreateObjectManager Play { get; private set; } = null!;
    protected BloodDraw Runner => Play.m_Runner!;
    protected override ProcedureRunner Chain => Runner;
    protected PatientData_IV Patient => Play.m_PatientData!;
    protected ProgressIconManager Progress => Play.m_ProgressManager!;

    protected static ScenarioData_IV Case(string id, int seed = 4, string lang = "en") =>
        (ScenarioData_IV)ScenarioGenerator.Create(ScenarioGenerator.BLOOD_DRAW, seed, lang, id)!;

    protected void Open(ScenarioData_IV record, bool quizPlayed = true)
    {
        Shared.m_IsDBQuizPlayed = quizPlayed;
        Play = OpenScene<BDCreateObjectManager>(QoConfig.SCENE_BLOOD_DRAW, record);
    }

    // Through the stand-in's case list and the loader, as the home page opens a case.
    protected void Enter(string caseId)
    {
        Shared.m_IsDBQuizPlayed = true;
        Play = EnterCase<BDCreateObjectManager>(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, QoConfig.SCENE_BLOOD_DRAW, caseId);
    }

    protected void WaitShown(BD_StepResultPopup popup, P type) =>
        Test.WaitUntil(() => popup.IsShown && popup.CurrentType == type && popup.m_RightBtn!.interactable, $"popup {type}", 1200);

    // From the patient card to the tool list.
    protected BD_SelectToolUI ToTools()
    {
        WaitForStep(0);
        var start = Step<BD_Start>(0);
        Test.Seconds(0.5f);
        Press(Child<QoButton>(start.m_InfoPopup!, "CloseButton"));
        WaitButton(start.m_NextButton!, "the next button");
        Press(start.m_NextButton!.GetComponent<QoButton>()!);
        WaitForStep(1);
        return Step<BD_SelectToolUI>(1);
    }

    protected void Choose(BD_SelectToolUI step, Func<BD_ToolData, bool> which)
    {
        foreach (var row in step.m_ToolList.Where(r => which(r.m_Data!)).ToList())
        {
            // A row may sit outside the visible part of the list: it is chosen as a tap on it would.
            row.isOn = true;
            Test.Frames(1);
        }
    }

    // Confirms the choice and waits for its result popup.
    protected P Confirm(BD_SelectToolUI step)
    {
        Press(Child<QoButton>(step, "CheckButton"));
        var popup = step.m_ResultPopup!;
        Test.WaitUntil(() => popup.IsShown && popup.m_RightBtn!.interactable, "the choice's result");
        return popup.CurrentType;
    }

    // From the card or the tool list already shown.
    protected BD_SelectTubeUI ToTubes(Func<BD_ToolData, bool>? tools = null)
    {
        var step = Runner.m_CurrentStep == 1 ? Step<BD_SelectToolUI>(1) : ToTools();
        Choose(step, tools ?? (t => step.m_Data!.selectToolData.Contains(t)));
        Confirm(step);
        Press(step.m_ResultPopup!.m_RightBtn!);
        WaitForStep(2);
        return Step<BD_SelectTubeUI>(2);
    }

    // The amount question of the tube step, answered right or wrong; returns the tube it asked about.
    protected BD_ToolData AnswerAmount(BD_SelectTubeUI step, bool right)
    {
        var question = step.m_SelectPopup!;
        WaitShown(question, P.AskAtLeastBloodDrawOneTube);
        var tube = step.m_Data!.itemList.Single(t => question.m_TopText!.text.Contains(t.RichName(), StringComparison.Ordinal));
        string answer = BD_SelectTubeUI.Amounts(tube.tubeType, 0).right;
        bool rightShowsIt = question.m_RIghtBtnText!.text == answer;
        Test.Tap(rightShowsIt == right ? question.m_RightBtn! : question.m_LeftBtn!);
        return tube;
    }

    // From the tube list (or before it) through the amount question and the reference panel to the patient's room.
    protected BD_GoToNurseStation ToIdentification(Func<BD_ToolData, bool>? tubes = null, bool rightAmount = true)
    {
        var step = Runner.m_CurrentStep == 2 ? Step<BD_SelectTubeUI>(2) : ToTubes();
        Choose(step, tubes ?? (t => step.m_Data!.selectToolData.Contains(t)));
        Confirm(step);
        Press(step.m_ResultPopup!.m_RightBtn!);
        AnswerAmount(step, rightAmount);
        Test.WaitUntil(() => step.m_BloodDrawAmountPopup!.activeInHierarchy, "the blood amounts", 600);
        Press(Child<QoButton>(step.m_BloodDrawAmountPopup!.transform, "ConfirmButton"));
        WaitShown(step.m_ResultPopup!, P.ToolTubeAllComplete);
        Press(step.m_ResultPopup!.m_RightBtn!);
        WaitForStep(3);
        return Step<BD_GoToNurseStation>(3);
    }

    // Both identification answers, right or wrong, through to the button to the draw.
    protected void Identify(BD_GoToNurseStation step, bool rightNumber, bool openQuestion)
    {
        WaitButton(step.m_WashHand!, "the hand-rub button");
        Press(step.m_WashHand!.GetComponent<QoButton>()!);
        WaitButton(step.m_CheckPatient!, "the identify button");
        Press(step.m_CheckPatient!.GetComponent<QoButton>()!);
        var check = step.m_SelectPopup!;
        WaitShown(check, P.CheckPatientNo);
        string number = Patient.id.ToString(CultureInfo.InvariantCulture);
        Test.Tap((check.m_RIghtBtnText!.text == number) == rightNumber ? check.m_RightBtn! : check.m_LeftBtn!);
        if (!rightNumber)
        {
            WaitShown(step.m_ResultPopup!, P.WrongPatientNo);
            Press(step.m_ResultPopup!.m_RightBtn!);
        }
        WaitShown(check, P.CheckQuestion);
        string open = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
        Test.Tap((check.m_RIghtBtnText!.text == open) == openQuestion ? check.m_RightBtn! : check.m_LeftBtn!);
        if (!openQuestion)
        {
            WaitShown(step.m_ResultPopup!, P.WrongQuestion);
            Press(step.m_ResultPopup!.m_RightBtn!);
        }
        WaitShown(step.m_ResultPopup!, P.CompletePrepareBloodDraw);
        Press(step.m_ResultPopup!.m_RightBtn!);
        WaitButton(step.m_DoInfusion!, "the go-to-draw button");
    }

    // The button to the draw: the runner shows step 4, where a test of the draw goes on. Returns whether the scene
    // has the draw (a scene whose last step is the identification has nowhere to go).
    protected bool ToDraw(BD_GoToNurseStation step)
    {
        Press(step.m_DoInfusion!.GetComponent<QoButton>()!);
        if (Runner.m_Steps.Count <= 4) return false;
        WaitForStep(4);
        return true;
    }

    protected void OpenPause()
    {
        Press(Play.m_ObjPausePopup!.GetComponent<QoButton>()!);
        Assert.True(Runner.m_PausePopup!.activeInHierarchy);
    }
}
