using System;
using System.Globalization;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

public static partial class ScenarioGenerator
{
    public const int ROUND = 0;
    public const int OVOID = 1;
    public const int IRREGULAR = 2;
    public const int PROMPT = 0;
    public const int SLUGGISH = 1;
    public const int FIXED = 2;
    public const int HIPPUS = 3;

    // One patient in four is alert, one drowsy, one deeply unconscious, and one breathes through a tracheostomy
    // tube (verbal "T") at any level; every eye, verbal and motor score appears across a scenario.
    private static PatientData_GCS CreateGcsPatient(Random rng, string lang, int id)
    {
        var p = new PatientData_GCS();
        Person(p, rng, lang, id, GCS, 17, 90);
        NormalVitals(p, rng);
        var kind = rng.Next(4);
        var band = kind == 3 ? rng.Next(3) : kind;
        SetConsciousness(p, GcsTriple(rng, band), kind == 3);
        p.can = new Status { walk = false, move = p.response.motor >= 5, breath = true };
        // How the figure looks: grey hair from 65, as the trainer's own patients have it.
        p.hair_color = p.age > 65 ? "0xb1aca9" : "0x130c04";
        p.skin_tone = rng.Next(100);
        p.hair_tone = rng.Next(100);
        p.hair_id = rng.Next(4);
        return p;
    }

    // Pupil findings paired with a level of consciousness that fits them: a blown pupil or two fixed
    // dilated pupils come with a deep coma, pinpoint pupils with a drowsy patient.
    private static PatientData_PupilReflex CreatePupilPatient(Random rng, string lang, int id)
    {
        var p = new PatientData_PupilReflex();
        Person(p, rng, lang, id, PUPIL, 17, 90);
        NormalVitals(p, rng);
        // The close-up shows the face: a skin and hair tone, and hair that greys with age.
        p.skin_tone = Between(rng, 15, 75);
        p.hair_tone = Between(rng, 0, 40);
        p.hair_color = p.age >= 65 ? "9A948C" : p.age >= 50 ? "4A4440" : "1E1A18";
        Eye Normal() => new() { size = Between(rng, 3, 4), shape = ROUND, reaction_type = PROMPT };
        int band;
        Eye left, right;
        switch (rng.Next(7))
        {
            case 0:
                left = Normal();
                right = new Eye { size = left.size, shape = ROUND, reaction_type = PROMPT };
                band = 0;
                break;
            case 1:
                left = Normal();
                right = new Eye { size = Between(rng, 6, 8), shape = rng.Next(2) == 0 ? ROUND : OVOID, reaction_type = FIXED };
                band = 2;
                break;
            case 2:
                var dilated = Between(rng, 7, 8);
                left = new Eye { size = dilated, shape = ROUND, reaction_type = FIXED };
                right = new Eye { size = dilated, shape = ROUND, reaction_type = FIXED };
                band = 2;
                break;
            case 3:
                var pinpoint = Between(rng, 1, 2);
                left = new Eye { size = pinpoint, shape = ROUND, reaction_type = SLUGGISH };
                right = new Eye { size = pinpoint, shape = ROUND, reaction_type = SLUGGISH };
                band = 1;
                break;
            case 4:
                var mid = Between(rng, 4, 5);
                left = new Eye { size = mid, shape = ROUND, reaction_type = SLUGGISH };
                right = new Eye { size = mid, shape = ROUND, reaction_type = SLUGGISH };
                band = 1;
                break;
            case 5:
                var wide = Between(rng, 4, 5);
                left = new Eye { size = wide, shape = ROUND, reaction_type = HIPPUS };
                right = new Eye { size = wide, shape = ROUND, reaction_type = HIPPUS };
                band = 0;
                break;
            default:
                left = new Eye { size = Between(rng, 3, 4), shape = IRREGULAR, reaction_type = SLUGGISH };
                right = Normal();
                band = 0;
                break;
        }
        // Which side is affected is a coin toss.
        if (rng.Next(2) == 0) (left, right) = (right, left);
        p.eye_left = left;
        p.eye_right = right;
        SetConsciousness(p, GcsTriple(rng, band), false);
        return p;
    }

    // Grades in the order left arm, left leg, right arm, right leg, each 0 to 5.
    private static PatientData CreateMotorPatient(Random rng, string lang, int id)
    {
        var p = new PatientData();
        Person(p, rng, lang, id, MOTOR, 17, 90);
        NormalVitals(p, rng);
        SetConsciousness(p, new Response { eye_opening = 4, verbal = Between(rng, 4, 5), motor = 6 }, false);
        int[] g = [5, 5, 5, 5];
        switch (rng.Next(6))
        {
            case 0:
                break;
            case 1:
                g[0] = Between(rng, 0, 3);
                g[1] = Math.Min(5, g[0] + Between(rng, 0, 1));
                break;
            case 2:
                g[2] = Between(rng, 0, 3);
                g[3] = Math.Min(5, g[2] + Between(rng, 0, 1));
                break;
            case 3:
                g[1] = Between(rng, 0, 2);
                g[3] = Math.Clamp(g[1] + Between(rng, -1, 1), 0, 2);
                break;
            case 4:
                for (var i = 0; i < 4; i++) g[i] = Between(rng, 2, 4);
                break;
            default:
                g[rng.Next(4)] = Between(rng, 3, 4);
                break;
        }
        p.motor_power = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}", g[0], g[1], g[2], g[3]);
        p.can = new Status { walk = g[1] >= 4 && g[3] >= 4, move = true, breath = true };
        return p;
    }
}
