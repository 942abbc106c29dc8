using Assets.Parlowen;
using Qo.Engine;

namespace Qo.PPE;

// Base of every step of a PPE play: the content is handed in on each showing, the views are built on the
// first one only, and the step leaves through the two callbacks the scene controller wired.
public abstract class PPE_StepAction : Behaviour
{
    public Action? m_FinishAction;
    public Action? m_LaterAction;
    public bool m_IsInit;
    public PPE_ContentsData? m_Data;
    public int m_BGIndex;

    public abstract void SetData(PPE_ContentsData data);

    public abstract void StepReset();

    public void FinishAction()
    {
        if (m_FinishAction == null) return;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_TAB);
        m_FinishAction.Invoke();
    }

    public void LaterAction() => m_LaterAction?.Invoke();

    public void AddFinishAction(Action callback) => m_FinishAction = callback;

    public void AddLaterAction(Action callback) => m_LaterAction = callback;

    public void ClearAction()
    {
        m_FinishAction = null;
        m_LaterAction = null;
    }

    // The equipment's full name key, "PPE.{0}" with the content's name part.
    public static string NameKey(PPE_ContentsData data) => "PPE." + data.localizeKey;

    public static string LocalizedName(PPE_ContentsData data) => LocalizationManager.Localize(NameKey(data));
}
