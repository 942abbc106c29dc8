/*
 * Runs the identification dialogue as a chain of button clicks, coroutines and delayed calls.
 * Arrive starts it; the wash button leads to the hand rub, then the check button leads to the
 * number question, the form question and a closing talk, after which Identified fades in the last
 * button. Subclasses supply the patient, the popups, the scoring and the sending through the
 * abstract members. m_CorrectNo and m_CorrectName carry the two results to the end of the chain,
 * where SetCheckPatient receives them combined.
 */
using System.Collections;
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.PPE;
using Qo.TriageSim.Play;

namespace Qo.Procedures;

// The identification step both procedures share: in the patient's room the learner hears the patient, rubs the
// hands and identifies the patient twice, the number against a decoy, then the open question over the closed
// one. Each wrong answer costs 10 points and the right answer is shown; both questions are always asked.
public abstract class PatientIdentification : IV_StepAction
{
    public const float POINTS = 10f;
    public const float ARRIVAL_WAIT = 1f;
    public const float ARRIVAL_TALK = 3f;
    public const float HAND_RUB = 2f;
    public const float FADE = 0.5f;
    public const float ANSWER_TALK = 1.5f;
    public const float ANSWER_BUBBLE_WIDTH = 300f;
    public const int DECOY_MIN = 11111111;
    /// <summary>
    /// Random.Next excludes its upper bound, so the largest decoy is 99999998.
    /// </summary>
    public const int DECOY_END = 99999999;

    public CanvasGroup? m_WashHand;
    public CanvasGroup? m_CheckPatient;
    public CanvasGroup? m_DoInfusion;
    public PPE_HandsanitizerProgress? m_Handsanitizer;
    public TalkUI? m_TalkUI;
    /// <summary>
    /// Seconds between an answer and what follows it. ProcedureResultPopup closes itself after
    /// running the click's action, so a question opened directly inside that action would be closed
    /// with it.
    /// </summary>
    public float m_PopupDelay = 0.5f;
    public Routine? m_CoFade;
    /// <summary>
    /// Both flags start true and only a wrong answer clears them, so ClearPlayState has to set them
    /// again before a retry.
    /// </summary>
    public bool m_CorrectName = true;
    public bool m_CorrectNo = true;
    public int m_TalkCount;

    // ---- what each procedure gives

    protected abstract PatientData_IV? Patient { get; }

    // The question popup, set up for a number or a question form with the two answers' labels.
    protected abstract ProcedureResultPopup? Questions { get; }

    /// <summary>
    /// Both callbacks are named by the button's side, right first, and not by whether the answer is
    /// correct.
    /// </summary>
    protected abstract void OpenNumberQuestion(ProcedureResultPopup.OnClick right, ProcedureResultPopup.OnClick left);

    protected abstract void OpenFormQuestion(ProcedureResultPopup.OnClick right, ProcedureResultPopup.OnClick left);

    // The result popup shows the patient's number on its wrong-answer and completion pages.
    protected abstract void SetPatientNo(string patientNo);

    protected abstract void OpenWrongNumber(ProcedureResultPopup.OnClick next);

    protected abstract void OpenWrongQuestion(ProcedureResultPopup.OnClick next);

    protected abstract void Deduct(float points);

    protected abstract void SendNumberAnswer(bool correct);

    protected abstract void SendFormAnswer(bool correct);

    protected abstract void SetCheckPatient(bool correct);

    // ---- the flow

    // Hides the buttons and starts the arrival; the procedure has entered the room first.
    protected void Arrive()
    {
        foreach (var button in new[] { m_WashHand, m_CheckPatient, m_DoInfusion }) button?.gameObject.SetActive(false);
        StartCoroutine(Arrival());
    }

    public override void StepReset() => throw new NotImplementedException();

    public override void ClearPlayState()
    {
        m_CorrectName = true;
        m_CorrectNo = true;
        m_TalkCount = 0;
        // Waiting coroutines and delayed calls of the earlier run are dropped, or its talk or next
        // question could appear in the middle of the retry.
        StopAllCoroutines();
        CancelInvoke();
    }

    private IEnumerator Arrival()
    {
        yield return new WaitForSeconds(ARRIVAL_WAIT);
        if (m_TalkUI != null && Patient is { } patient)
        {
            if (m_TalkUI.m_YourTalk) m_TalkUI.m_YourTalk!.text = LocalizationManager.Localize(patient.conversation);
            if (m_TalkUI.m_PatientTalk) m_TalkUI.m_PatientTalk!.text = "";
            m_TalkUI.m_NextTimer = ARRIVAL_TALK;
            m_TalkUI.ShowTalk(() => m_TalkCount++);
        }
        // This wait runs with or without a talk, so the wash button starts to appear about 1 + 3 =
        // 4 seconds after Arrive.
        yield return new WaitForSeconds(ARRIVAL_TALK);
        FadeIn(m_WashHand);
    }

    /// <summary>
    /// Fades share m_CoFade, so starting one stops the one before. A disabled step starts no fade,
    /// and its button stays as it was.
    /// </summary>
    protected void FadeIn(CanvasGroup? button)
    {
        StopCoroutine(m_CoFade);
        if (button != null && isActiveAndEnabled) m_CoFade = StartCoroutine(QoUtil.FadeInOut(FADE, true, button, false));
    }

    private void HideButton(CanvasGroup? button)
    {
        // The fade is stopped first so that it cannot go on changing a button that has just been
        // hidden.
        StopCoroutine(m_CoFade);
        m_CoFade = null;
        button?.gameObject.SetActive(false);
    }

    /// <summary>The picture the hand-rub overlay shows; none leaves it empty.</summary>
    protected virtual Qo.Engine.Rendering.Texture? HandRubPicture => null;

    public void BtnActivePPESanti()
    {
        HideButton(m_WashHand);
        // Without a hand-rub overlay the flow moves straight on, otherwise the check button would
        // never appear.
        if (m_Handsanitizer != null) m_Handsanitizer.StartProgress(HandRubPicture, HAND_RUB, ActiveCheckPatientBtn);
        else ActiveCheckPatientBtn();
    }

    // The end of the hand rub.
    public virtual void ActiveCheckPatientBtn() => FadeIn(m_CheckPatient);

    public void BtnActiveCheckPatient()
    {
        HideButton(m_CheckPatient);
        // The target is found by its name, so it must remain a method without parameters.
        Invoke(nameof(ActiveCheckPatient), m_PopupDelay);
    }

    public virtual void ActiveFinishAction()
    {
        if (m_FinishAction != null) FinishAction();
    }

    // The decoy is eight digits and never the patient's own number.
    public static int Decoy(int patientNo, Random random)
    {
        int decoy;
        // Draws again on a match with the patient's number; with tens of millions of candidates a
        // repeat is rare.
        do decoy = random.Next(DECOY_MIN, DECOY_END);
        while (decoy == patientNo);
        return decoy;
    }

    public void ActiveCheckPatient()
    {
        var patient = Patient;
        if (patient == null || Questions is not { } popup) return;
        string right = patient.id.ToString(CultureInfo.InvariantCulture);
        string decoy = Decoy(patient.id, QoUtil.RandomSource).ToString(CultureInfo.InvariantCulture);
        // The number is handed over before the question opens, since a wrong answer leads to a
        // page that shows it.
        SetPatientNo(right);
        // A draw decides the side of the true number. At 0.7 the right button shows it and gets
        // RightCheckNoAnswer, while the left shows the decoy and gets WrongCheckNoAnswer; at 0.3
        // both swap. Labels and callbacks must follow the same draw, or a correct click would be
        // scored as wrong.
        bool rightOnRight = QoUtil.RandomSource.NextDouble() > 0.5;
        Labels(popup, rightOnRight ? decoy : right, rightOnRight ? right : decoy);
        OpenNumberQuestion(rightOnRight ? RightCheckNoAnswer : WrongCheckNoAnswer, rightOnRight ? WrongCheckNoAnswer : RightCheckNoAnswer);
    }

    /// <summary>
    /// Takes the left label first, the reverse of the callback order in OpenNumberQuestion and
    /// OpenFormQuestion.
    /// </summary>
    private static void Labels(ProcedureResultPopup popup, string left, string right)
    {
        if (popup.m_LeftBtnText) popup.m_LeftBtnText!.text = left;
        if (popup.m_RIghtBtnText) popup.m_RIghtBtnText!.text = right;
    }

    /// <summary>
    /// "Right" here means correct, whichever side was clicked. The form question follows after the
    /// popup delay.
    /// </summary>
    public void RightCheckNoAnswer()
    {
        if (Patient is not { } patient) return;
        patient.id_check = true;
        SendNumberAnswer(true);
        Invoke(nameof(BtnActiveCheckName), m_PopupDelay);
    }

    public void WrongCheckNoAnswer()
    {
        if (Patient is not { } patient) return;
        Deduct(POINTS);
        patient.id_check = false;
        // Stays false for the rest of the run, so a correct form answer later cannot make the
        // whole check pass.
        m_CorrectNo = false;
        SendNumberAnswer(false);
        Invoke(nameof(DelayRightAnswerPopup), m_PopupDelay);
    }

    /// <summary>
    /// The form question is scheduled only when the learner leaves the correction page; from there
    /// the path is the same as after a correct answer.
    /// </summary>
    public void DelayRightAnswerPopup() =>
        OpenWrongNumber(() => Invoke(nameof(BtnActiveCheckName), m_PopupDelay));

    public void BtnActiveCheckName()
    {
        m_CheckPatient?.gameObject.SetActive(false);
        var patient = Patient;
        if (patient == null || Questions is not { } popup) return;
        string open = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
        // The closed question contains the patient's name, while the open one is localized without
        // it.
        string closed = LocalizationManager.Localize("IV.Play.SelectAskMent.CloseMent", patient.patient_name);
        // The same pairing as for the number: a draw above 0.5 puts the open question, the correct
        // choice, and its callback on the right.
        bool openOnRight = QoUtil.RandomSource.NextDouble() > 0.5;
        Labels(popup, openOnRight ? closed : open, openOnRight ? open : closed);
        OpenFormQuestion(openOnRight ? RightCheckNameAnswer : WrongCheckNameAnswer, openOnRight ? WrongCheckNameAnswer : RightCheckNameAnswer);
    }

    public void RightCheckNameAnswer()
    {
        if (Patient is not { } patient) return;
        patient.open_ended_question = true;
        SendFormAnswer(true);
        Invoke(nameof(ActiveTalkUIForCheckName), m_PopupDelay);
    }

    /// <summary>
    /// Mirrors the wrong number: points off, the record marked, the correction page shown after the
    /// delay. Two wrong answers cost 20 points in all.
    /// </summary>
    public void WrongCheckNameAnswer()
    {
        if (Patient is not { } patient) return;
        Deduct(POINTS);
        patient.open_ended_question = false;
        m_CorrectName = false;
        SendFormAnswer(false);
        Invoke(nameof(DelayRightAnswerQuestionPopup), m_PopupDelay);
    }

    public void DelayRightAnswerQuestionPopup() => OpenWrongQuestion(() => Invoke(nameof(ActiveTalkUIForCheckName), m_PopupDelay));

    public void ActiveTalkUIForCheckName()
    {
        var patient = Patient;
        if (patient == null) return;
        // Passes only when both answers were correct: a correct number with the closed question
        // gives false.
        SetCheckPatient(m_CorrectName && m_CorrectNo);
        if (m_TalkUI != null)
        {
            if (m_TalkUI.m_YourTalkLayout) m_TalkUI.m_YourTalkLayout!.preferredWidth = ANSWER_BUBBLE_WIDTH;
            if (m_TalkUI.m_YourTalk) m_TalkUI.m_YourTalk!.text = LocalizationManager.Localize("IV.Play.SelectAskMent.OpenMent");
            if (m_TalkUI.m_PatientTalk) m_TalkUI.m_PatientTalk!.text = LocalizationManager.Localize("IV.Play.SelectAskMent.PatientAnswer", patient.patient_name);
            m_TalkUI.m_NextTimer = ANSWER_TALK;
            // The flow continues from the talk's callback; without a talk UI, Identified is called
            // directly so the step can still be completed.
            m_TalkUI.ShowTalk(() =>
            {
                m_TalkCount++;
                Identified();
            });
        }
        else Identified();
    }

    // Both answers given and the patient has answered.
    protected virtual void Identified() => FadeIn(m_DoInfusion);
}
