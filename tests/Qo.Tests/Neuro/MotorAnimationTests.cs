/*
 * Drives the nurse and the patient from MotorKit on a test clock and reads the results from
 * animator states, animator bools, IK weights and bone positions. Start is the common path into a
 * limb test: it stages both figures, names the limb, resets the animations, plays the test and
 * runs a frame so that State can read what began. Tests that need another setup call Stage
 * themselves, such as the one that plays patient clips directly to measure the limb's travel.
 * xUnit builds a new instance for each case, so no case inherits another's clock or figures.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Bundles;
using Qo.Neuro;
using Qo.TestKit;

namespace Qo.Tests.Neuro;

// The limb tests acted by the nurse and the lying patient: which clips play now or 4 s later, mirroring for the right
// limbs, the strong grades' push that starts the patient's clip and draws the nurse's hands onto the limb.
public sealed class MotorAnimationTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the app exists before the bundle is loaded.
    /// </summary>
    private readonly QoTestApp m_App = new();
    private readonly AssetBundle m_Bundle = MotorKit.Bundle();

    public void Dispose() => m_App.Dispose();

    /// <summary>
    /// One grade goes to all four limbs, so whichever limb a case picks has that grade. The casts
    /// rely on each enum's numeric value being the grade itself.
    /// </summary>
    private GCSMotorPowerIK Stage(int grade, bool female = false) =>
        MotorKit.Stage(m_Bundle, female, (LeftArmGR)grade, (LeftLegGR)grade, (RightArmGR)grade, (RightLegGR)grade);

    /// <summary>
    /// The limb must be named before the reset and the play, because MRCPlayAnimation is told only
    /// raise or move and takes the limb from currentParts. ResetAnimations gets true for an arm and
    /// false for a leg.
    /// </summary>
    private GCSMotorPowerIK Start(CurrentPart part, bool raise, int grade, bool female = false)
    {
        var ik = Stage(grade, female);
        m_App.Frames(1);
        ik.currentParts = part;
        ik.ResetAnimations(part is CurrentPart.LeftArm or CurrentPart.RightArm);
        ik.MRCPlayAnimation(raise);
        m_App.Frames(1);
        return ik;
    }

    /// <summary>
    /// Reads layer 0 only. A null animator throws here, which fails the test instead of comparing
    /// against nothing.
    /// </summary>
    private static string State(Animator? a) => a!.GetCurrentAnimatorStateInfo(0).Name;

    private const string N = "GCS_Motorpower_Nurse_", P = "GCS_Motorpower_Patient_";

    /// <summary>
    /// A null last column means no clip is waiting on the 4 s timer. Raises at grades 4 and 5 have
    /// null there because the nurse's push starts the patient's clip, which another test follows.
    /// </summary>
    [Theory]
    [InlineData(CurrentPart.LeftArm, false, 0, N + "Arm_GR2", P + "GR0", null)]
    [InlineData(CurrentPart.RightLeg, false, 1, N + "Leg_GR2", P + "Leg_GR1", null)]
    [InlineData(CurrentPart.LeftLeg, false, 2, N + "Leg_GR2", P + "Leg_GR2", null)]
    [InlineData(CurrentPart.RightArm, false, 3, N + "Arm_GR2", P + "GR0", P + "Arm_GR3_Re")]
    [InlineData(CurrentPart.LeftArm, false, 4, N + "Arm_GR2", P + "GR0", P + "Arm_GR345")]
    [InlineData(CurrentPart.RightLeg, false, 5, N + "Leg_GR2", P + "GR0", P + "Leg_GR345")]
    [InlineData(CurrentPart.LeftArm, true, 1, N + "Arm_GR4_Solo", P + "GR0", null)]
    [InlineData(CurrentPart.RightLeg, true, 2, N + "Leg_GR4_Solo", P + "GR0", null)]
    [InlineData(CurrentPart.LeftLeg, true, 3, N + "Leg_GR4_Solo", P + "GR0", P + "Leg_GR3")]
    [InlineData(CurrentPart.RightArm, true, 4, N + "Arm_GR4", P + "GR0", null)]
    [InlineData(CurrentPart.LeftLeg, true, 5, N + "Leg_GR4", P + "GR0", null)]
    public void EachTestPlaysItsGradesClipsNowOrFourSecondsLater(CurrentPart part, bool raise, int grade, string nurse, string now, string? late)
    {
        var ik = Start(part, raise, grade);
        bool right = part is CurrentPart.RightArm or CurrentPart.RightLeg;

        Assert.Equal(nurse, State(ik.NurseAnimator));
        Assert.Equal(now, State(ik.PatientAnimator));
        Assert.Equal(grade, ik.CurrentGR);
        Assert.Equal(right, ik.PatientAnimator!.GetBool("Mirror"));
        // Only a clip played at once re-aims the camera, two seconds on.
        Assert.Equal(late is null, ik.IsInvoking(nameof(GCSMotorPowerIK.ChangeCamera)));
        // Without a delayed clip there is nothing further to wait for.
        if (late is null) return;
        Assert.True(ik.IsPatientClipPending);
        // Grades 4 and 5 share one GR345 clip for a move and differ only in its speed, 0.9 against
        // 1.3. Grade 3 plays a clip of its own, so its speed isn't checked.
        if (grade >= 4) Assert.Equal(grade == 4 ? 0.9f : 1.3f, ik.PatientAnimator.GetFloat("GR345Speed"));
        // The two waits bracket the delay: at about 3.9 s the patient must still be in the first
        // state, at about 4.1 s in the late one.
        m_App.Seconds(3.9f);
        Assert.Equal(now, State(ik.PatientAnimator));
        m_App.Seconds(0.2f);
        Assert.Equal(late, State(ik.PatientAnimator));
    }

    [Theory]
    [InlineData(CurrentPart.LeftArm, 0.7f, "Arm_GR3_A", true)]
    [InlineData(CurrentPart.RightArm, 0.3f, "Arm_GR3_B", false)]
    [InlineData(CurrentPart.RightArm, 0.5f, "Arm_GR3_B", false)]
    [InlineData(CurrentPart.LeftLeg, 0.7f, "Leg_GR3", false)]
    public void AGradeThreeArmRaiseDrawsBetweenTwoClipsALegHasOne(CurrentPart part, float draw, string clip, bool isA)
    {
        var ik = Stage(3);
        var holder = new GameObject("Trainer");
        // Deactivated before the component is added, so MotorPower joins an inactive object and
        // serves only to receive m_IsA, without the trainer screen being opened.
        holder.SetActive(false);
        ik.m_MotorPower = holder.AddComponent<MotorPower>();
        // Replaces the random draw with a fixed one. 0.7 selects clip A, while 0.3 and exactly 0.5
        // select B; a leg ignores the draw and leaves m_IsA false.
        ik.Draw = () => draw;
        ik.currentParts = part;
        ik.MRCPlayAnimation(true);
        m_App.Seconds(4.1f);
        Assert.Equal(P + clip, State(ik.PatientAnimator));
        Assert.Equal(isA, ik.m_MotorPower.m_IsA);
    }

    [Theory]
    [InlineData(CurrentPart.LeftArm, 4, false)]
    [InlineData(CurrentPart.RightArm, 5, true)]
    [InlineData(CurrentPart.LeftLeg, 5, false)]
    [InlineData(CurrentPart.RightLeg, 4, true)]
    public void TheEndOfThePushStartsThePatientsClipAndDrawsTheHandsOntoTheLimb(CurrentPart part, int grade, bool female)
    {
        var ik = Start(part, true, grade, female);
        bool leg = part is CurrentPart.LeftLeg or CurrentPart.RightLeg;
        string limb = leg ? "Leg" : "Arm";
        bool right = part is CurrentPart.RightArm or CurrentPart.RightLeg;
        Assert.Equal(right, ik.NurseAnimator!.GetBool("MirrorNurse"));
        // The bool's name is built from the limb, IsGR4Arm or IsGR4Leg, and is true only at grade
        // 4, which separates the two strong pushes.
        Assert.Equal(grade == 4, ik.NurseAnimator.GetBool("IsGR4" + limb));

        // While she reaches, the patient lies still and no hand is placed.
        m_App.Seconds(1.4f);
        Assert.Equal(P + "GR0", State(ik.PatientAnimator));
        Assert.False(ik.IKLeftHandBool);

        // Waits on the patient's state rather than a fixed time, because the nurse's animation
        // decides when this clip starts. The checks below then describe that very moment.
        m_App.WaitUntil(() => State(ik.PatientAnimator) == P + limb + "_GR" + grade, "the patient's strong clip", 120);
        Assert.True(ik.IKLeftHandBool);
        // An arm is pushed with the left hand alone; a leg takes both.
        Assert.Equal(leg, ik.IKRightHandBool);
        // The bool that asked for the push, for example GR4Arm, must already be down again when
        // the patient's clip starts.
        Assert.False(ik.NurseAnimator.GetBool("GR" + grade + limb));
        string push = N + limb + (grade == 4 ? "_GR4_Push" : "_GR5_Push");
        Assert.Equal(push, State(ik.NurseAnimator));

        // No pull before the push state has run its frame time; then the weight rises at the row's speed.
        var row = MotorHandTargets.For(grade, part).Last();
        // A leg has two rows, left hand then right, and the later one sets the timing, hence Last.
        // An arm has a single row, so Last is that one.
        Assert.Equal(row.FrameTime, ik.IkFrameTime);
        Assert.Equal(row.Speed, ik.IKSpeed);
        // The margin of 0.01 puts the sample clearly beyond the frame time, so the weight is
        // already rising when w0 is taken.
        m_App.WaitUntil(() => ik.NurseAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime > row.FrameTime + 0.01f, "the push past its frame time", 240);
        m_App.Frames(2);
        float w0 = ik.IkWeight;
        m_App.Seconds(0.5f);
        // Over half a second the weight should gain half the row's speed, give or take 0.05.
        // Measuring from w0 leaves out whatever had built up before. The rise must not reach full
        // weight within that half second, or it would measure short.
        Assert.InRange(ik.IkWeight - w0, 0.5f * row.Speed - 0.05f, 0.5f * row.Speed + 0.05f);

        // Only at full weight should the hand coincide with its socket, so the distance checks
        // have to come after this wait.
        m_App.WaitUntil(() => ik.IkWeight >= 1, "the full pull", 600);
        m_App.Frames(2);
        var bone = BoneOf(ik, part);
        // The socket must be a child of the limb's bone; that is what makes it follow the limb as
        // the push moves it.
        Assert.Same(bone, ik.SocketLeftHand!.parent);
        Assert.True(Vector3.Distance(ik.NurseAnimator.GetBoneTransform(AvatarIKGoal.LeftHand)!.position, ik.SocketLeftHand.position) < 0.02f,
            "the nurse's left hand is not on its target");
        if (leg)
        {
            Assert.Same(bone, ik.SocketRightHand!.parent);
            Assert.True(Vector3.Distance(ik.NurseAnimator.GetBoneTransform(AvatarIKGoal.RightHand)!.position, ik.SocketRightHand.position) < 0.02f,
                "the nurse's right hand is not on its target");
        }
        // The targets ride on the limb: a placed hand stays on the forearm or calf it pushes, near its surface.
        Assert.True(Vector3.Distance(ik.SocketLeftHand.position, bone.position) < 0.4f);
    }

    /// <summary>
    /// The last arm catches every value not listed, so it stands for the right leg only because the
    /// callers pass nothing but the four limbs.
    /// </summary>
    private static Transform BoneOf(GCSMotorPowerIK ik, CurrentPart part) => part switch
    {
        CurrentPart.LeftArm => ik.LeftForeArmParent!,
        CurrentPart.RightArm => ik.RightForeArmParent!,
        CurrentPart.LeftLeg => ik.LeftCalfParent!,
        _ => ik.RightCalfParent!,
    };

    [Fact]
    public void TheStagesBonesAndHandTargetsComeFromTheModelsLook()
    {
        var ik = Stage(5, female: true);
        Assert.True(ik.isAdultFemale);
        Assert.Equal("LeftForeArm", ik.LeftForeArmParent!.name);
        // Mind the bone names: the calf is the bone called RightLeg, while the thigh is LeftUpLeg.
        Assert.Equal("RightLeg", ik.RightCalfParent!.name);
        Assert.Equal("LeftUpLeg", ik.LeftThigParent!.name);
        Assert.Equal("SocketLeftHand", ik.SocketLeftHand!.name);
        Assert.Equal("SocketRightHand", ik.SocketRightHand!.name);
        // Legs place both hands, left first, so the second row's timing holds; arms only the left.
        foreach (var g in new[] { 4, 5 })
            foreach (var part in Enum.GetValues<CurrentPart>().Where(p => p != CurrentPart.StateCount))
            {
                var rows = MotorHandTargets.For(g, part).ToArray();
                bool leg = part is CurrentPart.LeftLeg or CurrentPart.RightLeg;
                Assert.Equal(leg ? [true, false] : new[] { true }, rows.Select(r => r.NurseLeftHand).ToArray());
            }
        // Grade 3 has no push and so no rows; calling Last on its result, as the push test does
        // for grades 4 and 5, would throw.
        Assert.Empty(MotorHandTargets.For(3, CurrentPart.LeftArm));
    }

    [Fact]
    public void LeavingATestBeforeItsClipStartsPlaysNothingOfIt()
    {
        // A raise at grade 5 left during the reach: its end would otherwise start the strong clip of the old test.
        var ik = Start(CurrentPart.RightArm, true, 5);
        // One second falls inside the reach, since the push test finds the patient still at rest
        // after 1.4 s.
        m_App.Seconds(1f);
        ik.ResetAnimations(true);
        m_App.Seconds(2f);
        Assert.Equal(P + "GR0", State(ik.PatientAnimator));
        Assert.False(ik.IKLeftHandBool);

        // A move at grade 3 left while its clip waits for its 4 s.
        ik = Start(CurrentPart.LeftLeg, false, 3);
        m_App.Seconds(2f);
        ik.ResetAnimations(false);
        Assert.False(ik.IsPatientClipPending);
        // With the 2 s before the reset this makes 5 s, past the 4 s at which the clip would have
        // started had it not been cancelled.
        m_App.Seconds(3f);
        Assert.Equal(P + "GR0", State(ik.PatientAnimator));
    }

    [Fact]
    public void EveryClipTheTestsNameExistsOnItsFigure()
    {
        foreach (var prefix in new[] { MotorClips.PATIENT_PREFIX_ARM, MotorClips.PATIENT_PREFIX_LEG })
        {
            // The patient's arm and leg have separate suffix lists, because only the arm has
            // variants such as GR3_A and GR3_B. The nurse uses one list for both limbs.
            var suffixes = prefix == MotorClips.PATIENT_PREFIX_ARM ? MotorClips.PATIENT_ARM_SUFFIXES : MotorClips.PATIENT_LEG_SUFFIXES;
            foreach (var s in suffixes) Assert.NotNull(MotorClips.PatientController.Layers[0].Find(prefix + s));
        }
        Assert.NotNull(MotorClips.PatientController.Layers[0].Find(MotorClips.PATIENT_REST));
        foreach (var prefix in new[] { MotorClips.NURSE_PREFIX_ARM, MotorClips.NURSE_PREFIX_LEG })
            foreach (var s in MotorClips.NURSE_SUFFIXES) Assert.NotNull(MotorClips.NurseController.Layers[0].Find(prefix + s));
    }

    // What the learner must read off the limb: the end of the limb (hand or heel) followed over the whole clip.
    [Theory]
    [InlineData("Arm", "GR1", "LeftHand")]
    [InlineData("Arm", "GR2", "LeftHand")]
    [InlineData("Arm", "GR3_A", "LeftHand")]
    [InlineData("Arm", "GR3_B", "LeftHand")]
    [InlineData("Arm", "GR4", "LeftHand")]
    [InlineData("Arm", "GR5", "LeftHand")]
    [InlineData("Leg", "GR1", "LeftToeEnd")]
    [InlineData("Leg", "GR2", "LeftToeEnd")]
    [InlineData("Leg", "GR3", "LeftToeEnd")]
    [InlineData("Leg", "GR4", "LeftToeEnd")]
    [InlineData("Leg", "GR5", "LeftToeEnd")]
    public void EachGradeMovesTheLimbAsTheGradeMeans(string limb, string suffix, string end)
    {
        // The stage's grade doesn't matter here: the clip is played straight on the patient's
        // animator, without the nurse or the 4 s timer.
        var ik = Stage(0);
        m_App.Frames(2);
        var joint = ik.patient!.GetComponentsInChildren<Transform>(true).First(t => t.name == end);
        // Taken after two frames, so that it is the posed rest position and not the one before the
        // first animation update. Lift and slide are measured from it.
        var rest = joint.position;
        ik.PatientAnimator!.Play(P + limb + "_" + suffix, 0, 0);
        float maxLift = 0, maxSlide = 0, liftAt2s = 0, liftAtEnd = 0;
        var clip = MotorClips.Library.Get(P + limb + "_" + suffix)!;
        // Each step advances t by 1/30 s and runs two frames, so t keeps pace with the clip as
        // long as a frame lasts 1/60 s.
        for (float t = 0; t < clip.length; t += 1f / 30)
        {
            m_App.Frames(2);
            var d = joint.position - rest;
            maxLift = MathF.Max(maxLift, d.Y);
            // Slide is the horizontal distance alone, so a limb going straight up adds nothing to
            // it.
            maxSlide = MathF.Max(maxSlide, new Vector2(d.X, d.Z).Length());
            // Overwritten until t reaches 2 s, so it ends up holding the last lift sampled before
            // then.
            if (t < 2f) liftAt2s = d.Y;
            liftAtEnd = d.Y;
        }
        // The third character is the grade's digit: in GR3_A it is '3', and '3' - '0' gives 3, so
        // both arm variants are judged by the same case.
        int grade = suffix[2] - '0';
        switch (grade)
        {
            case 1:
                // A flicker: the limb never leaves the bed nor travels.
                Assert.InRange(maxLift, 0.002f, 0.06f);
                Assert.True(maxSlide < 0.06f, $"slid {maxSlide}");
                break;
            case 2:
                // Moves along the bed with gravity out of the way: far across, hardly up.
                Assert.True(maxSlide > 0.15f, $"slid only {maxSlide}");
                Assert.True(maxLift < 0.04f, $"lifted {maxLift}");
                break;
            case 3:
                Assert.True(maxLift > 0.2f, $"lifted only {maxLift}");
                // The limb must have risen above 0.2 and still finish within 0.03 of its rest
                // height, so rising and falling are both required.
                Assert.True(liftAtEnd < 0.03f, "a grade 3 limb cannot stay up");
                break;
            case 4:
                // Up against gravity, then the push takes it a good way down.
                Assert.True(liftAt2s > 0.2f, $"lifted only {liftAt2s}");
                // A limb at 0.40 after 2 s has to end below 0.34, which is a loss of more than 15
                // percent.
                Assert.True(liftAtEnd < liftAt2s * 0.85f, $"held at {liftAtEnd} of {liftAt2s}");
                break;
            default:
                Assert.True(liftAt2s > 0.2f, $"lifted only {liftAt2s}");
                // The difference is taken both ways: a grade 5 limb may neither sink nor rise by
                // 0.03 or more after the 2 s sample.
                Assert.True(MathF.Abs(liftAtEnd - liftAt2s) < 0.03f, $"gave way from {liftAt2s} to {liftAtEnd}");
                break;
        }
    }
}
