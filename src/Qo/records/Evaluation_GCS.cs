/*
 * Gives the inherited page the GCS accuracy and correct count.
 */
using Qo.Model;

namespace Qo.Records;

public class Evaluation_GCS : NeuroEvaluationUI
{
    protected override (float, int) Score(EvaluationData e) => (e.gcs_accuracy, e.gcs_correct);
}
