using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>Places the close-up model's injury colliders and its two chest needle sockets on its skeleton.</summary>
/// <remarks>Collider slot s sits at the joint (or joint pair midpoint) of the first part code whose slot in
/// <see cref="QoConfig.INJURY_COLLIDER_IDX"/> is s, pushed to the front or back of the body by the body chart's panel
/// for that code. Each collider hangs under the first joint of its pair, so it follows the pose; it starts hidden.</remarks>
public static class InjuryColliderLayout
{
    public const int COLLIDER_COUNT = 37;

    public sealed record Layout(SphereCollider[] Colliders, Transform[] ChestSockets);

    public static Layout Build(Transform model)
    {
        var joints = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Index(model, joints);
        var colliders = new SphereCollider[COLLIDER_COUNT];
        for (int slot = 0; slot < COLLIDER_COUNT; slot++)
        {
            float part = FirstPart(slot);
            var joint = QoConfig.GetJoint(part);
            var (anchor, at) = Locate(joint, joints);
            bool back = QoConfig.ANATOMY_MALE_DIR.TryGetValue(part, out var dir) && dir[0] == 1;
            int region = (int)MathF.Floor(part);
            float radius = Radius(region);
            var world = at + model.TransformDirection(new Vector3(0, 0, back ? -Depth(region) : Depth(region)));
            var obj = new GameObject("InjuryCollider_" + slot.ToString(CultureInfo.InvariantCulture));
            obj.transform.SetParent(anchor, worldPositionStays: false);
            obj.transform.position = world;
            var collider = obj.AddComponent<SphereCollider>();
            collider.radius = radius / MathF.Max(1e-4f, anchor.lossyScale.X);
            obj.SetActive(false);
            colliders[slot] = collider;
        }
        var sockets = QoConfig.CHEST_POINT.Select((j, i) =>
        {
            var (anchor, at) = Locate(j, joints);
            var socket = new GameObject(i == 0 ? "ChestSocket_L" : "ChestSocket_R");
            socket.transform.SetParent(anchor, worldPositionStays: false);
            // The second intercostal space at the mid-clavicular line sits just under the skin of the upper chest.
            socket.transform.position = at + model.TransformDirection(new Vector3(0, 0.02f, Depth(4)));
            return socket.transform;
        }).ToArray();
        return new Layout(colliders, sockets);
    }

    private static float FirstPart(int slot)
    {
        var table = QoConfig.INJURY_COLLIDER_IDX;
        for (int r = 0; r < table.Count; r++)
            for (int f = 0; f < table[r].Length; f++)
                if (table[r][f] == slot) return r + 1 + (f + 1) / 10f;
        throw new InvalidOperationException($"collider slot {slot} is used by no part code");
    }

    // A joint pair is the first joint's number times 100 plus the second's: 1415 is Neck (14) and Head (15), 100 Spine and Hips.
    private static (Transform anchor, Vector3 at) Locate(QoConfig.JOINT joint, Dictionary<string, Transform> joints)
    {
        int code = (int)joint;
        if (code < (int)QoConfig.JOINT.JOINT_END) return Joint((QoConfig.JOINT)code, joints) is { } t ? (t, t.position) : throw Missing(joint);
        var (a, b) = Pair(code);
        var ta = Joint(a, joints) ?? throw Missing(a);
        var tb = Joint(b, joints) ?? throw Missing(b);
        return (ta, (ta.position + tb.position) / 2);
    }

    private static (QoConfig.JOINT, QoConfig.JOINT) Pair(int code)
    {
        int a = code / 100, b = code % 100;
        if (a >= (int)QoConfig.JOINT.JOINT_END || b >= (int)QoConfig.JOINT.JOINT_END) throw new ArgumentException($"joint {code} is not a pair", nameof(code));
        return ((QoConfig.JOINT)a, (QoConfig.JOINT)b);
    }

    private static Transform? Joint(QoConfig.JOINT joint, Dictionary<string, Transform> joints) => joints.GetValueOrDefault(joint.ToString());

    private static InvalidOperationException Missing(QoConfig.JOINT joint) => new($"the model has no joint {joint}");

    private static void Index(Transform t, Dictionary<string, Transform> into)
    {
        into.TryAdd(t.name, t);
        foreach (var c in t.Children) Index(c, into);
    }

    // How far in front of (or behind) the joint the body's surface is, and how big a tap target the region needs.
    private static float Depth(int region) => region switch
    {
        1 or 2 => 0.09f,
        3 => 0.05f,
        4 or 5 or 6 or 19 => 0.11f,
        13 or 14 => 0.07f,
        _ => 0.045f,
    };

    private static float Radius(int region) => region switch
    {
        1 or 2 or 4 or 5 or 6 or 19 => 0.07f,
        11 or 12 or 17 or 18 => 0.04f,
        _ => 0.055f,
    };
}
