/*
 * Adapts the shared PatientIdentification flow to the IV play. SetData fetches the play object,
 * opens the patient's room and calls Arrive; from then on the base asks its questions through the
 * overrides. Questions open on one popup and wrong-answer notices on another, while deductions,
 * analytics and the identity result go through m_Gdata. Calls on m_Gdata and the popups are
 * null-conditional, so a missing one skips that effect without an exception.
 */
using Qo.Model;
using P = Qo.Procedures.IV_StepResultPopup.IVPopupType;

namespace Qo.Procedures;

// Step 3 of the IV trainer: the shared identification in the patient's room, graded on the IV play object.
public class IV_GoToNurseStation : PatientIdentification
{
    public IV_StepResultPopup? m_CheckingResultPopup;
    public IV_StepResultPopup? m_ResultPopup;
    public IV_AwakeObjects? m_Gdata;

    public override void SetData(IV_ContentsData? data)
    {
        // m_Gdata has to be set before Arrive, because Patient, Deduct and the analytics overrides
        // read it.
        m_Gdata = IV_AwakeObjects.GetScript();
        m_Gdata?.RigEnterPatientsRoom();
        m_Gdata?.m_Stage?.gameObject.SetActive(true);
        Arrive();
    }

    protected override PatientData_IV? Patient => m_Gdata?.m_PatientData;

    // The fluid catalogue's last preparation picture is the hand rub.
    protected override Qo.Engine.Rendering.Texture? HandRubPicture => m_Gdata?.Infusions?.handsanitizerTexture is { Length: > 0 } p ? p[^1] : null;

    protected override ProcedureResultPopup? Questions => m_CheckingResultPopup;

    protected override void OpenNumberQuestion(ProcedureResultPopup.OnClick right, ProcedureResultPopup.OnClick left) =>
        m_CheckingResultPopup?.ShowPopup(P.CheckPatientNo, right, left);

    protected override void OpenFormQuestion(ProcedureResultPopup.OnClick right, ProcedureResultPopup.OnClick left) =>
        m_CheckingResultPopup?.ShowPopup(P.CheckQuestion, right, left);

    protected override void SetPatientNo(string patientNo)
    {
        // The number goes to the notice popup, not to the one that asks the question.
        if (m_ResultPopup != null) m_ResultPopup.m_patientNo = patientNo;
    }

    protected override void OpenWrongNumber(ProcedureResultPopup.OnClick next) => m_ResultPopup?.ShowPopup(P.WrongPatientNo, next);

    protected override void OpenWrongQuestion(ProcedureResultPopup.OnClick next) => m_ResultPopup?.ShowPopup(P.WrongQuestion, next);

    protected override void Deduct(float points) => m_Gdata?.Deduct(points);

    protected override void SendNumberAnswer(bool correct) =>
        m_Gdata?.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_CHECKNO, correct ? AnalyticsManagerDefines.TRUE : AnalyticsManagerDefines.FALSE);

    protected override void SendFormAnswer(bool correct) =>
        m_Gdata?.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_CHECKNAME, correct ? AnalyticsManagerDefines.TRUE : AnalyticsManagerDefines.FALSE);

    protected override void SetCheckPatient(bool correct)
    {
        // Slot 0 of correct_part holds the identification result; with a null or empty array
        // nothing is recorded.
        if (Patient?.correct_part is { Length: > 0 } parts) parts[0] = correct;
    }
}
