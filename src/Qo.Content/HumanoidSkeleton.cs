using System.Numerics;
using Qo.Engine;
using static Qo.QoConfig;

namespace Qo.Content;

/// <summary>Which adult figure to build; children are the adults shown smaller by the look code.</summary>
public enum HumanoidSex { Male, Female }

/// <summary>The patient skeleton in T-pose: joint names of <see cref="JOINT"/>, metres, Y up, facing +Z (the figure's left is +X).</summary>
public sealed class HumanoidSkeleton
{
    public static readonly string[] BoneNames = [.. Enumerable.Range(0, (int)JOINT.JOINT_END).Select(i => ((JOINT)i).ToString())];

    private static readonly int[] Parents =
    [
        -1, 0, 1, 2, 3, 4, 5, 6, 7, 3, 9, 10, 11, 12, 3, 14, 15, 0, 17, 18, 19, 0, 21, 22, 23,
    ];

    public HumanoidSkeleton(HumanoidSex sex)
    {
        Sex = sex;
        bool f = sex == HumanoidSex.Female;
        float h = f ? 0.94f : 1f;
        float shoulder = f ? 0.165f : 0.185f, hip = f ? 0.095f : 0.09f;
        float armY = 1.43f * h;
        var p = new Vector3[(int)JOINT.JOINT_END];
        p[(int)JOINT.Hips] = new(0, 0.95f * h, 0);
        p[(int)JOINT.Spine] = new(0, 1.05f * h, 0);
        p[(int)JOINT.Spine1] = new(0, 1.17f * h, 0);
        p[(int)JOINT.Spine2] = new(0, 1.30f * h, 0);
        p[(int)JOINT.Neck] = new(0, 1.49f * h, -0.01f);
        p[(int)JOINT.Head] = new(0, 1.58f * h, 0);
        p[(int)JOINT.HeadTop] = new(0, 1.77f * h, 0);
        float upper = (f ? 0.27f : 0.28f) * h, fore = (f ? 0.24f : 0.25f) * h;
        float thigh = 0.42f * h, shin = 0.42f * h;
        foreach (int side in (int[])[1, -1])
        {
            bool left = side > 0;
            var shoulderJ = left ? JOINT.LeftShoulder : JOINT.RightShoulder;
            var arm = left ? JOINT.LeftArm : JOINT.RightArm;
            var foreArm = left ? JOINT.LeftForeArm : JOINT.RightForeArm;
            var hand = left ? JOINT.LeftHand : JOINT.RightHand;
            var middle = left ? JOINT.LeftHandMiddle : JOINT.RightHandMiddle;
            p[(int)shoulderJ] = new(side * 0.03f, armY + 0.01f, 0);
            p[(int)arm] = new(side * shoulder, armY, 0);
            p[(int)foreArm] = new(side * (shoulder + upper), armY, 0);
            p[(int)hand] = new(side * (shoulder + upper + fore), armY, 0);
            p[(int)middle] = new(side * (shoulder + upper + fore + 0.095f * h), armY, 0);
            var upLeg = left ? JOINT.LeftUpLeg : JOINT.RightUpLeg;
            var leg = left ? JOINT.LeftLeg : JOINT.RightLeg;
            var foot = left ? JOINT.LeftFoot : JOINT.RightFoot;
            var toe = left ? JOINT.LeftToeEnd : JOINT.RightToeEnd;
            p[(int)upLeg] = new(side * hip, 0.92f * h, 0);
            p[(int)leg] = new(side * hip, 0.92f * h - thigh, 0.005f);
            p[(int)foot] = new(side * hip, 0.92f * h - thigh - shin, -0.02f);
            p[(int)toe] = new(side * hip, 0.015f, 0.19f * h);
        }
        Positions = p;
        Height = h;
    }

    public HumanoidSex Sex { get; }

    /// <summary>Uniform size of the figure relative to the adult male.</summary>
    public float Height { get; }

    /// <summary>World position of every joint in T-pose.</summary>
    public Vector3[] Positions { get; }

    public Vector3 this[JOINT j] => Positions[(int)j];

    /// <summary>Inverse bind matrices (the T-pose joints carry no rotation, so these are pure translations).</summary>
    public Matrix4x4[] BindPoses() => [.. Positions.Select(p => Matrix4x4.CreateTranslation(-p))];

    public static int Parent(int joint) => Parents[joint];

    /// <summary>Builds the joint transforms under a parent, returned in bone order.</summary>
    public Transform[] Instantiate(Transform parent)
    {
        var t = new Transform[Positions.Length];
        for (int i = 0; i < t.Length; i++)
        {
            var go = new GameObject(BoneNames[i]);
            int up = Parents[i];
            go.transform.SetParent(up < 0 ? parent : t[up], false);
            go.transform.localPosition = Positions[i] - (up < 0 ? Vector3.Zero : Positions[up]);
            t[i] = go.transform;
        }
        return t;
    }
}
