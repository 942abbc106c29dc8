/*
 * Fits the inherited patient identification to the blood draw by overriding its hooks. SetData
 * finds the play object, readies the room and calls the inherited Arrive. The overrides supply the
 * patient, put questions on m_SelectPopup and wrong-answer messages on m_ResultPopup, and pass
 * points, log events and the grade to m_Gdata. These calls are null-conditional, so a missing
 * popup or play object skips them.
 */
using Qo.Model;
using Qo.Procedures.Rig;
using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;
using L = Qo.Procedures.BDCreateObjectManager.BDLogType;

namespace Qo.Procedures;

// Step 3 of the blood draw: the shared identification in the patient's room, graded on the blood-draw play
// object; the end of the hand rub advances the step icons and the identified patient's number is confirmed
// before the draw.
public class BD_GoToNurseStation : PatientIdentification
{
    public CameraControllerBD? m_MainCamera;
    public BD_StepResultPopup? m_SelectPopup;
    public BD_StepResultPopup? m_ResultPopup;
    public BDCreateObjectManager? m_Gdata;

    public override void SetData(IV_ContentsData? data)
    {
        m_MainCamera?.ChangeCameraState(IVInjectionState.PatientsRoom);
        m_Gdata = BDCreateObjectManager.GetScript();
        // Without a play object the step does not start: Arrive is not reached, though the camera
        // has already changed.
        if (m_Gdata == null) return;
        m_Gdata.m_Stage?.gameObject.SetActive(true);
        m_Gdata.SetNurseLocationToPatientRoom();
        if (m_MainCamera != null) m_MainCamera.gameObject.SetActive(true);
        Arrive();
        // The first of this step's two advances; ActiveCheckPatientBtn makes the second.
        m_Gdata.m_ProgressManager?.SetNextIndex();
        m_Gdata.SendLogEventBD(L.GTNS_SetData);
    }

    public override void ActiveCheckPatientBtn()
    {
        base.ActiveCheckPatientBtn();
        m_Gdata?.m_ProgressManager?.SetNextIndex();
    }

    public override void ActiveFinishAction()
    {
        // With no finish action set, neither the step's end nor its log event goes out.
        if (m_FinishAction == null) return;
        FinishAction();
        m_Gdata?.SendLogEventBD(L.GTNS_FinishAction);
    }

    protected override PatientData_IV? Patient => m_Gdata?.m_PatientData;

    protected override ProcedureResultPopup? Questions => m_SelectPopup;

    protected override void OpenNumberQuestion(ProcedureResultPopup.OnClick right, ProcedureResultPopup.OnClick left) =>
        m_SelectPopup?.ShowPopup(P.CheckPatientNo, right, left);

    protected override void OpenFormQuestion(ProcedureResultPopup.OnClick right, ProcedureResultPopup.OnClick left) =>
        m_SelectPopup?.ShowPopup(P.CheckQuestion, right, left);

    protected override void SetPatientNo(string patientNo)
    {
        // Goes to the popup that shows the wrong-number and confirmation messages; the question
        // popup is not given it.
        if (m_ResultPopup != null) m_ResultPopup.m_PatientNo = patientNo;
    }

    protected override void OpenWrongNumber(ProcedureResultPopup.OnClick next) => m_ResultPopup?.ShowPopup(P.WrongPatientNo, next);

    protected override void OpenWrongQuestion(ProcedureResultPopup.OnClick next) => m_ResultPopup?.ShowPopup(P.WrongQuestion, next);

    protected override void Deduct(float points) => m_Gdata?.Deduct(points);

    protected override void SendNumberAnswer(bool correct) => m_Gdata?.SendLogEventBD(L.GTNS_PNum, correct);

    protected override void SendFormAnswer(bool correct) => m_Gdata?.SendLogEventBD(L.GTNS_Pname, correct);

    protected override void SetCheckPatient(bool correct) => m_Gdata?.SetCorrectPart(BDCreateObjectManager.CorrectParts.CheckPatient, correct);

    // The patient's number confirmed, then the button to the draw.
    protected override void Identified()
    {
        // With no popup there is no button to wait for, so the base step follows at once;
        // otherwise base.Identified is handed over as the popup's action.
        if (m_ResultPopup == null)
        {
            base.Identified();
            return;
        }
        m_ResultPopup.ShowPopup(P.CompletePrepareBloodDraw, base.Identified);
    }
}
