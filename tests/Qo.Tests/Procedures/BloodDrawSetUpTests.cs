/*
 * Checks how the play object sets up a case and which events it sends, without loading the scene.
 * The constructor puts the catalogue bundle, a signed-in learner and the quiz flag in place. Start
 * then stores a generated record as the shared scenario and adds the play object, and the tests
 * call SetUp themselves. The bundle and the play object are held in static state, so Restore
 * clears both after a test.
 */
using Qo.Content.Iv;
using Qo.DevServer.Scenarios;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Procedures;
using Qo.Tests.Server;
using L = Qo.Procedures.BDCreateObjectManager.BDLogType;

namespace Qo.Tests.Procedures;

// The play object's scene start on the shipped catalogues and a stand-in case, and the events it sends.
public sealed class BloodDrawSetUpTests : ClientTestBase
{
    /// <summary>
    /// Built on first use and kept as bytes, so each test loads a bundle of its own without
    /// building the content again.
    /// </summary>
    private static readonly Lazy<byte[]> s_Bundle = new(() => IvAssetsBundle.Build().ToArray());

    public BloodDrawSetUpTests()
    {
        QoResourceBundle.AddBundle(IV_ContentsData.BUNDLE, AssetBundle.LoadFromMemory(s_Bundle.Value));
        SignIn("learner@example.com");
        Shared.m_IsDBQuizPlayed = true;
    }

    protected override void Restore()
    {
        QoResourceBundle.DestroyBundle(IV_ContentsData.BUNDLE);
        BDCreateObjectManager.m_AwakeObjects = null;
        base.Restore();
    }

    /// <summary>
    /// The edit is applied before the record is serialized, so a changed case reaches SetUp the
    /// same way as an unchanged one.
    /// </summary>
    private BDCreateObjectManager Start(Action<PatientData_IV>? edit = null)
    {
        var record = (ScenarioData_IV)ScenarioGenerator.Create(ScenarioGenerator.BLOOD_DRAW, 4, "en", "bd-004")!;
        edit?.Invoke(record.patients![0]);
        Shared.SetScenarioData<ScenarioData_IV>(QoJson.Serialize(record));
        return new GameObject("play").AddComponent<BDCreateObjectManager>();
    }

    [Fact]
    public void A_case_starts_stamped_with_fresh_answers_and_empty_offered_lists()
    {
        // Two flags already true stand for old answers; SetUp must leave five false ones in their
        // place.
        var play = Start(p => p.correct_part = [true, true]);
        Assert.True(play.SetUp());
        Assert.Same(play, BDCreateObjectManager.GetScript());
        var p = play.m_PatientData!;
        Assert.True(play.m_ScenarioData!.start_time > 0);
        Assert.Equal(play.m_ScenarioData.start_time, p.found_time);
        Assert.Equal("learner@example.com", play.m_ScenarioData.user_email);
        Assert.Equal(new bool[5], p.correct_part);
        Assert.True(p.blood_container_multiple_answer);
        Assert.Empty(play.m_Tubes!.selectToolData);
        Assert.Equal(6, play.m_Tubes.itemList.Count);
        Assert.Equal(BdCatalogues.Tools.Count, play.m_Tools!.itemList.Count);
        Assert.Empty(Alerts);
    }

    /// <summary>
    /// The second list asks for tube 6, while the catalogue's six items end at index 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 2, 3, 4, 5 })]
    [InlineData(new[] { 1, 6 })]
    public void A_case_the_steps_cannot_play_is_refused_with_an_alert_and_no_record_left(int[] tubes)
    {
        var play = Start(p => p.blood_container_required = tubes);
        Assert.False(play.SetUp());
        Assert.NotNull(Test.Find<AlertPopup>(a => a.gameObject.activeInHierarchy));
        // A refused case must leave neither the static play object nor the shared record for later
        // code to pick up.
        Assert.Null(BDCreateObjectManager.GetScript());
        Assert.Null(Shared.GetScenarioData<ScenarioData_IV>());
    }

    [Fact]
    public void Events_report_the_score_left_and_only_a_kept_time_carries_the_time_attack()
    {
        var play = Start();
        Assert.True(play.SetUp());
        play.SendLogEventBD(L.StartSetData);
        // The score is read when an event is sent: the first event keeps 100, and those after this
        // deduction carry 90.
        play.Deduct(10);
        play.SendLogEventBD(L.GTNS_PNum, false);
        play.SendLogEventBD(L.DBD_TimeAttack, true, 12.5f);
        // The same 12.5 seconds are passed with a false result, and the event must leave the time
        // out.
        play.SendLogEventBD(L.DBD_TimeAttack, false, 12.5f);
        var events = Analytics.ServiceEvents.Where(e => e.Name == BDCreateObjectManager.GAME).ToList();
        Assert.Equal(["START", "CHECK_PATIENT", "DO_BLOOD_DRAW", "DO_BLOOD_DRAW"], Analytics.Sequences(BDCreateObjectManager.GAME));
        Assert.Equal([100L, 90L, 90L, 90L], Analytics.Scores(BDCreateObjectManager.GAME));
        Assert.Contains(events[2].Parameters, x => x.Name == AnalyticsManagerDefines.KEY_TIMEATTACK);
        Assert.DoesNotContain(events[3].Parameters, x => x.Name == AnalyticsManagerDefines.KEY_TIMEATTACK);
    }
}
