using Assets.Parlowen;
using Qo.Engine;

namespace Qo.Procedures;

// Chains the six steps of a procedure, keeps one scene background on per step and serves the pause menu.
// The runner knows nothing of scoring: the play object listens to Restarting to clear its own state.
public abstract class ProcedureRunner : Behaviour
{
    public const float START_DELAY = 0.5f;

    public IV_ContentsData? m_Data;
    public List<GameObject> m_BackGrounds = [];
    public GameObject? m_Stage;
    public Transform? m_GCSPatient;
    public Transform? m_IVSequences;
    public List<IV_StepAction> m_Steps = [];
    public GameObject? m_PausePopup;
    public int m_CurrentStep;

    // Raised by a confirmed retry before the steps are shown again.
    public event Action? Restarting;

    public IV_StepAction? CurrentStep => m_CurrentStep >= 0 && m_CurrentStep < m_Steps.Count ? m_Steps[m_CurrentStep] : null;

    protected void StartChain()
    {
        m_CurrentStep = 0;
        for (int k = 0; k < m_Steps.Count - 1; k++)
        {
            int next = k + 1;
            m_Steps[k].AddFinishAction(() => ShowNextStep(next));
        }
        // The last step ends the play from its own popup.
        if (m_Steps.Count > 0) m_Steps[^1].m_FinishAction = null;
        ShowNextStep(0);
    }

    public void ShowNextStep(int next)
    {
        if (m_CurrentStep >= 0 && m_CurrentStep < m_Steps.Count) m_Steps[m_CurrentStep].gameObject.SetActive(false);
        m_CurrentStep = next;
        if (next < 0 || next >= m_Steps.Count) return;
        var step = m_Steps[next];
        // Activation first: a step may rely on its activation handler having run when SetData starts.
        step.gameObject.SetActive(true);
        step.SetData(null);
        SetBackGround(step.m_BGIndex);
    }

    public void SetBackGround(int idx)
    {
        for (int i = 0; i < m_BackGrounds.Count; i++) m_BackGrounds[i].SetActive(i == idx);
    }

    public void ResetNoticePopup() =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("Notice.Retry"), AlertPopup.AlertType.YesorNo, QoConfig.CONFIRM, yes =>
        {
            if (!yes) return;
            m_PausePopup?.SetActive(false);
            ResetStep();
        });

    // A clean restart: the play object and every step clear what the earlier run left, then step 0 shows.
    public void ResetStep()
    {
        if (m_Steps.Count == 0) return;
        Restarting?.Invoke();
        foreach (var step in m_Steps)
        {
            step.ClearPlayState();
            step.gameObject.SetActive(false);
        }
        ShowNextStep(0);
    }

    public void ExitNoticePopup() =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("Notice.Exit"), AlertPopup.AlertType.YesorNo, QoConfig.CONFIRM, yes =>
        {
            if (yes) ExitPlay();
        });

    // Leaves without touching the record.
    public void ExitPlay() => Loading.LoadScene(QoConfig.SCENE_HOME);
}
