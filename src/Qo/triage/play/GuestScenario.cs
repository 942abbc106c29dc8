/*
 * Builds a fixed triage scenario from a constant table, as an object or as JSON text. Build turns
 * each row into a patient and derives the fields that the table does not hold. Nothing is cached,
 * so each call returns new objects and a caller may change them without touching the table.
 */
using Qo.Model;

namespace Qo.TriageSim.Play;

/// <summary>The resource "patients": the scenario a guest plays (no one signed in), fifteen casualties of a road
/// accident whose findings give each one category under both protocols.</summary>
public static class GuestScenario
{
    public const string RESOURCE = "patients";

    // tag, male, age, walks, moves, breath kind, respiration, motor, injury part, injury kind, degree
    private static readonly (string tag, bool male, int age, bool walk, bool move, int breath, int rate, int motor, float part, int kind, int degree)[] CASES =
    [
        ("G", true, 34, true, true, 1, 18, 6, 9.1f, 18, 1),
        ("R", false, 52, false, false, 2, 34, 6, 4.1f, 1, 5),
        ("Y", true, 45, false, true, 1, 22, 6, 14.3f, 1, 4),
        ("G", false, 27, true, true, 1, 16, 6, 15.3f, 18, 2),
        ("B", true, 61, false, false, 0, 0, 1, 1.1f, 1, 6),
        ("Y", false, 38, false, true, 1, 24, 6, 13.1f, 4, 3),
        ("R", true, 23, false, false, 1, 8, 4, 1.1f, 2, 5),
        ("G", true, 70, true, true, 1, 20, 6, 11.3f, 18, 1),
        ("R", false, 44, false, false, 4, 36, 5, 5.1f, 7, 6),
        ("Y", true, 30, false, true, 1, 20, 6, 16.1f, 1, 3),
        ("G", false, 19, true, true, 1, 18, 6, 8.1f, 7, 1),
        ("B", false, 77, false, false, 0, 0, 1, 4.3f, 1, 6),
        ("R", true, 56, false, false, 2, 32, 6, 14.1f, 1, 6),
        ("Y", false, 63, false, true, 1, 22, 6, 9.3f, 4, 4),
        ("G", true, 41, true, true, 1, 17, 6, 7.1f, 18, 2),
    ];

    /// <summary>
    /// Rows must agree with their tag, as nothing checks them here: only "G" rows walk, only "G"
    /// and "Y" rows move, and only "B" rows have breath kind 0.
    /// </summary>
    public static ScenarioData_Triage Build()
    {
        var patients = new List<PatientData_Triage>();
        for (int i = 0; i < CASES.Length; i++)
        {
            // The id is the row's position plus one, so inserting a row renumbers those after it.
            // Motor 6 also gives eye opening 4 and verbal 5, while anything lower gives 1 for
            // both: the row with motor 4 gets 1, 1 and 4. Walkers get pain 2 and the others 5, and
            // breath kind 0 becomes "not breathing".
            var c = CASES[i];
            patients.Add(new PatientData_Triage
            {
                id = i + 1,
                type = QoConfig.SCENARIO_TYPE_TRIAGE,
                gender = c.male,
                age = c.age,
                triage = new Triages { start = c.tag, salt = c.tag == "B" ? "B" : c.tag },
                can = new Status { walk = c.walk, move = c.move, breath = c.breath != 0 },
                breath_kind = c.breath,
                diagnosis = new Diagnosis { respiration_rate = c.rate },
                response = new Response { eye_opening = c.motor >= 6 ? 4 : 1, verbal = c.motor >= 6 ? 5 : 1, motor = c.motor },
                pain_scale = c.walk ? 2 : 5,
                injury = [new Injury { part = c.part, injury = c.kind, degree = c.degree }],
                cloth_cut = [false, false],
                injury_check = [false],
                triage_history = [],
                triage_review = [],
            });
        }
        // The casualty count is taken from the list, so it follows the table, and the scenario
        // starts with no patient checked.
        return new ScenarioData_Triage
        {
            scenario_type = QoConfig.SCENARIO_TYPE_TRIAGE,
            location = "Road",
            accident = "Traffic",
            casualties_count = patients.Count,
            patients = patients,
            checked_patients = [],
            patients_triage_count = new PatientTriageCount(),
        };
    }

    public static string Text() => QoJson.Serialize(Build());
}
