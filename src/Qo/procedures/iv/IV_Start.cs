using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// Step 0: the patient card opens; once it is read and closed the button to the tool choice fades in.
public class IV_Start : IV_StepAction
{
    public const float OK_DELAY = 1f;
    public const float FADE = 0.5f;

    public GameObject? m_Stage;
    public IV_InfoPopup? m_InfoPopup;
    public CanvasGroup? m_NextButton;
    // The play object the card reads; the blood-draw scene points it at its own.
    public Func<IProcedureStartPlay?> m_Play = IV_AwakeObjects.GetScript;

    protected override void OnEnable()
    {
        if (m_InfoPopup == null) return;
        m_InfoPopup.m_FirstShow = true;
        m_InfoPopup.Open();
    }

    public override void SetData(IV_ContentsData? data)
    {
        var play = m_Play();
        m_Stage?.SetActive(true);
        m_NextButton?.gameObject.SetActive(false);
        if (play == null) return;
        play.SetTopMenu(false, true);
        if (play.Patient != null) m_InfoPopup?.SetInfo(play.Patient, DelayActive);
        play.SendStart();
    }

    public void ActiveOkBtn() => Invoke(nameof(DelayActive), OK_DELAY);

    public void DelayActive()
    {
        if (m_NextButton != null && isActiveAndEnabled) StartCoroutine(QoUtil.FadeInOut(FADE, true, m_NextButton, false));
    }

    public void ActiveFinishAction()
    {
        if (m_FinishAction == null) return;
        FinishAction();
        m_Play()?.SetTopMenu(true, true);
        m_Stage?.SetActive(false);
    }

    public override void StepReset() => throw new NotImplementedException();
}
