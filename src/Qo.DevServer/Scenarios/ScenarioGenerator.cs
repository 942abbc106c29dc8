using System;
using System.Collections.Generic;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

// Builds a new scenario with its patients and the right answers. The same seed gives the same
// scenario, so a failing case can be replayed.
public static partial class ScenarioGenerator
{
    public const string TRIAGE = "triage";
    public const string GCS = "gcs";
    public const string PUPIL = "pupil_reaction";
    public const string MOTOR = "motor_power";
    public const string IV = "iv_injection";
    public const string BLOOD_DRAW = "blood_draw";

    public static readonly IReadOnlyList<string> TYPES = [TRIAGE, GCS, PUPIL, MOTOR, IV, BLOOD_DRAW];

    private const int NEURO_PATIENTS = 10;

    // Null when the type is unknown or the named case does not exist.
    public static ScenarioData? Create(string type, int seed, string lang, string? caseId) => type switch
    {
        TRIAGE => CreateTriage(new Random(seed), lang),
        GCS => new ScenarioData_GCS { patients = Many(new Random(seed), lang, CreateGcsPatient) },
        PUPIL => new ScenarioData_PupilReflex { patients = Many(new Random(seed), lang, CreatePupilPatient) },
        MOTOR => new ScenarioData_Motor { patients = Many(new Random(seed), lang, CreateMotorPatient) },
        IV or BLOOD_DRAW => CreateProcedure(type, new Random(seed), lang, caseId),
        _ => null,
    };

    private static List<T> Many<T>(Random rng, string lang, Func<Random, string, int, T> make)
    {
        var list = new List<T>(NEURO_PATIENTS);
        for (var i = 0; i < NEURO_PATIENTS; i++) list.Add(make(rng, lang, i));
        return list;
    }

    private static int Between(Random rng, int min, int max) => rng.Next(min, max + 1);

    private static float Temperature(Random rng, float min, float max) =>
        MathF.Round(min + (float)rng.NextDouble() * (max - min), 1);

    // Who the patient is and how they look; the clinical part is filled by each generator.
    private static void Person<T>(T p, Random rng, string lang, int id, string type, int minAge, int maxAge) where T : PatientData
    {
        p.type = type;
        p.id = id;
        p.gender = rng.Next(2) == 0;
        p.age = Between(rng, minAge, maxAge);
        p.nationality = "korea";
        p.patient_name = Names.Pick(rng, lang, p.gender);
        p.patient_weight = Between(rng, 20, 80);
        p.hair_color = "";
        p.aid_answer = [];
        p.aid_history = [];
        p.injury = [];
        p.symptoms = [];
        p.user_motor_power = "";
    }

    // A Glasgow Coma Scale triple that a real patient can show: oriented speech only with open eyes
    // and obeyed commands, no speech or eye opening beyond pain with a flexing or worse motor answer.
    private static Response GcsTriple(Random rng, int band) => band switch
    {
        0 => new Response { eye_opening = Between(rng, 3, 4), verbal = rng.Next(3) == 0 ? 4 : 5, motor = 6 },
        1 => Moderate(rng),
        _ => Severe(rng),
    };

    private static Response Moderate(Random rng)
    {
        var eye = Between(rng, 2, 3);
        return new Response { eye_opening = eye, verbal = eye == 3 ? Between(rng, 2, 4) : Between(rng, 2, 3), motor = 5 };
    }

    private static Response Severe(Random rng)
    {
        var motor = Between(rng, 1, 5);
        var eye = motor <= 3 ? Between(rng, 1, 2) : 2;
        var verbal = motor <= 3 ? Between(rng, 1, 2) : 2;
        return new Response { eye_opening = eye, verbal = verbal, motor = motor };
    }

    private static void SetConsciousness(PatientData p, Response r, bool intubated)
    {
        if (intubated) r.verbal = 0;
        p.response = r;
        p.gcs_score = r.eye_opening + r.verbal + r.motor;
        p.gcs = p.gcs_score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.avpu = r.eye_opening switch { 4 => "A", 3 => "V", 2 => "P", _ => "U" };
    }

    private static void NormalVitals(PatientData p, Random rng)
    {
        p.can = new Status { walk = false, move = true, breath = true };
        p.breath_kind = 1;
        var sp = Between(rng, 105, 140);
        p.diagnosis = new Diagnosis
        {
            respiration_rate = Between(rng, 12, 20), bp_sp = sp, bp_dp = sp - Between(rng, 35, 50),
            pulse = Between(rng, 60, 100), oxygen = Between(rng, 95, 99), temperature = Temperature(rng, 36.1f, 37.4f),
        };
    }
}
