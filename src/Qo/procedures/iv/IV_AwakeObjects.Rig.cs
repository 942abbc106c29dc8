using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Scene3D;
using Qo.Model;
using Qo.Procedures.Rig;
using Qo.TriageSim.Characters;

namespace Qo.Procedures;

// Where the 3D set joins the play: the rooms, the cannulation rig and its lights, the patient models in bed and the
// nurse, all from the procedure's bundles; the camera follows the rig's stage.
public partial class IV_AwakeObjects
{
    public const string NURSE = ProcedureSet.NURSE;

    public GameObject? m_NurseStation3D;
    public GameObject? m_PatientRoom3D;

    private void SetUpRigModels(PatientData_IV patient)
    {
        var source = gameObject.App.GetService<IVSetSource>();
        var set = IVSetSource.Set(source);
        var figures = IVSetSource.Figures(source);
        if (set is null)
        {
            // Without the set the steps still play over an empty view.
            Log.Error("IV play: no bundle holds the procedure set");
            return;
        }
        var main = new GameObject("LightMain").AddComponent<Light>();
        var sub = new GameObject("LightSub").AddComponent<Light>();
        sub.intensity = 0.4f;
        (m_PatientRoom3D, m_NurseStation3D) = ProcedureSet.Rooms(set);
        var rig = IVSet.BuildRig(set);
        rig.LightMain = main;
        rig.LightSub = sub;
        rig.backgroundPatientRoom = m_PatientRoom3D;
        rig.backgroundNurseStation = m_NurseStation3D;
        var room = m_PatientRoom3D.transform;
        rig.RefletionProbe = room.Children.FirstOrDefault(c => c.name == CatheterManager.REFLECTION_PROBE_NAME)?.gameObject
            ?? room.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == CatheterManager.REFLECTION_PROBE_NAME)?.gameObject;
        rig.HoisptalBed = room.Children.FirstOrDefault(c => c.name == IVSetNames.BED)?.GetComponent<SkinnedMeshRenderer>();
        m_CatheterManager = rig;

        if (figures is not null)
        {
            bool fractured = IsFractured(patient.parts_disabled);
            m_PatientMale = PatientModel(figures, fractured ? IVPatientModels.MALE_FRACTURED : IVPatientModels.MALE, patient);
            m_PatientFemale = PatientModel(figures, fractured ? IVPatientModels.FEMALE_FRACTURED : IVPatientModels.FEMALE, patient);
            if (figures.Contains(QoBundleEntries.Template(NURSE)))
            {
                // The rig poses the nurse under her stage; the stage stands her at the bedside.
                var stage = new GameObject("Stage");
                IVSet.PlaceNurseStage(stage.transform);
                m_Stage = stage.transform;
                m_Nurse = ProcedureSet.MakeNurse(figures, stage.transform);
                rig.nurse = m_Nurse;
            }
        }
        rig.StartCatheterManager();
        rig.ChangeState(IVInjectionState.TreatmentRoom);
    }

    // One patient model in bed, dressed as the record describes, a fractured site under its bandage.
    private static GameObject? PatientModel(AssetBundle figures, string template, PatientData_IV patient)
    {
        if (ProcedureSet.DressedPatient(figures, template, patient) is not { } model) return null;
        if (model.GetComponent<PatientWoundManager>() is { } wounds)
        {
            if (BandageFor(patient.parts_disabled) is var (slot, bandage))
            {
                var part = (BandagePart)bandage;
                if (slot == 1) wounds.numBandage1 = part;
                else wounds.numBandage2 = part;
            }
            wounds.Bandage(1, 0);
            wounds.Bandage(2, 0);
        }
        model.SetActive(false);
        return model;
    }

    private void SetRigCatheterSize(int catheterType) => m_CatheterManager?.SetCatheterSize((AngioCatheterType)catheterType);

    private void SetRigPatient(GameObject? patient)
    {
        if (m_CatheterManager is not { } rig) return;
        rig.patient = patient;
        // The stage decides who is seen: the patient shows in the room only.
        rig.ChangeState(rig.iVInjectionState);
    }

    // The identification step walks into the patient's room.
    public void RigEnterPatientsRoom() => m_CatheterManager?.ChangeState(IVInjectionState.PatientsRoom);

    private void SetUpModels(PatientData_IV patient) => SetUpRigModels(patient);
}
