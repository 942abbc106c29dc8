/*
 * Prints, for a male and a female patient, where the nurse's hands should rest on each limb, as
 * positions and Euler angles in the limb bone's own space. It asserts nothing; the result is the
 * text in the test output. Each pass builds both figures from the bundle, then for each limb
 * selects the part, resets, plays the MRC animation and only then reads the bones. The hand
 * targets are built in world space from the bone's ends and turned into bone space at the end.
 */
using System.Numerics;
using Qo.Content;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Neuro;
using Qo.TestKit;
using Xunit.Abstractions;

namespace Qo.Tests.Neuro;

public sealed class MotorTuneHarness(ITestOutputHelper output)
{
    [Fact]
    public void Tune()
    {
        using var app = new QoTestApp();
        // The bundle has to be on disk before the next line asks for it by name alone.
        File.WriteAllBytes(Path.Combine(app.App.Paths.PersistentDataPath, TriageBundle.NAME), TriageBundle.Build().ToArray());
        var bundle = QoResourceBundle.Get(TriageBundle.NAME)!;
        foreach (var female in new[] { false, true })
        {
            var p = MotorFigureRig.Patient(bundle, female ? MotorFigureRig.FEMALE : MotorFigureRig.MALE, null, female)!;
            p.transform.position = new Vector3(0, MotorStage.BED_TOP, 0);
            if (!female) p.transform.GetChild(0).localPosition = MotorStage.MALE_OFFSET;
            var ik = MotorFigureRig.Nurse(bundle, null)!;
            ik.MotorPatientSetting(LeftArmGR.Gr4, LeftLegGR.Gr4, RightArmGR.Gr5, RightLegGR.Gr5, p, female);
            app.Frames(2);
            foreach (var part in new[] { CurrentPart.LeftArm, CurrentPart.RightArm, CurrentPart.LeftLeg, CurrentPart.RightLeg })
            {
                ik.currentParts = part;
                bool arm = part is CurrentPart.LeftArm or CurrentPart.RightArm;
                ik.ResetAnimations(arm);
                app.Frames(1);
                ik.MRCPlayAnimation(true);
                // 3.05 s pass in all, so the transforms read below come from the played animation
                // and not from the reset pose.
                app.Seconds(1.6f + 0.25f + 1.2f);
                var pa = ik.PatientAnimator!;
                output.WriteLine($"{(female ? "F" : "M")} {part}: patient {pa.GetCurrentAnimatorStateInfo(0).Name} nurse {ik.NurseAnimator!.GetCurrentAnimatorStateInfo(0).Name} w={ik.IkWeight}");
                var bone = part switch { CurrentPart.LeftArm => ik.LeftForeArmParent!, CurrentPart.RightArm => ik.RightForeArmParent!, CurrentPart.LeftLeg => ik.LeftCalfParent!, _ => ik.RightCalfParent! };
                var child = bone.GetChild(0);
                var a = bone.position; var b = child.position;
                output.WriteLine($"  bone {a} -> {b}  rot {bone.rotation}");
                var nurseHandL = ik.NurseAnimator.GetBoneTransform(AvatarIKGoal.LeftHand)!;
                var nurseHandR = ik.NurseAnimator.GetBoneTransform(AvatarIKGoal.RightHand)!;
                output.WriteLine($"  nurse L hand {nurseHandL.position} R hand {nurseHandR.position}  socketL {ik.SocketLeftHand!.position}");
                // The wanted hand: on the limb's upper (push) side, a fraction along it, palm onto it, fingers across it.
                var along = Vector3.Normalize(b - a);
                // World up with its part along the limb removed, which leaves a direction square
                // to the limb. For along (0, 0.6, 0.8) it gives (0, 0.8, -0.6). A limb parallel to
                // the chosen axis would leave a zero vector to normalise.
                var up = Vector3.Normalize(Vector3.UnitY - along * Vector3.Dot(Vector3.UnitY, along));
                if (arm)
                {
                    // The push is towards the feet (+Z): the palm rests on the head side.
                    var head = -Vector3.UnitZ;
                    up = Vector3.Normalize(head - along * Vector3.Dot(head, along));
                }
                var inv = Quaternion.Inverse(bone.rotation);
                // An arm gets the left hand only. A leg gets both: the hand of the leg's own side
                // at 0.75 of the way, the other at 0.15.
                foreach (var (frac, left) in arm ? new[] { (0.7f, true) } : [(0.75f, part == CurrentPart.LeftLeg), (0.15f, part != CurrentPart.LeftLeg)])
                {
                    var world = Vector3.Lerp(a, b, frac) + up * (arm ? 0.05f : 0.065f);
                    var local = Vector3.Transform(world - a, inv);
                    // Hand axes: the bone points along the fingers (x for the left hand, -x for the right); palm is -y.
                    var palm = -up;
                    var fingers = Vector3.Normalize(Vector3.Cross(along, palm));
                    var x = left ? fingers : -fingers;
                    var y = -palm;
                    // The cross product keeps the three axes right-handed, so the matrix is a pure
                    // rotation and can become a quaternion.
                    var z = Vector3.Cross(x, y);
                    var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
                    var q = Quaternion.CreateFromRotationMatrix(m);
                    // The right-hand factor acts first, so bone.rotation * lq gives the world
                    // rotation q back.
                    var lq = inv * q;
                    var e = MathUtil.ToEulerDegrees(lq);
                    output.WriteLine($"  {(left ? "L" : "R")} local pos ({local.X:0.###}f, {local.Y:0.###}f, {local.Z:0.###}f) rot ({e.X:0.#}f, {e.Y:0.#}f, {e.Z:0.#}f) world {world}");
                }
            }
            EngineObject.Destroy(p);
            EngineObject.Destroy(ik.gameObject);
            app.Frames(1);
        }
    }
}
