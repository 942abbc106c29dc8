using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.Neuro;

/// <summary>The motor-power stage's clips and state machines: the lying patient's limb answers per grade and the nurse's gestures and pushes.</summary>
/// <remarks>Poses are joint turns in degrees from the T-pose bind (Y up, facing +Z, the figure's left at +X). Only the left limbs are
/// authored: the right ones are the same clips played mirrored ("Mirror" on the patient, "MirrorNurse" on the nurse), and the nurse's
/// stance mirrors with her to the patient's right side. Every clip keys every joint, so a state change puts back what the last one moved.</remarks>
public static partial class MotorClips
{
    public const string PATIENT_CONTROLLER = "MotorPatient";
    public const string NURSE_CONTROLLER = "MotorNurse";
    public const string NURSE_PREFIX_ARM = "GCS_Motorpower_Nurse_Arm_";
    public const string NURSE_PREFIX_LEG = "GCS_Motorpower_Nurse_Leg_";
    public const string PATIENT_PREFIX_ARM = "GCS_Motorpower_Patient_Arm_";
    public const string PATIENT_PREFIX_LEG = "GCS_Motorpower_Patient_Leg_";
    public const string PATIENT_REST = "GCS_Motorpower_Patient_GR0";

    /// <summary>Suffixes of the patient's limb clips, for arm and leg alike (grade 3 of a raised arm comes in two versions, of a leg in one).</summary>
    public static readonly string[] PATIENT_ARM_SUFFIXES = ["GR1", "GR2", "GR3_Re", "GR345", "GR3_A", "GR3_B", "GR4", "GR5"];
    public static readonly string[] PATIENT_LEG_SUFFIXES = ["GR1", "GR2", "GR3_Re", "GR345", "GR3", "GR4", "GR5"];

    /// <summary>Suffixes of the nurse's states: standing, the move gesture, the raise gesture, the reach before a push.</summary>
    public static readonly string[] NURSE_SUFFIXES = ["Stand", "GR2", "GR4_Solo", "GR4"];

    /// <summary>The nurse's pushing states after the reach, entered by "IsGR4Arm"/"IsGR4Leg": a moderate push and a hard one.</summary>
    public const string PUSH_GR4 = "GR4_Push", PUSH_GR5 = "GR5_Push";

    private static readonly Lazy<Built> s_Built = new(Build);

    private sealed record Built(AnimationLibrary Clips, AnimatorController Patient, AnimatorController Nurse);

    /// <summary>Every clip by name.</summary>
    public static AnimationLibrary Library => s_Built.Value.Clips;

    /// <summary>The patient's state machine: one state per clip name; parameters "Mirror" and "GR345Speed".</summary>
    public static AnimatorController PatientController => s_Built.Value.Patient;

    /// <summary>The nurse's state machine; the reach states carry <see cref="MotorPowerAnimatorSetting"/> and lead to the pushes.</summary>
    public static AnimatorController NurseController => s_Built.Value.Nurse;

    internal static Vector3 D(float x, float y, float z) => new(x, y, z);

    private static Quaternion Turn(Vector3 degrees) => MathUtil.FromEulerDegrees(degrees);

    // One keyed moment: the joints turned away from the base pose, and the hips' place when it moves.
    internal sealed record Pose(Dictionary<string, Vector3> Turns, Vector3 Hips, Vector3 HipsTurn)
    {
        public Pose With(params (string joint, Vector3 turn)[] turns)
        {
            var copy = new Dictionary<string, Vector3>(Turns, StringComparer.Ordinal);
            foreach (var (joint, turn) in turns) copy[joint] = turn;
            return this with { Turns = copy };
        }
    }

    private static readonly string[] s_Joints = [.. Enum.GetNames<QoConfig.JOINT>().Take((int)QoConfig.JOINT.JOINT_END)];

    private static AnimationClip Clip(string name, bool loop, params (float time, Pose pose)[] keys)
    {
        var tracks = new List<BoneTrack>(s_Joints.Length);
        foreach (var joint in s_Joints)
        {
            if (joint == "Hips")
            {
                tracks.Add(new BoneTrack
                {
                    Bone = joint,
                    Rotations = [.. keys.Select(k => new Key<Quaternion>(k.time, Turn(k.pose.HipsTurn) * Turn(k.pose.Turns.GetValueOrDefault(joint))))],
                    Positions = [.. keys.Select(k => new Key<Vector3>(k.time, k.pose.Hips))],
                });
                continue;
            }
            tracks.Add(new BoneTrack { Bone = joint, Rotations = [.. keys.Select(k => new Key<Quaternion>(k.time, Turn(k.pose.Turns.GetValueOrDefault(joint))))] });
        }
        return new AnimationClip { name = name, length = keys[^1].time, isLooping = loop, Bones = tracks };
    }

    private static Built Build()
    {
        var library = new AnimationLibrary();
        var patientStates = new List<AnimatorState>();
        foreach (var clip in PatientClipsAll())
        {
            library.Add(clip);
            bool free = clip.name.EndsWith("GR345", StringComparison.Ordinal);
            patientStates.Add(new AnimatorState { Name = clip.name, Clip = clip, MirrorParameter = "Mirror", SpeedParameter = free ? "GR345Speed" : null });
        }
        var patient = new AnimatorController
        {
            Name = PATIENT_CONTROLLER,
            Layers = [new AnimatorLayer { Name = "Base Layer", States = patientStates, DefaultState = PATIENT_REST }],
        }.With("Mirror", AnimatorParameterType.Bool).With("GR345Speed", AnimatorParameterType.Float, 1);

        var nurseStates = new List<AnimatorState>();
        var setting = new MotorPowerAnimatorSetting();
        foreach (var (prefix, isArm) in new[] { (NURSE_PREFIX_ARM, true), (NURSE_PREFIX_LEG, false) })
        {
            string isGr4 = isArm ? "IsGR4Arm" : "IsGR4Leg";
            foreach (var clip in NurseClips(prefix, isArm))
            {
                library.Add(clip);
                var state = new AnimatorState { Name = clip.name, Clip = clip, MirrorParameter = "MirrorNurse" };
                if (clip.name == prefix + "GR4")
                {
                    // The reach ends in a push; which push the grade asks for is in the bool set with it.
                    state.Transitions.Add(new AnimatorTransition { Destination = prefix + PUSH_GR4, HasExitTime = true, ExitTime = 1, Duration = 0.2f, Conditions = [new(isGr4, ConditionMode.If)] });
                    state.Transitions.Add(new AnimatorTransition { Destination = prefix + PUSH_GR5, HasExitTime = true, ExitTime = 1, Duration = 0.2f, Conditions = [new(isGr4, ConditionMode.IfNot)] });
                    state.Behaviours.Add(setting);
                }
                nurseStates.Add(state);
            }
        }
        var nurse = new AnimatorController
        {
            Name = NURSE_CONTROLLER,
            Layers = [new AnimatorLayer { Name = "Base Layer", States = nurseStates, DefaultState = NURSE_PREFIX_ARM + "Stand" }],
        };
        foreach (var b in (string[])["MirrorNurse", "IsGR4Arm", "GR4Arm", "GR5Arm", "IsGR4Leg", "GR4Leg", "GR5Leg"]) nurse.With(b, AnimatorParameterType.Bool);
        return new Built(library, patient, nurse);
    }
}
