using System.Collections.Generic;
using System.Linq;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

// The fixed patient cases of the IV and blood-draw trainers. Tool, fluid and tube numbers are the
// positions in the trainers' catalogues (see README).
public static class ProcedureCases
{
    public sealed record Case(
        string Type, string Id, string NameKo, string NameEn, float Age, bool Male, string StatusCase,
        string Catheter, int[] Tools, int Fluid, int Rate, int[] Limbs, int[] Tubes);

    // IV tools are the required codes of the tool catalogue (gloves, tourniquet, chlorhexidine swab, catheter,
    // IV set, film dressing, tape, sharps box); fluids are positions in the fluid catalogue.
    private static readonly int[] s_IvTools = Qo.Content.Iv.IvCatalogues.RequiredToolCodes;
    // Blood-draw tools are the venepuncture tray of the tool catalogue (gloves, tourniquet, alcohol swab,
    // vacuum holder with needle, butterfly set, gauze, plaster, sharps box).
    private static readonly int[] s_BdTools = Qo.Content.Iv.BdCatalogues.RequiredToolCodes;

    // Limb states (left hand, left forearm, right hand, right forearm): 0 normal, 1 burned,
    // 2 broken bone, 3 arm to be spared, 4 a line in place for three days, 5 side effect.
    // IV fluids: 0 NaCl 0.9 % 1000, 1 NaCl 0.9 % 250, 2 NaCl 0.9 % 100, 3 Hartmann's 1000, 4 D5W 1000,
    // 5 D5W 250, 6 D5W 100, 7 D5 in NaCl 0.45 % 1000, 8 NaCl 0.45 % 1000, 9 D10W 250; rate 0 = full drop.
    public static readonly IReadOnlyList<Case> ALL =
    [
        new(ScenarioGenerator.IV, "iv-001", "김영수", "Robert Clark", 78, true, "IV.Case.Dehydration", "20G", s_IvTools, 0, 100, [0, 0, 0, 0], []),
        new(ScenarioGenerator.IV, "iv-002", "이지은", "Laura Wilson", 34, false, "IV.Case.Trauma", "18G", s_IvTools, 3, 0, [0, 2, 0, 0], []),
        new(ScenarioGenerator.IV, "iv-003", "박순자", "Mary Walker", 86, false, "IV.Case.Elderly", "24G", s_IvTools, 7, 60, [0, 0, 4, 0], []),
        new(ScenarioGenerator.IV, "iv-004", "최민호", "David Moore", 52, true, "IV.Case.Antibiotics", "22G", s_IvTools, 2, 100, [0, 0, 3, 3], []),
        new(ScenarioGenerator.IV, "iv-005", "정하윤", "Emma Taylor", 27, false, "IV.Case.Burn", "18G", s_IvTools, 3, 250, [1, 1, 0, 0], []),
        new(ScenarioGenerator.IV, "iv-006", "강도윤", "Daniel Lewis", 61, true, "IV.Case.Phlebitis", "22G", s_IvTools, 0, 80, [0, 5, 0, 0], []),
        new(ScenarioGenerator.IV, "iv-007", "송미경", "Helen Turner", 45, false, "IV.Case.Hypoglycemia", "20G", s_IvTools, 9, 50, [0, 0, 0, 0], []),
        new(ScenarioGenerator.IV, "iv-008", "배정희", "Susan Hall", 58, false, "IV.Case.Mastectomy", "22G", s_IvTools, 4, 80, [3, 3, 0, 0], []),
        new(ScenarioGenerator.IV, "iv-009", "조성훈", "James Young", 40, true, "IV.Case.PreOperative", "20G", s_IvTools, 3, 120, [0, 0, 0, 0], []),
        new(ScenarioGenerator.IV, "iv-010", "유나래", "Chloe Adams", 19, false, "IV.Case.Vomiting", "22G", s_IvTools, 0, 150, [0, 0, 2, 0], []),
        new(ScenarioGenerator.IV, "iv-011", "신동철", "George King", 82, true, "IV.Case.Hypernatremia", "24G", s_IvTools, 8, 75, [4, 0, 0, 5], []),
        new(ScenarioGenerator.IV, "iv-012", "문수빈", "Anna Scott", 50, false, "IV.Case.PostOperative", "22G", s_IvTools, 1, 20, [0, 1, 0, 0], []),
        // Tubes (tube type numbers): 0 plain, 1 citrate, 2 SST, 3 heparin, 4 EDTA, 5 fluoride, listed in
        // the order of draw.
        new(ScenarioGenerator.BLOOD_DRAW, "bd-001", "윤서연", "Sarah Brown", 45, false, "BD.Case.Checkup", "", s_BdTools, 0, 0, [0, 0, 0, 0], [2, 4]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-002", "장현우", "Michael Miller", 67, true, "BD.Case.Anticoagulant", "", s_BdTools, 0, 0, [0, 0, 0, 0], [1, 2, 4]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-003", "임채원", "Grace Johnson", 58, false, "BD.Case.Diabetes", "", s_BdTools, 0, 0, [0, 0, 3, 3], [2, 4, 5]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-004", "한지호", "Paul Smith", 39, true, "BD.Case.Liver", "", s_BdTools, 0, 0, [0, 2, 0, 0], [1, 0, 3, 4]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-005", "오민서", "Olivia Taylor", 23, false, "BD.Case.Anemia", "", s_BdTools, 0, 0, [0, 0, 0, 0], [4]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-006", "서재훈", "Thomas Wright", 62, true, "BD.Case.ChestPain", "", s_BdTools, 0, 0, [0, 0, 0, 0], [1, 3, 4]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-007", "권순희", "Margaret Green", 74, false, "BD.Case.Sepsis", "", s_BdTools, 0, 0, [0, 0, 4, 0], [1, 3, 4, 5]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-008", "황민재", "Joseph Baker", 55, true, "BD.Case.PreOperative", "", s_BdTools, 0, 0, [0, 0, 0, 0], [1, 2, 4]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-009", "김다은", "Emily Hill", 31, false, "BD.Case.Thyroid", "", s_BdTools, 0, 0, [0, 0, 0, 0], [2]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-010", "이상철", "Richard Evans", 48, true, "BD.Case.Pancreatitis", "", s_BdTools, 0, 0, [0, 0, 0, 0], [1, 2, 3, 4, 5]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-011", "박영자", "Dorothy Harris", 80, false, "BD.Case.Digoxin", "", s_BdTools, 0, 0, [3, 3, 0, 0], [0, 3]),
        new(ScenarioGenerator.BLOOD_DRAW, "bd-012", "정우진", "Andrew Cooper", 36, true, "BD.Case.Thrombosis", "", s_BdTools, 0, 0, [0, 0, 0, 0], [1, 4]),
    ];

    public static IEnumerable<Case> OfType(string type) => ALL.Where(c => c.Type == type);

    public static ScenarioLists_IVJsonData ListEntry(Case c, string lang, int index) => new()
    {
        unique_id = c.Id,
        id = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        patient_name = lang == Web.Messages.EN ? c.NameEn : c.NameKo,
        age = c.Age,
        gender = c.Male,
        status_case = c.StatusCase,
    };
}
