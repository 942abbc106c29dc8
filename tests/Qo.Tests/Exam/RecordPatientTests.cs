/*
 * Checks what gets written to a patient's record: intervention codes, triage tags and the check
 * level. AddIntervation returns the code it stored, or an empty string when it refuses, so tests
 * check both that result and the history. The same bleeding-control rule is tried on RecordPatient
 * and on the map's Patient component.
 */
using Qo.Model;
using Qo.TestKit;
using Qo.TriageSim.Play;

namespace Qo.Tests.Exam;

[Collection(Framework.StaticStateCollection.Name)]
public sealed class RecordPatientTests
{
    /// <summary>
    /// Numbers 3 and 4 put the injury's index plus one into the code, so 3 with index 1 gives
    /// aLB2a. The others ignore the -1, and numbers outside 1 to 7 give an empty code.
    /// </summary>
    [Theory]
    [InlineData(1, -1, "aLAa")]
    [InlineData(2, -1, "aLAb")]
    [InlineData(3, 1, "aLB2a")]
    [InlineData(4, 0, "aLB1b")]
    [InlineData(5, -1, "aLC")]
    [InlineData(6, -1, "aLD")]
    [InlineData(7, -1, "aLE")]
    [InlineData(0, -1, "")]
    [InlineData(8, -1, "")]
    public void Intervention_numbers_give_their_codes(int number, int injury, string code) =>
        Assert.Equal(code, RecordPatient.GetIntervationCode(number, injury));

    /// <summary>
    /// Parts run 14.1, 15.1 and so on; a count of 0 gives an empty injury list.
    /// </summary>
    private static PatientData_Triage Record(int injuries) => new()
    {
        injury = [.. Enumerable.Range(0, injuries).Select(i => new Injury { part = 14.1f + i, injury = 2, degree = 4 })],
    };

    [Fact]
    public void A_code_is_recorded_once_and_a_bleeding_control_needs_an_injury_of_the_record()
    {
        using var app = new QoTestApp();
        var patient = new RecordPatient(Record(2));
        Assert.Equal("aLB2a", patient.AddIntervation(3, 1));
        Assert.Equal("", patient.AddIntervation(3, 1));
        Assert.Equal("", patient.AddIntervation(3, -1));
        // With two injuries the valid indexes are 0 and 1, so 2 is refused just as -1 is.
        Assert.Equal("", patient.AddIntervation(4, 2));
        Assert.Equal("aLB1b", patient.AddIntervation(4, 0));
        Assert.Equal(["aLB2a", "aLB1b"], patient.Data.aid_history!.Select(a => a.aid_id));
    }

    [Fact]
    public void The_map_patient_records_a_bleeding_control_only_on_an_injury_of_its_record()
    {
        using var app = new QoTestApp();
        ITriagePatient patient = new Qo.Engine.GameObject("Patient").AddComponent<Patient>();
        ((Patient)patient).m_Data = Record(1);
        Assert.Equal("", patient.AddIntervation(3, -1));
        Assert.Equal("", patient.AddIntervation(4, 1));
        Assert.Equal("aLB1b", patient.AddIntervation(4, 0));
        Assert.Equal(["aLB1b"], patient.Data.aid_history!.Select(a => a.aid_id));
    }

    [Fact]
    public void A_third_tag_is_refused_and_the_check_level_is_never_lowered()
    {
        using var app = new QoTestApp();
        var patient = new RecordPatient(Record(0));
        patient.AddTriage("Y", "START");
        patient.AddTriage("R", "START");
        patient.AddTriage("G", "START");
        Assert.Equal(["Y", "R"], patient.Data.triage_history!.Select(t => t.value));
        patient.SetCheckLevel(2);
        patient.SetCheckLevel(0);
        Assert.Equal(2, patient.Data.check_level);
        // Index 5 is past the end of the two tags, so nothing is removed and nothing is thrown.
        patient.DeleteTriage(5);
        Assert.Equal(2, patient.Data.triage_history!.Count);
    }
}
