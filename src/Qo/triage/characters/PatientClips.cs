/*
 * Defines the body poses from which the patient clips are made, as tables of joint turns with a
 * hip height and a whole-body turn. Three base poses, standing, supine and sitting, are varied
 * through Pose.With, so a change to a base reaches the poses derived from it. MapPoses, StartPoses
 * and StretcherPoses pair the results with state names and breathing values, and Build reads these
 * sequences to make clips and states.
 */
using System.Numerics;

namespace Qo.TriageSim.Characters;

/// <summary>The patients' clip library: map poses, close-up starting poses, walking, the stretcher and the face layer, keyed on the joint names.</summary>
/// <remarks>Poses are joint turns in degrees from the T-pose bind (Y up, facing +Z, the patient's left at +X). Breathing is a one-second loop:
/// the animator's speed (breaths per minute / 60) sets its pace. Right-side variants are the left ones played mirrored.</remarks>
public static partial class PatientClips
{
    public const string CONTROLLER_NAME = "Patient";
    public const string BASE_LAYER = "Base";
    public const string FACE_LAYER = "Face";

    /// <summary>
    /// The first two are names of states and their clips; the last, differing by little, is the
    /// bool parameter that ends those states when it goes false.
    /// </summary>
    public const string LIE_ON_STRETCHER = "LieOnStretcher", LIE_ON_STRETCHER_DIE = "LieOnStretcher_Die", LIE_STRETCHER = "lieStretcher";

    /// <summary>Face blend shapes after weight (0) and age (1).</summary>
    public const int FACE_EYES_CLOSED = 2, FACE_PAIN = 3;

    /// <summary>
    /// Hips is the position of the hips above the ground and HipsTurn lays the whole body down.
    /// Turns holds only the joints that leave the bind pose.
    /// </summary>
    private sealed record Pose(Dictionary<string, Vector3> Turns, Vector3 Hips, Vector3 HipsTurn)
    {
        /// <summary>
        /// A given turn replaces the joint's old one and is not added to it; joints not given keep
        /// theirs. The dictionary is copied because "with" alone would share it, and writing to it
        /// would then change the base pose too.
        /// </summary>
        public Pose With(params (string joint, Vector3 turn)[] turns)
        {
            var copy = new Dictionary<string, Vector3>(Turns);
            foreach (var (joint, turn) in turns) copy[joint] = turn;
            return this with { Turns = copy };
        }
    }

    /// <summary>
    /// Takes the names in value order up to JOINT_END, which relies on the joints being numbered
    /// from 0 without gaps. A pose key that is not among these names is ignored without an error,
    /// because the clips look up turns by joint.
    /// </summary>
    private static readonly string[] s_Joints = [.. Enum.GetNames<QoConfig.JOINT>().Take((int)QoConfig.JOINT.JOINT_END)];

    /// <summary>
    /// Used for turns in degrees and for hip positions alike.
    /// </summary>
    private static Vector3 D(float x, float y, float z) => new(x, y, z);

    // Arms hang at the sides: a standing body in its plainest form.
    private static readonly Pose s_Standing = new(new Dictionary<string, Vector3>
    {
        ["LeftArm"] = D(0, 0, -78), ["RightArm"] = D(0, 0, 78),
        ["LeftForeArm"] = D(0, -8, 0), ["RightForeArm"] = D(0, 8, 0),
    }, D(0, 0.95f, 0), Vector3.Zero);

    // Lying on the back: the whole body turned back a quarter turn about x, hips just above the ground.
    private static readonly Pose s_Supine = new(new Dictionary<string, Vector3>
    {
        ["LeftArm"] = D(0, 0, -70), ["RightArm"] = D(0, 0, 70),
        ["LeftForeArm"] = D(0, -10, 0), ["RightForeArm"] = D(0, 10, 0),
        ["LeftUpLeg"] = D(0, 0, -4), ["RightUpLeg"] = D(0, 0, 4),
        ["Neck"] = D(-6, 0, 0),
    }, D(0, 0.12f, 0), D(-90, 0, 0));

    /// <summary>
    /// Turns add up along a limb: the thigh at -80 points forward and the knee's 95 brings the shin
    /// back to 15 degrees off vertical. The neck's -10 takes back part of the 28 degrees of the
    /// spine, so the face is not turned to the ground.
    /// </summary>
    private static readonly Pose s_Sitting = new(new Dictionary<string, Vector3>
    {
        ["LeftUpLeg"] = D(-80, 0, -8), ["RightUpLeg"] = D(-80, 0, 8),
        ["LeftLeg"] = D(95, 0, 0), ["RightLeg"] = D(95, 0, 0),
        ["LeftFoot"] = D(-10, 0, 0), ["RightFoot"] = D(-10, 0, 0),
        ["Spine"] = D(18, 0, 0), ["Spine1"] = D(10, 0, 0), ["Neck"] = D(-10, 0, 0),
        ["LeftArm"] = D(-40, 30, -60), ["RightArm"] = D(-40, -30, 60),
        ["LeftForeArm"] = D(0, -70, 0), ["RightForeArm"] = D(0, 70, 0),
    }, D(0, 0.16f, 0), Vector3.Zero);

    /// <summary>
    /// The breath value scales how deep a breath is, not how fast, and still also stops the hip
    /// sway. LookDevScene turns a figure across the view if its state name starts with "lying",
    /// "red" or "black" or ends with "baby", so a new pose on the ground should follow that naming.
    /// </summary>
    private static IEnumerable<(string name, Pose pose, float breath, bool still)> MapPoses()
    {
        var holdLeftArm = s_Standing.With(
            ("LeftArm", D(-10, 0, -70)), ("LeftForeArm", D(0, -95, 0)),
            ("RightArm", D(-35, -40, 55)), ("RightForeArm", D(0, 80, 0)), ("Spine1", D(6, 0, 4)), ("Neck", D(12, 0, 6)));
        var limpLeftLeg = s_Standing.With(
            ("LeftUpLeg", D(-15, 0, -4)), ("LeftLeg", D(30, 0, 0)), ("LeftFoot", D(15, 0, 0)),
            ("Spine", D(10, 0, 6)), ("LeftArm", D(-20, 0, -65)), ("LeftForeArm", D(0, -40, 0)), ("Neck", D(14, 0, 0)));
        var bentOver = s_Standing.With(
            ("Spine", D(22, 0, 0)), ("Spine1", D(10, 0, 0)), ("Neck", D(-12, 0, 0)),
            ("LeftUpLeg", D(-15, 0, 0)), ("RightUpLeg", D(-15, 0, 0)), ("LeftLeg", D(25, 0, 0)), ("RightLeg", D(25, 0, 0)),
            ("LeftArm", D(-45, 0, -60)), ("RightArm", D(-45, 0, 60)), ("LeftForeArm", D(0, -20, 0)), ("RightForeArm", D(0, 20, 0)));
        var stooped = s_Standing.With(("Spine", D(8, 0, 0)), ("Spine1", D(8, 0, 0)), ("Spine2", D(6, 0, 0)), ("Neck", D(-10, 0, 0)),
            ("LeftLeg", D(8, 0, 0)), ("RightLeg", D(8, 0, 0)));
        var hugKnees = s_Sitting.With(("LeftUpLeg", D(-110, 0, -6)), ("RightUpLeg", D(-110, 0, 6)), ("LeftLeg", D(130, 0, 0)), ("RightLeg", D(130, 0, 0)),
            ("LeftArm", D(-60, 20, -40)), ("RightArm", D(-60, -20, 40)), ("Spine", D(30, 0, 0)));
        // Spine1 keeps its 10 from the sitting pose, so the trunk leans back 5 degrees in all, not
        // 15. The right leg stays bent as in s_Sitting.
        var leanBack = s_Sitting.With(("Spine", D(-15, 0, 0)), ("LeftArm", D(40, 0, -60)), ("RightArm", D(40, 0, 60)),
            ("LeftForeArm", D(0, 0, 0)), ("RightForeArm", D(0, 0, 0)), ("LeftUpLeg", D(-85, 0, -12)), ("LeftLeg", D(40, 0, 0)));
        var clutchChest = s_Sitting.With(("RightArm", D(-50, -60, 55)), ("RightForeArm", D(0, 110, 0)), ("Spine", D(28, 0, 0)), ("Neck", D(10, 0, 0)));
        // An arm at z 0 points straight out. Negative z lowers the left arm and positive z the
        // right, 90 being straight down, so 40 and -40 raise both above the shoulders.
        var armsAbove = s_Supine.With(("LeftArm", D(0, 0, 40)), ("RightArm", D(0, 0, -40)), ("Neck", D(-6, 25, 0)));
        var handOnBelly = s_Supine.With(("LeftArm", D(-30, -20, -60)), ("LeftForeArm", D(0, -100, 0)), ("RightUpLeg", D(-35, 0, 4)), ("RightLeg", D(60, 0, 0)));
        var curled = s_Supine.With(("LeftUpLeg", D(-40, 0, -6)), ("RightUpLeg", D(-40, 0, 6)), ("LeftLeg", D(70, 0, 0)), ("RightLeg", D(70, 0, 0)), ("Neck", D(-6, -30, 0)));
        var sprawled = s_Supine.With(("LeftArm", D(0, 0, -20)), ("RightArm", D(0, 0, 35)), ("LeftUpLeg", D(0, 0, -18)), ("Neck", D(-10, 40, 0)));
        // The opposite quarter turn puts the face down and also the head towards +Z, where the
        // supine poses have it towards -Z. The turns are still those of s_Supine, shared and not
        // copied.
        var prone = s_Supine with { HipsTurn = D(90, 0, 0), Hips = D(0, 0.11f, 0) };
        var proneLimp = prone.With(("LeftArm", D(0, 0, -35)), ("RightArm", D(0, 0, 90)), ("Neck", D(0, 70, 0)), ("LeftUpLeg", D(0, 0, -12)));

        yield return ("green_standard", s_Standing, 1, false);
        yield return ("green_old", stooped, 1, false);
        yield return ("green_hardbreathing", bentOver, 2.2f, false);
        // The right-side states are not listed here; Build makes them by mirroring this clip and
        // the next.
        yield return ("green_leftarm", holdLeftArm, 1.2f, false);
        yield return ("green_leftleg", limpLeftLeg, 1.2f, false);
        yield return ("yellow_01", hugKnees, 1.1f, false);
        yield return ("yellow_02", leanBack, 1.1f, false);
        yield return ("yellow_hardbreathing", clutchChest, 2.2f, false);
        yield return ("yellow_baby", s_Supine.With(("LeftArm", D(-40, 0, -30)), ("RightArm", D(-40, 0, 30))), 1.4f, false);
        yield return ("black_baby", s_Supine, 0, true);
        yield return ("red_01", s_Supine, 1.3f, false);
        yield return ("red_02", armsAbove, 1.3f, false);
        yield return ("red_03", handOnBelly, 1.3f, false);
        yield return ("red_04", curled, 1.3f, false);
        yield return ("red_hardbreathing", s_Supine.With(("Neck", D(-15, 0, 0))), 2.4f, false);
        yield return ("red_hardbreathing_kids", s_Supine.With(("Neck", D(-15, 0, 0))), 2.4f, false);
        yield return ("red_01_kids", s_Supine, 1.3f, false);
        // Takes the pose of "red_04", unlike the other child states here, which repeat the adult
        // pose of the same name.
        yield return ("red_02_kids", curled, 1.3f, false);
        yield return ("black_01", sprawled, 0, true);
        yield return ("black_02", proneLimp, 0, true);
        yield return ("black_03", s_Supine.With(("Neck", D(-8, -60, 0)), ("LeftArm", D(0, 0, -10))), 0, true);
        yield return ("black_01_kids", sprawled, 0, true);
        yield return ("black_02_kids", proneLimp, 0, true);
    }

    // Each with the state the patient goes to once it is off the stretcher.
    private static IEnumerable<(string name, Pose pose, float breath, bool still, string after)> StretcherPoses()
    {
        // The arms lie closer to the body than in s_Supine, 84 degrees against 70. The hip height
        // is unchanged, so going on to "red_01" moves only the limbs.
        var strapped = s_Supine.With(("LeftArm", D(0, 0, -84)), ("RightArm", D(0, 0, 84)), ("LeftForeArm", D(0, -25, 0)), ("RightForeArm", D(0, 25, 0)),
            ("LeftUpLeg", D(0, 0, -1)), ("RightUpLeg", D(0, 0, 1)));
        yield return (LIE_ON_STRETCHER, strapped, 1.3f, false, "red_01");
        yield return (LIE_ON_STRETCHER_DIE, strapped.With(("Neck", D(-8, -45, 0)), ("LeftForeArm", D(0, -5, 0))), 0, true, "black_01");
    }

    private static IEnumerable<(string name, Pose pose, float breath, bool still)> StartPoses()
    {
        yield return ("lying", s_Supine, 1, false);
        yield return ("lying_kids", s_Supine, 1, false);
        yield return ("lying_hardbreathing", s_Supine.With(("Neck", D(-15, 0, 0))), 2.2f, false);
        yield return ("lying_hardbreathing_kids", s_Supine.With(("Neck", D(-15, 0, 0))), 2.2f, false);
        yield return ("lying_died", s_Supine.With(("Neck", D(-8, -35, 0))), 0, true);
        yield return ("lying_died_kids", s_Supine.With(("Neck", D(-8, -35, 0))), 0, true);
        yield return ("lying_baby", s_Supine.With(("LeftArm", D(-40, 0, -30)), ("RightArm", D(-40, 0, 30))), 1.4f, false);
        yield return ("lying_baby_died", s_Supine, 0, true);
        yield return ("standing", s_Standing, 1, false);
        yield return ("standing_injured", s_Standing.With(("RightArm", D(-30, -55, 60)), ("RightForeArm", D(0, 100, 0)), ("Spine", D(8, 0, 0))), 1.8f, false);
        // Only the hips are raised, from 0.12 to 0.2. Unlike the two stretcher states above, this
        // one has no transition and stays until another state is played.
        yield return ("lying_stretcher", s_Supine with { Hips = D(0, 0.2f, 0) }, 1, false);
    }
}
