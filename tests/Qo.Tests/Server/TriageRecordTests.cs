/*
 * Tests the rules inside the triage data itself: when a patient counts as dead, and how the counts
 * per tag stay in step with the list of checked patients. It works on plain objects, without
 * server or shared data.
 */
using Qo.Model;

namespace Qo.Tests.Server;

public sealed class TriageRecordTests
{
    /// <summary>
    /// Breath kind 0 means dead whatever the other values are. With breath kind 2 a patient is
    /// alive unless is_revive is set, and then needs aLAa1 in the aid history; bCP alone, an empty
    /// history or none leaves them dead.
    /// </summary>
    [Theory]
    [InlineData(0, false, null, true)]
    [InlineData(0, true, "aLAa", true)]
    [InlineData(2, false, null, false)]
    [InlineData(2, true, null, true)]
    [InlineData(2, true, "", true)]
    [InlineData(2, true, "bCP", true)]
    [InlineData(2, true, "bCP,aLAa1", false)]
    public void DeadUnlessBreathingOrNotRevivableOrAirwayOpened(int breath, bool revive, string? aids, bool dead)
    {
        var patient = new PatientData
        {
            breath_kind = breath,
            is_revive = revive,
            aid_history = aids == null ? null : [.. aids.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(a => new AidData { aid_id = a })],
        };
        Assert.Equal(dead, patient.IsDie());
    }

    [Fact]
    public void RetaggingKeepsTheCountsEqualToTheTaggedPatients()
    {
        var record = new ScenarioData_Triage();
        record.AddTriagePatientCount(1, "R");
        record.AddTriagePatientCount(2, "GR");
        // Patient 2 is tagged again without a removal, and still ends up counted once, under gray.
        record.AddTriagePatientCount(2, "X");
        record.RemoveTriagePatientCount(1, "R");
        record.AddTriagePatientCount(1, "Y");

        var c = record.patients_triage_count!;
        Assert.Equal((0, 1, 0, 0, 1), (c.red, c.yellow, c.green, c.black, c.gray));
        // Removing patient 1 and adding it again moves it behind patient 2.
        Assert.Equal([2, 1], record.checked_patients);
    }

    [Fact]
    public void RemovingFromRestoredCountsThatAreAlreadyLowChangesNothing()
    {
        // Three patients are checked but the counts add up to two. Removing patient 3 shortens the
        // list and leaves red at 2, which brings both into agreement.
        var record = new ScenarioData_Triage { checked_patients = [1, 2, 3], patients_triage_count = new PatientTriageCount { red = 2 } };
        record.RemoveTriagePatientCount(3, "R");
        Assert.Equal(2, record.patients_triage_count.red);
        Assert.Equal([1, 2], record.checked_patients);
    }
}
