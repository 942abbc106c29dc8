/*
 * Gives the inherited page the pupil reaction accuracy and correct count.
 */
using Qo.Model;

namespace Qo.Records;

public class Evaluation_PupilReflex : NeuroEvaluationUI
{
    protected override (float, int) Score(EvaluationData e) => (e.pupil_reaction_accuracy, e.pupil_reaction_correct);
}
