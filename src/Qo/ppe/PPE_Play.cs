/*
 * Start reads the cloth and play type from the shared data, loads their content, wires the steps
 * together and shows the first one. The steps do not call each other: their finish and later
 * actions lead back here, mostly to ShowNextStep with an index into m_Steps. A restart reuses the
 * loaded content, while going from dressing to undressing stores the other play type and loads the
 * scene again.
 */
using Assets.Parlowen;
using Qo.Engine;

namespace Qo.PPE;

// The PPE scene's controller: loads the content of the chosen cloth and play type, chains the steps of the
// play, shows one background per step and serves the pause menu.
public class PPE_Play : Behaviour
{
    public const string CLOTH_TYPE_KEY = "SelectedPPEClothType";
    public const string PLAY_TYPE_KEY = "SelectedPPEPlayType";
    public const string WEARING = "wearing";
    public const string REMOVING = "removing";

    public PPE_ContentsData? m_Data;
    public GameObject[] m_BackGrounds = [];
    public PPE_OrderUI? m_OrderUI;
    public PPE_SelectToolUI? m_SelectToolUI;
    public PPE_WearingUI? m_WearingUI;
    public PPE_RemovingUI? m_RemovingUI;
    public PPE_ResultManager? m_ResultManager;
    public List<PPE_StepAction> m_Steps = [];
    public GameObject? m_PausePopup;
    public int m_CurrentStep = -1;

    protected override void Start() => SetPPEData();

    public void SetPPEData()
    {
        var shared = QoUtil.GetSharedData();
        string cloth = shared.GetData(CLOTH_TYPE_KEY) as string ?? "";
        string play = shared.GetData(PLAY_TYPE_KEY) as string ?? "";
        AnalyticsManager.Instance.PPEStart(cloth, play);
        // The two values name a bundle entry: anything but a plain name is refused like a missing entry.
        m_Data = PPEContentValidator.IsSafeAssetName(cloth) && PPEContentValidator.IsSafeAssetName(play)
            ? PPEContentLoader.Load(cloth, play)
            : null;
        // Without content nothing below may run, since the result manager and the steps need it;
        // the play goes home instead.
        if (m_Data == null)
        {
            LoadScene(QoConfig.SCENE_HOME);
            return;
        }
        m_Steps = [];
        m_ResultManager = new PPE_ResultManager();
        m_ResultManager.InitResultData(m_Data);
        m_CurrentStep = 0;
        // Both kinds of play add their own actions next, so the steps are emptied first; a second
        // SetPPEData call would otherwise pile new actions on the old.
        foreach (var step in new PPE_StepAction?[] { m_OrderUI, m_SelectToolUI, m_WearingUI, m_RemovingUI }) step?.ClearAction();
        if (m_Data.isWearing)
        {
            m_OrderUI!.AddFinishAction(() => ShowNextStep(1));
            // The numbers are places in m_Steps as filled below: 0 the order list, 1 the tool
            // choice, 2 the dressing. Changing that order means changing these too.
            m_SelectToolUI!.AddLaterAction(() => ShowNextStep(0));
            m_SelectToolUI.AddFinishAction(() => ShowNextStep(2));
            m_WearingUI!.AddLaterAction(ResetStep);
            m_WearingUI.AddFinishAction(WearingToRemoving);
            m_WearingUI.SetResultManager(m_ResultManager);
            m_Steps.AddRange([m_OrderUI, m_SelectToolUI, m_WearingUI]);
        }
        else
        {
            // This play has no tool choice, so index 1 is the removing step here.
            m_OrderUI!.AddFinishAction(() => ShowNextStep(1));
            m_RemovingUI!.AddLaterAction(ResetStep);
            m_RemovingUI.AddFinishAction(ExitPlay);
            m_RemovingUI.SetResultManager(m_ResultManager);
            m_Steps.AddRange([m_OrderUI, m_RemovingUI]);
        }
        ShowNextStep(0);
    }

    public PPE_StepAction? CurrentStep => m_CurrentStep >= 0 && m_CurrentStep < m_Steps.Count ? m_Steps[m_CurrentStep] : null;

    public void ShowNextStep(int next)
    {
        // Must come before the index changes, because CurrentStep is found through m_CurrentStep.
        CurrentStep?.gameObject.SetActive(false);
        m_CurrentStep = next;
        // Past the last step (or before the first) nothing is shown.
        if (next < 0 || next >= m_Steps.Count || m_Data == null) return;
        var step = m_Steps[next];
        // Switched on before it gets its data, since a step may need to be active by then: the
        // order list starts its scroll coroutine only when it is.
        step.gameObject.SetActive(true);
        step.SetData(m_Data);
        SetBackGround(step.m_BGIndex);
    }

    public void SetBackGround(int idx)
    {
        // An index that matches no background hides them all.
        for (int i = 0; i < m_BackGrounds.Length; i++) m_BackGrounds[i].SetActive(i == idx);
    }

    public void ResetStep()
    {
        if (m_Data == null) return;
        foreach (var step in m_Steps) step.gameObject.SetActive(false);
        // With no current step, ShowNextStep has nothing to hide and simply opens the first. The
        // results are cleared before that, so the new round starts from empty ones.
        m_CurrentStep = -1;
        m_ResultManager?.InitResultData(m_Data);
        m_WearingUI?.m_ResultUI?.BeginPlay();
        m_RemovingUI?.m_ResultUI?.BeginPlay();
        ShowNextStep(0);
    }

    public void ResetNoticePopup() =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("Notice.Retry"), AlertPopup.AlertType.YesorNo, QoConfig.CONFIRM, yes =>
        {
            if (!yes) return;
            // The popup is closed only after a yes; a no leaves the pause menu open and the play
            // untouched.
            m_PausePopup?.SetActive(false);
            ResetStep();
        });

    public void ExitNoticePopup() =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("Notice.Exit"), AlertPopup.AlertType.YesorNo, QoConfig.CONFIRM, yes =>
        {
            if (yes) ExitPlay();
        });

    public void ExitPlay() => LoadScene(QoConfig.SCENE_HOME);

    public void WearingToRemoving()
    {
        // Has to be stored before the scene loads, because the new controller reads it in Start.
        // The cloth type is left as it is, so the same outfit is then taken off.
        QoUtil.GetSharedData().SetData(PLAY_TYPE_KEY, REMOVING);
        LoadScene(QoConfig.SCENE_PPE);
    }

    // Every way out of the scene, and the reload as a removing play, passes through the scene loader.
    public static void LoadScene(string name) => Loading.LoadScene(name);
}
