using Qo.Engine;
using Qo.TriageSim.Play;

namespace Qo.TriageSim.Characters;

public sealed partial class QoResourceManager
{
    /// <summary>Sends a carry team for a patient: the team already carrying it is sent to the new slot, else a new team is made.</summary>
    /// <returns>False when the bundle has no carry-team template.</returns>
    public bool SpawnParamedic(Patient patient, Transform destination)
    {
        if (m_Paramedic == null) return false;
        if (patient.m_isTakingState)
        {
            patient.UpdateParamedicDestination(destination);
            return true;
        }
        var crew = Instantiate(m_Paramedic);
        crew.name = m_Paramedic.name;
        crew.SetActive(true);
        if (crew.GetComponent<ParamedicManager>() is not { } pm)
        {
            Log.Error($"carry team template '{m_Paramedic.name}' has no {nameof(ParamedicManager)}; the patient stays where it is");
            Destroy(crew);
            return true;
        }
        pm.TakePatient(patient, destination);
        return true;
    }
}
