/*
 * Maps a patient's injury codes and condition to a joint, a cloth state or an animation name.
 * Region takes the whole part of a code for each lookup; the digit after the point comes from
 * QoUtil.GetFlag in GetJoint and from TenthsDigit in WalkingMassAnimation. GetMassAnimation and
 * GetStartAnimation read one PatientFacts value and return at the first test that fits, so the
 * order of their tests is their priority. The tables are static and the methods only read them,
 * but Numbered draws from the shared QoUtil.RandomSource, so GetMassAnimation may give the same
 * patient different names.
 */
using System.Globalization;
using System.Numerics;

namespace Qo;

// Injury part codes: the integer part is the body region (1-18), the digits after the point the spot or side.
public static partial class QoConfig
{
    /// <summary>
    /// Values 0 to 24 are single joints and are also built into the midpoint numbers further down,
    /// so renumbering a joint means renumbering each midpoint that contains it. The default value
    /// of the type is Hips, not NULL.
    /// </summary>
    public enum JOINT
    {
        Hips = 0,
        Spine = 1,
        Spine1 = 2,
        Spine2 = 3,
        LeftShoulder = 4,
        LeftArm = 5,
        LeftForeArm = 6,
        LeftHand = 7,
        LeftHandMiddle = 8,
        RightShoulder = 9,
        RightArm = 10,
        RightForeArm = 11,
        RightHand = 12,
        RightHandMiddle = 13,
        Neck = 14,
        Head = 15,
        HeadTop = 16,
        LeftUpLeg = 17,
        LeftLeg = 18,
        LeftFoot = 19,
        LeftToeEnd = 20,
        RightUpLeg = 21,
        RightLeg = 22,
        RightFoot = 23,
        RightToeEnd = 24,
        /// <summary>
        /// One past the last single joint, so it equals their count and can bound a loop over 0 to
        /// 24. The midpoints lie above it.
        /// </summary>
        JOINT_END = 25,

        // Midpoints between two joints: the two joint numbers written one after the other.
        Hips_Spine = 100,
        /// <summary>
        /// Read as first * 100 + second: 117 is 1 and 17, Spine and LeftUpLeg. Division by 100 and
        /// its remainder give the pair back, which works because joint numbers stay below 100.
        /// </summary>
        Spine_LeftUpLeg = 117,
        Spine_RightUpLeg = 122,
        Spine_Spine1 = 102,
        Spine1_Spine2 = 203,
        /// <summary>
        /// The number holds joints 2 and 5, Spine1 and LeftArm.
        /// </summary>
        Spine_LeftArm = 205,
        Spine_RightArm = 210,
        LeftShoulder_Arm = 405,
        LeftArm_ForeArm = 506,
        LeftForeArm_Hand = 607,
        LeftHand_HandMiddle = 708,
        RightShoulder_Arm = 910,
        RightArm_ForeArm = 1011,
        RightForeArm_Hand = 1112,
        RightHand_HandMiddle = 1213,
        Neck_Head = 1415,
        Head_HeadTop = 1516,
        LeftUpLeg_Leg = 1718,
        LeftLeg_Foot = 1819,
        LeftFoot_ToeEnd = 1920,
        RightUpLeg_Leg = 2122,
        RightLeg_Foot = 2223,
        RightFoot_ToeEnd = 2324,

        /// <summary>
        /// GetJoint's answer for a region outside 1 to 18. It is negative because 0 is already
        /// Hips, so test for it before using a joint as an index.
        /// </summary>
        NULL = -1,
    }

    // Index = intervention menu number - 1. Menus 3 and 4 are written per injury as "aLB{0}a" / "aLB{0}b".
    public static readonly string[] INTERVATION_CODE = ["aLAa", "aLAb", "aLB", "aLB", "aLC", "aLD", "aLE"];

    /// <summary>
    /// readonly fixes the reference only: writing to an entry would change it for each later reader
    /// in the run.
    /// </summary>
    public static readonly JOINT[] PULSE_POINT = [JOINT.Neck, JOINT.LeftHand, JOINT.RightUpLeg_Leg, JOINT.LeftUpLeg_Leg, JOINT.RightLeg];

    // Bottom cloth-cut button, then top.
    public static readonly JOINT[] CUT_POINT = [JOINT.LeftUpLeg, JOINT.Spine2];

    public static readonly JOINT[] CHEST_POINT = [JOINT.Spine_LeftArm, JOINT.Spine_RightArm];

    // Entry region - 1, item flag - 1: a slot of the patient model's collider list.
    public static readonly List<int[]> INJURY_COLLIDER_IDX =
    [
        [26, 26, 24, 23, 25, 24, 23, 25, 24],
        [21, 22],
        [20, 20, 20, 20],
        [6, 6, 5, 7, 6],
        [2, 2, 2, 3, 0, 4, 1],
        [2, 2, 0, 1],
        [8, 14],
        [9, 9, 15, 15],
        [10, 16],
        [11, 11, 17, 17],
        [12, 18],
        [13, 19, 13, 19, 13, 19],
        [0, 1],
        [27, 27, 32, 32],
        [28, 28, 33, 33],
        [29, 29, 34, 34],
        [30, 35],
        [31, 31, 36, 36],
        [2],
    ];

    // Spot positions on the body chart, in chart units.
    public static readonly Vector2[] ANATOMY_MALE_POS =
    [
        new(0, 140), new(0, 135), new(15, 140), new(0, 150), new(12, 130),
        new(8, 142), new(0, 115), new(10, 118), new(0, 70), new(18, 70),
        new(0, 30), new(15, 42), new(15, 18), new(0, 6), new(25, 9),
        new(-11, 2), new(37, 100), new(40, 70), new(-43, 48), new(49, 33),
        new(53, 11), new(62, -2), new(75, -3), new(25, 9), new(15, -30),
        new(11, -67), new(12, -100), new(6, -141), new(9, -150), new(11, -160),
    ];

    // Part code -> chart panel (0 front, 1 back), x sign, row of ANATOMY_MALE_POS. A missing code places no spot.
    public static readonly Dictionary<float, int[]> ANATOMY_MALE_DIR = new()
    {
        [1.1f] = [0, 1, 0], [1.2f] = [0, 1, 1], [1.3f] = [1, 1, 3], [1.4f] = [0, 1, 2], [1.5f] = [0, -1, 2],
        [1.6f] = [0, 1, 3], [1.7f] = [0, 1, 4], [1.8f] = [0, -1, 4], [1.9f] = [0, 1, 0],
        [2.1f] = [0, 1, 5], [2.2f] = [0, -1, 5],
        [3.1f] = [0, 1, 6], [3.2f] = [1, 1, 6], [3.3f] = [0, 1, 7], [3.4f] = [0, -1, 7],
        [4.1f] = [0, 1, 8], [4.2f] = [1, 1, 8], [4.3f] = [0, 1, 9], [4.4f] = [0, -1, 9], [4.5f] = [0, 1, 8],
        [5.1f] = [0, 1, 10], [5.2f] = [1, 1, 10], [5.3f] = [0, 1, 10], [5.4f] = [0, 1, 11], [5.5f] = [0, 1, 12],
        [5.6f] = [0, -1, 11], [5.7f] = [0, -1, 12],
        [6.1f] = [0, 1, 13], [6.2f] = [1, 1, 13], [6.3f] = [0, 1, 14], [6.4f] = [0, -1, 14], [6.5f] = [1, 1, 15],
        [6.6f] = [1, -1, 15],
        [7.1f] = [0, 1, 16], [7.2f] = [0, -1, 16],
        [8.1f] = [0, 1, 17], [8.2f] = [1, -1, 17], [8.3f] = [0, -1, 17], [8.4f] = [1, 1, 17],
        [9.1f] = [1, 1, 18], [9.2f] = [1, -1, 18],
        [10.1f] = [0, 1, 19], [10.2f] = [1, -1, 19], [10.3f] = [0, -1, 19], [10.4f] = [1, 1, 19],
        [11.1f] = [0, 1, 20], [11.2f] = [0, -1, 20],
        [12.1f] = [0, 1, 21], [12.2f] = [0, -1, 21], [12.3f] = [1, -1, 21], [12.4f] = [1, 1, 21],
        [12.5f] = [0, 1, 22], [12.6f] = [0, -1, 22],
        [13.1f] = [0, 1, 23], [13.2f] = [0, -1, 23],
        [14.1f] = [0, 1, 24], [14.2f] = [1, -1, 24], [14.3f] = [0, -1, 24], [14.4f] = [1, 1, 24],
        [15.1f] = [0, 1, 25], [15.2f] = [1, -1, 25], [15.3f] = [0, -1, 25], [15.4f] = [1, 1, 25],
        [16.1f] = [0, 1, 26], [16.2f] = [1, -1, 26], [16.3f] = [0, -1, 26], [16.4f] = [1, 1, 26],
        [17.1f] = [0, 1, 27], [17.2f] = [0, -1, 27],
        [18.1f] = [0, 1, 28], [18.2f] = [0, -1, 28], [18.3f] = [0, 1, 29], [18.4f] = [0, -1, 29],
    };

    // Cloth coverage of regions 4 to 18: 1 covered, 0 bare, -1 not applicable.
    private static readonly int[] s_ClothType0 = [1, 1, 1, 1, 1, 1, 1, -1, -1, 1, 0, 0, 0, 0, 0];
    /// <summary>
    /// Entry = region - 4. This row differs from the one above only at regions 9 and 10, entries 5
    /// and 6, which are -1 here and 1 there.
    /// </summary>
    private static readonly int[] s_ClothType1 = [1, 1, 1, 1, 1, -1, -1, -1, -1, 1, 0, 0, 0, 0, 0];
    /// <summary>
    /// Differs from the row above at regions 15 to 17, entries 11 to 13. Each row needs 15 entries,
    /// or GetInjuryClothNum would index past its end.
    /// </summary>
    private static readonly int[] s_ClothTypeOther = [1, 1, 1, 1, 1, -1, -1, -1, -1, 1, 0, -1, -1, -1, 0];

    /// <summary>
    /// The region picks the case and the flag refines it to a spot or side. Where the test is flag
    /// == 1, any other flag, 0 included, gives the right side. Where it is flag &gt; 2, flags up to
    /// 2 are left and higher ones right, so region 8 with flag 3 gives RightArm_ForeArm.
    /// </summary>
    public static JOINT GetJoint(float part)
    {
        int flag = QoUtil.GetFlag(part);
        return Region(part) switch
        {
            1 => flag is 7 or 8 ? JOINT.Head : JOINT.Head_HeadTop,
            2 => JOINT.Head_HeadTop,
            3 => JOINT.Neck,
            4 => JOINT.Spine2,
            5 => flag is 4 or 6 ? JOINT.Spine1_Spine2 : JOINT.Spine1,
            6 => JOINT.Spine,
            7 => flag == 1 ? JOINT.LeftArm : JOINT.RightArm,
            8 => flag > 2 ? JOINT.RightArm_ForeArm : JOINT.LeftArm_ForeArm,
            9 => flag == 1 ? JOINT.LeftForeArm : JOINT.RightForeArm,
            10 => flag > 2 ? JOINT.RightForeArm_Hand : JOINT.LeftForeArm_Hand,
            11 => flag == 1 ? JOINT.LeftHand : JOINT.RightHand,
            12 => flag % 2 != 0 ? JOINT.LeftHand_HandMiddle : JOINT.RightHand_HandMiddle,
            13 => flag == 1 ? JOINT.LeftUpLeg : JOINT.RightUpLeg,
            14 => flag > 2 ? JOINT.RightUpLeg_Leg : JOINT.LeftUpLeg_Leg,
            15 => flag > 2 ? JOINT.RightLeg : JOINT.LeftLeg,
            16 => flag > 2 ? JOINT.RightLeg_Foot : JOINT.LeftLeg_Foot,
            17 => flag % 2 != 0 ? JOINT.LeftFoot : JOINT.RightFoot,
            18 => flag is 1 or 3 ? JOINT.LeftToeEnd : JOINT.RightToeEnd,
            _ => JOINT.NULL,
        };
    }

    /// <summary>
    /// For part 9.2 the region is 9 and the entry 5, which gives 1 for clothType 0 and -1 for
    /// clothType 1. Any clothType other than 0 and 1 uses the third row.
    /// </summary>
    public static int GetInjuryClothNum(float part, int clothType)
    {
        int region = Region(part);
        // Keeps region - 4 within 0 to 14. Regions 1 to 3 have no entry and share the -1 of "not
        // applicable".
        if (region is < 4 or > 18) return -1;
        int[] coverage = clothType switch
        {
            0 => s_ClothType0,
            1 => s_ClothType1,
            _ => s_ClothTypeOther,
        };
        return coverage[region - 4];
    }

    /// <summary>
    /// From age 2 the states are tried from best to worst: walking gives green, moving yellow,
    /// breathing red. A dead patient, or one with none of the three, gets black. Only red and black
    /// have names for kids.
    /// </summary>
    public static string GetMassAnimation(PatientFacts p)
    {
        bool kid = IsKid(p.Age);
        // Stands before the IsDie test, so under age 2 CanBreath alone decides and the other
        // fields are ignored.
        if (p.Age < 2) return p.CanBreath ? "yellow_baby" : "black_baby";
        if (!p.IsDie)
        {
            if (p.CanWalk) return WalkingMassAnimation(p);
            if (p.CanMove) return HardBreathing(p.BreathKind) ? "yellow_hardbreathing" : Numbered("yellow_0{0}", 2);
            if (p.CanBreath)
            {
                if (HardBreathing(p.BreathKind)) return kid ? "red_hardbreathing_kids" : "red_hardbreathing";
                if (kid) return Numbered("red_0{0}_kids", 2);
                // IsRevive counts only for a patient of 12 or older without hard breathing, since
                // both tests above return first. The random draw can also give red_01, so that
                // name does not prove a revival.
                return p.IsRevive ? "red_01" : Numbered("red_0{0}", 4);
            }
        }
        return kid ? Numbered("black_0{0}_kids", 2) : Numbered("black_0{0}", 3);
    }

    /// <summary>
    /// Draws nothing at random: the same facts give the same name.
    /// </summary>
    public static string GetStartAnimation(PatientFacts p)
    {
        bool kid = IsKid(p.Age);
        if (p.Age < 2) return p.CanBreath ? "lying_baby" : "lying_baby_died";
        if (p.IsDie) return kid ? "lying_died_kids" : "lying_died";
        if (p.CanWalk)
        {
            // Pain counts from 4 for a walking patient but from 6 for a lying one: pain 5 gives
            // standing_injured here and plain lying at the end.
            if (HardBreathing(p.BreathKind) || p.PainScale > 3) return "standing_injured";
            return (p.SymptomCodes ?? []).Any(cc => cc is 18 or 19 or 20) ? "standing_cough" : "standing";
        }
        // Neither age nor breathing is looked at here, so a kid who can move but not walk also
        // gets yellow_01.
        if (p.CanMove) return "yellow_01";
        if (HardBreathing(p.BreathKind) || p.PainScale > 5) return kid ? "lying_hardbreathing_kids" : "lying_hardbreathing";
        return kid ? "lying_kids" : "lying";
    }

    /// <summary>
    /// The first injury in list order that has a case decides. With 4.1, 8.3 and 17.1, region 4 has
    /// no case and is passed over, then 8.3 returns green_rightarm because 3 &gt; 2, and 17.1 is
    /// not reached. Regions 1 to 6 and 12 have no case.
    /// </summary>
    private static string WalkingMassAnimation(PatientFacts p)
    {
        foreach (float part in p.InjuryParts ?? [])
        {
            int region = Region(part);
            int tenths = TenthsDigit(part);
            switch (region)
            {
                case 13 or 17:
                    // A whole-number code has digit 0 and so counts as left.
                    return tenths <= 1 ? "green_leftleg" : "green_rightleg";
                case 14 or 15 or 16 or 18:
                    return tenths <= 2 ? "green_leftleg" : "green_rightleg";
                case 7 or 9 or 11:
                    return tenths <= 1 ? "green_leftarm" : "green_rightarm";
                case 8 or 10:
                    return tenths <= 2 ? "green_leftarm" : "green_rightarm";
            }
        }
        // Breathing, pain and age matter only when no injury has picked a limb.
        if (HardBreathing(p.BreathKind) || p.PainScale > 3) return "green_hardbreathing";
        return p.Age >= 65 ? "green_old" : "green_standard";
    }

    /// <summary>
    /// Floor rounds down, also below zero: 18.4 gives 18 and -0.5 gives -1, not 0, so the callers
    /// treat it as outside their range.
    /// </summary>
    private static int Region(float part) => (int)MathF.Floor(part);

    // First digit after the point of the code as written (7 significant digits), 0 for a whole number.
    private static int TenthsDigit(float part)
    {
        // Goes through text because arithmetic would lose digits: 4.1f is stored slightly below
        // 4.1, so (4.1f - 4) * 10 truncates to 0, while seven digits round it to "4.1" and give 1.
        // The invariant culture guarantees a point, not a comma.
        string text = part.ToString("G7", CultureInfo.InvariantCulture);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot >= 0 && dot + 1 < text.Length && char.IsAsciiDigit(text[dot + 1]) ? text[dot + 1] - '0' : 0;
    }

    /// <summary>
    /// 2 is a kid's age and 12 is not. False does not mean adult: callers deal with ages under 2
    /// separately.
    /// </summary>
    private static bool IsKid(float age) => age >= 2 && age < 12;

    private static bool HardBreathing(int breathKind) => breathKind is 2 or 4;

    /// <summary>
    /// Next excludes its upper bound, so + 1 lets highest itself be drawn: "yellow_0{0}" with 2
    /// gives yellow_01 or yellow_02. The formats write the leading 0 themselves, so highest should
    /// stay below 10.
    /// </summary>
    private static string Numbered(string format, int highest) =>
        string.Format(CultureInfo.InvariantCulture, format, QoUtil.RandomSource.Next(1, highest + 1));

    // What the patient animation lookups read from a patient record; the record builds it from its fields
    // (`age`, `can`, `IsDie()`, the injuries' `part`, `breath_kind`, `pain_scale`, `is_revive`, the symptoms' `cc`).
    public readonly record struct PatientFacts(
        float Age,
        bool CanWalk,
        bool CanMove,
        bool CanBreath,
        bool IsDie,
        IReadOnlyList<float> InjuryParts,
        int BreathKind,
        int PainScale,
        bool IsRevive,
        IReadOnlyList<int> SymptomCodes);
}
