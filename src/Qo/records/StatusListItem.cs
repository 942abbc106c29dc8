/*
 * Fills one row from a record and reports clicks on it. SetItem stores the callback and the id,
 * writes the date and course title, then asks Details whether the row is kept, whether it passed
 * and what its detail line says. Only a kept row gets its badge, through SetStateIcon and Paint.
 * m_Playing, m_Pass and m_ScenarioType carry the outcome to the badge and to ClickItem, so SetItem
 * has to run before either.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Records;

// One row of the records list: date, course, a line of details for its trainer, and a PASS, FAIL or playing badge.
public class StatusListItem : Behaviour
{
    public delegate void OnClick(string scenarioType, string id, bool playing);

    /// <summary>
    /// The pass marks are compared with &gt;=, so an accuracy of exactly 0.9 passes.
    /// </summary>
    public const float TRIAGE_PASS = 0.9f;
    public const float NEURO_PASS = 0.6f;
    /// <summary>
    /// On the scale of ProcedureScore: failed points of 40.7 are cut to 40, the score is 60 and the
    /// row passes.
    /// </summary>
    public const int PROCEDURE_PASS = 60;
    public const string WEARING = "wearing";

    public string m_Id = "";
    public bool m_Playing;
    public bool m_Pass;
    public string m_ScenarioType = "";
    public Text? m_Date;
    public Text? m_CourseText;
    public Text? m_DetailText;
    public Image? m_StateBorder;
    public Image? m_StateInner;
    public Text? m_StateText;
    public GameObject? m_Arrow;
    public OnClick? onClick;

    // The scenario type of the row, or "" when the row is not to be listed (a running neurological or procedure record).
    public string SetItem(StatusListData data, OnClick? callback)
    {
        onClick = callback;
        m_Id = data._id ?? "";
        string type = data.scenario_type ?? "";
        // A missing or empty state counts as finished; any other state than STATE_END counts as
        // running.
        m_Playing = !string.IsNullOrEmpty(data.scenario_state) && data.scenario_state != SharedData.STATE_END;
        long at = data.created_at;
        // A record without a creation time is dated by its start time, and the value is written
        // back into the record passed in.
        if (at == 0)
        {
            at = data.start_time;
            data.created_at = at;
        }
        if (m_Date) m_Date!.text = QoUtil.GetDateText(QoUtil.FromUnixTime(at), 2);
        if (m_CourseText) m_CourseText!.text = LocalizationManager.Localize("Status." + type);
        m_ScenarioType = type;

        (bool keep, bool pass, string detail) = Details(data, type, ref m_Playing);
        if (!keep) return "";
        m_Pass = pass;
        if (m_DetailText) m_DetailText!.text = detail;
        SetStateIcon();
        // A record without a scenario type also ends up returning "" here, so the caller drops it
        // although Details kept it.
        return m_ScenarioType;
    }

    /// <summary>
    /// Keep is false only for running neurological and procedure records. The flag is passed by
    /// reference because the PPE case clears it for the caller.
    /// </summary>
    private static (bool Keep, bool Pass, string Detail) Details(StatusListData data, string type, ref bool playing)
    {
        switch (type)
        {
            case QoConfig.SCENARIO_TYPE_TRIAGE:
            {
                var me = QoUtil.GetMyParticipant(data.participants);
                // Without an entry for this learner the row stays listed, with no details and no
                // pass.
                if (me == null) return (true, false, "");
                string method = string.Format(CultureInfo.InvariantCulture, me.global_sorting ? "Global + {0}" : "{0}", me.triage_method);
                // A missing evaluation counts as accuracy 0 and so does not pass.
                return (true, (me.evaluation?.triage_accuracy ?? 0) >= TRIAGE_PASS,
                    ThreeParts(LocalizationManager.Localize("Accident." + data.accident), LocalizationManager.Localize("Location." + data.location), method));
            }
            case QoConfig.SCENARIO_TYPE_PPE:
            {
                // Clearing the flag makes the badge read PASS or FAIL and makes ClickItem report
                // the record as not running.
                playing = false;
                string cloth = LocalizationManager.Localize("PPE." + data.cloth_type);
                string play = LocalizationManager.Localize("PPE." + data.play_type);
                // Wearing shows an accuracy of 1 whatever total_score holds; for other play types
                // a score of 0 leaves the accuracy out.
                string detail = data.play_type == WEARING ? ThreeParts(cloth, play, LocalizationManager.Localize("Status.Accuracy", 1))
                    : data.total_score != 0 ? ThreeParts(cloth, play, LocalizationManager.Localize("Status.Accuracy", data.total_score))
                    : string.Format(CultureInfo.InvariantCulture, "{0} | {1}", cloth, play);
                return (true, data.pass, detail);
            }
            case QoConfig.SCENARIO_TYPE_GCS:
            case QoConfig.SCENARIO_TYPE_PUPIL_REFLEX:
            case QoConfig.SCENARIO_TYPE_MOTOR_POWER:
            {
                if (playing) return (false, false, "");
                var evaluation = QoUtil.GetMyParticipant(data.participants)?.evaluation;
                if (evaluation == null) return (true, false, "");
                // Only the three neurological types reach this switch, so the last arm is motor
                // power.
                float accuracy = type switch
                {
                    QoConfig.SCENARIO_TYPE_GCS => evaluation.gcs_accuracy,
                    QoConfig.SCENARIO_TYPE_PUPIL_REFLEX => evaluation.pupil_reaction_accuracy,
                    _ => evaluation.motor_power_accuracy,
                };
                return (true, accuracy >= NEURO_PASS, LocalizationManager.Localize("Status.Accuracy", accuracy));
            }
            case QoConfig.SCENARIO_TYPE_IV_INJECTION:
            case QoConfig.SCENARIO_TYPE_BLOOD_DRAW:
            {
                if (playing) return (false, false, "");
                // Only the first patient is scored and shown.
                var patient = data.patients is { Length: > 0 } ? data.patients[0] : null;
                if (patient == null || QoUtil.GetMyParticipant(data.participants) == null) return (true, false, "");
                return (true, ProcedureScore(patient) >= PROCEDURE_PASS, ProcedureLine(patient));
            }
            default:
                return (true, false, "");
        }
    }

    // The failed score is truncated to a whole number before it is taken from 100.
    public static int ProcedureScore(StatusList_IV patient) => 100 - (int)patient.failed_score;

    public static string ProcedureLine(StatusList_IV patient)
    {
        // Truncated as in ProcedureScore, so the score shown is the one held against
        // PROCEDURE_PASS.
        int failed = (int)patient.failed_score;
        int score = 100 - failed;
        // Shorter numbers get more padding: 95 failed points leave 5 and four spaces, 30 leave 70
        // and two, none leave 100 and no padding.
        string spacing = score < 9 ? "    " : failed != 0 ? "  " : "";
        return "<size=24>" + patient.patient_name + "</size>      <size=20>NO." + patient.id.ToString(CultureInfo.InvariantCulture) + "</size>   "
            + spacing + LocalizationManager.Localize("Status.Score", (float)score);
    }

    private static string ThreeParts(string first, string second, string third) =>
        string.Format(CultureInfo.InvariantCulture, "{0} | {1}   {2}", first, second, third);

    public void SetStateIcon()
    {
        // A running record hides the pass result, so m_Pass is not looked at here.
        if (m_Playing)
        {
            Paint(QoConfig.COLOR_PROGRESS, LocalizationManager.Localize("Status.playing"));
            if (m_StateInner)
            {
                m_StateInner!.borderWidth = 0;
                m_StateInner.color = QoConfig.COLOR_PROGRESS_BG;
            }
            return;
        }
        Paint(m_Pass ? QoConfig.COLOR_PASS : QoConfig.COLOR_FAIL, m_Pass ? "PASS" : "FAIL");
    }

    private void Paint(Color colour, string text)
    {
        if (m_StateBorder) m_StateBorder!.color = colour;
        if (m_StateText)
        {
            m_StateText!.color = colour;
            m_StateText.text = text;
        }
    }

    public void ClickItem()
    {
        if (onClick != null) onClick(m_ScenarioType, m_Id, m_Playing);
    }
}
