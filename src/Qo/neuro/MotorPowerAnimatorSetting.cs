using Qo.Engine.Animation;

namespace Qo.Neuro;

/// <summary>On the nurse's reach states: when a reach ends, the patient's grade-4 or grade-5 clip starts and the hands go onto the limb.</summary>
public class MotorPowerAnimatorSetting : StateMachineBehaviour
{
    public Animator? patientAnimator;
    public GCSMotorPowerIK? motorPowerIK;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        motorPowerIK = animator.GetComponent<GCSMotorPowerIK>();
        patientAnimator = motorPowerIK?.PatientAnimator;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // The state machine is shared by every nurse, so the component is looked up again for the animator leaving the state.
        var ik = animator.GetComponent<GCSMotorPowerIK>() ?? motorPowerIK;
        var target = ik?.PatientAnimator ?? patientAnimator;
        if (ik is null || target is null) return;
        ik.StrongClipStarts(target);
    }
}
