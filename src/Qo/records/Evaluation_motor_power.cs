using Qo.Model;

namespace Qo.Records;

// A patient shown but never answered has no row; the header still counts it.
public class Evaluation_motor_power : NeuroEvaluationUI
{
    protected override (float, int) Score(EvaluationData e) => (e.motor_power_accuracy, e.motor_power_correct);

    protected override bool Listed(PatientFeedbacks feedback) => feedback.selected_motor_power != MotorPowerEvaluationItem.UNANSWERED;
}
