/*
 * Builds the patients' animator controller from poses written as joint rotations. Controller first
 * makes each base pose with Standing, Sitting, Lying or Baby, then passes it to its local Add,
 * which has Clip turn it into keyframes at once and stores the result as a named state. Poses are
 * mutable and several states share one, so a variant starts from Clone before it is changed. Clip
 * only reads poses. The skeleton supplies the standing hips position and the body height that
 * scales the low poses.
 */
using System.Numerics;
using Qo.Engine.Animation;
using static Qo.QoConfig;

namespace Qo.Content;

/// <summary>The patients' animation states, one per name the animation lookups give, posed in code on the generated skeleton.</summary>
/// <remarks>Poses are rotations from the T-pose (where every joint carries none) plus the hips' height; breathing loops move the
/// chest. Right-sided states are the left-sided ones mirrored.</remarks>
public static class PatientAnimations
{
    public const string LAYER = "Base Layer";
    /// <summary>
    /// Controller passes this to the layer as its default state, so it has to stay equal to one of
    /// the names given to Add.
    /// </summary>
    public const string DEFAULT_STATE = "standing";

    /// <summary>Every state name of the map and start animations.</summary>
    public static readonly string[] StateNames =
    [
        "standing", "standing_injured", "standing_cough", "green_standard", "green_old", "green_hardbreathing",
        "green_leftleg", "green_rightleg", "green_leftarm", "green_rightarm",
        "yellow_01", "yellow_02", "yellow_hardbreathing", "yellow_baby",
        "red_01", "red_02", "red_03", "red_04", "red_hardbreathing", "red_01_kids", "red_02_kids", "red_hardbreathing_kids",
        "black_01", "black_02", "black_03", "black_01_kids", "black_02_kids", "black_baby",
        "lying", "lying_kids", "lying_hardbreathing", "lying_hardbreathing_kids", "lying_died", "lying_died_kids", "lying_baby", "lying_baby_died",
    ];

    /// <summary>
    /// Angles are radians. In a product such as Z(a) * Y(b) the right-hand factor turns the joint
    /// first and the left-hand one second, so swapping the two gives a different pose.
    /// </summary>
    private static Quaternion X(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
    private static Quaternion Y(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
    private static Quaternion Z(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);

    private sealed class Pose
    {
        public readonly Dictionary<JOINT, Quaternion> Rotations = [];
        /// <summary>
        /// A negative height means none was set, and Clip then uses the skeleton's own hips
        /// position. Zero counts as a set height.
        /// </summary>
        public float HipsHeight = -1;

        /// <summary>
        /// Changes this pose in place and returns it for chaining. Setting a joint again replaces
        /// its rotation instead of adding to it, which is how the derived poses override their
        /// base.
        /// </summary>
        public Pose Set(JOINT j, Quaternion q)
        {
            Rotations[j] = q;
            return this;
        }

        /// <summary>
        /// Copies the dictionary entries, so a Set on the copy leaves the source pose as it was for
        /// the states built from it later.
        /// </summary>
        public Pose Clone()
        {
            var p = new Pose { HipsHeight = HipsHeight };
            foreach (var kv in Rotations) p.Rotations[kv.Key] = kv.Value;
            return p;
        }
    }

    /// <summary>
    /// Brings the arms down from the T-pose by 1.25 radians, about 72 degrees. Left and right take
    /// opposite signs on Z and Y to stay symmetrical, and a larger elbow value bends both forearms
    /// further.
    /// </summary>
    private static Pose Standing(float elbow = 0.25f) => new Pose()
        .Set(JOINT.LeftArm, Z(-1.25f) * Y(0.12f)).Set(JOINT.RightArm, Z(1.25f) * Y(-0.12f))
        .Set(JOINT.LeftForeArm, Y(-elbow)).Set(JOINT.RightForeArm, Y(elbow));

    /// <summary>
    /// The hips height follows the figure: a Height of 1.7 gives 0.11 * 1.7 = 0.187, and small
    /// takes 80 percent of that, about 0.15.
    /// </summary>
    private static Pose Lying(HumanoidSkeleton s, bool dead, bool small)
    {
        var p = new Pose { HipsHeight = 0.11f * s.Height * (small ? 0.8f : 1f) }
            .Set(JOINT.Hips, X(-MathF.PI / 2))
            .Set(JOINT.LeftArm, Z(-1.3f)).Set(JOINT.RightArm, Z(1.3f))
            .Set(JOINT.LeftForeArm, Y(-0.1f)).Set(JOINT.RightForeArm, Y(0.1f));
        // These calls come after the living pose because they override it: the left arm goes from
        // -1.3 to -1.0, while the head and right thigh gain a rotation they did not have.
        if (dead) p.Set(JOINT.Head, Y(0.55f)).Set(JOINT.LeftArm, Z(-1.0f)).Set(JOINT.RightUpLeg, Z(-0.08f));
        return p;
    }

    /// <summary>
    /// Starts from the small lying pose and then bends legs and elbows. The right thigh set here
    /// replaces the one a dead pose brings, so a dead baby differs from a living one only in its
    /// head and left arm.
    /// </summary>
    private static Pose Baby(HumanoidSkeleton s, bool dead)
    {
        var p = Lying(s, dead, true);
        p.Set(JOINT.LeftUpLeg, X(-0.9f)).Set(JOINT.RightUpLeg, X(-0.9f)).Set(JOINT.LeftLeg, X(1.1f)).Set(JOINT.RightLeg, X(1.1f))
            .Set(JOINT.LeftForeArm, Y(-1.2f)).Set(JOINT.RightForeArm, Y(1.2f));
        return p;
    }

    /// <summary>
    /// Keeps the 0.6 elbows of Standing and replaces its arms. The thighs swing up by 1.45 radians,
    /// about 83 degrees, and the hips drop to 0.14 of the body height to match; without that height
    /// Clip would leave the figure at standing level.
    /// </summary>
    private static Pose Sitting(HumanoidSkeleton s) => Standing(0.6f)
        .Set(JOINT.LeftArm, Z(-1.05f) * Y(0.5f)).Set(JOINT.RightArm, Z(1.05f) * Y(-0.5f))
        .Set(JOINT.LeftUpLeg, X(-1.45f) * Z(0.08f)).Set(JOINT.RightUpLeg, X(-1.45f) * Z(-0.08f))
        .Set(JOINT.LeftLeg, X(0.35f)).Set(JOINT.RightLeg, X(0.35f))
        .Set(JOINT.Spine, X(0.12f)).Set(JOINT.Spine2, X(0.1f)).WithHeight(0.14f * s.Height);

    /// <summary>
    /// Returns the same pose, so the height can be set at the end of a chain of Set calls.
    /// </summary>
    private static Pose WithHeight(this Pose p, float h)
    {
        p.HipsHeight = h;
        return p;
    }

    /// <summary>Builds the controller: one layer with every state, "standing" first.</summary>
    /// <param name="s">The skeleton posed.</param>
    /// <param name="moving">False for still poses only: on the map breathing is too small to see and would re-skin every figure every frame.</param>
    public static AnimatorController Controller(HumanoidSkeleton s, bool moving = true)
    {
        var states = new List<AnimatorState>();
        // Builds the clip straight away, so the pose is read as it stands at this call. Without
        // moving, period, depth and second pose are dropped, and even the cough becomes a still
        // clip of its first pose.
        void Add(string name, Pose pose, float breathPeriod, float breathDepth, bool mirror = false, Pose? second = null)
            => states.Add(new AnimatorState
            {
                Name = name,
                Clip = moving ? Clip(name, s, pose, breathPeriod, breathDepth, second) : Clip(name, s, pose, 0, 0, null),
                Mirror = mirror,
            });

        var standing = Standing();
        Add("standing", standing, 4.2f, 0.015f);
        Add("green_standard", standing, 4.2f, 0.015f);
        var injured = Standing(0.9f).Set(JOINT.Spine1, X(0.18f)).Set(JOINT.Neck, X(0.1f)).Set(JOINT.LeftArm, Z(-1.0f) * Y(0.7f));
        Add("standing_injured", injured, 2.0f, 0.03f);
        Add("green_hardbreathing", injured, 1.4f, 0.04f);
        // The second pose is cloned from standing, so only spine, neck and right forearm move
        // during the cough; the other joints have the same rotation in both poses.
        Add("standing_cough", standing, 0, 0, false, standing.Clone().Set(JOINT.Spine1, X(0.3f)).Set(JOINT.Neck, X(0.2f)).Set(JOINT.RightForeArm, Y(1.6f)));
        var old = Standing(0.4f).Set(JOINT.Spine, X(0.12f)).Set(JOINT.Spine2, X(0.2f)).Set(JOINT.Neck, X(-0.15f))
            .Set(JOINT.LeftLeg, X(0.12f)).Set(JOINT.RightLeg, X(0.12f)).Set(JOINT.LeftUpLeg, X(-0.1f)).Set(JOINT.RightUpLeg, X(-0.1f));
        Add("green_old", old, 4.8f, 0.012f);
        var limp = Standing().Set(JOINT.Hips, Z(0.05f)).Set(JOINT.Spine, Z(-0.08f)).Set(JOINT.LeftUpLeg, X(-0.25f) * Z(-0.05f)).Set(JOINT.LeftLeg, X(0.45f));
        Add("green_leftleg", limp, 3.0f, 0.02f);
        // Uses the same limp pose as the left leg and leaves the swap of sides to the Mirror flag.
        Add("green_rightleg", limp, 3.0f, 0.02f, mirror: true);
        // For the arms the right side is the one posed, and green_leftarm is the mirrored state.
        var holdArm = Standing(0.5f).Set(JOINT.RightArm, Z(1.0f) * Y(-0.9f)).Set(JOINT.RightForeArm, Y(1.5f)).Set(JOINT.Spine1, X(0.1f));
        Add("green_rightarm", holdArm, 3.0f, 0.02f);
        Add("green_leftarm", holdArm, 3.0f, 0.02f, mirror: true);

        var sit = Sitting(s);
        Add("yellow_01", sit, 3.6f, 0.02f);
        Add("yellow_02", sit.Clone().Set(JOINT.Spine1, X(0.3f)).Set(JOINT.Head, X(0.25f)), 3.6f, 0.02f);
        Add("yellow_hardbreathing", sit.Clone().Set(JOINT.Spine1, X(0.25f)), 1.3f, 0.045f);

        // These two poses serve many of the states below. A Set on them without Clone would also
        // alter each state added afterwards, for example red_hardbreathing after red_02.
        var lying = Lying(s, false, false);
        var lyingKid = Lying(s, false, true);
        Add("lying", lying, 4.0f, 0.02f);
        Add("lying_kids", lyingKid, 3.2f, 0.02f);
        Add("lying_hardbreathing", lying, 1.3f, 0.045f);
        Add("lying_hardbreathing_kids", lyingKid, 1.1f, 0.045f);
        Add("red_01", lying, 4.0f, 0.02f);
        Add("red_02", lying.Clone().Set(JOINT.LeftUpLeg, X(-0.5f)).Set(JOINT.LeftLeg, X(0.9f)), 4.0f, 0.02f);
        Add("red_03", lying.Clone().Set(JOINT.RightArm, Z(0.4f) * Y(-1.1f)).Set(JOINT.RightForeArm, Y(1.2f)), 4.0f, 0.02f);
        Add("red_04", lying.Clone().Set(JOINT.Head, Y(-0.4f)).Set(JOINT.LeftArm, Z(-0.3f)), 4.0f, 0.02f);
        Add("red_hardbreathing", lying, 1.3f, 0.045f);
        Add("red_01_kids", lyingKid, 3.2f, 0.02f);
        Add("red_02_kids", lyingKid.Clone().Set(JOINT.RightUpLeg, X(-0.5f)).Set(JOINT.RightLeg, X(0.9f)), 3.2f, 0.02f);
        Add("red_hardbreathing_kids", lyingKid, 1.1f, 0.045f);

        // States built from the dead poses pass a period of 0, so their clips hold a single key
        // per track and the chest stays still.
        var dead = Lying(s, true, false);
        var deadKid = Lying(s, true, true);
        Add("lying_died", dead, 0, 0);
        Add("black_01", dead, 0, 0);
        Add("black_02", dead.Clone().Set(JOINT.Head, Y(-0.6f)).Set(JOINT.RightArm, Z(0.7f)), 0, 0);
        Add("black_03", dead.Clone().Set(JOINT.LeftUpLeg, Z(0.12f)).Set(JOINT.Head, Y(0.2f)), 0, 0);
        Add("lying_died_kids", deadKid, 0, 0);
        Add("black_01_kids", deadKid, 0, 0);
        Add("black_02_kids", deadKid.Clone().Set(JOINT.Head, Y(-0.5f)), 0, 0);
        Add("lying_baby", Baby(s, false), 2.4f, 0.025f);
        Add("yellow_baby", Baby(s, false), 2.4f, 0.025f);
        Add("lying_baby_died", Baby(s, true), 0, 0);
        Add("black_baby", Baby(s, true), 0, 0);

        return new AnimatorController
        {
            Name = "Patient",
            Layers = [new AnimatorLayer { Name = LAYER, States = states, DefaultState = DEFAULT_STATE }],
        };
    }

    /// <summary>A clip holding a pose, with a breathing loop of the chest when <paramref name="breathPeriod"/> is set,
    /// or a cough (to <paramref name="second"/> and back) every few seconds.</summary>
    private static AnimationClip Clip(string name, HumanoidSkeleton s, Pose pose, float breathPeriod, float breathDepth, Pose? second)
    {
        // A cough lasts 3.5 seconds whatever the period, and a breathing clip lasts exactly one
        // breath so that it loops. A still pose gets 1 second, so the length is never zero.
        float length = second is not null ? 3.5f : breathPeriod > 0 ? breathPeriod : 1f;
        var tracks = new List<BoneTrack>();
        // Adds the chest joints even when the pose does not turn them; otherwise they would get no
        // track and a plain standing figure would not breathe.
        IEnumerable<JOINT> breathing = breathPeriod > 0 ? [JOINT.Spine2, JOINT.Spine1] : [];
        // Union drops the duplicates and the sort by enum value makes the track order independent
        // of the order of the Set calls.
        var joints = pose.Rotations.Keys.Union(second?.Rotations.Keys ?? Enumerable.Empty<JOINT>()).Union(breathing).Order();
        foreach (var j in joints)
        {
            var q = pose.Rotations.GetValueOrDefault(j, Quaternion.Identity);
            Key<Quaternion>[] keys;
            if (second is not null)
            {
                // A joint missing from the second pose falls back to its first rotation and holds
                // still, while one found only there starts from no rotation.
                var q2 = second.Rotations.GetValueOrDefault(j, q);
                // Two coughs follow 2.4 seconds of rest, peaking at 2.65 and 3.1. The last key
                // equals the first, so the loop closes without a jump.
                keys = [new(0, q), new(2.4f, q), new(2.65f, q2), new(2.9f, q), new(3.1f, q2), new(length, q)];
            }
            else if (breathPeriod > 0 && j is JOINT.Spine2 or JOINT.Spine1)
            {
                // The chest rises (leans back a little) on the in-breath and settles on the out-breath.
                var inhale = q * X(-breathDepth * (j == JOINT.Spine2 ? 1f : 0.5f));
                keys = [new(0, q), new(length * 0.4f, inhale), new(length, q)];
            }
            else
            {
                keys = [new(0, q)];
            }
            var track = new BoneTrack { Bone = j.ToString(), Rotations = keys };
            tracks.Add(track);
        }
        if (pose.HipsHeight >= 0)
        {
            var hips = tracks.FindIndex(t => t.Bone == nameof(JOINT.Hips));
            var position = new Key<Vector3>[] { new(0, new Vector3(0, pose.HipsHeight, 0)) };
            // The hips need one track for both rotation and position. Existing rotation keys are
            // carried over before the old track is removed, and a pose without hips rotation gets
            // a neutral key.
            var rotations = hips >= 0 ? tracks[hips].Rotations : [new(0, Quaternion.Identity)];
            if (hips >= 0) tracks.RemoveAt(hips);
            tracks.Add(new BoneTrack { Bone = nameof(JOINT.Hips), Rotations = rotations, Positions = position });
        }
        else
        {
            tracks.RemoveAll(t => t.Bone == nameof(JOINT.Hips) && t.Rotations.Length == 0);
            var hips = tracks.FindIndex(t => t.Bone == nameof(JOINT.Hips));
            // Standing poses take the hips position from the skeleton, so feet and floor keep the
            // distance they have in the T-pose.
            var standingHips = new Key<Vector3>[] { new(0, s[JOINT.Hips]) };
            if (hips >= 0) tracks[hips] = new BoneTrack { Bone = nameof(JOINT.Hips), Rotations = tracks[hips].Rotations, Positions = standingHips };
            else tracks.Add(new BoneTrack { Bone = nameof(JOINT.Hips), Rotations = [new(0, Quaternion.Identity)], Positions = standingHips });
        }
        return new AnimationClip { name = name, length = length, isLooping = true, Bones = tracks };
    }
}
