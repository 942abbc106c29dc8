using Qo.Engine;

namespace Qo.Procedures;

// Base of every step of both procedure trainers. The runner shows a step, hands it no catalogue (a step
// that needs one takes it from its play object) and wires the finish hook to the next step.
public abstract class IV_StepAction : Behaviour
{
    public Action? m_FinishAction;
    public Action? m_LaterAction;
    public bool m_IsInit;
    public int m_BGIndex;

    public abstract void SetData(IV_ContentsData? data);

    public abstract void StepReset();

    // Called by the runner on every step before a retry shows step 0 again: a step forgets what the
    // earlier run left behind (answers, hold state, chances). Content built once stays.
    public virtual void ClearPlayState()
    {
    }

    public void FinishAction()
    {
        if (m_FinishAction == null) return;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_TAB);
        m_FinishAction.Invoke();
    }

    public void AddFinishAction(Action callback) => m_FinishAction = callback;

    public void AddLaterAction(Action callback) => m_LaterAction = callback;

    public void ClearAction()
    {
        m_FinishAction = null;
        m_LaterAction = null;
    }

    public void LaterAction()
    {
    }
}
