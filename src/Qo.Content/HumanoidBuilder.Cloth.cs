using System.Numerics;

namespace Qo.Content;

public sealed partial class HumanoidBuilder
{
    /// <summary>Clothing types: 0 long-sleeved top and shorts, 1 T-shirt and shorts, 2 sleeveless top and knee-length shorts.</summary>
    public const int CLOTH_TYPES = 3;

    /// <summary>Where each clothing type ends, in the along values of the rings (the map shader uses the same numbers).</summary>
    internal static (float sleeve, float leg) ClothReach(int type) => type switch
    {
        0 => (0.93f, 0.28f),
        1 => (0.26f, 0.28f),
        _ => (-0.08f, 0.48f),
    };

    internal const float TOP_FROM = 0.16f, TOP_TO = 0.84f, BOTTOM_TO = 0.3f;

    /// <summary>The rings between two along values, with rings made at the cut ends.</summary>
    private static List<Ring> Clip(List<Ring> rings, float from, float to)
    {
        var result = new List<Ring>();
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            var a = rings[i];
            var b = rings[i + 1];
            if (i == 0 && a.Along >= from && a.Along <= to) result.Add(a);
            foreach (float cut in (float[])[from, to])
                if (a.Along < cut && b.Along > cut) result.Add(Lerp(a, b, (cut - a.Along) / (b.Along - a.Along)));
            if (b.Along >= from && b.Along <= to) result.Add(b);
        }
        return result;
    }

    private static Ring Lerp(Ring a, Ring b, float t) => new(Vector3.Lerp(a.Centre, b.Centre, t), a.AxisA, a.AxisB,
        Single.Lerp(a.RadiusA, b.RadiusA, t), Single.Lerp(a.RadiusB, b.RadiusB, t))
    {
        Exponent = Single.Lerp(a.Exponent, b.Exponent, t),
        Thin = Vector2.Lerp(a.Thin, b.Thin, t),
        Heavy = Vector2.Lerp(a.Heavy, b.Heavy, t),
        HeavyForward = Single.Lerp(a.HeavyForward, b.HeavyForward, t),
        Weights = t < 0.5f ? a.Weights : b.Weights,
        Along = Single.Lerp(a.Along, b.Along, t),
        Bumps = t < 0.5f ? a.Bumps : b.Bumps,
    };

    private MeshBuilder Cloth(int type, Detail detail)
    {
        var b = new MeshBuilder("weight");
        var (sleeve, leg) = ClothReach(type);
        float k = Sk.Height;
        // The top goes over the shorts' waistband; the shorts sit a little further out than the skin.
        b.Loft(Clip(TorsoRings(), TOP_FROM, TOP_TO), detail.Torso, UvTorso, Chain.Torso, Surface.Top, 0.018f * k);
        b.Loft(Clip(TorsoRings(), -1, BOTTOM_TO), detail.Torso, UvTorso, Chain.Torso, Surface.Bottom, 0.012f * k);
        foreach (int side in (int[])[1, -1])
        {
            if (sleeve > -0.05f) b.Loft(Clip(ArmRings(side), -1, sleeve), detail.Arm, UvArm(side), side > 0 ? Chain.ArmL : Chain.ArmR, Surface.Top, 0.009f * k);
            b.Loft(Clip(LegRings(side), -1, leg), detail.Leg, UvLeg(side), side > 0 ? Chain.LegL : Chain.LegR, Surface.Bottom, 0.008f * k);
        }
        return b;
    }

    /// <summary>The skin of arms and legs just over the body, shown only where a cut is drawn.</summary>
    private MeshBuilder BodyCut(Detail detail)
    {
        var b = new MeshBuilder("weight");
        float lift = 0.0015f * Sk.Height;
        foreach (int side in (int[])[1, -1])
        {
            b.Loft(ArmRings(side), detail.Arm, UvArm(side), side > 0 ? Chain.ArmL : Chain.ArmR, Surface.Skin, lift);
            b.Loft(LegRings(side), detail.Leg, UvLeg(side), side > 0 ? Chain.LegL : Chain.LegR, Surface.Skin, lift);
        }
        return b;
    }
}
