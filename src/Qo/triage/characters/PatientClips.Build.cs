/*
 * Turns the pose tables and a few hand-keyed motions into one clip library and one animator
 * controller, which Build makes together the first time Library or Controller is read. Poses go
 * through PoseClip and become one-second breathing loops, while walking, coughing and the faces
 * bring their own key times. Body states fill the first layer and face states the second, so a
 * patient's expression can change without touching the pose. States are played by name, as
 * LookDevScene does with "standing", so renaming one here breaks its callers.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.TriageSim.Characters;

public static partial class PatientClips
{
    /// <summary>
    /// Lazy runs Build once even if several threads ask together, and only on the first read of
    /// Value, when the static pose fields that Build needs are already set. If Build throws, later
    /// reads throw the same exception again.
    /// </summary>
    private static readonly Lazy<(AnimationLibrary clips, AnimatorController controller)> s_Built = new(Build);

    /// <summary>Every patient clip by name.</summary>
    public static AnimationLibrary Library => s_Built.Value.clips;

    /// <summary>The patients' controller: layer 0 the body states by clip name, layer 1 the face; parameters "handFlag", "isDie" and "lieStretcher".</summary>
    /// <remarks>One controller serves every patient; each animator keeps its own state and parameter values.</remarks>
    public static AnimatorController Controller => s_Built.Value.controller;

    /// <summary>
    /// Poses stay in degrees until this call, so that Breath can add its small offsets to plain
    /// angles first.
    /// </summary>
    private static Quaternion Turn(Vector3 degrees) => MathUtil.FromEulerDegrees(degrees);

    private static (AnimationLibrary, AnimatorController) Build()
    {
        var library = new AnimationLibrary();
        var body = new List<AnimatorState>();
        foreach (var (name, pose, breath, still) in MapPoses().Concat(StartPoses()))
        {
            var clip = PoseClip(name, pose, breath, still);
            library.Add(clip);
            body.Add(new AnimatorState { Name = name, Clip = clip });
        }
        // Right-side injuries are the left-side poses seen in a mirror.
        body.Add(new AnimatorState { Name = "green_rightarm", Clip = library.Get("green_leftarm"), Mirror = true });
        // The clip is fetched from the library, so the left-side pose must have been added by the
        // loop above. Only the state is called "green_rightleg"; no clip is added under that name.
        body.Add(new AnimatorState { Name = "green_rightleg", Clip = library.Get("green_leftleg"), Mirror = true });
        foreach (var clip in new[] { Walking(), Coughing() })
        {
            library.Add(clip);
            body.Add(new AnimatorState { Name = clip.name, Clip = clip });
        }
        // On the stretcher: arms in along the body, strapped; the dead one with the head fallen to the side. Once the
        // crew has put the patient down ("lieStretcher" off) it lies on its tarp as a red or black patient does.
        foreach (var (name, pose, breath, still, after) in StretcherPoses())
        {
            var clip = PoseClip(name, pose, breath, still);
            library.Add(clip);
            // The condition holds whenever "lieStretcher" is false, so the flag has to be on while
            // the patient is carried or the state leaves for its destination. That destination
            // must be a state of this same layer; "red_01" and "black_01" come from MapPoses.
            body.Add(new AnimatorState
            {
                Name = name,
                Clip = clip,
                Transitions = [new AnimatorTransition { Destination = after, Duration = 0.4f, Conditions = [new AnimatorCondition(LIE_STRETCHER, ConditionMode.IfNot)] }],
            });
        }
        var face = new List<AnimatorState>();
        foreach (var clip in FaceClips())
        {
            library.Add(clip);
            face.Add(new AnimatorState { Name = clip.name, Clip = clip });
        }
        // Body clips carry only bone tracks and face clips only float tracks, so the two layers do
        // not write the same values.
        var controller = new AnimatorController
        {
            Name = CONTROLLER_NAME,
            Layers =
            [
                new AnimatorLayer { Name = BASE_LAYER, States = body, DefaultState = "green_standard" },
                new AnimatorLayer { Name = FACE_LAYER, States = face, DefaultState = "face_idle", Mask = [] },
            ],
        }.With("handFlag", AnimatorParameterType.Int).With("isDie", AnimatorParameterType.Bool).With(LIE_STRETCHER, AnimatorParameterType.Bool);
        return (library, controller);
    }

    // Every joint is keyed so that a state change also puts back the joints the previous pose had turned.
    private static AnimationClip PoseClip(string name, Pose pose, float breath, bool still)
    {
        var tracks = new List<BoneTrack>();
        foreach (var joint in s_Joints)
        {
            // A joint the pose does not name gets a zero turn, which puts it back to its T-pose
            // bind.
            var baseTurn = pose.Turns.GetValueOrDefault(joint);
            if (joint == "Hips")
            {
                // With this multiplication order the joint's own turn applies first, then the turn
                // that lays the whole body down. The poses name no turn for "Hips", so the result
                // is HipsTurn alone.
                var hips = Turn(pose.HipsTurn) * Turn(baseTurn);
                // The hips rise by 0.004 at mid-breath and return, so the loop closes without a
                // jump. A still body gets three equal keys and does not move.
                float sway = still ? 0 : 0.004f;
                tracks.Add(new BoneTrack
                {
                    Bone = joint,
                    Rotations = [new(0, hips), new(1, hips)],
                    Positions = [new(0, pose.Hips), new(0.5f, pose.Hips + new Vector3(0, sway, 0)), new(1, pose.Hips)],
                });
                continue;
            }
            // With breath 2.2 Spine2 tips back 4.4 degrees and the shoulders lift 5.5; with 1.3
            // the shoulders keep their pose, because they join in only above 1.5.
            var inhale = baseTurn + Breath(joint, still ? 0 : breath);
            // Breathing in takes 0.4 of the loop and breathing out the remaining 0.6, ending on
            // the starting turn.
            tracks.Add(new BoneTrack { Bone = joint, Rotations = [new(0, Turn(baseTurn)), new(0.4f, Turn(inhale)), new(1, Turn(baseTurn))] });
        }
        return new AnimationClip { name = name, length = 1, isLooping = true, Bones = tracks };
    }

    // The chest opens and, in laboured breathing, the shoulders rise with each breath.
    private static Vector3 Breath(string joint, float amount) => joint switch
    {
        "Spine1" => D(-1.5f * amount, 0, 0),
        "Spine2" => D(-2f * amount, 0, 0),
        "Neck" => D(0.8f * amount, 0, 0),
        "LeftShoulder" when amount > 1.5f => D(0, 0, 2.5f * amount),
        "RightShoulder" when amount > 1.5f => D(0, 0, -2.5f * amount),
        _ => Vector3.Zero,
    };

    private static AnimationClip Walking()
    {
        const float len = 1.1f;
        // Quarter steps are enough because the sine is 0, 1, 0, -1, 0 there, which catches both
        // ends of the swing and closes the loop. At 0.25 the left thigh is at -24 (forward), the
        // right at 24, the left knee bends to 40 and the right stays at 5. The hips are at 0.95 on
        // that step and at 0.93 where the legs pass.
        var phases = new[] { 0f, 0.25f, 0.5f, 0.75f, 1f };
        BoneTrack Swing(string joint, Func<float, Vector3> at) =>
            new() { Bone = joint, Rotations = [.. phases.Select(p => new Key<Quaternion>(p * len, Turn(at(MathF.Sin(p * MathF.Tau)))))] };
        var tracks = new List<BoneTrack>
        {
            Swing("LeftUpLeg", s => D(-24 * s, 0, 0)),
            Swing("RightUpLeg", s => D(24 * s, 0, 0)),
            Swing("LeftLeg", s => D(MathF.Max(0, s) * 35 + 5, 0, 0)),
            Swing("RightLeg", s => D(MathF.Max(0, -s) * 35 + 5, 0, 0)),
            Swing("LeftArm", s => D(16 * s, 0, -78)),
            Swing("RightArm", s => D(-16 * s, 0, 78)),
            Swing("LeftForeArm", _ => D(0, -15, 0)),
            Swing("RightForeArm", _ => D(0, 15, 0)),
            Swing("Spine", s => D(3, 4 * s, 0)),
            new()
            {
                Bone = "Hips",
                Rotations = [new(0, Quaternion.Identity), new(len, Quaternion.Identity)],
                Positions = [.. phases.Select(p => new Key<Vector3>(p * len, D(0, 0.95f - 0.02f * MathF.Abs(MathF.Cos(p * MathF.Tau)), 0)))],
            },
        };
        return new AnimationClip { name = "walking", length = len, isLooping = true, Bones = tracks };
    }

    private static AnimationClip Coughing()
    {
        var rest = s_Standing;
        var cough = rest.With(("RightArm", D(-40, -70, 55)), ("RightForeArm", D(0, 125, 0)), ("Spine", D(14, 0, 0)), ("Neck", D(18, 0, 0)));
        // Two jerks: the spine goes from 14 to 22 degrees at 0.8 and again at 1.4, while the arm
        // stays at the mouth. The equal rest keys at 1.9 and 2.6 make the pause before the next
        // cough. HipsTurn is not read here, which works because s_Standing has none.
        var times = new[] { (0f, rest), (0.5f, cough), (0.8f, cough.With(("Spine", D(22, 0, 0)))), (1.1f, cough), (1.4f, cough.With(("Spine", D(22, 0, 0)))), (1.9f, rest), (2.6f, rest) };
        var tracks = s_Joints.Select(joint => new BoneTrack
        {
            Bone = joint,
            Rotations = [.. times.Select(k => new Key<Quaternion>(k.Item1, Turn(k.Item2.Turns.GetValueOrDefault(joint))))],
            Positions = joint == "Hips" ? [new(0, rest.Hips), new(2.6f, rest.Hips)] : [],
        }).ToList();
        return new AnimationClip { name = "standing_cough", length = 2.6f, isLooping = true, Bones = tracks };
    }

    private static IEnumerable<AnimationClip> FaceClips()
    {
        // The track finds its shape by number, so the index must match the order of the blend
        // shapes on the "Face" object.
        static FloatTrack Shape(int index, params (float t, float v)[] keys) => new()
        {
            Target = "Face",
            Property = "blendShape." + index.ToString(CultureInfo.InvariantCulture),
            Keys = [.. keys.Select(k => new Key<float>(k.t, k.v))],
        };
        // A blink every few seconds keeps an open-eyed face alive; a dead face keeps its eyes half open.
        (float, float)[] Blink(float open) => [(0, open), (2.9f, open), (3.0f, 100), (3.1f, 100), (3.25f, open), (4, open)];
        // Both shapes are keyed in every face, so changing expression also resets the one before.
        // Pain eases to 85 percent halfway: 90 falls to 76.5 at two seconds and climbs back by
        // four.
        AnimationClip Face(string name, float eyes, float pain, bool blink) => new()
        {
            name = name,
            length = 4,
            isLooping = true,
            Floats = [blink ? Shape(FACE_EYES_CLOSED, Blink(eyes)) : Shape(FACE_EYES_CLOSED, (0, eyes), (4, eyes)), Shape(FACE_PAIN, (0, pain), (2, pain * 0.85f), (4, pain))],
        };
        yield return Face("face_idle", 0, 0, true);
        yield return Face("face_little_sick", 15, 40, true);
        yield return Face("face_big_sick", 35, 90, true);
        yield return Face("face_close_eyes", 100, 10, false);
        yield return Face("face_died", 65, 0, false);
    }
}
