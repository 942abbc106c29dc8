/*
 * Describes the figure's skin as tubes: lists of rings from size tables, which MeshBuilder.Loft
 * turns into surface. AddBody runs the whole path, taking torso, arm, leg and foot rings from
 * their methods and calling AddHand, which lofts the palm and digits itself. Ring positions follow
 * the joints or the height of Sk, and ChainWeight or Blend turns a ring's place into bone weights,
 * so mesh and skeleton fit together. A side above zero is the left, towards +X, and the callers
 * here use 1 and -1.
 */
using System.Numerics;
using Qo.Engine.Rendering;
using static Qo.QoConfig;

namespace Qo.Content;

public sealed partial class HumanoidBuilder
{
    /// <summary>Chain ids written to the red channel of the vertex colour; the patient shader finds body regions by them.</summary>
    internal static class Chain
    {
        public const int Head = 1, Torso = 2, ArmL = 3, ArmR = 4, LegL = 5, LegR = 6, HandL = 7, HandR = 8, FootL = 9, FootR = 10, Hair = 11, Eye = 12;
    }

    /// <summary>Surface kinds written to the alpha channel.</summary>
    internal static class Surface
    {
        public const int Skin = 255, Top = 200, Bottom = 100, Hair = 50;
    }

    // Shared skin layout: face and body use one UV space, so the same decal offsets land on either part.
    internal static readonly RectF UvTorso = new(0.00f, 0.00f, 0.50f, 0.42f);
    internal static readonly RectF UvHead = new(0.50f, 0.00f, 0.50f, 0.40f);
    /// <summary>
    /// The limb rectangles tile the space below the head and torso without overlap, and a decal
    /// would show up in two places if they did overlap. Legs take u 0 to 0.34, arms 0.34 to 0.58,
    /// hands 0.58 to 0.82 and feet 0.82 to 1.
    /// </summary>
    internal static RectF UvLeg(int side) => new(side > 0 ? 0.00f : 0.17f, 0.42f, 0.17f, 0.45f);
    internal static RectF UvArm(int side) => new(side > 0 ? 0.34f : 0.46f, 0.42f, 0.12f, 0.32f);
    internal static RectF UvPalm(int side) => new(side > 0 ? 0.58f : 0.70f, 0.42f, 0.12f, 0.08f);
    /// <summary>
    /// Five strips of 0.024 add up to 0.12, the width of the palm above them. Fingers use 0 to 3
    /// and the thumb 4, which on the left spans 0.676 to 0.700.
    /// </summary>
    internal static RectF UvFinger(int side, int finger) => new((side > 0 ? 0.58f : 0.70f) + finger * 0.024f, 0.50f, 0.024f, 0.06f);
    internal static RectF UvFoot(int side) => new(side > 0 ? 0.82f : 0.91f, 0.42f, 0.09f, 0.14f);
    internal static RectF UvEar(int side) => new(side > 0 ? 0.58f : 0.66f, 0.58f, 0.08f, 0.08f);

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 with a flat slope at both ends, and is clamped outside. The
    /// edges must differ, as their distance is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Weights along a chain of joints: each span follows its first joint, blended smoothly over +-<paramref name="blend"/> of the along value at each inner joint.</summary>
    private static BoneWeight ChainWeight(float along, (float at, JOINT bone)[] chain, float blend)
    {
        // Finds the last joint at or before the position, so the chain must be in ascending order.
        // A position before the first entry stays with the first bone.
        int k = 0;
        while (k + 1 < chain.Length && along >= chain[k + 1].at) k++;
        int bone = (int)chain[k].bone;
        if (k + 1 < chain.Length && along > chain[k + 1].at - blend)
        {
            // On the arm, with a blend of 0.07, the ring at 0.48 lies between 0.43 and 0.57 around
            // the elbow and gets about 29% forearm and 71% upper arm.
            float t = Smooth(chain[k + 1].at - blend, chain[k + 1].at + blend, along);
            return Blend(bone, (int)chain[k + 1].bone, t);
        }
        if (k > 0 && along < chain[k].at + blend)
        {
            // The other half of the same zone, seen from beyond the joint. It uses the same edges,
            // so the weights meet at one half each exactly on the joint. The next joint was tested
            // first and wins where two zones overlap.
            float t = Smooth(chain[k].at - blend, chain[k].at + blend, along);
            return Blend((int)chain[k - 1].bone, bone, t);
        }
        return BoneWeight.Single(bone);
    }

    /// <summary>
    /// A share within 0.001 of either end is dropped, which leaves such a vertex with one bone
    /// instead of a second that hardly moves it.
    /// </summary>
    private static BoneWeight Blend(int a, int b, float tb) =>
        tb <= 0.001f ? BoneWeight.Single(a) : tb >= 0.999f ? BoneWeight.Single(b) : new BoneWeight(a, 1 - tb, b, tb);

    /// <summary>
    /// Positions are heights in the units of Sk, so callers must pass a scaled y and not a table
    /// value. The hips entry is lowered by 0.3, which keeps it well below the spine joint that
    /// follows.
    /// </summary>
    private (float at, JOINT bone)[] SpineChain() =>
    [
        (Sk[JOINT.Hips].Y - 0.3f, JOINT.Hips), (Sk[JOINT.Spine].Y, JOINT.Spine), (Sk[JOINT.Spine1].Y, JOINT.Spine1),
        (Sk[JOINT.Spine2].Y, JOINT.Spine2), (Sk[JOINT.Neck].Y, JOINT.Neck), (Sk[JOINT.Head].Y, JOINT.Head),
    ];

    /// <summary>The torso from the crotch to the top of the neck, as rings of the figure at weight ~50.</summary>
    internal List<Ring> TorsoRings()
    {
        bool f = Female;
        float h = Sk.Height;
        // y, half width, half depth, depth centre, exponent
        (float y, float rx, float rz, float zc, float e)[] rows = f
            ?
            [
                (0.86f, 0.140f, 0.095f, -0.005f, 2.4f), (0.90f, 0.170f, 0.110f, -0.012f, 2.4f), (0.95f, 0.182f, 0.115f, -0.014f, 2.4f),
                (1.02f, 0.162f, 0.104f, -0.008f, 2.4f), (1.10f, 0.132f, 0.092f, 0f, 2.4f), (1.17f, 0.126f, 0.090f, 0.002f, 2.4f),
                (1.24f, 0.136f, 0.094f, 0.004f, 2.5f), (1.30f, 0.146f, 0.098f, 0.004f, 2.5f), (1.36f, 0.150f, 0.098f, 0.002f, 2.6f),
                (1.41f, 0.155f, 0.094f, 0f, 2.6f), (1.455f, 0.145f, 0.082f, -0.004f, 2.5f), (1.49f, 0.105f, 0.066f, -0.01f, 2.2f),
                (1.51f, 0.056f, 0.054f, -0.008f, 2f), (1.55f, 0.046f, 0.048f, -0.004f, 2f), (1.60f, 0.045f, 0.048f, 0f, 2f),
            ]
            :
            [
                (0.86f, 0.135f, 0.095f, 0f, 2.4f), (0.90f, 0.160f, 0.108f, -0.005f, 2.4f), (0.95f, 0.172f, 0.115f, -0.008f, 2.4f),
                (1.02f, 0.162f, 0.110f, -0.005f, 2.4f), (1.10f, 0.148f, 0.104f, 0f, 2.5f), (1.18f, 0.150f, 0.108f, 0.004f, 2.5f),
                (1.26f, 0.163f, 0.118f, 0.008f, 2.6f), (1.34f, 0.172f, 0.122f, 0.008f, 2.6f), (1.40f, 0.180f, 0.116f, 0.004f, 2.7f),
                (1.45f, 0.172f, 0.096f, -0.002f, 2.6f), (1.48f, 0.135f, 0.08f, -0.008f, 2.3f), (1.505f, 0.075f, 0.064f, -0.01f, 2f),
                (1.545f, 0.053f, 0.054f, -0.005f, 2f), (1.60f, 0.050f, 0.053f, 0f, 2f),
            ];
        var chain = SpineChain();
        // The first and last rows set the range of Along, so the rows must stay sorted from bottom
        // to top for it to run from 0 to 1.
        float y0 = rows[0].y * h, y1 = rows[^1].y * h;
        var rings = new List<Ring>();
        foreach (var r in rows)
        {
            float y = r.y * h;
            // The zones are tested on the unscaled table value, so a taller figure keeps the same
            // rows as belly and neck. A new row falls into a zone by its y alone.
            bool belly = r.y is > 0.98f and < 1.22f;
            bool neck = r.y > 1.5f;
            var bumps = new List<(float, float, float)>();
            if (f && r.y is > 1.2f and < 1.4f)
            {
                // A bell curve around 1.31 sets the strength of two bumps left and right of the
                // front, where the angle is a quarter turn. The row at 1.30 gets about 95% of
                // 0.030, the one at 1.36 about 29% and the one at 1.24 about 9%.
                float s = MathF.Exp(-MathF.Pow((r.y - 1.31f) / 0.045f, 2));
                bumps.Add((MathF.PI / 2 - 0.55f, 0.42f, 0.030f * s));
                bumps.Add((MathF.PI / 2 + 0.55f, 0.42f, 0.030f * s));
            }
            if (r.y is > 0.86f and < 1.02f)
            {
                // The same idea at the back, around 0.93. The limits are exclusive, so only the
                // rows at 0.90 and 0.95 are shaped, with about 57% and 78% of the full bump.
                float s = MathF.Exp(-MathF.Pow((r.y - 0.93f) / 0.04f, 2)) * (f ? 0.022f : 0.014f);
                bumps.Add((-MathF.PI / 2 - 0.5f, 0.5f, s));
                bumps.Add((-MathF.PI / 2 + 0.5f, 0.5f, s));
            }
            rings.Add(new Ring(new Vector3(0, y, r.zc * h), Vector3.UnitX, Vector3.UnitZ, r.rx * h, r.rz * h)
            {
                Exponent = r.e,
                Thin = belly ? new(0.86f, 0.80f) : neck ? new(0.92f, 0.92f) : new(0.88f, 0.86f),
                Heavy = belly ? new(1.30f, 1.55f) : neck ? new(1.22f, 1.25f) : new(1.2f, 1.25f),
                HeavyForward = belly ? 0.035f * h : 0,
                Weights = ChainWeight(y, chain, 0.05f),
                Along = (y - y0) / (y1 - y0),
                Bumps = [.. bumps],
            });
        }
        return rings;
    }

    /// <summary>Position along an arm or leg: 0 at the root joint, 0.5 at the middle joint, 1 at the end joint, extrapolated outside.</summary>
    private static Vector3 AlongChain(Vector3 a, Vector3 b, Vector3 c, float g) =>
        g <= 0.5f ? Vector3.Lerp(a, b, g * 2) : Vector3.Lerp(b, c, g * 2 - 1);

    internal List<Ring> ArmRings(int side)
    {
        bool left = side > 0;
        var s = left ? JOINT.LeftShoulder : JOINT.RightShoulder;
        var a = left ? JOINT.LeftArm : JOINT.RightArm;
        var fa = left ? JOINT.LeftForeArm : JOINT.RightForeArm;
        var hd = left ? JOINT.LeftHand : JOINT.RightHand;
        float k = Female ? 0.87f : 1f;
        (float g, float ry, float rz)[] rows =
        [
            (-0.22f, 0.058f, 0.058f), (-0.06f, 0.062f, 0.058f), (0.08f, 0.055f, 0.052f), (0.22f, 0.048f, 0.046f), (0.36f, 0.042f, 0.041f),
            (0.48f, 0.037f, 0.037f), (0.56f, 0.040f, 0.039f), (0.68f, 0.038f, 0.035f), (0.82f, 0.031f, 0.027f), (0.96f, 0.025f, 0.021f), (1.02f, 0.023f, 0.021f),
        ];
        // Positions here are the g values of the rows. The shoulder entry at -1 lies before the
        // first row, so the ring at -0.22 follows the shoulder alone and the upper arm takes over
        // around 0.
        var chain = new (float, JOINT)[] { (-1f, s), (0f, a), (0.5f, fa), (1f, hd) };
        var rings = new List<Ring>();
        foreach (var r in rows)
        {
            // Rows outside 0 to 1 extend past the joints, since Lerp does not clamp. The ring at
            // -0.22 sits 44% of an upper arm length inwards from the arm joint, which runs the
            // tube into the torso without a gap.
            var c = AlongChain(Sk[a], Sk[fa], Sk[hd], r.g);
            bool upper = r.g < 0.5f;
            rings.Add(new Ring(c, Vector3.UnitY, Vector3.UnitZ, r.ry * k * Sk.Height, r.rz * k * Sk.Height)
            {
                Thin = new(0.86f, 0.86f),
                Heavy = upper ? new(1.32f, 1.32f) : new(1.18f, 1.18f),
                Weights = ChainWeight(r.g, chain, 0.07f),
                Along = r.g,
            });
        }
        return rings;
    }

    internal List<Ring> LegRings(int side)
    {
        bool left = side > 0;
        var ul = left ? JOINT.LeftUpLeg : JOINT.RightUpLeg;
        var l = left ? JOINT.LeftLeg : JOINT.RightLeg;
        var ft = left ? JOINT.LeftFoot : JOINT.RightFoot;
        float k = Female ? 1.02f : 1f;
        (float g, float rx, float rz, float zc)[] rows =
        [
            (-0.16f, 0.088f, 0.090f, 0f), (0f, 0.088f, 0.092f, 0f), (0.12f, 0.082f, 0.085f, 0f), (0.25f, 0.072f, 0.074f, 0f), (0.38f, 0.060f, 0.060f, 0f),
            (0.5f, 0.050f, 0.053f, 0.004f), (0.58f, 0.050f, 0.055f, -0.004f), (0.68f, 0.052f, 0.058f, -0.012f), (0.8f, 0.042f, 0.045f, -0.008f),
            (0.92f, 0.033f, 0.035f, -0.004f), (1f, 0.030f, 0.032f, 0f), (1.06f, 0.028f, 0.030f, 0f),
        ];
        // The thigh takes over around -0.05, a little above its joint, with a blend of 0.08. The
        // ring at 0 is therefore already about 91% thigh, and the one at -0.16 belongs to the
        // hips.
        var chain = new (float, JOINT)[] { (-1f, JOINT.Hips), (-0.05f, ul), (0.5f, l), (1f, ft) };
        var rings = new List<Ring>();
        foreach (var r in rows)
        {
            // A negative zc moves the ring backwards, which gives the lower leg its calf behind
            // the bone line.
            var c = AlongChain(Sk[ul], Sk[l], Sk[ft], r.g) + new Vector3(0, 0, r.zc);
            // The thigh tops lean in so the two legs meet at the crotch.
            if (r.g < 0.1f) c.X -= side * 0.01f;
            rings.Add(new Ring(c, Vector3.UnitX, Vector3.UnitZ, r.rx * k * Sk.Height, r.rz * k * Sk.Height)
            {
                Thin = new(0.86f, 0.86f),
                Heavy = r.g < 0.45f ? new(1.3f, 1.28f) : new(1.15f, 1.15f),
                Weights = ChainWeight(r.g, chain, 0.08f),
                Along = r.g,
            });
        }
        return rings;
    }

    internal List<Ring> FootRings(int side)
    {
        var ft = side > 0 ? JOINT.LeftFoot : JOINT.RightFoot;
        // Only X and Z of the ankle are used. The height of a ring comes from yc, measured from y
        // = 0, so the sole keeps its level wherever the ankle joint is.
        var o = Sk[ft];
        float k = Sk.Height;
        (float z, float rx, float ry, float yc)[] rows =
        [
            (-0.085f, 0.004f, 0.004f, 0.045f), (-0.078f, 0.024f, 0.028f, 0.045f), (-0.06f, 0.032f, 0.038f, 0.05f), (-0.02f, 0.037f, 0.045f, 0.058f),
            (0.03f, 0.043f, 0.036f, 0.045f), (0.09f, 0.047f, 0.026f, 0.031f), (0.14f, 0.045f, 0.019f, 0.022f), (0.175f, 0.037f, 0.014f, 0.018f),
            (0.19f, 0.022f, 0.010f, 0.017f), (0.196f, 0.004f, 0.004f, 0.017f),
        ];
        var rings = new List<Ring>();
        // These rings are stacked along Z from heel to toe, so their axes are X and Y. Tiny first
        // and last rings nearly close the ends, and Along runs from 0 to about 1, as 0.281 / 0.28.
        foreach (var r in rows)
            rings.Add(new Ring(new Vector3(o.X, r.yc * k, o.Z + r.z * k), Vector3.UnitX, Vector3.UnitY, r.rx * k, r.ry * k)
            {
                Exponent = 2.6f,
                Thin = new(0.95f, 0.95f),
                Heavy = new(1.08f, 1.08f),
                Weights = BoneWeight.Single((int)ft),
                Along = (r.z + 0.085f) / 0.28f,
            });
        return rings;
    }

    /// <summary>A palm and four fingers and a thumb; palms face down in the T-pose and thumbs point forward (+Z).</summary>
    private void AddHand(MeshBuilder b, int side, float inflate, Detail detail)
    {
        var hd = side > 0 ? JOINT.LeftHand : JOINT.RightHand;
        var mid = side > 0 ? JOINT.LeftHandMiddle : JOINT.RightHandMiddle;
        var o = Sk[hd];
        float k = Sk.Height * (Female ? 0.92f : 1f);
        var dir = new Vector3(side, 0, 0);
        (float x, float ry, float rz)[] palm =
        [
            (-0.012f, 0.020f, 0.024f), (0.005f, 0.018f, 0.034f), (0.035f, 0.016f, 0.043f), (0.07f, 0.014f, 0.044f), (0.092f, 0.011f, 0.040f), (0.1f, 0.004f, 0.03f),
        ];
        // The knuckle end bends with the middle finger joint: up to x = 0.07 the hand bone rules
        // alone, at 0.092 the finger joint has about 82%, and at 0.1 it has the full weight.
        var rings = palm.Select(p => new Ring(o + dir * (p.x * k), Vector3.UnitY, Vector3.UnitZ, p.ry * k, p.rz * k)
        {
            Exponent = 2.8f,
            Thin = new(0.92f, 0.95f),
            Heavy = new(1.15f, 1.08f),
            Weights = p.x > 0.07f ? Blend((int)hd, (int)mid, Smooth(0.07f, 0.1f, p.x)) : BoneWeight.Single((int)hd),
            Along = 0.5f,
        }).ToList();
        b.Loft(rings, detail.Palm, UvPalm(side), side > 0 ? Chain.HandL : Chain.HandR, Surface.Skin, inflate);
        // MapDetail stops here. Its finger count is 0, so going on would ask Loft for tubes
        // without segments.
        if (!detail.Fingers) return;
        (float z, float len)[] fingers = [(0.027f, 0.074f), (0.009f, 0.084f), (-0.009f, 0.079f), (-0.026f, 0.062f)];
        for (int i = 0; i < fingers.Length; i++)
        {
            // Fingers start at 0.082, inside the palm that ends at 0.1, so their open roots are
            // hidden. The ends drop by 0.012, a slight downward slope.
            var start = o + new Vector3(side * 0.082f * k, -0.002f, fingers[i].z * k);
            var end = start + new Vector3(side * fingers[i].len * k, -0.012f * k, 0);
            AddDigit(b, start, end, 0.0088f * k, (int)hd, (int)mid, UvFinger(side, i), side > 0 ? Chain.HandL : Chain.HandR, inflate, detail.Finger);
        }
        var thumbStart = o + new Vector3(side * 0.018f * k, -0.006f * k, 0.026f * k);
        var thumbEnd = thumbStart + Vector3.Normalize(new Vector3(side * 0.55f, -0.2f, 0.8f)) * (0.068f * k);
        // The hand bone is given as both root and tip, so the thumb moves rigidly with the hand
        // while the fingers follow the middle joint.
        AddDigit(b, thumbStart, thumbEnd, 0.0115f * k, (int)hd, (int)hd, UvFinger(side, 4), side > 0 ? Chain.HandL : Chain.HandR, inflate, detail.Finger);
    }

    private static void AddDigit(MeshBuilder b, Vector3 start, Vector3 end, float r, int rootBone, int tipBone, RectF uv, int chain, float inflate, int detail)
    {
        var axis = Vector3.Normalize(end - start);
        var a = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
        // The cross product vanishes for a digit along Z and normalizing it gives NaN, so Y is
        // used instead. Start and end must still differ, because the axis itself comes from their
        // distance.
        if (float.IsNaN(a.X) || a.LengthSquared() < 0.5f) a = Vector3.UnitY;
        // Points forward on both hands, although the first axis faces down on the left and up on
        // the right.
        var bAxis = Vector3.Normalize(Vector3.Cross(a, axis));
        // Places along the digit and the radius at each, matched by index, so the two arrays must
        // have the same length. The last steps lie close together to round the tip down to 5% of
        // the radius.
        float[] ts = [0f, 0.35f, 0.7f, 0.9f, 0.97f, 1f];
        float[] rs = [1f, 0.95f, 0.88f, 0.74f, 0.45f, 0.05f];
        var rings = new List<Ring>();
        // The tip bone gains weight over the first half: about 78% at 0.35 and the full share from
        // 0.5 on. The factor 0.85 makes the digit slightly flat.
        for (int i = 0; i < ts.Length; i++)
            rings.Add(new Ring(Vector3.Lerp(start, end, ts[i]), a, bAxis, r * rs[i] * 0.85f, r * rs[i])
            {
                Thin = new(0.95f, 0.95f),
                Heavy = new(1.15f, 1.15f),
                Weights = Blend(rootBone, tipBone, Smooth(0f, 0.5f, ts[i])),
                Along = 0.8f,
            });
        b.Loft(rings, detail, uv, chain, Surface.Skin, inflate);
    }

    /// <summary>The body skin: torso with neck, arms, hands, legs and feet.</summary>
    /// <summary>Segments around each kind of tube.</summary>
    internal readonly record struct Detail(int Torso, int Arm, int Leg, int Foot, int Palm, int Finger, bool Fingers);

    /// <summary>
    /// CloseUp is for the detailed body and MapDetail the coarse one. The counts follow the field
    /// order of Detail: torso, arm, leg, foot, palm, finger.
    /// </summary>
    internal static readonly Detail CloseUp = new(30, 20, 22, 14, 18, 8, true);
    internal static readonly Detail MapDetail = new(12, 8, 9, 7, 7, 0, false);

    private void AddBody(MeshBuilder b, Detail detail, float inflate = 0)
    {
        // The tubes are lofted separately and only overlap, with limb ends reaching into the torso
        // or the next part. Shortening a first or last row can open a visible gap. The same
        // inflate goes to each tube, so the parts grow together.
        b.Loft(TorsoRings(), detail.Torso, UvTorso, Chain.Torso, Surface.Skin, inflate);
        foreach (int side in (int[])[1, -1])
        {
            b.Loft(ArmRings(side), detail.Arm, UvArm(side), side > 0 ? Chain.ArmL : Chain.ArmR, Surface.Skin, inflate);
            b.Loft(LegRings(side), detail.Leg, UvLeg(side), side > 0 ? Chain.LegL : Chain.LegR, Surface.Skin, inflate);
            b.Loft(FootRings(side), detail.Foot, UvFoot(side), side > 0 ? Chain.FootL : Chain.FootR, Surface.Skin, inflate);
            AddHand(b, side, inflate, detail);
        }
    }
}
