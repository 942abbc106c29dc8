/*
 * Shows the user's own result from a triage record. SetData stores the record and its location,
 * picks the participant and completes that participant's evaluation; SetEvaluation then writes the
 * header and builds the list. Each row joins a feedback with the patient of the same name, so
 * m_ScenarioData must be set before the rows are built.
 */
using Assets.Parlowen;
using Qo.Model;

namespace Qo.Records;

// The evaluation of a triage play: the place, the protocol and the scores, one row per casualty.
public class Evaluation_Triage : EvaluationUI
{
    public ScenarioData_Triage? m_ScenarioData;

    public override void SetData(object data)
    {
        if (data is not ScenarioData_Triage record) return;
        m_ScenarioData = record;
        // This happens before the participant check, so the location is shared even when the page
        // is not filled.
        QoUtil.GetSharedData().SetData(QoConfig.SELECTED_LOCATION, record.location ?? "");
        var participant = QoUtil.GetMyParticipant(record.participants);
        if (participant == null) return;
        participant.evaluation ??= new EvaluationData();
        // Overwrites the label in the record on each call. With global sorting the method "START"
        // reads "Global + START".
        participant.evaluation.select_triage_type = participant.global_sorting
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Global + {0}", participant.triage_method)
            : participant.triage_method;
        SetEvaluation(participant.evaluation);
    }

    public void SetEvaluation(EvaluationData e)
    {
        if (m_TopLeftText) m_TopLeftText!.text = QoUtil.GetAccidentLocationText(e.accident ?? "", e.location ?? "");
        SetTopRight(0, e.select_triage_type ?? "");
        SetTopRight(1, LocalizationManager.Localize("Eval.Triage.Casualties", e.casualties_count));
        SetTopRight(2, LocalizationManager.Localize("Eval.Triage.TraigeAccuracy", e.triage_accuracy));
        SetTopRight(3, LocalizationManager.Localize("Eval.Triage.Overtriages", e.over_triage));
        SetTopRight(4, LocalizationManager.Localize("Eval.Triage.Undertriages", e.under_triage));
        ClearList();
        if (m_ListContents == null || string.IsNullOrEmpty(m_ListItemPrefab)) return;
        foreach (var feedback in e.patient_feedbacks ?? [])
        {
            if (feedback == null) continue;
            gameObject.App.Templates.Instantiate(m_ListItemPrefab, m_ListContents).GetComponent<TriageEvaluationItem>()
                ?.SetItem(FindPatient(feedback.name), feedback, m_ScenarioData?._id ?? "");
        }
    }

    /// <summary>
    /// The exact name, case included, is the link between feedback and patient. Without a match the
    /// row item receives null.
    /// </summary>
    public PatientData_Triage? FindPatient(string? name) =>
        m_ScenarioData?.patients?.FirstOrDefault(p => p != null && string.Equals(p.patient_name, name, StringComparison.Ordinal));
}
