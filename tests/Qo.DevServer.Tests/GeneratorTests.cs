/*
 * Runs ScenarioGenerator over many seeds and judges the patients by rules written out again here,
 * so a mistake in the generator is not simply repeated by its test. StartCategory and SaltCategory
 * work out the expected triage category from a patient's findings, while CheckVitals and CheckGcs
 * hold the values to plausible ranges and combinations. Some tests also collect what they have
 * seen over all the seeds, to show that every category or score really turns up. Procedure cases
 * come from a fixed list and are checked one by one.
 */
using Qo.DevServer.Scenarios;
using Qo.Model;

namespace Qo.DevServer.Tests;

// The generated patients are checked against the triage protocols as a nurse applies them, written
// here independently of how the generator picks its values.
public sealed class GeneratorTests
{
    /// <summary>
    /// Seeds run from 0 to 299. The coverage checks depend on this number: with too few seeds a
    /// rare score might not appear.
    /// </summary>
    private const int SEEDS = 300;

    /// <summary>
    /// The first rule that matches decides, so the order matters. A walker is G even with a
    /// respiration rate of 36; a patient who is not breathing is R if opening the airway brings
    /// breath back, else B. A rate of exactly 30 or a systolic pressure of exactly 80 does not yet
    /// make an R.
    /// </summary>
    private static string StartCategory(PatientData p)
    {
        if (p.can.walk) return "G";
        if (!p.can.breath) return p.is_revive && p.breath_kind != 0 ? "R" : "B";
        if (p.diagnosis.respiration_rate > 30) return "R";
        if (p.diagnosis.bp_sp < 80 || p.diagnosis.pulse == 0) return "R";
        if (p.response.motor < 6) return "R";
        return "Y";
    }

    // SALT: dead when not breathing after the airway is opened; immediate when commands are not
    // obeyed, there is no peripheral pulse or there is respiratory distress; minimal for walkers
    // with minor injuries only; else delayed.
    private static string SaltCategory(PatientData p)
    {
        // Patients who breathe again once the airway is opened pass this line and become R on the
        // next, through its last condition.
        if (!p.can.breath && !(p.is_revive && p.breath_kind != 0)) return "B";
        if (p.response.motor < 6 || p.diagnosis.bp_sp < 80 || p.diagnosis.respiration_rate > 30 || !p.can.breath) return "R";
        // A missing injury list counts as minor, since All is true for an empty one. A walker with
        // an injury of degree 2 is therefore Y here but G under START.
        var minor = (p.injury ?? []).All(i => i.degree <= 1);
        return p.can.walk && minor ? "G" : "Y";
    }

    [Fact]
    public void TriagePatientsCarryTheCategoryTheirFindingsGive()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < SEEDS; seed++)
        {
            var scenario = (ScenarioData_Triage)ScenarioGenerator.Create("triage", seed, "ko", null)!;
            Assert.InRange(scenario.patients!.Count, 9, 15);
            Assert.Equal(scenario.patients.Count, scenario.patients.Select(p => p.id).Distinct().Count());
            foreach (var p in scenario.patients)
            {
                // The seed and the whole patient go into the message, so a failure can be
                // reproduced from the test output.
                var why = $"seed {seed} patient {p.id}: {QoJson.Serialize(p)}";
                Assert.True(StartCategory(p) == p.triage.start, why);
                Assert.True(SaltCategory(p) == p.triage.salt, why);
                seen.Add(p.triage.start!);
                CheckVitals(p, why);
                // A patient who breathes only after the airway is opened counts as dead until it is.
                Assert.Equal(p.triage.start == "B" || p.is_revive, p.IsDie());
                if (p.is_revive) Assert.Contains("aLAa", p.aid_answer!);
            }
        }
        // Sorted, because the set has no order of its own; a category that never appeared in any
        // seed fails here.
        Assert.Equal(["B", "G", "R", "Y"], seen.Order());
    }

    private static void CheckVitals(PatientData p, string why)
    {
        var d = p.diagnosis;
        Assert.True(p.age is >= 18 and <= 85, why);
        CheckGcs(p.response, why);
        Assert.Equal(p.response.eye_opening + p.response.verbal + p.response.motor, p.gcs_score);
        // A patient without breath has zero vitals and the lowest total of 3, and must leave
        // before the ranges below, whose lower bounds a zero would fail.
        if (p.breath_kind == 0)
        {
            Assert.True(d.respiration_rate == 0 && d.pulse == 0 && d.bp_sp == 0 && p.gcs_score == 3, why);
            return;
        }
        Assert.True(d.respiration_rate is >= 8 and <= 40, why);
        Assert.True(d.pulse is >= 50 and <= 160, why);
        Assert.True(d.bp_sp > d.bp_dp && d.bp_dp >= 30 && d.bp_sp <= 180, why);
        Assert.True(d.oxygen is >= 80 and <= 100, why);
        Assert.True(d.temperature is >= 35f and <= 39f, why);
        if (p.can.walk) Assert.True(p.can.move && p.can.breath && p.response.motor == 6, why);
        // A null list counts as length 0 and fails here, so the loop that follows can rely on
        // having one.
        Assert.True((p.injury ?? []).Length is >= 1 and <= 3, why);
        foreach (var i in p.injury!) Assert.True((int)i.part is >= 1 and <= 18, why);
    }

    /// <summary>
    /// Verbal may be 0, unlike eye and motor, which start at 1. E3 V4 M5 passes, while E2 V4 M5
    /// fails because speech at that level needs the eyes at 3 or more. E2 V2 M3 passes as well.
    /// </summary>
    private static void CheckGcs(Response r, string why)
    {
        Assert.True(r.eye_opening is >= 1 and <= 4, why);
        Assert.True(r.verbal is >= 0 and <= 5, why);
        Assert.True(r.motor is >= 1 and <= 6, why);
        // Oriented or confused speech needs open eyes and a localizing or better motor answer; flexion
        // or worse comes with no more than sounds and eyes opening to pain.
        if (r.verbal >= 4) Assert.True(r.eye_opening >= 3 && r.motor >= 5, why);
        if (r.motor <= 3) Assert.True(r.verbal <= 2 && r.eye_opening <= 2, why);
    }

    // Blocks of five, and across scenarios every score the trainer asks for, the tube included.
    [Fact]
    public void GcsScenariosComeInFivesAndCoverEveryScore()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < SEEDS; seed++)
        {
            var gcs = (ScenarioData_GCS)ScenarioGenerator.Create("gcs", seed, "en", null)!;
            Assert.True(gcs.patients!.Count > 0 && gcs.patients.Count % 5 == 0, $"seed {seed}: {gcs.patients.Count} patients");
            foreach (var p in gcs.patients)
            {
                seen.Add("E" + p.response.eye_opening);
                seen.Add("V" + p.response.verbal);
                seen.Add("M" + p.response.motor);
                // The bound is exclusive: a patient of exactly 65 still gets the second colour.
                Assert.Equal(p.age > 65 ? "0xb1aca9" : "0x130c04", p.hair_color);
                Assert.InRange(p.hair_id, 0, 3);
            }
        }
        string[] all = ["E1", "E2", "E3", "E4", "V0", "V1", "V2", "V3", "V4", "V5", "M1", "M2", "M3", "M4", "M5", "M6"];
        // Except leaves the expected scores that never came up, so a failure lists what is
        // missing.
        Assert.Empty(all.Except(seen));
    }

    [Fact]
    public void NeurologicalPatientsHaveValidAnswers()
    {
        for (var seed = 0; seed < SEEDS; seed++)
        {
            var gcs = (ScenarioData_GCS)ScenarioGenerator.Create("gcs", seed, "en", null)!;
            Assert.All(gcs.patients!, p =>
            {
                CheckGcs(p.response, $"seed {seed}");
                Assert.Equal("gcs", p.type);
                Assert.Equal(p.response.eye_opening + p.response.verbal + p.response.motor, p.gcs_score);
            });

            var pupil = (ScenarioData_PupilReflex)ScenarioGenerator.Create("pupil_reaction", seed, "en", null)!;
            // The trainer plays blocks of five and judges sizes on toggles of 1 to 9 mm.
            Assert.Equal(0, pupil.patients!.Count % 5);
            foreach (var p in pupil.patients!)
            {
                // Hair colour is six characters here, without the "0x" that the GCS scenarios put
                // in front.
                Assert.True(p.skin_tone is >= 0 and <= 100 && p.hair_tone is >= 0 and <= 100 && p.hair_color!.Length == 6, $"seed {seed}: appearance");
                Assert.True(p.eye_left!.size <= 9 && p.eye_right!.size <= 9, $"seed {seed}: sizes within the toggles");
                var why = $"seed {seed} {QoJson.Serialize(p)}";
                foreach (var eye in new[] { p.eye_left!, p.eye_right! })
                {
                    Assert.True(eye.size is >= 1 and <= 9 && eye.shape is >= 0 and < 3 && eye.reaction_type is >= 0 and < 4, why);
                    // A fixed pupil is 6 to 9 mm wide and goes with a total score of at most 9.
                    // Together with the next rule, which makes pupils of 1 or 2 mm sluggish, this
                    // means a small pupil cannot be fixed.
                    if (eye.reaction_type == ScenarioGenerator.FIXED) Assert.True(eye.size >= 6 && p.gcs_score <= 9, why);
                    if (eye.size <= 2) Assert.Equal(ScenarioGenerator.SLUGGISH, eye.reaction_type);
                }
                CheckGcs(p.response, why);
            }

            var motor = (ScenarioData_Motor)ScenarioGenerator.Create("motor_power", seed, "en", null)!;
            foreach (var p in motor.patients!)
            {
                // Four grades parted by slashes, as in "5/5/3/4", each from 0 to 5.
                var grades = p.motor_power!.Split('/');
                Assert.Equal(4, grades.Length);
                Assert.All(grades, g => Assert.InRange(int.Parse(g, System.Globalization.CultureInfo.InvariantCulture), 0, 5));
                // Grading strength needs a patient who obeys.
                Assert.Equal(6, p.response.motor);
            }
        }
    }

    [Fact]
    public void ProcedureCasesNameTheirToolsFluidsRatesAndTubes()
    {
        string[] gauges = ["18G", "20G", "22G", "24G"];
        // Indexed by tube code, with the same values as s_Rank in BloodDrawCaseTests, so a change
        // to the tube codes has to reach both tables.
        int[] drawRank = [1, 0, 1, 2, 3, 4];
        foreach (var c in ProcedureCases.ALL)
        {
            var scenario = (ScenarioData_IV)ScenarioGenerator.Create(c.Type, 1, "ko", c.Id)!;
            var p = Assert.Single(scenario.patients!);
            Assert.Equal(c.Id, p.unique_id);
            Assert.NotEmpty(p.items_required!);
            Assert.Equal(4, p.parts_disabled!.Length);
            Assert.All(p.parts_disabled, s => Assert.InRange(s, 0, 5));
            // At least one arm can take the needle.
            Assert.Contains(0, p.parts_disabled);
            Assert.Equal(5, p.correct_part!.Length);
            Assert.Equal(3, p.hemostasis_success!.Length);
            if (c.Type == "iv_injection")
            {
                Assert.Contains(p.catheter_size, gauges);
                Assert.InRange(p.infusion_rate_required, 0, 300);
                // Injection cases must carry an empty array rather than null, as Assert.Empty
                // fails on null.
                Assert.Empty(p.blood_container_required!);
            }
            else
            {
                Assert.NotEmpty(p.blood_container_required!);
                var ranks = p.blood_container_required!.Select(t => drawRank[t]).ToArray();
                // A list that equals its own sorted form never steps down. Codes 0,2,3 give ranks
                // 1,1,2 and pass; 3,0 gives 2,1 and fails.
                Assert.Equal(ranks.Order(), ranks);
                Assert.Equal(p.blood_container_required!.Length > 1, p.blood_container_multiple_answer);
            }
        }
        // An id that belongs to another procedure type gives null instead of that other case, and
        // so does the type "ppe".
        Assert.Null(ScenarioGenerator.Create("iv_injection", 1, "ko", "bd-001"));
        Assert.Null(ScenarioGenerator.Create("ppe", 1, "ko", null));
    }

    [Fact]
    public void TheSameSeedGivesTheSameScenario()
    {
        // Compared as JSON, so equality covers the serialized content and not object identity. The
        // second assertion guards against a generator that ignores its seed.
        Assert.Equal(QoJson.Serialize(ScenarioGenerator.Create("triage", 42, "en", null)), QoJson.Serialize(ScenarioGenerator.Create("triage", 42, "en", null)));
        Assert.NotEqual(QoJson.Serialize(ScenarioGenerator.Create("triage", 42, "en", null)), QoJson.Serialize(ScenarioGenerator.Create("triage", 43, "en", null)));
    }
}
