using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Model;

namespace Qo.Procedures.Rig;

/// <summary>The rooms and people both procedure trainers stand in: the patient room and the nurse station of the
/// procedure set, a patient model in bed dressed as the record describes, and the nurse.</summary>
public static class ProcedureSet
{
    public const string NURSE = "Motor_Nurse";

    // Looks for a record that leaves the appearance unset.
    private const int DEFAULT_HAIR = 1, DEFAULT_WEIGHT = 60, DEFAULT_SKIN = 45, DEFAULT_HAIR_TONE = 30, DEFAULT_AGE = 50;

    /// <summary>The patient room and the nurse station made from the set.</summary>
    public static (GameObject patientRoom, GameObject nurseStation) Rooms(AssetBundle set, Transform? parent = null) =>
        (IVSet.Instantiate(set, IVSetNames.PATIENT_ROOM, parent), IVSet.Instantiate(set, IVSetNames.NURSE_STATION, parent));

    /// <summary>A patient model made from a template of the figures, dressed from the record; null when the figures lack it.</summary>
    public static GameObject? DressedPatient(AssetBundle figures, string template, PatientData_IV patient, Transform? parent = null)
    {
        if (!figures.Contains(QoBundleEntries.Template(template))) return null;
        var model = IVSet.Instantiate(figures, template, parent);
        IVPatientModels.Wire(model).CharacterSet(
            patient.hair_id >= 0 ? patient.hair_id : DEFAULT_HAIR,
            patient.age > 0 ? (int)patient.age : DEFAULT_AGE,
            patient.patient_weight > 0 ? patient.patient_weight : DEFAULT_WEIGHT,
            patient.skin_tone >= 0 ? patient.skin_tone : DEFAULT_SKIN,
            patient.hair_tone >= 0 ? patient.hair_tone : DEFAULT_HAIR_TONE);
        return model;
    }

    /// <summary>The nurse under a stage; null when the figures lack her.</summary>
    public static GameObject? MakeNurse(AssetBundle figures, Transform stage) =>
        figures.Contains(QoBundleEntries.Template(NURSE)) ? IVSet.Nurse(figures, stage) : null;
}
