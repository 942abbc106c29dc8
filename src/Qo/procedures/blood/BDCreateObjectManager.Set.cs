using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Model;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

// Where the 3D set joins the blood-draw play: the rooms, the patient in bed and the nurse from the procedure's
// bundles, all hidden until the procedure starts.
public partial class BDCreateObjectManager
{
    public CameraControllerBD? m_MainCamera;

    private void SetUpModels(PatientData_IV patient)
    {
        var source = gameObject.App.GetService<IVSetSource>();
        if (IVSetSource.Set(source) is { } set)
        {
            var (room, station) = ProcedureSet.Rooms(set);
            room.SetActive(false);
            station.SetActive(false);
            m_PatientRoom = room.transform;
            m_NurseRoom = station.transform;
            m_MainLight = new GameObject("LightMain");
            m_MainLight.AddComponent<Light>();
            m_SubLight = new GameObject("LightSub");
            m_SubLight.AddComponent<Light>().intensity = 0.4f;
        }
        // Without the set the steps still play over an empty view.
        else Log.Error("blood-draw play: no bundle holds the procedure set");
        if (IVSetSource.Figures(source) is not { } figures) return;
        m_PatientModel = ProcedureSet.DressedPatient(figures, patient.gender ? PATIENT_MALE : PATIENT_FEMALE, patient, m_GCSPatient);
        if (m_PatientModel != null)
        {
            m_PatientModel.transform.localPosition = patient.gender ? m_PatientMalePos : m_PatientFemalePos;
            m_PatientModel.transform.localEulerAngles = System.Numerics.Vector3.Zero;
            m_PatientModel.SetActive(false);
        }
        if (m_Stage != null && ProcedureSet.MakeNurse(figures, m_Stage) is { } nurse)
        {
            m_Nurse = nurse;
            nurse.transform.localPosition = m_NursePosition;
            nurse.transform.localEulerAngles = m_NurseRotation;
        }
    }
}
