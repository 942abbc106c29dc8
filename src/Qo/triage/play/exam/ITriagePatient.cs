using Qo.Model;

namespace Qo.TriageSim.Play;

// What the examination page asks of the map patient it was opened for: the record it writes into and the record
// operations that also keep the map's tags and tallies right. The play scene's patient provides them; a page opened
// outside a play (the check scene, tests) uses the record alone.
public interface ITriagePatient
{
    PatientData_Triage Data { get; }

    /// <summary>A colleague was called to help turn this patient, so it turns freely.</summary>
    bool IsCallColleague { get; set; }

    void AddTriage(string letter, string method);

    void DeleteTriage(int index);

    /// <summary>Records an intervention by its number (1-based, see <see cref="RecordPatient.GetIntervationCode"/>); the code, or empty when nothing was recorded.</summary>
    string AddIntervation(int number, int injury);

    void SetCheckLevel(int level);

    /// <summary>Recomputes the map model's body state after an intervention changed whether the patient lives.</summary>
    void SetSimpleAnimation(bool reset);
}
