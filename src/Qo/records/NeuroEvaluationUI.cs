/*
 * Fills an evaluation page from one play. SetData picks the user's own evaluation out of a
 * scenario record; SetEvaluation writes the headline figures, then instantiates a row template per
 * patient and hands it the feedback. Subclasses supply Score and can narrow the rows through
 * Listed.
 */
using Assets.Parlowen;
using Qo.Model;

namespace Qo.Records;

// The evaluation of a GCS, pupil or motor play: the mode, the patient count, accuracy, right and wrong, one row per patient.
public abstract class NeuroEvaluationUI : EvaluationUI
{
    protected abstract (float Accuracy, int Correct) Score(EvaluationData e);

    protected virtual bool Listed(PatientFeedbacks feedback) => true;

    public override void SetData(object data)
    {
        // Another kind of data, or a record without an evaluation for the user, leaves the page as
        // it was.
        if (data is not ScenarioData record) return;
        var evaluation = QoUtil.GetMyParticipant(record.participants)?.evaluation;
        if (evaluation == null) return;
        SetEvaluation(evaluation);
    }

    public void SetEvaluation(EvaluationData evalationData)
    {
        var (accuracy, correct) = Score(evalationData);
        if (m_TopLeftText) m_TopLeftText!.text = LocalizationManager.Localize("GCS.ScenarioMode." + evalationData.location);
        SetTopRight(0, LocalizationManager.Localize("Eval.Patients", evalationData.casualties_count));
        SetTopRight(1, LocalizationManager.Localize("Eval.Accuracy", accuracy));
        SetTopRight(2, LocalizationManager.Localize("Eval.Correct", correct));
        // The remainder after Score's count: 5 patients with 3 correct show 2.
        SetTopRight(3, LocalizationManager.Localize("Eval.Incorrect", evalationData.casualties_count - correct));
        ClearList();
        if (m_ListContents == null || string.IsNullOrEmpty(m_ListItemPrefab)) return;
        foreach (var feedback in evalationData.patient_feedbacks ?? [])
        {
            // Skipping a patient only drops the row; the figures above are already written.
            if (feedback == null || !Listed(feedback)) continue;
            gameObject.App.Templates.Instantiate(m_ListItemPrefab, m_ListContents).GetComponent<NeuroEvaluationItem>()?.SetItem(feedback);
        }
    }
}
