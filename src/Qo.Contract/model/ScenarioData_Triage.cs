/*
 * Extends the scenario with triage patients, the list of tagged patient numbers and the tallies
 * per colour. The add and remove methods update list and tallies together, both through
 * ChangeCount.
 */
namespace Qo.Model;

public class ScenarioData_Triage : ScenarioData
{
    public List<PatientData_Triage>? patients;
    public List<int>? checked_patients;
    public PatientTriageCount? patients_triage_count;
    public int noname_count_male;
    public int noname_count_female;
    public string? map_name;

    /// <summary>
    /// The number is listed once, but the tally rises on each call, even for a number already
    /// listed.
    /// </summary>
    public void AddTriagePatientCount(int patientNumber, string? letter)
    {
        patients_triage_count ??= new PatientTriageCount();
        checked_patients ??= [];
        if (!checked_patients.Contains(patientNumber)) checked_patients.Add(patientNumber);
        ChangeCount(letter, 1);
    }

    /// <summary>
    /// The number leaves the list before the comparison: with 3 listed and tallies summing to 3, 2
    /// is below 3 and one is taken off; with tallies summing to 2, they stay.
    /// </summary>
    public void RemoveTriagePatientCount(int patientNumber, string? letter)
    {
        patients_triage_count ??= new PatientTriageCount();
        checked_patients?.Remove(patientNumber);
        var c = patients_triage_count;
        // Tallies restored from a resumed play can already be below the tagged list; taking one more
        // away would make them disagree with the patients that still carry a tag.
        if ((checked_patients?.Count ?? 0) >= c.red + c.yellow + c.green + c.black + c.gray) return;
        ChangeCount(letter, -1);
    }

    /// <summary>
    /// Callers create the tallies first. A null or unknown letter changes nothing.
    /// </summary>
    private void ChangeCount(string? letter, int delta)
    {
        var c = patients_triage_count!;
        switch (letter)
        {
            case "R": c.red = Math.Max(0, c.red + delta); break;
            case "Y": c.yellow = Math.Max(0, c.yellow + delta); break;
            case "G": c.green = Math.Max(0, c.green + delta); break;
            case "B": c.black = Math.Max(0, c.black + delta); break;
            case "GR": c.gray = Math.Max(0, c.gray + delta); break;
        }
    }
}
