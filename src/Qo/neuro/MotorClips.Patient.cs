using System.Numerics;
using Qo.Engine.Animation;

namespace Qo.Neuro;

public static partial class MotorClips
{
    // Lying on the back: the whole body turned back a quarter turn about x (head towards -Z, face up), arms along the body.
    internal static readonly Pose s_Lying = new(new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        ["LeftArm"] = D(0, 0, -70), ["RightArm"] = D(0, 0, 70),
        ["LeftForeArm"] = D(0, -10, 0), ["RightForeArm"] = D(0, 10, 0),
        ["LeftUpLeg"] = D(0, 0, 3), ["RightUpLeg"] = D(0, 0, -3),
        ["LeftFoot"] = D(-25, 0, 0), ["RightFoot"] = D(-25, 0, 0),
        ["Neck"] = D(-6, 0, 0),
    }, D(0, 0.12f, 0), D(-90, 0, 0));

    // The left arm: lifted towards the ceiling by `flex` degrees, slid out along the bed by `slide`, the elbow bent up
    // (off the bed) by `bend` or along the bed by `slideBend`, the wrist by `wrist`.
    private static Pose Arm(float flex = 0, float slide = 0, float bend = 0, float slideBend = 0, float wrist = 0) => s_Lying.With(
        ("LeftArm", D(-flex, 0, -70 + slide)), ("LeftForeArm", D(0, -10 - bend, slideBend)), ("LeftHand", D(0, -wrist, 0)));

    // The left leg: hip lifted by `flex`, slid out along the bed by `slide`, knee bent by `knee`, ankle by `ankle`.
    private static Pose Leg(float flex = 0, float slide = 0, float knee = 0, float ankle = 0) => s_Lying.With(
        ("LeftUpLeg", D(-flex, 0, 3 + slide)), ("LeftLeg", D(knee, 0, 0)), ("LeftFoot", D(-25 + ankle, 0, 0)));

    private static IEnumerable<AnimationClip> PatientClipsAll()
    {
        // At rest the chest rises and falls; nothing else moves.
        var inhale = s_Lying.With(("Spine1", D(-1.5f, 0, 0)), ("Spine2", D(-2, 0, 0)));
        yield return Clip(PATIENT_REST, true, (0, s_Lying), (1.6f, inhale), (4, s_Lying));
        foreach (var clip in ArmClips()) yield return clip;
        foreach (var clip in LegClips()) yield return clip;
    }

    private static IEnumerable<AnimationClip> ArmClips()
    {
        var rest = Arm();
        const string P = PATIENT_PREFIX_ARM;
        // 1: a flicker at the wrist and forearm, the limb stays where it lies.
        var flick = Arm(bend: 4, wrist: 14);
        yield return Clip(P + "GR1", false, (0, rest), (0.5f, rest), (0.6f, flick), (0.75f, rest), (1.4f, rest), (1.5f, flick), (1.65f, rest),
            (2.3f, rest), (2.4f, flick), (2.55f, rest), (3.2f, rest));
        // 2: the arm slides out and back along the bed, the elbow bending in the bed's plane; it never leaves the mattress.
        yield return Clip(P + "GR2", false, (0, rest), (1.2f, Arm(slide: 42, slideBend: 35)), (1.8f, Arm(slide: 40, slideBend: 38)), (3.0f, rest), (3.4f, rest));
        // 3 asked to move: lifts off the bed with effort, shakes, and falls back.
        yield return Clip(P + "GR3_Re", false, (0, rest), (1.2f, Arm(flex: 70)), (1.5f, Arm(flex: 64)), (1.8f, Arm(flex: 70)), (2.1f, Arm(flex: 62)),
            (2.4f, Arm(flex: 58)), (2.9f, rest), (4, rest));
        // 4 and 5 asked to move: a full easy lift with the elbow bending and straightening (played faster for 5).
        yield return Clip(P + "GR345", false, (0, rest), (0.9f, Arm(flex: 90)), (1.4f, Arm(flex: 92, bend: 70)), (1.9f, Arm(flex: 90)), (2.8f, rest), (3.2f, rest));
        // 3 asked to raise: the straight arm comes up against gravity, wavers, and sinks when nobody holds it.
        yield return Clip(P + "GR3_A", false, (0, rest), (1.5f, Arm(flex: 80)), (2.0f, Arm(flex: 76)), (2.4f, Arm(flex: 80)), (2.8f, Arm(flex: 75)),
            (3.2f, Arm(flex: 78)), (3.8f, Arm(flex: 40)), (4.4f, rest), (5, rest));
        // 3 asked to raise, the other way: the forearm comes up from the elbow and wavers.
        yield return Clip(P + "GR3_B", false, (0, rest), (1.4f, Arm(bend: 95)), (1.9f, Arm(bend: 88)), (2.4f, Arm(bend: 94)), (3.0f, Arm(bend: 86)),
            (3.8f, Arm(bend: 20)), (4.3f, rest), (5, rest));
        // 4: up against gravity, then the nurse's push wins by half: the arm gives, fights back, and gives again.
        var up = Arm(flex: 80);
        yield return Clip(P + "GR4", false, (0, rest), (1.0f, up), (1.8f, up), (2.4f, Arm(flex: 68)), (2.8f, Arm(flex: 73)), (3.4f, Arm(flex: 58)),
            (3.8f, Arm(flex: 63)), (4.5f, Arm(flex: 48)), (5.4f, Arm(flex: 46)), (6, Arm(flex: 47)));
        // 5: up and held against the full push; only a fine tremble.
        yield return Clip(P + "GR5", false, (0, rest), (1.0f, up), (2.0f, Arm(flex: 81)), (3.0f, Arm(flex: 79.5f)), (4.0f, Arm(flex: 81)),
            (5.0f, Arm(flex: 80)), (6, up));
    }

    private static IEnumerable<AnimationClip> LegClips()
    {
        var rest = Leg();
        const string P = PATIENT_PREFIX_LEG;
        // 1: the thigh and foot flicker; the leg stays on the bed.
        var flick = Leg(flex: 2.5f, ankle: -12);
        yield return Clip(P + "GR1", false, (0, rest), (0.5f, rest), (0.6f, flick), (0.75f, rest), (1.4f, rest), (1.5f, flick), (1.65f, rest),
            (2.3f, rest), (2.4f, flick), (2.55f, rest), (3.2f, rest));
        // 2: the leg slides out and back along the bed.
        yield return Clip(P + "GR2", false, (0, rest), (1.3f, Leg(slide: 20)), (1.9f, Leg(slide: 19)), (3.0f, rest), (3.4f, rest));
        // 3 asked to move: a straight-leg lift off the bed that shakes and drops.
        yield return Clip(P + "GR3_Re", false, (0, rest), (1.4f, Leg(flex: 30)), (1.7f, Leg(flex: 26)), (2.0f, Leg(flex: 30)), (2.3f, Leg(flex: 25)),
            (2.6f, Leg(flex: 22)), (3.2f, rest), (4, rest));
        // 4 and 5 asked to move: the knee drawn up towards the chest and the leg straightened back down.
        yield return Clip(P + "GR345", false, (0, rest), (1.0f, Leg(flex: 70, knee: 95)), (1.5f, Leg(flex: 72, knee: 90)), (2.2f, Leg(flex: 35)), (3.0f, rest), (3.4f, rest));
        // 3 asked to raise: the straight leg comes up slowly, wavers, and sinks.
        yield return Clip(P + "GR3", false, (0, rest), (1.8f, Leg(flex: 30)), (2.3f, Leg(flex: 26)), (2.8f, Leg(flex: 30)), (3.2f, Leg(flex: 25)),
            (3.6f, Leg(flex: 28)), (4.6f, Leg(flex: 8)), (5.2f, rest), (6, rest));
        // 4: up, then pushed down by half with some fight.
        var up = Leg(flex: 30);
        yield return Clip(P + "GR4", false, (0, rest), (1.0f, up), (1.8f, up), (2.4f, Leg(flex: 24)), (2.8f, Leg(flex: 27)), (3.4f, Leg(flex: 19)),
            (3.8f, Leg(flex: 22)), (4.5f, Leg(flex: 15)), (5.4f, Leg(flex: 14)), (6, Leg(flex: 15)));
        // 5: up and held.
        yield return Clip(P + "GR5", false, (0, rest), (1.0f, up), (2.0f, Leg(flex: 31)), (3.0f, Leg(flex: 29.5f)), (4.0f, Leg(flex: 31)),
            (5.0f, Leg(flex: 30)), (6, up));
    }
}
