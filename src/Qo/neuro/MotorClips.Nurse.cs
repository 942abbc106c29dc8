using System.Numerics;
using Qo.Engine.Animation;

namespace Qo.Neuro;

public static partial class MotorClips
{
    /// <summary>Where the nurse stands (her hips, in the stage's space) for the patient's left arm and left leg; mirrored for the right.</summary>
    /// <remarks>Beside the bed facing the patient: by the shoulder, on the head side of the lifted arm, for the arms; beside the calf for the legs.</remarks>
    public static readonly Vector3 NURSE_ARM_STANCE = new(0.64f, 0.893f, -0.66f), NURSE_LEG_STANCE = new(0.64f, 0.893f, 0.5f);

    private static readonly Vector3 s_FacePatient = D(0, -90, 0);

    private static Pose Stand(Vector3 at) => new(new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        ["LeftArm"] = D(0, 0, -78), ["RightArm"] = D(0, 0, 78),
        ["LeftForeArm"] = D(0, -8, 0), ["RightForeArm"] = D(0, 8, 0),
        ["Neck"] = D(12, 0, 0),
    }, at, s_FacePatient);

    private static Pose Lean(Pose p, float degrees, float knees = 0) => p.With(
        ("Spine", D(degrees * 0.55f, 0, 0)), ("Spine1", D(degrees * 0.3f, 0, 0)), ("Spine2", D(degrees * 0.15f, 0, 0)), ("Neck", D(14, 0, 0)),
        ("LeftUpLeg", D(-knees, 0, 0)), ("RightUpLeg", D(-knees, 0, 0)), ("LeftLeg", D(knees * 1.6f, 0, 0)), ("RightLeg", D(knees * 1.6f, 0, 0)))
        with { Hips = p.Hips - new Vector3(0, knees * 0.002f, 0) };

    private static IEnumerable<AnimationClip> NurseClips(string prefix, bool isArm)
    {
        var at = isArm ? NURSE_ARM_STANCE : NURSE_LEG_STANCE;
        var stand = Stand(at);
        var breathe = stand.With(("Spine1", D(-1, 0, 0)));
        yield return Clip(prefix + "Stand", true, (0, stand), (2, breathe), (4, stand));

        // Asking to move: the right hand open and forward, waving the limb on; then back to standing.
        var ask = stand.With(("RightArm", D(0, 55, 45)), ("RightForeArm", D(0, 75, 0)), ("RightHand", D(0, 0, 20)));
        yield return Clip(prefix + "GR2", false, (0, stand), (0.5f, ask), (0.9f, ask.With(("RightArm", D(0, 35, 45)))), (1.3f, ask),
            (1.7f, ask.With(("RightArm", D(0, 35, 45)))), (2.3f, stand), (2.6f, stand));

        // Asking to raise without touching: both hands palm up, lifting, as if to say "up".
        var palms = stand.With(("LeftArm", D(0, -50, -55)), ("LeftForeArm", D(0, -70, 0)), ("RightArm", D(0, 50, 55)), ("RightForeArm", D(0, 70, 0)));
        var lift = palms.With(("LeftArm", D(0, -55, -35)), ("RightArm", D(0, 55, 35)));
        yield return Clip(prefix + "GR4_Solo", false, (0, stand), (0.5f, palms), (1.0f, lift), (1.4f, palms), (1.9f, lift), (2.5f, stand), (2.8f, stand));

        // The reach before a push: she bends over the bed and brings the pushing hands to the limb; the hands are then placed on it.
        Pose reach = isArm
            ? Lean(stand, 22).With(("LeftArm", D(0, -62, -18)), ("LeftForeArm", D(0, -35, 0)), ("LeftHand", D(0, 0, 10)))
            : Lean(stand, 38, 12).With(("LeftArm", D(0, -60, -40)), ("LeftForeArm", D(0, -20, 0)), ("RightArm", D(0, 65, 40)), ("RightForeArm", D(0, 20, 0)));
        yield return Clip(prefix + "GR4", false, (0, stand), (0.6f, Lean(stand, 10)), (1.6f, reach));

        // The pushes: a steady press, and a harder one that leans in further.
        var press = reach.With(("Spine", D((isArm ? 22 : 38) * 0.55f + 4, 0, 0)));
        yield return Clip(prefix + PUSH_GR4, true, (0, reach), (1, press), (2, reach));
        var hard = reach.With(("Spine", D((isArm ? 22 : 38) * 0.55f + 8, 0, 0)));
        yield return Clip(prefix + PUSH_GR5, true, (0, press), (1, hard), (2, press));
    }
}
