/*
 * Creates the patients of a mass-casualty scenario together with their right tags and required
 * aids. CreateTriage first fixes how many patients each category gets, shuffles that plan and has
 * CreateTriagePatient build one patient per entry. That method sets the common fields and hands
 * over to Minimal, Delayed, Immediate or Dead, whose findings must lead back to the planned tag.
 * One Random is passed through all of it, so adding, removing or reordering draws changes what a
 * given seed produces.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

// Mass-casualty patients whose findings lead to one category under both START and SALT:
// walking with minor wounds is green (minimal); not breathing even with an opened airway is black
// (dead); breathing only once the airway is opened, breathing over 30 a minute, no radial pulse
// (systolic below 80) or not obeying commands is red (immediate); everyone else is yellow (delayed).
public static partial class ScenarioGenerator
{
    public const string GREEN = "G";
    public const string YELLOW = "Y";
    public const string RED = "R";
    public const string BLACK = "B";

    private const int INJURY_BURN = 7;
    private const int INJURY_CUT = 18;
    /// <summary>
    /// Aid codes in aid_answer are looked up by the evaluator as substrings of the learner's
    /// aid_id, so both sides must keep the same spelling and case.
    /// </summary>
    private const string AIRWAY = "aLAa";

    private static ScenarioData_Triage CreateTriage(Random rng, string lang)
    {
        // The ranges add up to 9 to 15 patients, with at least one in each category.
        var plan = new List<string>();
        Add(plan, GREEN, Between(rng, 3, 5));
        Add(plan, YELLOW, Between(rng, 2, 4));
        Add(plan, RED, Between(rng, 3, 4));
        Add(plan, BLACK, Between(rng, 1, 2));
        // Fisher-Yates shuffle: j may equal i, which keeps all orders equally likely. Without it
        // the patients would stand grouped by category and their position would give the answer
        // away.
        for (var i = plan.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (plan[i], plan[j]) = (plan[j], plan[i]);
        }
        var patients = new List<PatientData_Triage>(plan.Count);
        // Ids run from 1 and are unique, which the evaluator needs to pair an uploaded patient
        // with its key.
        for (var i = 0; i < plan.Count; i++) patients.Add(CreateTriagePatient(rng, lang, i + 1, plan[i]));
        return new ScenarioData_Triage
        {
            patients = patients,
            checked_patients = [],
            patients_triage_count = new PatientTriageCount(),
        };
    }

    private static void Add(List<string> plan, string tag, int count)
    {
        for (var i = 0; i < count; i++) plan.Add(tag);
    }

    private static PatientData_Triage CreateTriagePatient(Random rng, string lang, int id, string tag)
    {
        var p = new PatientData_Triage
        {
            cloth_cut = [false, false],
            injury_check = [false, false, false],
            triage_history = [],
            triage_review = [],
        };
        // Has to run before the category methods, since it resets injury, aid_answer and symptoms
        // to empty lists.
        Person(p, rng, lang, id, TRIAGE, 18, 85);
        // One tag serves both methods, so findings must never be changed in a way that makes START
        // and SALT disagree.
        p.triage = new Triages { start = tag, salt = tag };
        switch (tag)
        {
            case GREEN: Minimal(p, rng); break;
            case YELLOW: Delayed(p, rng); break;
            case RED: Immediate(p, rng); break;
            default: Dead(p, rng); break;
        }
        // One flag per injury, so it can only be sized once the category method has set the
        // injuries; it replaces the array made above.
        p.injury_check = new bool[p.injury!.Length];
        return p;
    }

    /// <summary>
    /// Walking is what makes this patient green. aid_answer stays empty, so the evaluator counts
    /// any aid given here as unneeded.
    /// </summary>
    private static void Minimal(PatientData_Triage p, Random rng)
    {
        NormalVitals(p, rng);
        p.can = new Status { walk = true, move = true, breath = true };
        SetConsciousness(p, new Response { eye_opening = 4, verbal = rng.Next(4) == 0 ? 4 : 5, motor = 6 }, false);
        p.pain_scale = Between(rng, 1, 4);
        // Cuts and first-degree-like burns of a limb only: nothing that needs treating on the spot.
        p.injury = [Limb(rng, rng.Next(3) == 0 ? INJURY_BURN : INJURY_CUT, 1)];
    }

    /// <summary>
    /// Each value stays on the near side of the red limits: breathing at most 28, systolic at least
    /// 100 and motor 6, while walk = false rules out green.
    /// </summary>
    private static void Delayed(PatientData_Triage p, Random rng)
    {
        NormalVitals(p, rng);
        p.can = new Status { walk = false, move = true, breath = true };
        // The vitals are changed in a local and assigned back below; the assignment must stay in
        // case Diagnosis is a value type.
        var d = p.diagnosis;
        d.respiration_rate = Between(rng, 16, 28);
        d.pulse = Between(rng, 85, 118);
        d.bp_sp = Between(rng, 100, 135);
        // Derived from the systolic value, so it must follow it; the results lie between 55 and
        // 105.
        d.bp_dp = d.bp_sp - Between(rng, 30, 45);
        d.oxygen = Between(rng, 93, 97);
        p.diagnosis = d;
        SetConsciousness(p, new Response { eye_opening = Between(rng, 3, 4), verbal = Between(rng, 4, 5), motor = 6 }, false);
        p.pain_scale = Between(rng, 4, 7);
        // A leg wound that stops walking; a bleeding cut gets a bandage.
        var leg = new Injury { part = Part(Between(rng, 13, 18), rng), injury = INJURY_CUT, degree = 2 };
        p.injury = rng.Next(2) == 0 ? [leg] : [leg, Torso(rng, INJURY_BURN, 2)];
        // Required with or without the burn, because both variants include the leg cut.
        p.aid_answer = ["aLB1a"];
    }

    /// <summary>
    /// One of four equally likely pictures, each with at least one finding that makes the patient
    /// red. NormalVitals gives the starting values, and each case must set breathing rate, pulse,
    /// systolic pressure and consciousness again.
    /// </summary>
    private static void Immediate(PatientData_Triage p, Random rng)
    {
        NormalVitals(p, rng);
        p.can = new Status { walk = false, move = false, breath = true };
        p.pain_scale = Between(rng, 6, 10);
        var d = p.diagnosis;
        d.oxygen = Between(rng, 85, 93);
        switch (rng.Next(4))
        {
            case 0:
                // Breathes again only once the airway is opened.
                p.can = new Status { walk = false, move = false, breath = false };
                // This flag is what separates the patient from a dead one, who also has breath =
                // false.
                p.is_revive = true;
                d.respiration_rate = Between(rng, 8, 12);
                d.pulse = Between(rng, 100, 125);
                d.bp_sp = Between(rng, 90, 110);
                SetConsciousness(p, new Response { eye_opening = 1, verbal = 1, motor = Between(rng, 2, 4) }, false);
                p.injury = [Head(rng)];
                p.aid_answer = [AIRWAY];
                break;
            case 1:
                // Respiratory distress.
                p.breath_kind = rng.Next(2) == 0 ? 2 : 4;
                // Starts at 31 because exactly 30 does not yet count as over 30; here the
                // breathing rate alone makes the patient red.
                d.respiration_rate = Between(rng, 31, 40);
                d.pulse = Between(rng, 105, 130);
                d.bp_sp = Between(rng, 95, 120);
                SetConsciousness(p, new Response { eye_opening = Between(rng, 3, 4), verbal = 4, motor = 6 }, false);
                p.can = new Status { walk = false, move = true, breath = true };
                p.injury = [Torso(rng, INJURY_BURN, 3)];
                p.symptoms = [new Symptoms { cc = 18 }];
                break;
            case 2:
                // Shock from a bleeding limb: no radial pulse, a tourniquet is needed.
                d.respiration_rate = Between(rng, 22, 30);
                d.pulse = Between(rng, 125, 150);
                // Stays below 80, the limit for a radial pulse. The breathing rate above stops at
                // 30, so pressure is the deciding sign.
                d.bp_sp = Between(rng, 60, 78);
                SetConsciousness(p, new Response { eye_opening = 3, verbal = 4, motor = 6 }, false);
                p.injury = [Limb(rng, INJURY_CUT, 3)];
                p.aid_answer = ["aLB1b"];
                break;
            default:
                // Head injury: does not obey commands.
                d.respiration_rate = Between(rng, 12, 28);
                d.pulse = Between(rng, 55, 100);
                d.bp_sp = Between(rng, 110, 160);
                // Severe gives a motor score of 1 to 5, never the 6 that stands for obeying
                // commands. The other vitals stay inside the limits, so this alone decides.
                SetConsciousness(p, Severe(rng), false);
                p.injury = [Head(rng)];
                break;
        }
        // Done after the switch because each case sets its own systolic value. The floor matters
        // in shock: 60 less 45 would be 15 and becomes 30.
        d.bp_dp = Math.Max(30, d.bp_sp - Between(rng, 25, 45));
        p.diagnosis = d;
    }

    /// <summary>
    /// NormalVitals is not called, so only a lowered temperature is set in the diagnosis. No aid is
    /// required either, and aid given here counts as unneeded.
    /// </summary>
    private static void Dead(PatientData_Triage p, Random rng)
    {
        p.can = new Status { walk = false, move = false, breath = false };
        p.breath_kind = 0;
        p.is_revive = false;
        p.diagnosis = new Diagnosis { temperature = Temperature(rng, 33.5f, 35.5f) };
        SetConsciousness(p, new Response { eye_opening = 1, verbal = 1, motor = 1 }, false);
        p.pain_scale = 0;
        p.injury = rng.Next(2) == 0 ? [Head(rng)] : [Torso(rng, INJURY_CUT, 3)];
    }

    // Region codes: 1-6 head and trunk, 7-11 arms, 12 pelvis, 13-18 legs; the tenths digit is the side.
    private static float Part(int region, Random rng) =>
        float.Parse(string.Format(CultureInfo.InvariantCulture, "{0}.{1}", region, Between(rng, 1, 2)), CultureInfo.InvariantCulture);

    /// <summary>
    /// A coin toss picks arm or leg, which skips region 12, the pelvis, lying between the two
    /// ranges. Part then adds the side: region 14 with side 2 becomes 14.2.
    /// </summary>
    private static Injury Limb(Random rng, int kind, int degree)
    {
        var region = rng.Next(2) == 0 ? Between(rng, 7, 11) : Between(rng, 13, 18);
        return new Injury { part = Part(region, rng), injury = kind, degree = degree };
    }

    /// <summary>
    /// Draws from regions 3 to 6 only, leaving 1 and 2 to Head, so the two never overlap.
    /// </summary>
    private static Injury Torso(Random rng, int kind, int degree) => new() { part = Part(Between(rng, 3, 6), rng), injury = kind, degree = degree };

    private static Injury Head(Random rng) => new() { part = Part(Between(rng, 1, 2), rng), injury = INJURY_CUT, degree = 3 };
}
