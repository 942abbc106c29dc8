/*
 * Checks the QoConfig lookups that turn an injury's part code into a joint, a cloth coverage
 * value, a chart entry or collider slots, and those that turn patient facts into an animation
 * name. A part code is a float with the region before the point and the spot after it. The
 * animation tests start from Walker or Lying, two patients with nothing wrong, and change only the
 * facts a case is about using record copies. Cases with one possible answer are called once, while
 * those that draw a random number are called repeatedly and compared as a set.
 */
using static Qo.QoConfig;

namespace Qo.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public class BodyRegionTests
{
    /// <summary>
    /// The side cannot be guessed from the spot digit: 7.2 is right but 8.2 is left, and 18.2 is
    /// right while 18.3 is left. Codes outside regions 1 to 18 (19.1, 0.5, -3.1) give JOINT.NULL.
    /// </summary>
    [Theory]
    [InlineData(1.1f, JOINT.Head_HeadTop)]
    [InlineData(1.7f, JOINT.Head)]
    [InlineData(1.8f, JOINT.Head)]
    [InlineData(2.2f, JOINT.Head_HeadTop)]
    [InlineData(3.4f, JOINT.Neck)]
    [InlineData(5.4f, JOINT.Spine1_Spine2)]
    [InlineData(5.5f, JOINT.Spine1)]
    [InlineData(7.1f, JOINT.LeftArm)]
    [InlineData(7.2f, JOINT.RightArm)]
    [InlineData(8.2f, JOINT.LeftArm_ForeArm)]
    [InlineData(8.3f, JOINT.RightArm_ForeArm)]
    [InlineData(10.4f, JOINT.RightForeArm_Hand)]
    [InlineData(12.3f, JOINT.LeftHand_HandMiddle)]
    [InlineData(12.4f, JOINT.RightHand_HandMiddle)]
    [InlineData(14.3f, JOINT.RightUpLeg_Leg)]
    [InlineData(17.1f, JOINT.LeftFoot)]
    [InlineData(18.3f, JOINT.LeftToeEnd)]
    [InlineData(18.2f, JOINT.RightToeEnd)]
    [InlineData(19.1f, JOINT.NULL)]
    [InlineData(0.5f, JOINT.NULL)]
    [InlineData(-3.1f, JOINT.NULL)]
    public void JointOfPartCode(float part, JOINT expected) => Assert.Equal(expected, GetJoint(part));

    /// <summary>
    /// The answer depends on region and cloth type together: 9.1 gives 1 for type 0 but -1 for type
    /// 1, and 15.3 gives 0 for type 0 but -1 for type 2. Codes outside the regions also give -1.
    /// </summary>
    [Theory]
    // Region 11 follows the coverage rows (bare hands are "not applicable" for cloth types 0 and 1).
    [InlineData(11.2f, 0, -1)]
    [InlineData(11.2f, 1, -1)]
    [InlineData(3.1f, 0, -1)]
    [InlineData(3.1f, 1, -1)]
    [InlineData(3.1f, 7, -1)]
    [InlineData(4.1f, 0, 1)]
    [InlineData(4.1f, 3, 1)]
    [InlineData(9.1f, 0, 1)]
    [InlineData(9.1f, 1, -1)]
    [InlineData(13.2f, 1, 1)]
    [InlineData(14.1f, 0, 0)]
    [InlineData(15.3f, 0, 0)]
    [InlineData(15.3f, 2, -1)]
    [InlineData(18.4f, 2, 0)]
    [InlineData(19.1f, 0, -1)]
    [InlineData(-1f, 0, -1)]
    public void ClothCoverageOfPartCode(float part, int clothType, int expected) =>
        Assert.Equal(expected, GetInjuryClothNum(part, clothType));

    [Fact]
    public void BodyChartEntriesPointAtExistingRows()
    {
        Assert.Equal(30, ANATOMY_MALE_POS.Length);
        Assert.Equal(73, ANATOMY_MALE_DIR.Count);
        // Each entry holds three numbers: the chart panel, a sign of 1 or -1, and a row in
        // ANATOMY_MALE_POS. A row past the end would fail only when that code is looked up, so all
        // of them are checked here.
        foreach (var (code, dir) in ANATOMY_MALE_DIR)
        {
            Assert.Equal(3, dir.Length);
            Assert.True(dir[0] is 0 or 1, $"{code}: panel {dir[0]}");
            Assert.True(dir[1] is 1 or -1, $"{code}: sign {dir[1]}");
            Assert.InRange(dir[2], 0, ANATOMY_MALE_POS.Length - 1);
        }
        Assert.False(ANATOMY_MALE_DIR.ContainsKey(19.1f));
        // Float 12.3 widened to double is not equal to the double 12.3, so keys of another type or
        // precision would miss.
        Assert.True(ANATOMY_MALE_DIR.ContainsKey(12.3f), "a code read as float must find its entry");
    }

    [Fact]
    public void ColliderTableHasOneEntryPerRegionWithAFlagPerSpot()
    {
        Assert.Equal(19, INJURY_COLLIDER_IDX.Count);
        // The counts add up to 72 while slots run from 0 to 36, so some slots are shared by
        // several spots.
        int[] flags = [9, 2, 4, 5, 7, 4, 2, 4, 2, 4, 2, 6, 2, 4, 4, 4, 2, 4, 1];
        Assert.Equal(flags, INJURY_COLLIDER_IDX.Select(slots => slots.Length));
        Assert.All(INJURY_COLLIDER_IDX.SelectMany(s => s), slot => Assert.InRange(slot, 0, 36));
    }

    /// <summary>
    /// The cases pin the order of the checks. Babies, under 2, are settled before walking is looked
    /// at, so a baby with CanWalk still gets yellow_baby. Among walkers, pain from 4 up wins over
    /// old age: at 70 it gives green_hardbreathing, not green_old. Kids run from 2 to under 12, so
    /// 2 gets the kids' pose and 12 the adult one. Breath kinds 2 and 4 both count as laboured.
    /// </summary>
    public static TheoryData<string, PatientFacts, string> MassAnimationCases => new()
    {
        { "walking 70 leg left", Walker(70, 14.2f), "green_leftleg" },
        { "walking 70 leg right", Walker(70, 14.3f), "green_rightleg" },
        { "walking 70 head only", Walker(70, 2.1f), "green_old" },
        { "arm 7.1", Walker(30, 7.1f), "green_leftarm" },
        { "arm 7.2", Walker(30, 7.2f), "green_rightarm" },
        { "upper leg 13.2", Walker(30, 13.2f), "green_rightleg" },
        { "forearm 10.2", Walker(30, 10.2f), "green_leftarm" },
        { "hand region 12 is passed over", Walker(30, 2.1f, 12.1f, 8.3f), "green_rightarm" },
        { "walking laboured breath", Walker(30) with { BreathKind = 4 }, "green_hardbreathing" },
        { "walking pain 4", Walker(70) with { PainScale = 4 }, "green_hardbreathing" },
        { "walking pain 3", Walker(30) with { PainScale = 3 }, "green_standard" },
        { "baby breathing", Lying(1.5f) with { CanWalk = true }, "yellow_baby" },
        { "baby not breathing", Lying(1.99f) with { CanBreath = false }, "black_baby" },
        { "moving laboured", Lying(30) with { CanMove = true, BreathKind = 2 }, "yellow_hardbreathing" },
        { "lying laboured kid", Lying(2) with { BreathKind = 2 }, "red_hardbreathing_kids" },
        { "lying laboured adult", Lying(12) with { BreathKind = 4 }, "red_hardbreathing" },
        { "lying revivable", Lying(40) with { IsRevive = true }, "red_01" },
    };

    [Theory]
    [MemberData(nameof(MassAnimationCases))]
    public void MassAnimation(string _, PatientFacts patient, string expected) => Assert.Equal(expected, GetMassAnimation(patient));

    /// <summary>
    /// Here the expected list is the whole range a draw may give. Death is checked before walking
    /// and before injuries, so the dead walker with an arm injury gets the black poses.
    /// </summary>
    public static TheoryData<string, PatientFacts, string[]> DrawnMassAnimationCases => new()
    {
        { "moving", Lying(30) with { CanMove = true }, ["yellow_01", "yellow_02"] },
        { "lying kid", Lying(11.9f), ["red_01_kids", "red_02_kids"] },
        { "lying adult", Lying(30), ["red_01", "red_02", "red_03", "red_04"] },
        // No breath sends the patient to the dead poses even when it could be revived.
        { "not breathing revivable", Lying(30) with { CanBreath = false, BreathKind = 0, IsRevive = true }, ["black_01", "black_02", "black_03"] },
        { "dead walker", Walker(30, 7.1f) with { IsDie = true }, ["black_01", "black_02", "black_03"] },
        { "dead kid", Lying(6) with { IsDie = true }, ["black_01_kids", "black_02_kids"] },
    };

    [Theory]
    [MemberData(nameof(DrawnMassAnimationCases))]
    public void MassAnimationDrawsEveryNumberOfItsRange(string _, PatientFacts patient, string[] expected)
    {
        // The fixed seed makes the run repeatable, and 200 draws over at most four names make a
        // missed one practically impossible. RandomSource is static, which is one reason this
        // class belongs to the shared collection.
        QoUtil.RandomSource = new Random(7);
        var drawn = Enumerable.Range(0, 200).Select(_ => GetMassAnimation(patient)).ToHashSet();
        // Sets have no order, so both sides are sorted. Equality then catches a name outside the
        // range as well as one never drawn.
        Assert.Equal(expected.Order(), drawn.Order());
    }

    /// <summary>
    /// The start pose uses its own limits. A walker counts as injured from pain 4, but someone
    /// lying down needs 6: pain 5 still gives plain lying. A patient who can move gets yellow_01
    /// even at pain 9, without a draw.
    /// </summary>
    public static TheoryData<string, PatientFacts, string> StartAnimationCases => new()
    {
        { "baby", Lying(0.5f), "lying_baby" },
        { "baby not breathing", Lying(0.5f) with { CanBreath = false }, "lying_baby_died" },
        { "dead kid", Lying(2) with { IsDie = true }, "lying_died_kids" },
        { "dead adult", Walker(30) with { IsDie = true }, "lying_died" },
        { "walking pain 4", Walker(30) with { PainScale = 4 }, "standing_injured" },
        { "walking laboured", Walker(30) with { BreathKind = 2 }, "standing_injured" },
        { "walking cough", Walker(30) with { SymptomCodes = [3, 19] }, "standing_cough" },
        { "walking", Walker(30) with { SymptomCodes = [21] }, "standing" },
        { "moving", Lying(30) with { CanMove = true, PainScale = 9 }, "yellow_01" },
        { "kid pain 6", Lying(5) with { PainScale = 6 }, "lying_hardbreathing_kids" },
        { "adult laboured", Lying(30) with { BreathKind = 4 }, "lying_hardbreathing" },
        { "adult pain 5", Lying(30) with { PainScale = 5 }, "lying" },
        { "kid", Lying(11) with { PainScale = 5 }, "lying_kids" },
    };

    [Theory]
    [MemberData(nameof(StartAnimationCases))]
    public void StartAnimation(string _, PatientFacts patient, string expected) => Assert.Equal(expected, GetStartAnimation(patient));

    /// <summary>
    /// Breath kind 1, pain 0 and no symptoms trigger none of the special poses, so a case's result
    /// comes from its age, its injuries and what it changes.
    /// </summary>
    private static PatientFacts Walker(float age, params float[] injuries) =>
        new(age, CanWalk: true, CanMove: true, CanBreath: true, IsDie: false, injuries, BreathKind: 1, PainScale: 0, IsRevive: false, SymptomCodes: []);

    private static PatientFacts Lying(float age) =>
        new(age, CanWalk: false, CanMove: false, CanBreath: true, IsDie: false, [], BreathKind: 1, PainScale: 0, IsRevive: false, SymptomCodes: []);
}
