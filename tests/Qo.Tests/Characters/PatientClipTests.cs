/*
 * Checks the patient animation controller in two ways. The theories look up states by name and
 * inspect their clips without playing them. The facts play states on a minimal patient made by the
 * Patient helper, step frames, and read joint rotations and face weights. Body states live on
 * layer 0 and face states on layer 1, so both can run at once.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TestKit;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Characters;

public class PatientClipTests
{
    // Every name the map and start-pose lookups can return, the walk, the stretcher and the face layer.
    public static TheoryData<string> Names => new(
        "yellow_baby", "black_baby", "green_leftleg", "green_rightleg", "green_leftarm", "green_rightarm", "green_hardbreathing", "green_old",
        "green_standard", "yellow_hardbreathing", "yellow_01", "yellow_02", "red_hardbreathing_kids", "red_hardbreathing", "red_01_kids",
        "red_02_kids", "red_01", "red_02", "red_03", "red_04", "black_01_kids", "black_02_kids", "black_01", "black_02", "black_03",
        "lying_baby", "lying_baby_died", "lying_died_kids", "lying_died", "standing_injured", "standing_cough", "standing",
        "lying_hardbreathing_kids", "lying_hardbreathing", "lying_kids", "lying", "walking", "lying_stretcher", "LieOnStretcher", "LieOnStretcher_Die");

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_patient_state_has_a_clip_on_the_base_layer(string name)
    {
        var layer = PatientClips.Controller.Layers[0];
        Assert.NotNull(layer.Find(name)?.Clip);
    }

    [Theory]
    [InlineData("face_idle")]
    [InlineData("face_little_sick")]
    [InlineData("face_big_sick")]
    [InlineData("face_close_eyes")]
    [InlineData("face_died")]
    public void Face_states_drive_only_face_blend_shapes(string name)
    {
        var state = PatientClips.Controller.Layers[1].Find(name);
        Assert.NotNull(state?.Clip);
        // A face clip that held bones would disturb the body pose playing on the base layer, so it
        // may only hold blend shape values.
        Assert.Empty(state.Clip.Bones);
        Assert.All(state.Clip.Floats, f => Assert.Equal("Face", f.Target));
    }

    /// <summary>
    /// Joints are matched by name, so empty objects under one root are enough for the clips to
    /// move.
    /// </summary>
    private static (Animator animator, Dictionary<string, Transform> joints, SkinnedMeshRenderer face) Patient()
    {
        var root = new GameObject("patient");
        var joints = new Dictionary<string, Transform>();
        // JOINT_END marks the end of the real joints; Take leaves out that name and anything after
        // it.
        foreach (var name in Enum.GetNames<QoConfig.JOINT>().Take((int)QoConfig.JOINT.JOINT_END))
        {
            var t = new GameObject(name).transform;
            t.SetParent(root.transform);
            joints[name] = t;
        }
        var faceObj = new GameObject("Face");
        faceObj.transform.SetParent(root.transform);
        var face = faceObj.AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh { Vertices = [Vector3.Zero] };
        // The face needs shapes for the clips to write to; they are empty because only the weights
        // are read.
        for (int i = 0; i < 4; i++) mesh.BlendShapes.Add(new BlendShape($"s{i}", [Vector3.Zero], []));
        face.sharedMesh = mesh;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = PatientClips.Controller;
        return (animator, joints, face);
    }

    [Fact]
    public void Lying_turns_the_body_onto_its_back_near_the_ground_and_the_dead_do_not_breathe()
    {
        using var app = new QoTestApp(frameSeconds: 0.1f);
        var (animator, joints, face) = Patient();
        animator.Play("lying");
        animator.Play("face_died", 1);
        app.Frames(2);

        // Rotating the up axis by the hips shows where the head points: close to -Z means the body
        // lies flat instead of standing.
        var up = Vector3.Transform(Vector3.UnitY, joints["Hips"].localRotation);
        Assert.True(up.Z < -0.99f, $"head direction {up}");
        Assert.Equal(0.12f, joints["Hips"].localPosition.Y, 2);
        Assert.Equal(65, face.GetBlendShapeWeight(PatientClips.FACE_EYES_CLOSED), 1);

        animator.Play("lying_died");
        // One frame applies the new state before the chest is sampled. Four more frames, 0.4 s,
        // must then leave it exactly the same, as any breathing would turn it.
        app.Frames(1);
        var chest = joints["Spine2"].localRotation;
        app.Frames(4);
        Assert.Equal(chest, joints["Spine2"].localRotation);
    }

    [Fact]
    public void Right_side_injury_is_the_left_pose_on_the_other_arm()
    {
        using var app = new QoTestApp(frameSeconds: 0.1f);
        var (animator, joints, _) = Patient();
        animator.Play("green_leftarm");
        app.Frames(1);
        var left = joints["LeftForeArm"].localRotation;
        animator.Play("green_rightarm");
        app.Frames(1);

        // Mirroring a rotation across the body's left-right plane keeps X and W and negates Y and
        // Z. Both arms are sampled one frame after Play, so they are compared at the same point of
        // their clips.
        var mirrored = new Quaternion(left.X, -left.Y, -left.Z, left.W);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(mirrored, joints["RightForeArm"].localRotation)) > 0.999f);
    }
}
