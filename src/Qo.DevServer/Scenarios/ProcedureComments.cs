/*
 * Turns the part flags of one IV or blood-draw patient into a sentence per part. ForParts picks
 * the table of corrections for the procedure, then takes either the shared praise or the
 * correction at the same index as the flag. The flow-rate correction is a template, so its figures
 * are filled in after the loop.
 */
using System.Globalization;
using Qo.DevServer.Web;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

// The instructor's comment on each of the five graded parts of an IV or blood-draw play, in the reply's language,
// indexed like the part flags: identification, tools, fluid or tubes, hemostasis or draw time, flow rate or order.
public static class ProcedureComments
{
    /// <summary>
    /// Both correction tables need this many entries in flag order, since the loop indexes them
    /// directly. A flag array of any other length is ignored, and all parts then get their
    /// correction.
    /// </summary>
    public const int PARTS = 5;

    private static readonly (string Ko, string En) s_Right = ("잘 수행했습니다.", "Well done: this part was carried out correctly.");

    /// <summary>
    /// The last entry holds placeholders, {0} for the prescribed rate and {1} for the rate set.
    /// </summary>
    private static readonly (string Ko, string En)[] s_IvWrong =
    [
        ("환자 확인이 부족했습니다. 개방형 질문으로 이름을 말하게 하고, 팔찌의 등록번호와 처방을 대조하세요.",
            "Identification was incomplete: ask the patient to state their name (an open question) and match the wristband's registration number with the order."),
        ("준비물이 맞지 않았습니다. 처방과 카테터 굵기에 맞는 물품만 준비하세요.",
            "The tray did not match: prepare exactly the items this cannulation needs, with the catheter gauge ordered."),
        ("처방과 다른 수액을 선택했습니다. 수액의 종류와 용량을 처방과 두 번 대조하세요.",
            "The fluid was not the one prescribed: check its type and volume against the order twice."),
        ("연결 전 지혈 순서를 지키지 않았습니다. 삽입 부위 위를 누르고 탐침을 제거한 뒤 지혈대를 풀고 수액 세트를 연결하세요.",
            "Hemostasis before connecting was incomplete: press above the site, withdraw the stylet, release the tourniquet, then attach the IV set."),
        ("주입 속도가 처방과 다릅니다. 처방 {0}, 설정 {1}.",
            "The flow rate did not match the order: prescribed {0}, set {1}."),
    ];

    /// <summary>
    /// Borrows its first entry from s_IvWrong. Static fields are initialized in textual order, so
    /// this table must stay below that one.
    /// </summary>
    private static readonly (string Ko, string En)[] s_BloodWrong =
    [
        s_IvWrong[0],
        ("준비물이 맞지 않았습니다. 채혈에 필요한 물품만 준비하세요.",
            "The tray did not match: prepare exactly the items a venepuncture needs."),
        ("검사에 맞지 않는 채혈 튜브를 선택했습니다. 검사 항목마다 필요한 튜브를 확인하세요.",
            "The tubes did not match the tests ordered: check which tube each test needs."),
        ("채혈이 2분을 넘겼습니다. 지혈대는 짧게 유지하고 준비를 마친 뒤 천자하세요.",
            "The draw took longer than two minutes: have everything ready before the puncture and keep the tourniquet time short."),
        ("채혈 순서가 틀렸습니다. 구연산염, 혈청(일반/SST), 헤파린, EDTA, 불화나트륨 순서로 채우세요.",
            "The order of draw was wrong: fill citrate first, then serum (plain or SST), heparin, EDTA and fluoride last."),
    ];

    public static string[] ForParts(bool bloodDraw, PatientData_IV p, string lang)
    {
        bool english = lang == Messages.EN;
        var wrong = bloodDraw ? s_BloodWrong : s_IvWrong;
        var comments = new string[PARTS];
        for (int i = 0; i < PARTS; i++)
        {
            var (ko, en) = Right(p, i) ? s_Right : wrong[i];
            comments[i] = english ? en : ko;
        }
        // Repeats the loop's test so that only the flow-rate template is formatted, not the praise
        // or a blood-draw text. With 100 required and 80 selected it reads "prescribed 100 cc/hr,
        // set 80 cc/hr".
        if (!bloodDraw && !Right(p, 4))
            comments[4] = string.Format(CultureInfo.InvariantCulture, comments[4], Rate(p.infusion_rate_required), Rate(p.infusion_rate_selected));
        return comments;
    }

    // The trainer's own grading of a part, where it sent one.
    private static bool Right(PatientData_IV p, int part) => p.correct_part is { Length: PARTS } flags && flags[part];

    private static string Rate(int rate) => rate.ToString(CultureInfo.InvariantCulture) + " cc/hr";
}
