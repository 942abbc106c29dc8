using Qo.TriageSim.Characters;

namespace Qo.Tests.Characters;

// The wound model's enumerations have top-level twins for the rigs and the procedure trainers; a value
// passed from one side to the other must name the same place, so each pair lists the same members.
public sealed class WoundEnumerationTests
{
    public static TheoryData<Type, Type> Twins => new()
    {
        { typeof(TriageWoundManager.DamageType), typeof(DamageType) },
        { typeof(TriageWoundManager.Cut), typeof(Cut) },
        { typeof(TriageWoundManager.Burn), typeof(Burn) },
        { typeof(TriageWoundManager.ClothCut), typeof(ClothCut) },
        { typeof(TriageWoundManager.Tourniquet), typeof(Tourniquet) },
        { typeof(TriageWoundManager.BandagePart), typeof(BandagePart) },
    };

    [Theory]
    [MemberData(nameof(Twins))]
    public void EachTwinHasTheSameMembersWithTheSameValues(Type nested, Type topLevel)
    {
        // Letter case aside: the top-level Cut spells its member 2 "ArmL".
        static IEnumerable<(int, string)> Members(Type type) =>
            Enum.GetValues(type).Cast<object>().Select(v => (Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture), v.ToString()!.ToUpperInvariant()));
        Assert.Equal(Members(nested), Members(topLevel));
    }

    [Fact]
    public void EveryEnumerationOfTheWoundModelHasATwin()
    {
        var nested = typeof(TriageWoundManager).GetNestedTypes().Where(t => t.IsEnum).Select(t => t.Name).Order(StringComparer.Ordinal);
        Assert.Equal(Twins.Select(row => ((Type)row[0]).Name).Order(StringComparer.Ordinal), nested);
    }
}
