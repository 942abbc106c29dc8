using System.Collections;
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;
using Qo.TriageSim.Play;

namespace Qo.Procedures;

// Step 3: in the patient's room the learner hears the patient, rubs the hands and identifies the patient
// twice: the number against a decoy, then the open question over the closed one. Each wrong answer costs
// 10 points; the procedure always goes on.
public class IV_GoToNurseStation : IV_StepAction
{
    public const float POINTS = 10f;
    public const float ARRIVAL_WAIT = 1f;
    public const float ARRIVAL_TALK = 3f;
    public const float HAND_RUB = 2f;
    public const float FADE = 0.5f;
    public const float ANSWER_TALK = 1.5f;
    public const float ANSWER_BUBBLE_WIDTH = 300f;
    public const int DECOY_MIN = 11111111;
    public const int DECOY_END = 99999999;

    public CanvasGroup? m_WashHand;
    public CanvasGroup? m_CheckPatient;
    public CanvasGroup? m_DoInfusion;
    public PPE_HandsanitizerProgress? m_Handsanitizer;
    public TalkUI? m_TalkUI;
    public IV_StepResultPopup? m_CheckingResultPopup;
    public IV_StepResultPopup? m_ResultPopup;
    public float m_PopupDelay = 0.5f;
    public Routine? m_CoFade;
    public bool m_CorrectName = true;
    public bool m_CorrectNo = true;
    public IV_AwakeObjects? m_Gdata;
    public int m_TalkCount;

    public override void SetData(IV_ContentsData? data)
    {
        m_Gdata = IV_AwakeObjects.GetScript();
        m_Gdata?.RigEnterPatientsRoom();
        m_Gdata?.m_Stage?.gameObject.SetActive(true);
        foreach (var button in new[] { m_WashHand, m_CheckPatient, m_DoInfusion }) button?.gameObject.SetActive(false);
        StartCoroutine(Arrival());
    }

    public override void StepReset() => throw new NotImplementedException();

    public override void ClearPlayState()
    {
        m_CorrectName = true;
        m_CorrectNo = true;
        m_TalkCount = 0;
        StopAllCoroutines();
        CancelInvoke();
    }

    private IEnumerator Arrival()
    {
        yield return new WaitForSeconds(ARRIVAL_WAIT);
        if (m_TalkUI != null && m_Gdata?.m_PatientData is { } patient)
        {
            if (m_TalkUI.m_YourTalk) m_TalkUI.m_YourTalk!.text = LocalizationManager.Localize(patient.conversation);
            if (m_TalkUI.m_PatientTalk) m_TalkUI.m_PatientTalk!.text = "";
            m_TalkUI.m_NextTimer = ARRIVAL_TALK;
            m_TalkUI.ShowTalk(() => m_TalkCount++);
        }
        yield return new WaitForSeconds(ARRIVAL_TALK);
        FadeIn(m_WashHand);
    }

    private void FadeIn(CanvasGroup? button)
    {
        StopCoroutine(m_CoFade);
        if (button != null && isActiveAndEnabled) m_CoFade = StartCoroutine(QoUtil.FadeInOut(FADE, true, button, false));
    }

    private void HideButton(CanvasGroup? button)
    {
        StopCoroutine(m_CoFade);
        m_CoFade = null;
        button?.gameObject.SetActive(false);
    }

    public void BtnActivePPESanti()
    {
        HideButton(m_WashHand);
        // The fluid catalogue's last preparation picture is the hand rub.
        var pictures = m_Gdata?.Infusions?.handsanitizerTexture ?? [];
        if (m_Handsanitizer != null) m_Handsanitizer.StartProgress(pictures.Length > 0 ? pictures[^1] : null, HAND_RUB, () => FadeIn(m_CheckPatient));
        else FadeIn(m_CheckPatient);
    }

    public void BtnActiveCheckPatient()
    {
        HideButton(m_CheckPatient);
        Invoke(nameof(ActiveCheckPatient), m_PopupDelay);
    }

    public void ActiveFinishAction()
    {
        if (m_FinishAction != null) FinishAction();
    }

    // The decoy is eight digits and never the patient's own number.
    public static int Decoy(int patientNo, Random random)
    {
        int decoy;
        do decoy = random.Next(DECOY_MIN, DECOY_END);
        while (decoy == patientNo);
        return decoy;
    }

    public void ActiveCheckPatient()
    {
        var patient = m_Gdata?.m_PatientData;
        if (patient == null || m_CheckingResultPopup == null) return;
        string right = patient.id.ToString(CultureInfo.InvariantCulture);
        string decoy = Decoy(patient.id, QoUtil.RandomSource).ToString(CultureInfo.InvariantCulture);
        if (m_ResultPopup != null) m_ResultPopup.m_patientNo = right;
        bool rightOnRight = QoUtil.RandomSource.NextDouble() > 0.5;
        Labels(m_CheckingResultPopup, rightOnRight ? decoy : right, rightOnRight ? right : decoy);
        m_CheckingResultPopup.ShowPopup(IV_StepResultPopup.IVPopupType.CheckPatientNo,
            rightOnRight ? RightCheckNoAnswer : WrongCheckNoAnswer, rightOnRight ? WrongCheckNoAnswer : RightCheckNoAnswer);
    }

    private static void Labels(IV_StepResultPopup popup, string left, string right)
    {
        if (popup.m_LeftBtnText) popup.m_LeftBtnText!.text = left;
        if (popup.m_RIghtBtnText) popup.m_RIghtBtnText!.text = right;
    }

    public void RightCheckNoAnswer()
    {
        if (m_Gdata?.m_PatientData is not { } patient) return;
        patient.id_check = true;
        m_Gdata.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_CHECKNO, AnalyticsManagerDefines.TRUE);
        Invoke(nameof(BtnActiveCheckName), m_PopupDelay);
    }

    public void WrongCheckNoAnswer()
    {
        if (m_Gdata?.m_PatientData is not { } patient) return;
        m_Gdata.Deduct(POINTS);
        patient.id_check = false;
        m_CorrectNo = false;
        m_Gdata.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_CHECKNO, AnalyticsManagerDefines.FALSE);
        Invoke(nameof(DelayRightAnswerPopup), m_PopupDelay);
    }

    public void DelayRightAnswerPopup() =>
        m_ResultPopup?.ShowPopup(IV_StepResultPopup.IVPopupType.WrongPatientNo, () => Invoke(nameof(BtnActiveCheckName), m_PopupDelay));

    public void BtnActiveCheckName()
    {
        m_CheckPatient?.gameObject.SetActive(false);
        var patient = m_Gdata?.m_PatientData;
        if (patient == null || m_CheckingResultPopup == null) return;
        string open = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
        string closed = LocalizationManager.Localize("IV.Play.SelectAskMent.CloseMent", patient.patient_name);
        bool openOnRight = QoUtil.RandomSource.NextDouble() > 0.5;
        Labels(m_CheckingResultPopup, openOnRight ? closed : open, openOnRight ? open : closed);
        m_CheckingResultPopup.ShowPopup(IV_StepResultPopup.IVPopupType.CheckQuestion,
            openOnRight ? RightCheckNameAnswer : WrongCheckNameAnswer, openOnRight ? WrongCheckNameAnswer : RightCheckNameAnswer);
    }

    public void RightCheckNameAnswer()
    {
        if (m_Gdata?.m_PatientData is not { } patient) return;
        patient.open_ended_question = true;
        m_Gdata.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_CHECKNAME, AnalyticsManagerDefines.TRUE);
        Invoke(nameof(ActiveTalkUIForCheckName), m_PopupDelay);
    }

    public void WrongCheckNameAnswer()
    {
        if (m_Gdata?.m_PatientData is not { } patient) return;
        m_Gdata.Deduct(POINTS);
        patient.open_ended_question = false;
        m_CorrectName = false;
        m_Gdata.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_CHECKNAME, AnalyticsManagerDefines.FALSE);
        Invoke(nameof(DelayRightAnswerQuestionPopup), m_PopupDelay);
    }

    public void DelayRightAnswerQuestionPopup() =>
        m_ResultPopup?.ShowPopup(IV_StepResultPopup.IVPopupType.WrongQuestion, () => Invoke(nameof(ActiveTalkUIForCheckName), m_PopupDelay));

    public void ActiveTalkUIForCheckName()
    {
        var patient = m_Gdata?.m_PatientData;
        if (patient == null) return;
        if (m_TalkUI != null)
        {
            if (m_TalkUI.m_YourTalkLayout) m_TalkUI.m_YourTalkLayout!.preferredWidth = ANSWER_BUBBLE_WIDTH;
            if (m_TalkUI.m_YourTalk) m_TalkUI.m_YourTalk!.text = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
            if (m_TalkUI.m_PatientTalk) m_TalkUI.m_PatientTalk!.text = LocalizationManager.Localize("IV.Play.SelectAskMent.PatientAnswer", patient.patient_name);
            m_TalkUI.m_NextTimer = ANSWER_TALK;
            m_TalkUI.ShowTalk(() =>
            {
                m_TalkCount++;
                FadeIn(m_DoInfusion);
            });
        }
        else FadeIn(m_DoInfusion);
        if (patient.correct_part is { Length: > 0 } parts) parts[0] = m_CorrectName && m_CorrectNo;
    }
}
