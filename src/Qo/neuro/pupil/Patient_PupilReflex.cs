using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Scene3D;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.Neuro.Pupil;

/// <summary>The pupil trainer's patient model: dresses itself from a record and hands the eyes to its pupil manager.</summary>
public sealed class Patient_PupilReflex : Behaviour
{
    public Animator? m_Animator;
    public PatientData_PupilReflex? m_Data;
    public TriageDetailTextureManager? m_TextureManager;
    public SkinnedMeshRenderer[] m_Hairs = [];
    public PupilReflexManager? m_PupilReflexManager;
    public Transform? m_VCamFHeadPoint001, m_VCamLHeadPoint002, m_VCamLFLeftPoint, m_VCamLFRightPoint;

    public void SetData(PatientData_PupilReflex data)
    {
        m_Data = data;
        var hair = m_Hairs.Length == 0 ? null : m_Hairs[QoUtil.RandomSource.Next(m_Hairs.Length)];
        m_TextureManager?.CharacterSet_GCS((int)data.age, data.patient_weight, hair, data.skin_tone, data.hair_tone, data.hair_color);
        if (m_PupilReflexManager is not { } manager) return;
        manager.InitPatient();
        // A record without an eye shows a round mid-size pupil rather than failing the patient.
        var left = data.eye_left ?? new Eye { size = 4 };
        var right = data.eye_right ?? new Eye { size = 4 };
        manager.PupilRexflexPatientCreate(left.size, (Shape)left.shape, (ReactionType)left.reaction_type, true);
        manager.PupilRexflexPatientCreate(right.size, (Shape)right.shape, (ReactionType)right.reaction_type, false);
    }

    public PupilReflexManager? GetPupilManager() => m_PupilReflexManager;

    public void ActivePenLight(bool isLeft) => m_PupilReflexManager?.ActivePenLight(isLeft);

    public void DeactivePenLight() => m_PupilReflexManager?.DeactivePenLight();
}
