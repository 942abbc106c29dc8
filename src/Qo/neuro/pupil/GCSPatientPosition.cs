using System.Numerics;
using Qo.Engine;

namespace Qo.Neuro.Pupil;

/// <summary>Puts the scene's patient at its place; a female figure sits a little further back.</summary>
public sealed class GCSPatientPosition : Behaviour
{
    public Transform? patient;
    public Vector3 position = new(-0.32765f, -0.71549f, -0.76878f);

    public void PatientPosition()
    {
        if (patient is null) return;
        bool female = patient.gameObject.GetComponent<GCSTextureManager>() is { CharacterType: PatientCharacterType.Female };
        patient.localPosition = position + (female ? new Vector3(0, 0, -0.005f) : Vector3.Zero);
    }
}
