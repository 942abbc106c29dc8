using Qo.Engine.Animation;

namespace Qo.TriageSim.Play;

/// <summary>On each state of the carry team's animations: the state's flags say whether the part is crouched, and when the
/// patient goes onto the stretcher or down to the floor; a state with none of them is the stand-up that ends a step.</summary>
/// <remarks>One instance may serve the animators of several teams, so the manager is looked up from the animator on every call.</remarks>
public sealed class StretcherSetting : StateMachineBehaviour
{
    public const string STRETCHER_OFF = "StretcherOff";

    // The lift onto the stretcher follows the hands from the first time on and ends on the stretcher at the second.
    public const float STRETCHER_FOLLOW = 0.56f, STRETCHER_DONE = 0.75f;
    public const float FLOOR_FOLLOW = 0.43f, FLOOR_DONE = 0.74f;

    public bool SitDown;
    public bool PatientFloor;
    public bool PatientStretcher;
    public ParamedicManager? pm;

    private bool Plain => !SitDown && !PatientFloor && !PatientStretcher;

    private void Find(Animator animator) => pm = animator.transform.parent?.gameObject.GetComponent<ParamedicManager>();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!SitDown && animator.HasParameter(STRETCHER_OFF)) animator.SetBool(STRETCHER_OFF, true);
        Find(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Find(animator);
        if (pm == null) return;
        float t = stateInfo.normalizedTime;
        if (PatientStretcher)
        {
            if (t >= STRETCHER_DONE) pm.PatientToStretcher();
            else if (t >= STRETCHER_FOLLOW) pm.UpdatePatientPosition();
        }
        if (PatientFloor)
        {
            if (t >= FLOOR_DONE) pm.PatientToFloor();
            else if (t >= FLOOR_FOLLOW) pm.UpdatePatientPosition();
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (SitDown && animator.HasParameter(STRETCHER_OFF)) animator.SetBool(STRETCHER_OFF, false);
        Find(animator);
        if (pm == null) return;
        if (PatientStretcher) pm.PatientToStretcher();
        if (PatientFloor) pm.PatientToFloor();
        if (Plain) pm.GetUpExit();
    }
}
