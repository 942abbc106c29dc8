using Qo.Engine;

namespace Qo.TriageSim.Play;

/// <summary>What the play asks of a stretcher crew: take a patient to a tarp slot, or head for another slot instead.</summary>
public interface IPatientCarrier
{
    void TakePatient(Patient patient, Transform slot);

    void SetUpdateDestination(Transform slot);
}
