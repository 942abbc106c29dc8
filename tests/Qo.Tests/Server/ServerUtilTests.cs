/*
 * Covers the helpers that derive play time, the learner's own participant entry and numbers for
 * unnamed patients. They combine a scenario record, passed in or held in the shared data, with the
 * signed-in email or the test clock, so each test sets those before calling.
 */
using Qo.Model;

namespace Qo.Tests.Server;

public sealed class ServerUtilTests : ClientTestBase
{
    private const long T0 = 1_767_225_600_000;

    /// <summary>
    /// The clock stands 100.999 s after the start and the fraction is cut off, giving 100. In the
    /// third row the pauses 10–40 and 50–60 take away 40 s; the pause at 90 has no resume and takes
    /// nothing, leaving 60.
    /// </summary>
    [Theory]
    [InlineData(new long[0], new long[0], 100)]
    [InlineData(new long[] { 10 }, new long[] { 40 }, 70)]
    [InlineData(new long[] { 10, 50, 90 }, new long[] { 40, 60 }, 60)]
    [InlineData(new long[] { 10 }, new long[0], 100)]
    public void PlayTimeLeavesOutThePausedIntervals(long[] pauses, long[] resumes, long expected)
    {
        var record = new ScenarioData_GCS
        {
            start_time = T0,
            pause = [.. pauses.Select(s => T0 + s * 1000)],
            resume = [.. resumes.Select(s => T0 + s * 1000)],
        };
        Test.Host.UnixClock!.Value = T0 + 100_999;
        Assert.Equal(expected, QoUtil.GetElapsedTime(record));
    }

    [Fact]
    public void PlayTimeWithoutARecordIsTheStoredTriagePlay()
    {
        Assert.Equal(0, QoUtil.GetElapsedTime());
        Shared.SetScenarioData<ScenarioData_Triage>($$"""{"start_time":{{T0}}}""");
        Test.Host.UnixClock!.Value = T0 + 42_500;
        Assert.Equal(42, QoUtil.GetElapsedTime());
    }

    [Fact]
    public void MyParticipantNeedsASignedInEmail()
    {
        Participant[] participants = [new() { user_email = "" }, new() { user_email = "me@x", role = "lead" }];
        // Nobody is signed in yet, and the participant with an empty email must not count as a
        // match for the empty own email.
        Assert.Null(QoUtil.GetMyParticipant(participants));
        Me.Instance.Email = "me@x";
        Assert.Equal("lead", QoUtil.GetMyParticipant(participants)!.role);
        Assert.Null(QoUtil.GetMyParticipant(null));
        Me.Instance.Email = "other@x";
        Assert.Null(QoUtil.GetMyParticipant(participants));
    }

    [Fact]
    public void MyTriageParticipantComesFromTheStoredRecord()
    {
        Me.Instance.Email = "me@x";
        Shared.SetScenarioData<ScenarioData_Triage>("""{"participants":[{"user_email":"me@x","global_sorting":true}]}""");
        Assert.True(Shared.GetMyParticipant_Triage()!.global_sorting);
    }

    [Fact]
    public void UnnamedPatientsAreNumberedPerGender()
    {
        // Without a stored triage record there is no count to raise, so the answer is 0.
        Assert.Equal(0, QoUtil.GetNonameNumber(true));
        Shared.SetScenarioData<ScenarioData_Triage>("""{"noname_count_male":2}""");
        // Elements are evaluated left to right: male goes on from the stored 2 to 3 and 4, female
        // starts from the absent count with 1 and 2. Each call also writes the new count to the
        // record.
        Assert.Equal([3, 1, 4, 2], new[] { QoUtil.GetNonameNumber(true), QoUtil.GetNonameNumber(false), QoUtil.GetNonameNumber(true), QoUtil.GetNonameNumber(false) });
        var record = Shared.GetScenarioData<ScenarioData_Triage>()!;
        Assert.Equal((4, 2), (record.noname_count_male, record.noname_count_female));
    }
}
