/*
 * Runs a limb test on the nurse and the patient. MotorPatientSetting supplies grades, patient
 * animator and bones, so it must run before MRCPlayAnimation, which turns currentParts into a
 * grade and clip prefixes and goes on to MoveTest or RaiseTest. For grades 4 and 5 the raise test
 * sets flags and places the hand sockets; StrongClipStarts later reads those flags, plays the
 * patient's answer and turns the hands on. FixedUpdate then raises IkWeight and OnAnimatorIK
 * applies it. ResetAnimations clears what is pending between tests.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.Neuro;

/// <summary>On the nurse: plays both figures' clips for a limb test, delays the slow patient clips, and for grades 4 and 5 places
/// the nurse's hands on the patient's forearm or calf by inverse kinematics.</summary>
public class GCSMotorPowerIK : Behaviour, IAnimatorIKHandler
{
    public const float PATIENT_DELAY = 2f;
    public const float CAMERA_DELAY = 2f;

    public MotorPower? m_MotorPower;
    public GameObject? patient;
    public bool isAdultFemale;
    public LeftArmGR leftArmGR;
    public LeftLegGR leftLegGR;
    public RightArmGR rightArmGR;
    public RightLegGR rightLegGR;
    public CurrentPart currentParts;
    public Animator? NurseAnimator, PatientAnimator;
    public bool IKLeftHandBool, IKRightHandBool;
    public Transform? LeftForeArmParent, RightForeArmParent, LeftCalfParent, RightCalfParent;
    public Transform? LeftUpperArmParent, RightUpperArmParent, LeftThigParent, RightThigParent;
    public Transform? SocketRightHand, SocketLeftHand;
    /// <summary>
    /// One weight, speed and start time serve both hands. IkFrameTime is compared with the
    /// normalized time of the nurse's state, so it is a fraction of the clip, not seconds.
    /// </summary>
    public float IkWeight, IKSpeed, IkFrameTime;
    public int CurrentGR;
    public string NurseAnimName = "", PatientAnimName = "";
    public bool PatinetAnimMirror, IsArm;
    public string m_BasePatientAnim = "GCS_Motorpower_Patient_GR0";
    public string m_BaseNurseAnimArm = "GCS_Motorpower_Nurse_Arm_Stand";
    public string m_BaseNurseAnimLeg = "GCS_Motorpower_Nurse_Leg_Stand";

    /// <summary>The draw behind the two grade-3 arm raises (above 0.5 picks "GR3_A"); replaceable so a test can pick.</summary>
    public Func<float> Draw { get; set; } = Random.Shared.NextSingle;

    private Routine? m_Delayed;

    protected override void Awake() => NurseAnimator ??= GetComponent<Animator>();

    public void MotorPatientSetting(LeftArmGR _leftArmGR, LeftLegGR _leftLegGR, RightArmGR _rightArmGR, RightLegGR _rightLegGR, GameObject _patient, bool _isAdultFemale)
    {
        leftArmGR = _leftArmGR;
        leftLegGR = _leftLegGR;
        rightArmGR = _rightArmGR;
        rightLegGR = _rightLegGR;
        patient = _patient;
        PatientAnimator = _patient.GetComponentInChildren<Animator>(true);
        isAdultFemale = _isAdultFemale;
        // A patient without a MotorTextureManager leaves bones and sockets null.
        // SocketSettingCheckHand then places nothing and Place keeps both hand weights at 0, so
        // the clips play without the reach.
        var bones = _patient.GetComponentInChildren<MotorTextureManager>(true);
        LeftForeArmParent = bones?.LeftForeArmParent;
        RightForeArmParent = bones?.RightForeArmParent;
        LeftCalfParent = bones?.LeftCalfParent;
        RightCalfParent = bones?.RightCalfParent;
        LeftUpperArmParent = bones?.LeftUpperArmParent;
        RightUpperArmParent = bones?.RightUpperArmParent;
        LeftThigParent = bones?.LeftThigParent;
        RightThigParent = bones?.RightThigParent;
        SocketRightHand = bones?.SocketRightHand;
        SocketLeftHand = bones?.SocketLeftHand;
    }

    /// <summary>
    /// isArm chooses only the nurse's standing pose; the patient has one base clip for arms and
    /// legs.
    /// </summary>
    public void ResetAnimations(bool isArm)
    {
        // A clip still waiting for its start, or a re-aim of the camera, belongs to the test being left.
        StopDelayed();
        // Leaving a reach state ends it, and its end would start the strong-grade clip of the test being left.
        foreach (var b in (string[])["GR4Arm", "GR5Arm", "GR4Leg", "GR5Leg"]) NurseAnimator?.SetBool(b, false);
        IKLeftHandBool = false;
        IKRightHandBool = false;
        PatientAnimator?.Play(m_BasePatientAnim, 0, 0);
        NurseAnimator?.Play(isArm ? m_BaseNurseAnimArm : m_BaseNurseAnimLeg, 0, 0);
    }

    /// <summary>
    /// currentParts must be set first. The enum's number is the grade itself: RightLeg with a
    /// rightLegGR of 3 gives CurrentGR 3, mirrored true and the leg prefixes. Left and right share
    /// clip names, and the Mirror parameter tells them apart.
    /// </summary>
    public void MRCPlayAnimation(bool _isRaiseUp)
    {
        bool mirrored;
        switch (currentParts)
        {
            case CurrentPart.LeftArm: CurrentGR = (int)leftArmGR; mirrored = false; break;
            case CurrentPart.RightArm: CurrentGR = (int)rightArmGR; mirrored = true; break;
            case CurrentPart.LeftLeg: CurrentGR = (int)leftLegGR; mirrored = false; break;
            case CurrentPart.RightLeg: CurrentGR = (int)rightLegGR; mirrored = true; break;
            // Any other part keeps the grade of the last call and is treated as a mirrored leg.
            default: mirrored = true; break;
        }
        PatinetAnimMirror = mirrored;
        PatientAnimator?.SetBool("Mirror", mirrored);
        IsArm = currentParts is CurrentPart.LeftArm or CurrentPart.RightArm;
        NurseAnimName = IsArm ? MotorClips.NURSE_PREFIX_ARM : MotorClips.NURSE_PREFIX_LEG;
        PatientAnimName = IsArm ? MotorClips.PATIENT_PREFIX_ARM : MotorClips.PATIENT_PREFIX_LEG;
        if (_isRaiseUp) RaiseTest(mirrored);
        else MoveTest();
    }

    private void MoveTest()
    {
        PlayNurse(NurseAnimName + "GR2");
        IKLeftHandBool = IKRightHandBool = false;
        switch (CurrentGR)
        {
            case 0: PatientAnimationPlayCheckDelay(m_BasePatientAnim, PatinetAnimMirror, false, 0); break;
            case 1: PatientAnimationPlayCheckDelay(PatientAnimName + "GR1", PatinetAnimMirror, false, 0); break;
            case 2: PatientAnimationPlayCheckDelay(PatientAnimName + "GR2", PatinetAnimMirror, false, 0); break;
            case 3: PatientAnimationPlayCheckDelay(PatientAnimName + "GR3_Re", PatinetAnimMirror, true, 0); break;
            case 4 or 5:
                // The base pose fills the wait before the delayed clip. The order matters, as the
                // delayed call also cancels the camera turn that this one schedules.
                PatientAnimationPlayCheckDelay(m_BasePatientAnim, PatinetAnimMirror, false, 0);
                PatientAnimator?.SetFloat("GR345Speed", CurrentGR == 4 ? 0.9f : 1.3f);
                PatientAnimationPlayCheckDelay(PatientAnimName + "GR345", PatinetAnimMirror, true, 0);
                break;
        }
    }

    private void RaiseTest(bool mirrored)
    {
        switch (CurrentGR)
        {
            case <= 2:
                PlayNurse(NurseAnimName + "GR4_Solo");
                PatientAnimationPlayCheckDelay(m_BasePatientAnim, PatinetAnimMirror, false, 0);
                IKLeftHandBool = IKRightHandBool = false;
                break;
            case 3:
                PlayNurse(NurseAnimName + "GR4_Solo");
                string suffix = "GR3";
                if (IsArm)
                {
                    // Arms have two grade-3 raises, and m_MotorPower is told which one was drawn.
                    // A draw of exactly 0.5 gives GR3_B; legs use the single GR3 and draw nothing.
                    bool a = Draw() > 0.5f;
                    suffix = a ? "GR3_A" : "GR3_B";
                    if (m_MotorPower is not null) m_MotorPower.m_IsA = a;
                }
                PatientAnimationPlayCheckDelay(PatientAnimName + suffix, PatinetAnimMirror, true, 0);
                IKLeftHandBool = IKRightHandBool = false;
                break;
            case 4 or 5:
                if (CurrentGR == 4) IKLeftHandBool = IKRightHandBool = false;
                PlayNurse(NurseAnimName + "GR4");
                PatientAnimationPlayCheckDelay(m_BasePatientAnim, PatinetAnimMirror, false, 0);
                string limb = IsArm ? "Arm" : "Leg";
                // For grade 5 on a leg this sets IsGR4Leg to false and GR5Leg to true. The second
                // flag stays up until StrongClipStarts or ResetAnimations takes it down, and it
                // decides which strong clip the patient plays.
                NurseAnimator?.SetBool("IsGR4" + limb, CurrentGR == 4);
                NurseAnimator?.SetBool((CurrentGR == 4 ? "GR4" : "GR5") + limb, true);
                NurseAnimator?.SetBool("MirrorNurse", mirrored);
                // This only places the sockets; a hand follows its socket once its IK flag is on.
                // With several rows, the speed and frame time of the last one placed hold for both
                // hands.
                foreach (var row in MotorHandTargets.For(CurrentGR, currentParts))
                {
                    var female = isAdultFemale;
                    SocketSettingCheckHand(female ? row.FemalePosition : row.MalePosition, female ? row.FemaleRotation : row.MaleRotation,
                        row.FrameTime, row.Speed, BoneOf(row.Limb), row.NurseLeftHand);
                }
                break;
        }
    }

    private Transform? BoneOf(CurrentPart limb) => limb switch
    {
        CurrentPart.LeftArm => LeftForeArmParent,
        CurrentPart.RightArm => RightForeArmParent,
        CurrentPart.LeftLeg => LeftCalfParent,
        _ => RightCalfParent,
    };

    // The reach states' end is what starts the patient's strong-grade clip, so a restart must not leave the old one running.
    private void PlayNurse(string state) => NurseAnimator?.Play(state, 0, 0);

    /// <summary>
    /// An immediate clip starts now and restarts the two-second countdown to the camera turn. A
    /// delayed clip replaces one that is still waiting and cancels that countdown. An immediate
    /// clip leaves a waiting one in place; ResetAnimations is what drops it.
    /// </summary>
    public void PatientAnimationPlayCheckDelay(string _animName, bool _animationMirror, bool delay, float _delayTime)
    {
        if (delay)
        {
            StopDelayed();
            m_Delayed = StartCoroutine(DelayedAnimation(PATIENT_DELAY, _animName));
            return;
        }
        PatientAnimator?.Play(_animName, 0, 0);
        CancelInvoke(nameof(ChangeCamera));
        Invoke(nameof(ChangeCamera), CAMERA_DELAY);
    }

    private IEnumerator DelayedAnimation(float time, string animName)
    {
        // The wait is twice the argument, so a PATIENT_DELAY of 2 starts the clip after 4 seconds.
        yield return new WaitForSeconds(time * 2);
        m_Delayed = null;
        PatientAnimator?.Play(animName, 0, 0);
    }

    private void StopDelayed()
    {
        if (m_Delayed is not null) StopCoroutine(m_Delayed);
        m_Delayed = null;
        CancelInvoke(nameof(ChangeCamera));
    }

    /// <summary>Whether a patient clip is still waiting for its start.</summary>
    public bool IsPatientClipPending => m_Delayed is not null;

    public void ChangeCamera() => m_MotorPower?.ChangeCamera(currentParts);

    public void SocketSettingCheckHand(Vector3 _pos, Vector3 _rot, float _ikFrameTime, float _ikSpeed, Transform? _parent, bool _isNurseLeftHand)
    {
        var target = _isNurseLeftHand ? SocketLeftHand : SocketRightHand;
        // Without a socket or a bone nothing changes, and speed and frame time keep their earlier
        // values.
        if (target is null || _parent is null) return;
        // The socket becomes a child of the bone, so the offsets below are local to it and the
        // target moves with the limb while the patient's clip plays.
        target.SetParent(_parent, false);
        target.localPosition = _pos;
        target.localRotation = MathUtil.FromEulerDegrees(_rot);
        target.localScale = Vector3.One;
        IKSpeed = _ikSpeed;
        IkFrameTime = _ikFrameTime;
    }

    /// <summary>The pushing state ended: the patient answers the push and the hands go onto the limb.</summary>
    internal void StrongClipStarts(Animator patientAnimator)
    {
        var nurse = NurseAnimator;
        if (nurse is null) return;
        (string flag, string clip, bool rightHand)[] clips =
        [
            ("GR4Arm", MotorClips.PATIENT_PREFIX_ARM + "GR4", false),
            ("GR5Arm", MotorClips.PATIENT_PREFIX_ARM + "GR5", false),
            ("GR4Leg", MotorClips.PATIENT_PREFIX_LEG + "GR4", true),
            ("GR5Leg", MotorClips.PATIENT_PREFIX_LEG + "GR5", true),
        ];
        // Arm tests bring on only the left hand, leg tests both. With GR5Leg set, the patient
        // plays the leg prefix plus GR5 and both hands turn on.
        foreach (var (flag, clip, rightHand) in clips)
        {
            if (!nurse.GetBool(flag)) continue;
            patientAnimator.Play(clip, 0, 0);
            IKLeftHandBool = true;
            if (rightHand) IKRightHandBool = true;
        }
        // The flags go down together, so a second call finds none set and starts nothing.
        foreach (var (flag, _, _) in clips) nurse.SetBool(flag, false);
    }

    protected override void FixedUpdate()
    {
        if (NurseAnimator is null) return;
        // The weight stays 0 until the nurse's state has passed IkFrameTime, so her clip alone
        // moves the hands at first. It then grows by step times speed: a step of 0.02 and an
        // IKSpeed of 2 add 0.04 a tick, about 25 ticks to reach 1. Checking the left flag is
        // enough, since the right hand is only turned on together with the left.
        if (NurseAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime <= IkFrameTime) IkWeight = 0;
        else if (IKLeftHandBool && IkWeight <= 1) IkWeight += Time.fixedDeltaTime * IKSpeed;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        var animator = NurseAnimator;
        if (animator is null) return;
        Place(animator, AvatarIKGoal.LeftHand, IKLeftHandBool, SocketLeftHand);
        Place(animator, AvatarIKGoal.RightHand, IKRightHandBool, SocketRightHand);
    }

    /// <summary>
    /// Weight 0 leaves the hand to the clip, so a hand that is switched off, or has no socket, lets
    /// go at the next pass.
    /// </summary>
    private void Place(Animator animator, AvatarIKGoal goal, bool on, Transform? target)
    {
        if (!on || target is null)
        {
            animator.SetIKPositionWeight(goal, 0);
            animator.SetIKRotationWeight(goal, 0);
            return;
        }
        animator.SetIKPositionWeight(goal, IkWeight);
        animator.SetIKRotationWeight(goal, IkWeight);
        animator.SetIKPosition(goal, target.position);
        animator.SetIKRotation(goal, target.rotation);
    }
}
