using System.Numerics;

namespace Qo.Engine.Animation;

/// <summary>The limb ends that inverse kinematics can pull.</summary>
public enum AvatarIKGoal
{
    /// <summary>Left foot.</summary>
    LeftFoot,
    /// <summary>Right foot.</summary>
    RightFoot,
    /// <summary>Left hand.</summary>
    LeftHand,
    /// <summary>Right hand.</summary>
    RightHand,
}

/// <summary>Told each frame after the pose is written, to set IK goals for this frame.</summary>
public interface IAnimatorIKHandler
{
    /// <summary>Set goals with the animator's SetIK methods here.</summary>
    void OnAnimatorIK(int layerIndex);
}

public sealed partial class Animator
{
    private readonly Dictionary<AvatarIKGoal, IkGoal> m_Goals = [];

    /// <summary>The three bones (upper, lower, end) of each goal's limb, by name.</summary>
    public Dictionary<AvatarIKGoal, (string upper, string lower, string end)> ikChains { get; } = new()
    {
        [AvatarIKGoal.LeftHand] = ("LeftArm", "LeftForeArm", "LeftHand"),
        [AvatarIKGoal.RightHand] = ("RightArm", "RightForeArm", "RightHand"),
        [AvatarIKGoal.LeftFoot] = ("LeftUpLeg", "LeftLeg", "LeftFoot"),
        [AvatarIKGoal.RightFoot] = ("RightUpLeg", "RightLeg", "RightFoot"),
    };

    /// <summary>Sets where a limb end should reach (world space).</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => Goal(goal).Position = position;

    /// <summary>Sets how a limb end should turn (world space).</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => Goal(goal).Rotation = rotation;

    /// <summary>Sets how much the position goal wins over the animation (0 to 1).</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => Goal(goal).PositionWeight = Math.Clamp(weight, 0, 1);

    /// <summary>Sets how much the rotation goal wins over the animation (0 to 1).</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => Goal(goal).RotationWeight = Math.Clamp(weight, 0, 1);

    /// <summary>The position goal's weight.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => m_Goals.TryGetValue(goal, out var g) ? g.PositionWeight : 0;

    /// <summary>The bone of a limb end, or null when the skeleton lacks it.</summary>
    public Transform? GetBoneTransform(AvatarIKGoal goal) => Bone(ikChains[goal].end);

    private IkGoal Goal(AvatarIKGoal goal)
    {
        if (!m_Goals.TryGetValue(goal, out var g)) m_Goals[goal] = g = new IkGoal();
        return g;
    }

    private void SolveIk()
    {
        var components = gameObject.m_Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IAnimatorIKHandler h || components[i].IsDestroyed || h is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                h.OnAnimatorIK(0);
            }
            catch (Exception e)
            {
                BehaviourFailed(e);
            }
        }
        foreach (var (goal, g) in m_Goals)
        {
            var (upper, lower, end) = ikChains[goal];
            if (Bone(upper) is not { } a || Bone(lower) is not { } b || Bone(end) is not { } c) continue;
            if (g.PositionWeight > 0) SolveTwoBone(a, b, c, Vector3.Lerp(c.position, g.Position, g.PositionWeight));
            if (g.RotationWeight > 0) c.rotation = Quaternion.Slerp(c.rotation, g.Rotation, g.RotationWeight);
        }
    }

    /// <summary>Turns the upper and lower bones so the end reaches the target as closely as the limb's lengths allow, keeping the bend plane.</summary>
    public static void SolveTwoBone(Transform upper, Transform lower, Transform end, Vector3 target)
    {
        var a = upper.position;
        var b = lower.position;
        var c = end.position;
        float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(b, c);
        if (lab < 1e-6f || lcb < 1e-6f) return;
        const float eps = 1e-4f;
        float lat = Math.Clamp(Vector3.Distance(a, target), eps, lab + lcb - eps);

        float acAb0 = Angle(c - a, b - a);
        float baBc0 = Angle(a - b, c - b);
        float acAt0 = Angle(c - a, target - a);
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2 * lab * lat), -1, 1));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2 * lab * lcb), -1, 1));

        var bendAxis = Vector3.Cross(c - a, b - a);
        if (bendAxis.LengthSquared() < 1e-10f) bendAxis = Vector3.Cross(c - a, upper.rotation.Forward());
        if (bendAxis.LengthSquared() < 1e-10f) return;
        bendAxis = Vector3.Normalize(bendAxis);
        var aimAxis = Vector3.Cross(c - a, target - a);
        aimAxis = aimAxis.LengthSquared() < 1e-10f ? bendAxis : Vector3.Normalize(aimAxis);

        var r0 = Quaternion.CreateFromAxisAngle(bendAxis, acAb1 - acAb0);
        var r1 = Quaternion.CreateFromAxisAngle(bendAxis, baBc1 - baBc0);
        var r2 = Quaternion.CreateFromAxisAngle(aimAxis, acAt0);
        var upperRot = upper.rotation;
        var lowerRot = lower.rotation;
        var endRot = end.rotation;
        upper.rotation = Quaternion.Normalize(r2 * r0 * upperRot);
        lower.rotation = Quaternion.Normalize(r2 * r0 * r1 * lowerRot);
        end.rotation = endRot;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        return d < 1e-12f ? 0 : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1, 1));
    }

    private sealed class IkGoal
    {
        public Vector3 Position { get; set; }
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
        public float PositionWeight { get; set; }
        public float RotationWeight { get; set; }
    }
}

internal static class QuaternionAxes
{
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
}
