using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.Neuro;

/// <summary>The GCS patient's and the nurse's state machines, posed in code on the patient skeleton.</summary>
/// <remarks>The patient lies on the back. Layer 0 (body) answers the four stimuli by the motor score, layer 1 (hand) closes
/// the fingers when the patient obeys, layer 2 (eye) opens the eyes as the eye score says: spontaneously (4), to voice (3),
/// to pain (2) or not at all (1). The one-sided responses use the right arm, or the left one when "LeftHand" is set.
/// Poses are joint turns in degrees from the T-pose (the figure faces +Z with its left side at +X).</remarks>
public static class GCSClips
{
    public const string PATIENT_CONTROLLER = "GCS";
    public const string NURSE_CONTROLLER = "GCS_Nurse";

    public const string IDLE = "idle";
    public const string VOICE = "Voice";
    public const string NO_RESPONSE_VOICE = "NoResponse_Voice";
    public const string OBEY = "Obey";
    public const string NO_RESPONSE_MOVE = "NoResponse_Move";
    public const string LOCALISE = "Localise";
    public const string WITHDRAW = "Withdraw";
    public const string ABNORMAL_FLEXION = "AbnormalFlexion";
    public const string EXTENSION = "Extension";
    public const string NO_RESPONSE_PAIN = "NoResponse_Pain";
    public const string GRIP = "Grip";
    public const string EYES_OPEN = "EyesOpen";
    public const string OPEN_TO_VOICE = "OpenToVoice";
    public const string OPEN_TO_PAIN = "OpenToPain";
    public const string GRIMACE = "Grimace";
    public const string NURSE_TRAPEZIUS = "Pain_Trapezius";
    public const string NURSE_SUPRAORBITAL = "Pain_Supraorbital";

    public const string CALL = "Call", TALK = "Talk", MOVE = "Move", PAIN = "Pain";
    public const string EYE = "Eye", VERBAL = "Verbal", MOTOR = "Motor", GENDER = "gender", LEFT_HAND = "LeftHand";

    // A response rises over 0.6 s, is held and eases back by its end.
    public const float RESPONSE_SECONDS = 4f;

    // Face blend shapes after weight (0) and age (1).
    private const int FACE_EYES_CLOSED = 2, FACE_PAIN = 3;

    private static readonly Lazy<(AnimatorController patient, AnimatorController nurse)> s_Built = new(Build);

    public static AnimatorController Patient => s_Built.Value.patient;

    public static AnimatorController Nurse => s_Built.Value.nurse;

    /// <summary>The body state the patient's layer 0 enters for a stimulus, by the scores.</summary>
    public static string BodyResponse(string stimulus, int eye, int motor) => stimulus switch
    {
        CALL or TALK => eye >= 3 ? VOICE : NO_RESPONSE_VOICE,
        MOVE => motor == 6 ? OBEY : NO_RESPONSE_MOVE,
        _ => motor switch
        {
            >= 5 => LOCALISE,
            4 => WITHDRAW,
            3 => ABNORMAL_FLEXION,
            2 => EXTENSION,
            _ => NO_RESPONSE_PAIN,
        },
    };

    /// <summary>The eye layer's state after a stimulus, or null when the eyes stay as they are.</summary>
    public static string? EyeResponse(string stimulus, int eye) => (stimulus, eye) switch
    {
        (_, >= 4) => null,
        (CALL or TALK, 3) => OPEN_TO_VOICE,
        (PAIN, 2 or 3) => OPEN_TO_PAIN,
        (PAIN, _) => GRIMACE,
        _ => null,
    };

    private static Vector3 D(float x, float y, float z) => new(x, y, z);

    private static readonly string[] s_Joints = [.. Enum.GetNames<QoConfig.JOINT>().Take((int)QoConfig.JOINT.JOINT_END)];

    private static readonly Dictionary<string, Vector3> s_Lying = new()
    {
        ["LeftArm"] = D(0, 0, -74), ["RightArm"] = D(0, 0, 74),
        ["LeftForeArm"] = D(0, -12, 0), ["RightForeArm"] = D(0, 12, 0),
        ["LeftHandMiddle"] = D(0, 0, -15), ["RightHandMiddle"] = D(0, 0, 15),
        ["LeftUpLeg"] = D(0, 0, -3), ["RightUpLeg"] = D(0, 0, 3),
        ["LeftFoot"] = D(12, 0, 0), ["RightFoot"] = D(12, 0, 0),
        ["Neck"] = D(-4, 0, 0),
    };

    private static readonly Vector3 s_LyingHips = D(0, 0.12f, 0);
    private static readonly Vector3 s_LyingHipsTurn = D(-90, 0, 0);

    private static Dictionary<string, Vector3> Lying(params (string joint, Vector3 turn)[] turns)
    {
        var pose = new Dictionary<string, Vector3>(s_Lying);
        foreach (var (joint, turn) in turns) pose[joint] = turn;
        return pose;
    }

    // The head turns to the voice (the nurse stands at the patient's right).
    private static readonly Dictionary<string, Vector3> s_TurnToVoice = Lying(("Neck", D(-4, -18, 0)), ("Head", D(0, -12, 0)));

    // Raises the right hand to the nurse's and holds it.
    private static readonly Dictionary<string, Vector3> s_Obey = Lying(
        ("RightArm", D(-55, 0, 80)), ("RightForeArm", D(0, 35, 0)), ("Neck", D(-4, -15, 0)));

    // The right hand comes up across the body to the brow, where the pressure is.
    private static readonly Dictionary<string, Vector3> s_Localise = Lying(
        ("RightArm", D(-30, 90, -50)), ("RightForeArm", D(0, 110, 0)), ("RightHand", D(0, 0, 20)),
        ("Neck", D(-2, 12, 0)), ("Head", D(4, 8, 0)));

    // The arm pulls away from the squeeze: the shoulder swings out, the elbow bends, the head turns away.
    private static readonly Dictionary<string, Vector3> s_Withdraw = Lying(
        ("RightArm", D(-25, 0, 42)), ("RightForeArm", D(0, 95, 0)), ("RightShoulder", D(0, 0, -8)),
        ("Neck", D(-4, 20, 0)), ("Spine1", D(0, 6, 0)));

    // Decorticate: both arms drawn in and flexed on the chest, wrists and fingers curled; legs straight, feet pointed.
    private static readonly Dictionary<string, Vector3> s_AbnormalFlexion = Lying(
        ("LeftArm", D(-28, 0, -82)), ("RightArm", D(-28, 0, 82)),
        ("LeftForeArm", D(0, -125, 0)), ("RightForeArm", D(0, 125, 0)),
        ("LeftHand", D(0, 0, -55)), ("RightHand", D(0, 0, 55)),
        ("LeftHandMiddle", D(0, 0, -80)), ("RightHandMiddle", D(0, 0, 80)),
        ("LeftUpLeg", D(0, 12, 0)), ("RightUpLeg", D(0, -12, 0)),
        ("LeftFoot", D(38, 0, 0)), ("RightFoot", D(38, 0, 0)));

    // Decerebrate: arms straight at the sides and turned in, wrists flexed; legs straight, feet pointed, the head pressed back.
    private static readonly Dictionary<string, Vector3> s_Extension = Lying(
        ("LeftArm", D(0, 0, -86)), ("RightArm", D(0, 0, 86)),
        ("LeftForeArm", D(-70, 0, 0)), ("RightForeArm", D(-70, 0, 0)),
        ("LeftHand", D(0, 0, -45)), ("RightHand", D(0, 0, 45)),
        ("LeftHandMiddle", D(0, 0, -50)), ("RightHandMiddle", D(0, 0, 50)),
        ("LeftFoot", D(45, 0, 0)), ("RightFoot", D(45, 0, 0)),
        ("Neck", D(-24, 0, 0)), ("Head", D(-12, 0, 0)));

    private static (AnimatorController, AnimatorController) Build()
    {
        var idle = Hold(IDLE, s_Lying, 4, true, breath: true);
        AnimatorState Response(string name, Dictionary<string, Vector3> pose, bool mirrored) => new()
        {
            Name = name,
            Clip = Rise(name, pose),
            MirrorParameter = mirrored ? LEFT_HAND : null,
            Transitions = [Back()],
        };
        var body = new List<AnimatorState>
        {
            new() { Name = IDLE, Clip = idle, Transitions = [.. StimulusTransitions()] },
            Response(VOICE, s_TurnToVoice, false),
            Response(NO_RESPONSE_VOICE, s_Lying, false),
            Response(OBEY, s_Obey, true),
            Response(NO_RESPONSE_MOVE, s_Lying, false),
            Response(LOCALISE, s_Localise, true),
            Response(WITHDRAW, s_Withdraw, true),
            Response(ABNORMAL_FLEXION, s_AbnormalFlexion, false),
            Response(EXTENSION, s_Extension, false),
            Response(NO_RESPONSE_PAIN, s_Lying, false),
        };
        foreach (var state in body) state.Behaviours.Add(new Responder());
        string[] fingers = ["LeftHandMiddle", "RightHandMiddle"];
        var hand = new List<AnimatorState>
        {
            new() { Name = IDLE, Clip = Hold(IDLE + "_hand", s_Lying, 1, true, only: fingers) },
            new()
            {
                Name = GRIP,
                Clip = Rise(GRIP, Lying(("RightHandMiddle", D(0, 0, 85))), only: fingers),
                MirrorParameter = LEFT_HAND,
                Transitions = [Back()],
            },
        };
        var eye = new List<AnimatorState>
        {
            new() { Name = IDLE, Clip = Face(IDLE + "_eyes", (0, 100, 0), (4, 100, 0)), Transitions = [Open()] },
            new() { Name = EYES_OPEN, Clip = Blinking() },
            new() { Name = OPEN_TO_VOICE, Clip = Face(OPEN_TO_VOICE, (0, 100, 0), (0.5f, 100, 0), (0.9f, 0, 0), (3.2f, 0, 0), (4, 100, 0)), Transitions = [Back()] },
            new() { Name = OPEN_TO_PAIN, Clip = Face(OPEN_TO_PAIN, (0, 100, 0), (0.4f, 90, 40), (0.8f, 0, 85), (3.0f, 0, 70), (4, 100, 0)), Transitions = [Back()] },
            new() { Name = GRIMACE, Clip = Face(GRIMACE, (0, 100, 0), (0.6f, 100, 70), (3.0f, 100, 60), (4, 100, 0)), Transitions = [Back()] },
        };
        var patient = new AnimatorController
        {
            Name = PATIENT_CONTROLLER,
            Layers =
            [
                new AnimatorLayer { Name = "Body", States = body, DefaultState = IDLE },
                new AnimatorLayer { Name = "Hand", States = hand, DefaultState = IDLE, Mask = [.. fingers] },
                new AnimatorLayer { Name = "Eye", States = eye, DefaultState = IDLE, Mask = [] },
            ],
        }.With(CALL, AnimatorParameterType.Trigger).With(TALK, AnimatorParameterType.Trigger)
            .With(MOVE, AnimatorParameterType.Trigger).With(PAIN, AnimatorParameterType.Trigger)
            .With(EYE, AnimatorParameterType.Int, 4).With(VERBAL, AnimatorParameterType.Int, 5).With(MOTOR, AnimatorParameterType.Int, 6)
            .With(GENDER, AnimatorParameterType.Bool).With(LEFT_HAND, AnimatorParameterType.Bool);
        return (patient, BuildNurse());
    }

    // Every stimulus is taken by exactly one transition, so none is left waiting to fire later.
    private static IEnumerable<AnimatorTransition> StimulusTransitions()
    {
        AnimatorTransition To(string state, string trigger, params AnimatorCondition[] more) =>
            new() { Destination = state, Duration = 0.2f, Conditions = [new(trigger, ConditionMode.If), .. more] };
        foreach (var voice in new[] { CALL, TALK })
        {
            yield return To(VOICE, voice, new AnimatorCondition(EYE, ConditionMode.Greater, 2));
            yield return To(NO_RESPONSE_VOICE, voice, new AnimatorCondition(EYE, ConditionMode.Less, 3));
        }
        yield return To(OBEY, MOVE, new AnimatorCondition(MOTOR, ConditionMode.Equals, 6));
        yield return To(NO_RESPONSE_MOVE, MOVE, new AnimatorCondition(MOTOR, ConditionMode.NotEqual, 6));
        yield return To(LOCALISE, PAIN, new AnimatorCondition(MOTOR, ConditionMode.Greater, 4));
        yield return To(WITHDRAW, PAIN, new AnimatorCondition(MOTOR, ConditionMode.Equals, 4));
        yield return To(ABNORMAL_FLEXION, PAIN, new AnimatorCondition(MOTOR, ConditionMode.Equals, 3));
        yield return To(EXTENSION, PAIN, new AnimatorCondition(MOTOR, ConditionMode.Equals, 2));
        yield return To(NO_RESPONSE_PAIN, PAIN, new AnimatorCondition(MOTOR, ConditionMode.Less, 2));
    }

    private static AnimatorTransition Back() => new() { Destination = IDLE, HasExitTime = true, ExitTime = 1f, Duration = 0.3f };

    private static AnimatorTransition Open() => new() { Destination = EYES_OPEN, Duration = 0.3f, Conditions = [new(EYE, ConditionMode.Greater, 3)] };

    // The body state passes the stimulus on: the eyes open as the eye score says, the fingers close on a command obeyed.
    private sealed class Responder : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            string? stimulus = stateInfo.Name switch
            {
                VOICE or NO_RESPONSE_VOICE => CALL,
                OBEY or NO_RESPONSE_MOVE => MOVE,
                IDLE => null,
                _ => PAIN,
            };
            if (stimulus is null) return;
            if (EyeResponse(stimulus, animator.GetInteger(EYE)) is { } eyes) animator.CrossFade(eyes, 0.05f, 2);
            if (stateInfo.Name == OBEY) animator.CrossFade(GRIP, 0.05f, 1);
        }
    }

    private static AnimatorController BuildNurse()
    {
        var standing = new Dictionary<string, Vector3>
        {
            ["LeftArm"] = D(0, 0, -76), ["RightArm"] = D(0, 0, 76),
            ["LeftForeArm"] = D(0, -20, 0), ["RightForeArm"] = D(0, 20, 0),
        };
        var hips = D(0, 0.95f, 0);
        Dictionary<string, Vector3> With(params (string joint, Vector3 turn)[] turns)
        {
            var pose = new Dictionary<string, Vector3>(standing);
            foreach (var (joint, turn) in turns) pose[joint] = turn;
            return pose;
        }
        // Leaning over the bed, the right hand grips the muscle between the patient's neck and shoulder.
        var trapezius = With(("Spine", D(44, 0, 0)), ("Spine1", D(30, 0, 0)), ("Neck", D(-22, 0, 0)),
            ("RightArm", D(70, 100, -10)), ("RightForeArm", D(0, 0, 0)),
            ("LeftArm", D(0, 0, -60)), ("LeftForeArm", D(0, -30, 0)));
        // The thumb presses under the brow: the arm reaches further, to the patient's face.
        var supraorbital = With(("Spine", D(44, 0, 0)), ("Spine1", D(30, 0, 0)), ("Neck", D(-22, 0, 0)),
            ("RightArm", D(40, 70, -20)), ("RightForeArm", D(0, 0, 0)),
            ("LeftArm", D(0, 0, -60)), ("LeftForeArm", D(0, -30, 0)));
        var idle = Hold(IDLE, standing, 4, true, breath: true, hips: hips, hipsTurn: Vector3.Zero);
        AnimatorState Squeeze(string name, Dictionary<string, Vector3> pose) =>
            new() { Name = name, Clip = Rise(name, pose, hips: hips, hipsTurn: Vector3.Zero, rise: 0.7f), Transitions = [Back()] };
        var nurse = new AnimatorController
        {
            Name = NURSE_CONTROLLER,
            Layers =
            [
                new AnimatorLayer
                {
                    Name = "Body",
                    DefaultState = IDLE,
                    States =
                    [
                        new()
                        {
                            Name = IDLE,
                            Clip = idle,
                            Transitions =
                            [
                                new() { Destination = NURSE_SUPRAORBITAL, Duration = 0.2f, Conditions = [new(PAIN, ConditionMode.If), new(MOTOR, ConditionMode.Greater, 4)] },
                                new() { Destination = NURSE_TRAPEZIUS, Duration = 0.2f, Conditions = [new(PAIN, ConditionMode.If), new(MOTOR, ConditionMode.Less, 5)] },
                            ],
                        },
                        Squeeze(NURSE_TRAPEZIUS, trapezius),
                        Squeeze(NURSE_SUPRAORBITAL, supraorbital),
                    ],
                },
            ],
        }.With(PAIN, AnimatorParameterType.Trigger).With(MOTOR, AnimatorParameterType.Int, 6);
        return nurse;
    }

    /// <summary>The stimulus the nurse applies for a motor score: pressure under the brow for a patient who may localise, else a trapezius squeeze.</summary>
    public static string NurseStimulus(int motor) => motor > 4 ? NURSE_SUPRAORBITAL : NURSE_TRAPEZIUS;

    private static Quaternion Turn(Vector3 degrees) => MathUtil.FromEulerDegrees(degrees);

    private static AnimationClip Hold(string name, Dictionary<string, Vector3> pose, float length, bool loop, bool breath = false,
        string[]? only = null, Vector3? hips = null, Vector3? hipsTurn = null)
    {
        var tracks = new List<BoneTrack>();
        foreach (var joint in only ?? s_Joints)
        {
            var turn = pose.GetValueOrDefault(joint);
            if (joint == "Hips")
            {
                var q = Turn(hipsTurn ?? s_LyingHipsTurn);
                tracks.Add(new BoneTrack { Bone = joint, Rotations = [new(0, q), new(length, q)], Positions = [new(0, hips ?? s_LyingHips), new(length, hips ?? s_LyingHips)] });
                continue;
            }
            var inhale = turn + (breath ? Breath(joint) : Vector3.Zero);
            tracks.Add(new BoneTrack { Bone = joint, Rotations = [new(0, Turn(turn)), new(length * 0.4f, Turn(inhale)), new(length, Turn(turn))] });
        }
        return new AnimationClip { name = name, length = length, isLooping = loop, Bones = tracks };
    }

    private static Vector3 Breath(string joint) => joint switch
    {
        "Spine1" => D(-1.2f, 0, 0),
        "Spine2" => D(-1.6f, 0, 0),
        _ => Vector3.Zero,
    };

    // From the resting pose to the response and back within the clip.
    private static AnimationClip Rise(string name, Dictionary<string, Vector3> pose, string[]? only = null,
        Vector3? hips = null, Vector3? hipsTurn = null, float rise = 0.6f)
    {
        var rest = hips is null ? s_Lying : null;
        var tracks = new List<BoneTrack>();
        float end = RESPONSE_SECONDS;
        foreach (var joint in only ?? s_Joints)
        {
            if (joint == "Hips")
            {
                var q = Turn(hipsTurn ?? s_LyingHipsTurn);
                tracks.Add(new BoneTrack { Bone = joint, Rotations = [new(0, q), new(end, q)], Positions = [new(0, hips ?? s_LyingHips), new(end, hips ?? s_LyingHips)] });
                continue;
            }
            var from = Turn((rest ?? pose).GetValueOrDefault(joint));
            var to = Turn(pose.GetValueOrDefault(joint));
            if (rest is null) from = to;
            tracks.Add(new BoneTrack { Bone = joint, Rotations = [new(0, from), new(rise, to), new(end - 1f, to), new(end, from)] });
        }
        return new AnimationClip { name = name, length = end, Bones = tracks };
    }

    private static FloatTrack Shape(int index, params (float t, float v)[] keys) => new()
    {
        Target = "Face",
        Property = "blendShape." + index.ToString(CultureInfo.InvariantCulture),
        Keys = [.. keys.Select(k => new Key<float>(k.t, k.v))],
    };

    // Keys of (time, eyes closed 0-100, pain 0-100).
    private static AnimationClip Face(string name, params (float t, float closed, float pain)[] keys) => new()
    {
        name = name,
        length = keys[^1].t,
        Floats = [Shape(FACE_EYES_CLOSED, [.. keys.Select(k => (k.t, k.closed))]), Shape(FACE_PAIN, [.. keys.Select(k => (k.t, k.pain))])],
    };

    private static AnimationClip Blinking()
    {
        var clip = Face(EYES_OPEN, (0, 0, 0), (2.9f, 0, 0), (3.0f, 100, 0), (3.1f, 100, 0), (3.25f, 0, 0), (4, 0, 0));
        return new AnimationClip { name = clip.name, length = clip.length, isLooping = true, Floats = clip.Floats };
    }
}
