/*
 * Calls the shared AnalyticsManager and checks what reaches its two outlets, the event service and
 * the engine analytics. The base class installs one RecordingAnalytics as both, so names, order
 * and parameters can be read back from two lists. Once a dependency check is under way, service
 * events are held until it is answered, so most tests call Ready first. The later tests swap in a
 * throwing service and the HTTP services to cover failure, posting and address checks.
 */
using Qo.Model;

namespace Qo.Tests.Server;

public sealed class AnalyticsTests : ClientTestBase
{
    private static AnalyticsManager Manager => AnalyticsManager.Instance;

    /// <summary>
    /// Shared is read for its effect and the value is dropped: the application's shared data has to
    /// exist before the check can finish.
    /// </summary>
    private void Ready()
    {
        _ = Shared;
        Test.WaitUntil(() => Manager.IsDependencyCheckDone, "the analytics dependency check");
    }

    private List<string> ServiceNames => [.. Analytics.ServiceEvents.Select(e => e.Name)];

    [Fact]
    public void EventsWaitForTheDependencyCheckWithoutHoldingUpTheFrame()
    {
        var slow = new RecordingAnalytics(answerAtOnce: false);
        // The slow service goes in before Shared is read, so that the pending check is its own and
        // not that of the recorder the base class installed.
        Manager.EventService = slow;
        Manager.EngineAnalytics = slow;
        _ = Shared;

        Manager.SendLogEvent("PUPILREFLEX_START");
        Manager.GCSStart();
        Test.Frames(5);
        // Five frames go by with the check still open: the calls returned, the frames ran, and
        // nothing was delivered.
        Assert.Empty(slow.ServiceEvents);

        slow.AnswerCheck();
        Test.WaitUntil(() => slow.ServiceEvents.Count == 2, "queued events");
        Assert.Equal(["PUPILREFLEX_START", "GCS_START"], slow.ServiceEvents.Select(e => e.Name));
        // "GCS" comes first although PUPILREFLEX_START was sent earlier, so that engine event does
        // not wait behind the queue. The named events keep the order in which they were sent.
        Assert.Equal(["GCS", "PUPILREFLEX_START", "GCS_START"], slow.EngineEvents.Select(e => e.Name));
    }

    /// <summary>
    /// A positive step becomes part of the name, so 5 gives "TriageTutorial_5". Zero and the
    /// negative values keep the plain name and are told apart by the engine's event kind.
    /// </summary>
    [Theory]
    [InlineData(5, "TriageTutorial_5", EngineEventKind.TutorialStep)]
    [InlineData(0, "TriageTutorial", EngineEventKind.TutorialStart)]
    [InlineData(-1, "TriageTutorial", EngineEventKind.TutorialSkip)]
    [InlineData(-2, "TriageTutorial", EngineEventKind.FirstInteraction)]
    public void TutorialStepNamesTheStepOnBothServices(int step, string name, EngineEventKind kind)
    {
        Ready();
        Manager.TutorialAnalytics(step);

        Assert.Equal([name], ServiceNames);
        // The engine gets two events per step: a typed one under the plain tutorial name, then a
        // custom one under the name the service received.
        Assert.Equal([(kind, "TriageTutorial"), (EngineEventKind.Custom, name)], Analytics.EngineEvents.Select(e => (e.Kind, e.Name)));
    }

    [Fact]
    public void LastTutorialStepAlsoCompletes()
    {
        Ready();
        // 18 is the last step, so one call yields the step's own event and a completion event.
        Manager.TutorialAnalytics(18);
        Assert.Equal(["TriageTutorial_18", "TriageTutorial_COMPLETE"], ServiceNames);
        Assert.Contains(Analytics.EngineEvents, e => e.Kind == EngineEventKind.TutorialComplete);
    }

    [Fact]
    public void TriageLevelNamesRunTogether()
    {
        Ready();
        Manager.TriageStart();
        Manager.TriageComplete();
        Manager.TriageQuit();
        Manager.TriageFail();
        // There is no separator between "Triage" and the outcome, while the level follows an
        // underscore. The engine's level event is named by the level alone, "0".
        Assert.Equal(["TriageSTART_0", "TriageCOMPLETE_0", "TriageQUIT_0", "TriageFAIL_0"], ServiceNames);
        Assert.Equal(EngineEventKind.LevelStart, Analytics.EngineEvents[0].Kind);
        Assert.Equal("0", Analytics.EngineEvents[0].Name);
    }

    /// <summary>
    /// Ready is not called here, and the events are still expected at once, with no frame run.
    /// Three calls give four events because the last step also reports completion. SetUserDefault
    /// never ran, so the service parameters are empty and the engine values null.
    /// </summary>
    [Fact]
    public void SignUpStepsBeforeAnySignInGoWithoutDefaults()
    {
        Manager.SignUp(0);
        Manager.SignUp(2);
        Manager.SignUp(3);

        Assert.Equal(["SignUp", "SignUp_2", "SignUp", "SignUp_COMPLETE"], ServiceNames);
        Assert.All(Analytics.ServiceEvents, e => Assert.Empty(e.Parameters));
        Assert.All(Analytics.EngineEvents, e => Assert.Null(e.Values));
        Assert.Equal([EngineEventKind.TutorialStart, EngineEventKind.TutorialStep, EngineEventKind.TutorialStep, EngineEventKind.TutorialComplete],
            Analytics.EngineEvents.Select(e => e.Kind));
    }

    [Fact]
    public void DefaultParametersAreThoseOfTheFirstSignInOfTheRun()
    {
        Ready();
        Me.Instance.Email = "first@x";
        Me.Instance.Company = "A";
        Manager.SetUserDefault();
        // Clearing the user between the two calls stands for a sign-out followed by another person
        // signing in.
        Me.Instance.Reset();
        Me.Instance.Email = "second@x";
        Manager.SetUserDefault();
        Manager.SignIn();

        var parameters = Analytics.ServiceEvents.Single().Parameters;
        Assert.Equal(["user_id", "user_company", "user_job", "user_platform"], parameters.Select(p => p.Name));
        Assert.Equal("first@x", parameters[0].Text);
        // The outlets differ here: the service keeps the defaults of the first call, while the
        // engine event carries the user signed in now.
        Assert.Equal("second@x", Analytics.EngineEvents.Single().Values!["user_id"]);
    }

    [Fact]
    public void RatesArePercentAndScoresArePointsLeft()
    {
        Ready();
        Manager.GCSPlayPopupClick(AnalyticsManagerDefines.LEVEL_NEXT, 5, 0.6f);
        // The score is 100 minus the penalty: 20 leaves 80. A penalty of 29.9 leaves 70.1 and is
        // reported as 71, so a part of a point lost does not count. A time of -1 means no time
        // attack, and the parameter is then left out instead of being sent as -1.
        Manager.SendInjectionSequenceEvent(AnalyticsManagerDefines.ID_IV_INJECTION, "TOOLS", "true", 20f, -1f);
        Manager.SendInjectionSequenceEvent(AnalyticsManagerDefines.ID_BLOOD_DRAW, "TUBES", "false", 29.9f, 12.5f);

        Assert.Equal(["POPUPCLICK_GCS", "GCS_NEXT", "IV_INJECTION", "BLOOD_DRAW"], ServiceNames);
        // One popup click goes out under two names, a general and a specific one, with equal
        // parameters.
        Assert.Equal(Analytics.ServiceEvents[0].Parameters, Analytics.ServiceEvents[1].Parameters);
        var popup = Analytics.ServiceEvents[0].Parameters;
        Assert.Equal(60.0, popup.Single(p => p.Name == "CORRECT_RATE").Real);
        Assert.Equal(5, popup.Single(p => p.Name == "PATIENT_COUNT").Integer);
        Assert.Equal(AnalyticsParameterKind.Text, popup.Single(p => p.Name == "EVENT_TYPE").Kind);
        Assert.Equal(60.0, Analytics.EngineEvents[0].Values!["CORRECT_RATE"]);

        var iv = Analytics.ServiceEvents[2].Parameters;
        Assert.Equal(80, iv.Single(p => p.Name == "SCORE").Integer);
        Assert.DoesNotContain(iv, p => p.Name == "TIME_ATTACK");
        var bd = Analytics.ServiceEvents[3].Parameters;
        Assert.Equal(71, bd.Single(p => p.Name == "SCORE").Integer);
        Assert.Equal(12.5, bd.Single(p => p.Name == "TIME_ATTACK").Real);
    }

    [Fact]
    public void TrainerEventsCarryTheirOwnValuesAfterTheDefaults()
    {
        Ready();
        Me.Instance.Email = "a@b";
        Manager.SetUserDefault();
        Manager.PPEFail("gown", "wearing", 45f);
        Manager.SendEventQuitGame(AnalyticsManagerDefines.ID_MOTOR, 3, 0.5f);
        Manager.SendEventPlayPopupClick(AnalyticsManagerDefines.ID_PUPIL, "RETRY", 5, 1f);
        Manager.SendInjectionStartEndEvent(AnalyticsManagerDefines.ID_IV_INJECTION, "START", 0f);

        Assert.Equal(["PPE_FAIL", "MOTORPOWER_QUIT", "PUPILREFLEX_RETRY", "IV_INJECTION"], ServiceNames);
        Assert.Equal(["user_id", "user_company", "user_job", "user_platform", "ClothType", "PlayType", "FailLevel"],
            Analytics.ServiceEvents[0].Parameters.Select(p => p.Name));
        // The fail level is the last parameter, after the four defaults, and travels as text and
        // not as a number.
        Assert.Equal("45", Analytics.ServiceEvents[0].Parameters[^1].Text);
        var ppe = Analytics.EngineEvents[0];
        Assert.Equal((EngineEventKind.LevelFail, "PPE"), (ppe.Kind, ppe.Name));
        Assert.Equal("gown", ppe.Values!["ClothType"]);
        // No penalty at the start, so the full 100 points are reported.
        Assert.Equal(100L, Analytics.ServiceEvents[3].Parameters.Single(p => p.Name == "SCORE").Integer);
    }

    [Fact]
    public void AFailingServiceDoesNotStopTheTrainer()
    {
        Ready();
        // Swapped in after Ready, so the check is already answered and the events go on to the
        // service that throws. The engine event has to arrive all the same.
        Manager.EventService = new ThrowingService();
        Manager.SignIn();
        Manager.TriageStart();
        Test.Frames(2);
        Assert.Contains(Analytics.EngineEvents, e => e.Name == "TriageSTART_0");
    }

    [Fact]
    public void OwnServicesPostEventsToTheirAddresses()
    {
        Server.On("POST", "/events", 204, "");
        Server.On("POST", "/engine", 204, "");
        // BaseUrl already ends in a slash, so the name is appended without one to give "/events".
        AnalyticsManager.EVENT_SERVICE_ADDRESS = Server.BaseUrl + "events";
        AnalyticsManager.ENGINE_ANALYTICS_ADDRESS = Server.BaseUrl + "engine";
        try
        {
            // Both services take a function and not a string, so the address is looked up through
            // the static field.
            var service = new HttpAnalyticsEventService(() => AnalyticsManager.EVENT_SERVICE_ADDRESS);
            Manager.EventService = service;
            Manager.EngineAnalytics = new HttpEngineAnalytics(() => AnalyticsManager.ENGINE_ANALYTICS_ADDRESS);

            Manager.SendEventQuitGame(AnalyticsManagerDefines.ID_MOTOR, 4, 0.25f);

            // The sends count as work in flight, so waiting for idle waits for both of them.
            WaitIdle();
            Assert.Equal(2, Server.Requests.Count);
            var serviceBody = Server.Single("POST", "/events").Body;
            Assert.Contains("\"name\":\"MOTORPOWER_QUIT\"", serviceBody, StringComparison.Ordinal);
            // The rate passed as 0.25 is written to the body as the percentage 25.
            Assert.Contains("{\"name\":\"CORRECT_RATE\",\"value\":25}", serviceBody, StringComparison.Ordinal);
            var engineBody = Server.Single("POST", "/engine").Body;
            Assert.Contains("\"kind\":\"LevelQuit\"", engineBody, StringComparison.Ordinal);
            Assert.Contains("\"PATIENT_COUNT\":4", engineBody, StringComparison.Ordinal);
        }
        finally
        {
            // The addresses are static and outlive this test, so they are emptied even when an
            // assertion fails.
            AnalyticsManager.EVENT_SERVICE_ADDRESS = "";
            AnalyticsManager.ENGINE_ANALYTICS_ADDRESS = "";
        }
    }

    /// <summary>
    /// An empty address counts as missing, while one that can't be parsed or isn't a web address
    /// counts as invalid. The https case is available without any server being contacted.
    /// </summary>
    [Theory]
    [InlineData("", AnalyticsDependencyStatus.UnavailableMissing)]
    [InlineData("ftp://host/x", AnalyticsDependencyStatus.UnavailableInvalid)]
    [InlineData("not an address", AnalyticsDependencyStatus.UnavailableInvalid)]
    [InlineData("https://analytics.example/collect", AnalyticsDependencyStatus.Available)]
    public async Task OwnServiceChecksItsAddress(string address, AnalyticsDependencyStatus status)
    {
        var service = new HttpAnalyticsEventService(() => address);
        Assert.Equal(status, await service.CheckDependenciesAsync());
        // Logging to an unavailable service must neither throw nor send. The available case is
        // skipped because it would post to an outside host.
        if (status != AnalyticsDependencyStatus.Available) service.LogEvent("SignIn", []);
        Assert.Empty(Server.Requests);
    }

    /// <summary>
    /// Reports itself available, so the failure comes from sending an event and not from the check.
    /// </summary>
    private sealed class ThrowingService : IAnalyticsEventService
    {
        public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => throw new HttpRequestException("offline");
    }
}
