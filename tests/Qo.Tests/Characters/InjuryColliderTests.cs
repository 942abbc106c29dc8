/*
 * Builds a bare skeleton of named joints and checks where InjuryColliderLayout puts the tappable
 * injury colliders on it. Skeleton supplies the joints at known world positions, and Build finds
 * them under the model and returns colliders and chest sockets. The first test checks parents and
 * sides, the second that a ray hits a slot only after its object is activated.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.TestKit;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Characters;

public class InjuryColliderTests
{
    // A T-pose skeleton facing +Z with the patient's left at +X.
    private static Transform Skeleton()
    {
        var positions = new Dictionary<QoConfig.JOINT, Vector3>
        {
            [QoConfig.JOINT.Hips] = new(0, 0.95f, 0), [QoConfig.JOINT.Spine] = new(0, 1.05f, 0), [QoConfig.JOINT.Spine1] = new(0, 1.18f, 0),
            [QoConfig.JOINT.Spine2] = new(0, 1.32f, 0), [QoConfig.JOINT.Neck] = new(0, 1.5f, 0), [QoConfig.JOINT.Head] = new(0, 1.6f, 0),
            [QoConfig.JOINT.HeadTop] = new(0, 1.8f, 0),
        };
        // One set of numbers serves both sides: the sign flips x only, so LeftArm is at x = 0.18
        // and RightArm at x = -0.18.
        foreach (var (side, sign) in new[] { ("Left", 1f), ("Right", -1f) })
        {
            positions[Enum.Parse<QoConfig.JOINT>(side + "Shoulder")] = new(sign * 0.04f, 1.45f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "Arm")] = new(sign * 0.18f, 1.45f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "ForeArm")] = new(sign * 0.46f, 1.45f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "Hand")] = new(sign * 0.72f, 1.45f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "HandMiddle")] = new(sign * 0.8f, 1.45f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "UpLeg")] = new(sign * 0.1f, 0.92f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "Leg")] = new(sign * 0.1f, 0.5f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "Foot")] = new(sign * 0.1f, 0.08f, 0);
            positions[Enum.Parse<QoConfig.JOINT>(side + "ToeEnd")] = new(sign * 0.1f, 0, 0.16f);
        }
        var model = new GameObject("AdultMaleDetail").transform;
        foreach (var (joint, at) in positions)
        {
            var t = new GameObject(joint.ToString()).transform;
            // Each joint hangs directly under the model rather than under its anatomical parent,
            // so moving one joint here would not move the others.
            t.SetParent(model);
            t.position = at;
        }
        return model;
    }

    [Fact]
    public void Every_slot_sits_on_its_part_codes_joint_and_side()
    {
        using var app = new QoTestApp();
        var model = Skeleton();
        var layout = InjuryColliderLayout.Build(model);

        Assert.Equal(InjuryColliderLayout.COLLIDER_COUNT, layout.Colliders.Length);
        // Slots start inactive, and a caller has to activate the ones it wants to be hit.
        Assert.All(layout.Colliders, c => Assert.False(c.gameObject.activeSelf));
        // Slot 8 is region 7 flag 1, the left upper arm: on the patient's left (+x); slot 14 the right one.
        Assert.True(layout.Colliders[8].transform.position.X > 0.1f);
        Assert.True(layout.Colliders[14].transform.position.X < -0.1f);
        // Slot 6 is first named by 4.1, the front of the chest.
        Assert.True(layout.Colliders[6].transform.position.Z > 0.05f);
        Assert.Equal("LeftArm", layout.Colliders[8].transform.parent!.name);
        Assert.Equal(2, layout.ChestSockets.Length);
        // The socket order matters to callers: index 0 is the patient's left, index 1 the right.
        Assert.True(layout.ChestSockets[0].position.X > 0 && layout.ChestSockets[1].position.X < 0);
    }

    [Fact]
    public void A_ray_from_the_front_finds_the_chest_slot_once_shown()
    {
        using var app = new QoTestApp();
        var layout = InjuryColliderLayout.Build(Skeleton());
        // Starts two units in front of the patient at the height of Spine2 (1.32) and points back
        // along -Z, so it meets the front of the chest.
        var ray = new Ray(new Vector3(0, 1.32f, 2), -Vector3.UnitZ);
        // The ray already crosses the chest slot here; it misses because inactive colliders do not
        // take part in raycasts.
        Assert.False(Physics.Raycast(ray, out _));

        layout.Colliders[6].gameObject.SetActive(true);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(layout.Colliders[6], hit.collider);
    }
}
