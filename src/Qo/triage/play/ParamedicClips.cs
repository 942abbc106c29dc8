using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.TriageSim.Play;

/// <summary>The carry team's animations: the paramedics' sit-down, load, unload, stand-up, walk and stand, and the stretcher's put-down.</summary>
/// <remarks>
/// Authored as key poses of the T-pose skeleton (Y up, facing +Z, the figure's left at +X) in the crew's frame, where the
/// front paramedic stands ahead on +Z, the back one behind, and a patient to be loaded lies 0.8 to the crew's -X. Where the
/// hands must meet the patient, the arms of a key are reached to the hand points by a two-bone solve on a copy of the
/// paramedic's own skeleton, so both figures' hands arrive where the lift needs them. The crouch, load or unload and
/// stand-up of a paramedic last as long as the stretcher's put-down, and both paramedics share one walk, so they move in step.
/// </remarks>
public static class ParamedicClips
{
    public const string STAND = "ParamedicStretcher_Stand";
    public const string SIT_DOWN = ParamedicManager.SIT_DOWN_STATE;
    public const string LOAD = "ParamedicStretcher_Load";
    public const string UNLOAD = "ParamedicStretcher_Unload";
    public const string STAND_UP = "ParamedicStretcher_StandUp";
    public const string WALK = "ParamedicStretcher_Walk";
    public const string STRETCHER_CARRY = "Stretcher_Carry";
    public const string PUT_DOWN = ParamedicManager.PUT_DOWN_STATE;
    public const string LAYER = "Base";

    /// <summary>Bools the stand-alone rig reads on the front paramedic, raised by the load and unload clips.</summary>
    public const string PATIENT_TO_STRETCHER = "PatientToStretcher", PATIENT_TO_FLOOR = "PatientToFloor";

    public const float SIT_DOWN_SECONDS = 1.0f, LIFT_SECONDS = 2.4f, STAND_UP_SECONDS = 1.0f, WALK_SECONDS = 1.0f;

    /// <summary>Pole height of the stretcher when carried and when standing on its legs.</summary>
    public const float CARRY_HEIGHT = 0.95f, GROUND_HEIGHT = 0.30f;

    /// <summary>Where the patient lies on the floor beside the crew (crew frame), and the stretcher's lying point above its poles.</summary>
    public const float PATIENT_SIDE = -0.8f, LYING_POINT = 0.03f;

    private static Vector3 D(float x, float y, float z) => new(x, y, z);

    private static Quaternion Turn(Vector3 degrees) => MathUtil.FromEulerDegrees(degrees);

    private static readonly string[] s_Joints = [.. Enum.GetNames<QoConfig.JOINT>().Take((int)QoConfig.JOINT.JOINT_END)];

    // A key pose: joint turns (degrees), the hips' place and heading in the paramedic's frame, and optional hand points in the crew's frame.
    private sealed record Pose(Dictionary<string, Vector3> Turns, Vector3 Hips, float Heading, Vector3? LeftHand = null, Vector3? RightHand = null)
    {
        public Pose With(params (string joint, Vector3 turn)[] turns)
        {
            var copy = new Dictionary<string, Vector3>(Turns);
            foreach (var (joint, turn) in turns) copy[joint] = turn;
            return this with { Turns = copy };
        }
    }

    /// <summary>A paramedic's controller, its clips shaped on the skeleton under <paramref name="paramedic"/> standing at its place in the crew.</summary>
    public static AnimatorController Paramedic(Transform paramedic, bool front)
    {
        var rig = new Rig(paramedic);
        try
        {
            return Build(rig, front);
        }
        finally
        {
            rig.Dispose();
        }
    }

    private static AnimatorController Build(Rig rig, bool front)
    {
        float h = rig.Scale;
        var stand = new Pose(new Dictionary<string, Vector3>
        {
            ["LeftArm"] = D(0, 0, -74), ["RightArm"] = D(0, 0, 74),
            ["LeftForeArm"] = D(0, -22, 0), ["RightForeArm"] = D(0, 22, 0),
        }, D(0, 0.95f * h, 0), 0);
        // Crouched over the lowered stretcher, facing the way the crew walks.
        var squat = stand.With(
            ("LeftUpLeg", D(-110, 0, -8)), ("RightUpLeg", D(-110, 0, 8)), ("LeftLeg", D(130, 0, 0)), ("RightLeg", D(130, 0, 0)),
            ("LeftFoot", D(-20, 0, 0)), ("RightFoot", D(-20, 0, 0)),
            ("Spine", D(front ? 8 : 22, 0, 0)), ("Spine1", D(front ? 4 : 10, 0, 0)), ("Neck", D(-10, 0, 0))) with { Hips = D(0, 0.32f * h, -0.06f) };
        // Kneeling beside the patient's side (-X), leaning over it.
        float side = front ? 1 : -1;
        // On both knees beside the patient's side, shins flat behind: bent far over the patient (facing -X) to take it from
        // the floor or lay it there, or turned about to face the stretcher (+X) to lay it on the canvas or take it off.
        var kneelAt = D(-0.42f, 0.36f * h, side * 0.42f) - rig.Place;
        var kneel = squat.With(("Spine", D(40, 0, 0)), ("Spine1", D(20, 0, 0)), ("Spine2", D(15, 0, 0)), ("Neck", D(-38, 0, 0)),
            ("LeftUpLeg", D(-30, 0, -10)), ("RightUpLeg", D(-30, 0, 10)), ("LeftLeg", D(120, 0, 0)), ("RightLeg", D(120, 0, 0)),
            ("LeftFoot", D(35, 0, 0)), ("RightFoot", D(35, 0, 0))) with { Hips = kneelAt, Heading = -90 };
        var turned = kneel.With(("Spine", D(24, 0, 0)), ("Spine1", D(12, 0, 0)), ("Spine2", D(8, 0, 0)), ("Neck", D(-20, 0, 0)))
            with { Hips = kneelAt + D(0, 0.06f * h, 0), Heading = 90 };
        // The front paramedic's hands hold the patient's thighs, the back one's its shoulders; facing the stretcher the hands swap sides.
        Pose Hands(Pose body, float x, float y)
        {
            bool toPatient = body.Heading < 0;
            float near = side * 0.3f, far = side * 0.56f;
            var (l, r) = front == toPatient ? (far, near) : (near, far);
            return body with { LeftHand = D(x, y, l), RightHand = D(x, y, r) };
        }
        float lying = GROUND_HEIGHT + LYING_POINT;
        var floorGrab = Hands(kneel, -0.8f, 0.1f);
        var stretcherGrab = Hands(turned, -0.03f, lying + 0.1f);
        var lifted = Hands(kneel with { Turns = kneel.With(("Spine", D(22, 0, 0)), ("Spine1", D(10, 0, 0))).Turns }, -0.6f, 0.55f);
        var held = Hands(turned, -0.1f, 0.62f);

        var sitDown = rig.Clip(SIT_DOWN, false, (0, stand), (SIT_DOWN_SECONDS, squat));
        var load = rig.Clip(LOAD, false,
            (0, squat), (0.5f, Hands(kneel, -0.65f, 0.3f)), (1.1f, floorGrab), (1.344f, floorGrab),
            (1.52f, lifted), (1.68f, held), (1.8f, stretcherGrab), (2.0f, Hands(turned, -0.12f, 0.6f)), (LIFT_SECONDS, squat));
        var unload = rig.Clip(UNLOAD, false,
            (0, squat), (0.5f, Hands(turned, -0.12f, 0.6f)), (0.9f, stretcherGrab), (1.032f, stretcherGrab),
            (1.25f, held), (1.45f, lifted), (1.776f, floorGrab), (2.0f, Hands(kneel, -0.65f, 0.3f)), (LIFT_SECONDS, squat));
        var standUp = rig.Clip(STAND_UP, false, (0, squat), (STAND_UP_SECONDS, stand));
        var idle = rig.Clip(STAND, true, (0, stand), (1, stand));
        var walk = Walk(stand, h);

        // The rig's flags: the patient belongs on the stretcher from the load's hand-over on, on the floor from the unload's.
        load.Floats.Add(Flag(PATIENT_TO_STRETCHER, (0, 0), (StretcherSetting.STRETCHER_DONE * LIFT_SECONDS, 0), (StretcherSetting.STRETCHER_DONE * LIFT_SECONDS + 0.001f, 1), (LIFT_SECONDS, 1)));
        load.Floats.Add(Flag(PATIENT_TO_FLOOR, (0, 0), (LIFT_SECONDS, 0)));
        unload.Floats.Add(Flag(PATIENT_TO_STRETCHER, (0, 0), (LIFT_SECONDS, 0)));
        unload.Floats.Add(Flag(PATIENT_TO_FLOOR, (0, 0), (StretcherSetting.FLOOR_DONE * LIFT_SECONDS, 0), (StretcherSetting.FLOOR_DONE * LIFT_SECONDS + 0.001f, 1), (LIFT_SECONDS, 1)));

        static AnimatorTransition After(string to, params AnimatorCondition[] when) =>
            new() { Destination = to, HasExitTime = true, ExitTime = 1, Duration = 0, Conditions = [.. when] };
        var with = new AnimatorCondition(ParamedicManager.WITH_PATIENT, ConditionMode.If);
        var without = new AnimatorCondition(ParamedicManager.WITH_PATIENT, ConditionMode.IfNot);
        var states = new List<AnimatorState>
        {
            new() { Name = STAND, Clip = idle },
            new()
            {
                Name = SIT_DOWN, Clip = sitDown, Transitions = [After(LOAD, without), After(UNLOAD, with)],
                Behaviours = [new StretcherSetting { SitDown = true }],
            },
            new() { Name = LOAD, Clip = load, Transitions = [After(STAND_UP)], Behaviours = [new StretcherSetting { SitDown = true, PatientStretcher = true }] },
            new() { Name = UNLOAD, Clip = unload, Transitions = [After(STAND_UP)], Behaviours = [new StretcherSetting { SitDown = true, PatientFloor = true }] },
            new() { Name = STAND_UP, Clip = standUp, Transitions = [After(WALK, without), After(STAND, with)], Behaviours = [new StretcherSetting()] },
            new() { Name = WALK, Clip = walk },
        };
        return new AnimatorController
        {
            Name = front ? "ParamedicFront" : "ParamedicBack",
            Layers = [new AnimatorLayer { Name = LAYER, States = states, DefaultState = STAND }],
        }
        .With(ParamedicManager.WITH_PATIENT, AnimatorParameterType.Bool)
        .With(StretcherSetting.STRETCHER_OFF, AnimatorParameterType.Bool, 1)
        .With(PATIENT_TO_STRETCHER, AnimatorParameterType.Bool)
        .With(PATIENT_TO_FLOOR, AnimatorParameterType.Bool);
    }

    /// <summary>The stretcher's controller: carried at hand height, or lowered onto its legs for as long as a load or unload takes.</summary>
    public static AnimatorController Stretcher(string body)
    {
        var carried = D(0, CARRY_HEIGHT, 0);
        var down = D(0, GROUND_HEIGHT, 0);
        float lowered = SIT_DOWN_SECONDS, raised = SIT_DOWN_SECONDS + LIFT_SECONDS, total = raised + STAND_UP_SECONDS;
        AnimationClip Track(string name, bool loop, params (float t, Vector3 at)[] keys) => new()
        {
            name = name,
            length = keys[^1].t,
            isLooping = loop,
            Bones = [new BoneTrack { Bone = body, Positions = [.. keys.Select(k => new Key<Vector3>(k.t, k.at))], Rotations = [new(0, Quaternion.Identity)] }],
        };
        var carry = Track(STRETCHER_CARRY, true, (0, carried), (1, carried));
        // The stretcher lands level, a touch quicker than the crouch, and leaves the ground as the crew rises.
        var putDown = Track(PUT_DOWN, false, (0, carried), (lowered * 0.9f, down), (raised + 0.1f, down), (total, carried));
        return new AnimatorController
        {
            Name = "Stretcher",
            Layers =
            [
                new AnimatorLayer
                {
                    Name = LAYER,
                    DefaultState = STRETCHER_CARRY,
                    States =
                    [
                        new AnimatorState { Name = STRETCHER_CARRY, Clip = carry },
                        new AnimatorState
                        {
                            Name = PUT_DOWN, Clip = putDown,
                            Transitions = [new AnimatorTransition { Destination = STRETCHER_CARRY, HasExitTime = true, ExitTime = 1, Duration = 0 }],
                        },
                    ],
                },
            ],
        };
    }

    private static FloatTrack Flag(string parameter, params (float t, float v)[] keys) =>
        new() { Target = "", Property = parameter, Keys = [.. keys.Select(k => new Key<float>(k.t, k.v))] };

    // Both feet step in turn under a steady upper body (the hands are on the handles); the hips dip at each footfall.
    private static AnimationClip Walk(Pose stand, float h)
    {
        const int steps = 8;
        var tracks = new List<BoneTrack>();
        BoneTrack Swing(string joint, Func<float, Vector3> at) => new()
        {
            Bone = joint,
            Rotations = [.. Enumerable.Range(0, steps + 1).Select(i => new Key<Quaternion>(i * WALK_SECONDS / steps, Turn(at(MathF.Sin(i * MathF.Tau / steps)))))],
        };
        foreach (var joint in s_Joints)
        {
            tracks.Add(joint switch
            {
                "LeftUpLeg" => Swing(joint, s => D(-22 * s, 0, 0)),
                "RightUpLeg" => Swing(joint, s => D(22 * s, 0, 0)),
                "LeftLeg" => Swing(joint, s => D(MathF.Max(0, s) * 38 + 6, 0, 0)),
                "RightLeg" => Swing(joint, s => D(MathF.Max(0, -s) * 38 + 6, 0, 0)),
                "LeftFoot" => Swing(joint, s => D(-MathF.Max(0, s) * 12, 0, 0)),
                "RightFoot" => Swing(joint, s => D(-MathF.Max(0, -s) * 12, 0, 0)),
                "Spine" => Swing(joint, s => D(4, 3 * s, 0)),
                "Hips" => new BoneTrack
                {
                    Bone = joint,
                    Rotations = [new(0, Quaternion.Identity), new(WALK_SECONDS, Quaternion.Identity)],
                    Positions = [.. Enumerable.Range(0, steps + 1).Select(i => new Key<Vector3>(i * WALK_SECONDS / steps,
                        D(0, (0.95f - 0.025f * MathF.Abs(MathF.Cos(i * MathF.Tau / steps))) * h, 0)))],
                },
                _ => new BoneTrack { Bone = joint, Rotations = [new(0, Turn(stand.Turns.GetValueOrDefault(joint))), new(WALK_SECONDS, Turn(stand.Turns.GetValueOrDefault(joint)))] },
            });
        }
        return new AnimationClip { name = WALK, length = WALK_SECONDS, isLooping = true, Bones = tracks };
    }

    // A bare copy of a paramedic's bones at its place in the crew, posed key by key to read back every joint's turn.
    private sealed class Rig : IDisposable
    {
        private readonly GameObject m_Root;
        private readonly Dictionary<string, Transform> m_Bones = new(StringComparer.Ordinal);

        public Rig(Transform paramedic)
        {
            var hips = paramedic.Find("Hips") ?? throw new InvalidOperationException($"paramedic '{paramedic.name}' has no skeleton");
            Place = paramedic.localPosition;
            Scale = hips.localPosition.Y / 0.95f;
            m_Root = new GameObject("paramedic pose rig");
            m_Root.transform.localPosition = Place;
            Copy(hips, m_Root.transform);
        }

        /// <summary>Where the paramedic stands in the crew's frame.</summary>
        public Vector3 Place { get; }

        /// <summary>The figure's size relative to the adult male skeleton.</summary>
        public float Scale { get; }

        private void Copy(Transform bone, Transform parent)
        {
            var copy = new GameObject(bone.name).transform;
            copy.SetParent(parent, false);
            copy.localPosition = bone.localPosition;
            m_Bones[bone.name] = copy;
            foreach (var child in bone.Children)
                if (Enum.TryParse<QoConfig.JOINT>(child.name, out _)) Copy(child, copy);
        }

        public AnimationClip Clip(string name, bool loop, params (float t, Pose pose)[] keys)
        {
            var rotations = s_Joints.ToDictionary(j => j, _ => new List<Key<Quaternion>>());
            var hips = new List<Key<Vector3>>();
            foreach (var (t, pose) in keys)
            {
                Apply(pose);
                foreach (var joint in s_Joints)
                    if (m_Bones.TryGetValue(joint, out var b)) rotations[joint].Add(new(t, b.localRotation));
                hips.Add(new(t, pose.Hips));
            }
            var tracks = s_Joints.Where(m_Bones.ContainsKey).Select(j => new BoneTrack
            {
                Bone = j,
                Rotations = [.. rotations[j]],
                Positions = j == nameof(QoConfig.JOINT.Hips) ? [.. hips] : [],
            }).ToList();
            return new AnimationClip { name = name, length = keys[^1].t, isLooping = loop, Bones = tracks };
        }

        private void Apply(Pose pose)
        {
            foreach (var (joint, bone) in m_Bones) bone.localRotation = Turn(pose.Turns.GetValueOrDefault(joint));
            var hips = m_Bones[nameof(QoConfig.JOINT.Hips)];
            hips.localPosition = pose.Hips;
            hips.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.Heading * MathF.PI / 180f) * hips.localRotation;
            // The crew's frame is the rig's world, so hand points given there are reached as they stand.
            if (pose.LeftHand is { } l) Reach("LeftArm", "LeftForeArm", "LeftHand", l);
            if (pose.RightHand is { } r) Reach("RightArm", "RightForeArm", "RightHand", r);
        }

        private void Reach(string upper, string lower, string end, Vector3 target)
        {
            if (m_Bones.TryGetValue(upper, out var a) && m_Bones.TryGetValue(lower, out var b) && m_Bones.TryGetValue(end, out var c))
                Animator.SolveTwoBone(a, b, c, target);
        }

        public void Dispose() => EngineObject.Destroy(m_Root);
    }
}
