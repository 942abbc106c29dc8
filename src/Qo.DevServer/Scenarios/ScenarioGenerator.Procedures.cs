/*
 * Builds the one-patient scenario for an injection or a blood draw from a case in ProcedureCases.
 * The case supplies the clinical facts and required answers, the random source fills in the rest,
 * and the fields for the learner's choices start out empty.
 */
using System;
using System.Linq;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

public static partial class ScenarioGenerator
{
    private const int HAND_STEPS = 3;
    private const int PROCEDURE_STEPS = 5;

    private static ScenarioData_IV? CreateProcedure(string type, Random rng, string lang, string? caseId)
    {
        var cases = ProcedureCases.OfType(type).ToList();
        // Without a case id one is drawn at random; an id not found among the cases of this type
        // leaves chosen null, and Create then returns null.
        var chosen = string.IsNullOrEmpty(caseId) ? cases[rng.Next(cases.Count)] : cases.Find(c => c.Id == caseId);
        if (chosen == null) return null;
        var p = new PatientData_IV();
        // Must come before the case values, which overwrite the name, age and gender it draws.
        Person(p, rng, lang, 0, type, 18, 90);
        // The patient's hospital number, eight digits as on a ward wristband.
        p.id = rng.Next(10_000_000, 100_000_000);
        NormalVitals(p, rng);
        SetConsciousness(p, new Response { eye_opening = 4, verbal = 5, motor = 6 }, false);
        p.patient_name = lang == Web.Messages.EN ? chosen.NameEn : chosen.NameKo;
        p.age = chosen.Age;
        p.gender = chosen.Male;
        p.unique_id = chosen.Id;
        p.status_case = chosen.StatusCase;
        p.status = chosen.StatusCase + ".Status";
        // Only an injection gets a written order; a blood draw carries a message key like the
        // status does.
        p.prescription = type == IV ? Prescription(chosen, lang) : chosen.StatusCase + ".Prescription";
        p.conversation = chosen.StatusCase + ".Conversation";
        p.catheter_size = chosen.Catheter;
        // The spread copies the case's list, so changes to the patient do not reach the shared
        // case.
        p.items_required = [.. chosen.Tools];
        p.items_selected = [];
        p.fluid_required = chosen.Fluid;
        // Starts at -1 because 0 could be read as a chosen fluid.
        p.fluid_selected = -1;
        p.infusion_rate_required = chosen.Rate;
        p.parts_disabled = [.. chosen.Limbs];
        p.hemostasis_success = new bool[HAND_STEPS];
        p.correct_part = new bool[PROCEDURE_STEPS];
        p.comments = [.. Enumerable.Repeat("", PROCEDURE_STEPS)];
        p.blood_container_required = [.. chosen.Tubes];
        p.blood_container_selected = [];
        p.blood_container_order = [];
        p.blood_container_multiple_answer = chosen.Tubes.Length > 1;
        return new ScenarioData_IV { patients = [p], comments = [] };
    }

    // The order as the ward writes it, in the case's language; fluid names are the catalogue's.
    private static string Prescription(ProcedureCases.Case c, string lang)
    {
        string fluid = Qo.Content.Iv.IvCatalogues.Fluids[c.Fluid].name;
        // A rate of 0 means unrestricted flow here; 80 becomes 80cc/hr.
        string rate = c.Rate == 0 ? "Full Drop" : c.Rate.ToString(System.Globalization.CultureInfo.InvariantCulture) + "cc/hr";
        return lang == Web.Messages.EN
            ? $"{fluid} IV, {rate}, catheter {c.Catheter}"
            : $"{fluid} 정맥 주입, {rate}, 카테터 {c.Catheter}";
    }
}
