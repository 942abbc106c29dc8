using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;

namespace Qo.Records;

// The evaluation of an IV or blood-draw play: the score, the patient card and five graded rows, each worth 20 points,
// with the key, the learner's answer and, where the part failed, the server's comment on it.
public abstract class ProcedureEvaluationUI : EvaluationUI
{
    public const int ROW_POINTS = 20;
    public const string PASS_HEX = "#31acfa";
    public const string FAIL_HEX = "#f43737";
    // Page row -> part flag of the record.
    public static readonly int[] ROW_FLAGS = [1, 2, 0, 3, 4];
    // The rows are filled identification first.
    protected static readonly int[] FILL_ORDER = [2, 0, 1, 3, 4];

    public class EvalList
    {
        public Image? img_mark;
        public Text? top_score;
        public Text? req_list;
        public Image? img_sel_tools;
        public Text? img_sel_title;
        public Text? sel_list;
        public GameObject? comment;
        // The template's own colours, given back when a row passes after a failed record was shown.
        public Color markColour, toolsColour, titleColour, scoreColour;
    }

    public Text? m_Score;
    public Text? m_pName;
    public Text? m_pGender;
    public Text? m_pAge;
    public Text? m_pNo;
    public Text? m_pSubText;
    public Text? m_pPrescription;
    public List<EvalList> m_Evals = [];
    public string m_CommentPopupPrefab = "";
    public ScenarioData_IV? scenario;

    public override void SetData(object data)
    {
        if (m_ListContents != null) m_ListContents.localPosition = System.Numerics.Vector3.Zero;
        if (data is not ScenarioData_IV record)
        {
            scenario = null;
            return;
        }
        scenario = record;
        SetEvaluation(record);
    }

    protected static PatientData_IV? Patient(ScenarioData_IV data) => data.patients is { Count: > 0 } list ? list[0] : null;

    public void SetEvaluation(ScenarioData_IV data)
    {
        var p = Patient(data);
        if (p == null) return;
        int score = 100 - (int)p.failed_score;
        if (m_Score) m_Score!.text = string.Format(CultureInfo.InvariantCulture, "<color={0}><size=28>{1}</size></color>",
            score >= 60 ? PASS_HEX : FAIL_HEX, LocalizationManager.Localize("Status.Score", (float)score));
        if (m_pName) m_pName!.text = p.patient_name ?? "";
        if (m_pGender) m_pGender!.text = LocalizationManager.Localize(p.gender ? "Game.Male" : "Game.Female");
        if (m_pAge) m_pAge!.text = p.age.ToString("0.##", CultureInfo.InvariantCulture) + LocalizationManager.Localize("Game.Year");
        if (m_pNo) m_pNo!.text = "No." + p.id.ToString(CultureInfo.InvariantCulture);
        if (m_pSubText) m_pSubText!.text = LocalizationManager.Localize(p.status ?? "");
        // The blood-draw cases name their orders by a text key, the IV cases write them out.
        string orders = p.prescription ?? "";
        string localized = LocalizationManager.Localize(orders);
        if (m_pPrescription) m_pPrescription!.text = localized.Length > 0 ? localized : orders;
        foreach (int row in FILL_ORDER)
        {
            if (row >= m_Evals.Count) continue;
            var (required, selected) = RowTexts(row, p);
            SetEvalInfo(m_Evals[row], ROW_FLAGS[row], data, required, selected);
        }
    }

    protected abstract (string Required, string Selected) RowTexts(int row, PatientData_IV p);

    public void SetEvalInfo(EvalList row, int flag, ScenarioData_IV data, string required, string selected)
    {
        var p = Patient(data)!;
        bool right = p.correct_part is { } flags && flag < flags.Length && flags[flag];
        if (right)
        {
            Paint(row, row.markColour, row.toolsColour, row.titleColour, row.scoreColour);
            row.comment?.SetActive(false);
            SetPoints(row, ROW_POINTS);
        }
        else
        {
            var red = QoConfig.COLOR_RED;
            Paint(row, red, red, red, red);
            row.comment?.SetActive(true);
            SetPoints(row, PartialPoints(flag, p));
        }
        if (row.req_list) row.req_list!.text = required;
        if (row.sel_list) row.sel_list!.text = selected;
    }

    // Points of a failed part: identification keeps 10 for each of its two checks; other parts keep what PartialPoints says.
    protected virtual int PartialPoints(int flag, PatientData_IV p) =>
        flag == 0 ? (p.id_check ? 10 : 0) + (p.open_ended_question ? 10 : 0) : 0;

    private static void SetPoints(EvalList row, int points)
    {
        if (row.top_score) row.top_score!.text = LocalizationManager.Localize("IV.Status.Score", points);
    }

    private static void Paint(EvalList row, Color mark, Color tools, Color title, Color score)
    {
        if (row.img_mark) row.img_mark!.color = mark;
        if (row.img_sel_tools) row.img_sel_tools!.color = tools;
        if (row.img_sel_title) row.img_sel_title!.color = title;
        if (row.top_score) row.top_score!.color = score;
    }

    protected static string Identification(PatientData_IV p) =>
        QoUtil.ConvertStringBuilder([
            LocalizationManager.Localize(p.id_check ? "DT.Eval.RightPatientNo" : "DT.Eval.WrongPatientNo"),
            LocalizationManager.Localize(p.open_ended_question ? "DT.Eval.OpenQuestion" : "DT.Eval.CloseQuestion")], ", ");

    protected static string IdentificationKey() =>
        LocalizationManager.Localize("DT.Eval.RightPatientNo") + ", " + LocalizationManager.Localize("DT.Eval.OpenQuestion");

    // Codes are positions in the catalogue's list; a code outside it names nothing.
    protected static IV_ToolData? At(IV_ContentsData? catalogue, int code) =>
        catalogue != null && code >= 0 && code < catalogue.infusions.Count ? catalogue.infusions[code] : null;

    protected static string Names(IV_ContentsData? catalogue, int[]? codes, bool localized, string separator = ", ") =>
        QoUtil.ConvertStringBuilder([.. (codes ?? []).Select(c => At(catalogue, c)).OfType<IV_ToolData>()
            .Select(t => localized ? LocalizationManager.Localize(t.localizeKey) : t.toolName)], separator);

    public virtual void OpenCommentPopup(int idx)
    {
        var comments = scenario != null ? Patient(scenario)?.comments : null;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_POPUP, true, true);
        var popup = GCSCommentPopup.Open<GCSCommentPopup>(m_CommentPopupPrefab);
        if (popup == null) return;
        // A record with fewer comments than the part asks for shows an empty popup.
        if (comments != null && idx >= 0 && idx < comments.Length && comments[idx] != null) popup.SetItem(comments[idx]);
    }
}
