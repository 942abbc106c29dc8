/*
 * Drives the client's Api, Me and Shared code over HTTP against a development server that runs
 * inside the test process. xUnit starts one DevServerFixture before the first test and stops it
 * after the last, so the tests share one server and one database and keep apart by signing up a
 * fresh random account each. NewLearner leaves that account signed in through Me.Instance, and the
 * calls after it depend on that token and email. Call turns the callback style of Api into a
 * returned response, so a test reads from top to bottom.
 */
using Qo.DevServer;
using Qo.Model;
using Qo.Web;

namespace Qo.Tests.Server;

// The development server with a fresh database for this class.
public sealed class DevServerFixture : IAsyncLifetime
{
    private readonly DevServerHost m_Host = new();
    /// <summary>
    /// The GUID folder keeps a run from meeting the database file of an earlier or parallel run.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "qo-client-e2e", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Empty until InitializeAsync has finished. Paths such as "en/" and "dev/outbox" are appended
    /// without a slash, so the value has to end in one.
    /// </summary>
    public string Base { get; private set; } = "";

    // The development outbox of this server, opened with the key only this process holds.
    public string OutboxAddress(string email) => $"{Base}dev/outbox?email={Uri.EscapeDataString(email)}&key={Uri.EscapeDataString(m_Host.OutboxKey)}";

    public async Task InitializeAsync() =>
        Base = (await m_Host.StartAsync(new DevServerOptions { DatabasePath = Path.Combine(m_Dir, "e2e.db"), ContentFolder = Qo.TestKit.TestContent.CacheFolder, ConsoleLogging = false, MakeVideosAtStart = false })).ToString();

    /// <summary>
    /// The server stops first, because its database lies in the folder that is deleted next. An
    /// IOException, such as a file still in use or a folder that was not created, is swallowed so
    /// that cleanup cannot fail the run; other exceptions still surface.
    /// </summary>
    public async Task DisposeAsync()
    {
        await m_Host.StopAsync();
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class DevServerEndToEndTests : ClientTestBase, IClassFixture<DevServerFixture>
{
    private const string PASSWORD = "secret12";
    private readonly DevServerFixture m_Dev;

    public DevServerEndToEndTests(DevServerFixture dev)
    {
        m_Dev = dev;
        // xUnit builds a new instance for each test, after the base constructor has run, so this
        // assignment replaces any host set there and is renewed per test.
        Api.HOST = dev.Base + "en/";
    }

    /// <summary>
    /// Fails at once when no response reached the callback, so callers can read statusCode and data
    /// without a null check.
    /// </summary>
    private Api.Response Call(Action<Action<Api.Response>> send)
    {
        var got = Exchange(send);
        Assert.NotNull(got);
        return got;
    }

    /// <summary>
    /// Reads the outbox through the client's own response handling. The last "certification" mail
    /// in the list is taken, so other kinds of mail do not matter; Last throws when there is none.
    /// </summary>
    private string MailedCode(string email)
    {
        var outbox = Call(cb => Http.Get(m_Dev.OutboxAddress(email), null,
            (request, response) => Api.HandleHttpResponse(request, response, cb)));
        return outbox.data!["mails"]!.AsArray().Last(m => (string?)m!["kind"] == "certification")!["code"]!.GetValue<string>();
    }

    /// <summary>
    /// Ten hex digits of a GUID keep the address unique in the shared database.
    /// </summary>
    private static string NewEmail() => "e2e" + Guid.NewGuid().ToString("N")[..10] + "@test.com";

    // Sign-up as the sign-up pages do it: account, mailed certification, confirmation, nickname.
    private string NewLearner()
    {
        string email = NewEmail();
        var signup = Call(cb => Api.Signup(email, PASSWORD, 0, cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)signup.statusCode);
        // The sign-up token serves only until the confirmation below returns another one, which
        // replaces it.
        Me.Instance.Token = (string)signup.data!["token"]!;
        // Copies the server's user record into Me; NewRequest later takes the participant's email
        // from there.
        Me.Instance.Update(QoJson.Deserialize<User>(signup.data["user"]!.ToJsonString())!);

        // The mailed code has to be accepted before the confirmation is asked for, since that
        // answer carries the token the rest of the test uses.
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Api.CertificateEmailTest(email, MailedCode(email), cb)).statusCode);
        var confirm = Call(cb => Api.CertificationEmail(email, cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)confirm.statusCode);
        Me.Instance.Token = (string)confirm.data!["token"]!;

        Me.Instance.NickName = "n" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Me.Instance.DataUpdate(true, cb)).statusCode);
        return email;
    }

    /// <summary>
    /// Walks one account through a refused password, a sign-in, a token sign-in and the loss of its
    /// session to a second sign-in.
    /// </summary>
    [Fact]
    public void AccountLifeFromSignUpToAnEndedSession()
    {
        string email = NewLearner();

        Assert.Equal(QoStatusCode.WrongPassword, (QoStatusCode)Call(cb => Api.Login(email, "wrong-password", cb)).statusCode);

        var signIn = Call(cb => Api.Login(email, PASSWORD, cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)signIn.statusCode);
        Assert.True((bool)signIn.data!["certificated"]!);
        string first = (string)signIn.data["token"]!;
        // TokenLogin takes no credentials, so the session it checks is the one stored here.
        Me.Instance.Token = first;

        var byToken = Call(cb => Api.TokenLogin(cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)byToken.statusCode);
        Assert.Equal(email, (string?)byToken.data!["user"]!["email"]);

        // Signing in again elsewhere ends the first session: the stored token is now stale.
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Api.Login(email, PASSWORD, cb)).statusCode);
        // Api.Login hands the new token to its callback without storing it. The client therefore
        // still holds the first token, and the next call presents a stale one; the error then
        // empties the stored token and raises exactly one alert.
        Assert.Equal(first, Shared.GetClientToken());
        var stale = Call(cb => Api.TokenLogin(cb));
        Assert.Equal(QoStatusCode.TokkenError, (QoStatusCode)stale.statusCode);
        Assert.Equal("", Shared.GetClientToken());
        Assert.Equal(Api.TOKEN_ERROR_ALERT, Alerts.Single().Message);
    }

    [Fact]
    public void ATutorialRestartClearsTheFinishedFlagOnTheServer()
    {
        NewLearner();
        // Asks the server again through a token sign-in, so the assertions see what is stored
        // there and not the copy in Me. A missing field counts as "".
        string StoredFlag() => (string?)Call(cb => Api.TokenLogin(cb)).data!["user"]!["triage_tutorial"] ?? "";
        Me.Instance.TriageTutorial = "true";
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Me.Instance.DataUpdate(true, cb)).statusCode);
        Assert.Equal("true", StoredFlag());

        // An ordinary profile update leaves an empty flag out and keeps the stored one; only the restart clears it.
        Me.Instance.TriageTutorial = "";
        Call(cb => Me.Instance.DataUpdate(false, cb));
        Assert.Equal("true", StoredFlag());

        // Puts the local flag back to "true", so that the empty value checked below can only come
        // from the restart.
        Me.Instance.TriageTutorial = "true";
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Me.Instance.RestartTriageTutorial(cb)).statusCode);
        Assert.Equal("", Me.Instance.TriageTutorial);
        Assert.Equal("", StoredFlag());
    }

    /// <summary>
    /// A null type asks for a triage scenario, with a map and random set to true; a trainer type
    /// sends no map and random set to false. The only participant is read from Me, so call this
    /// after NewLearner.
    /// </summary>
    private RequestScenarioClass NewRequest(string? type) => new()
    {
        scenario_type = type,
        single_mode = true,
        location = "Location.Road",
        accident = "Accident.Bus",
        map_name = type == null ? QoConfig.MAP_TRAFFIC : null,
        random = type == null,
        participants = [new Participant { user_email = Me.Instance.Email, nickname = Me.Instance.NickName, role = "", level = 10, triage_method = "START" }],
        clientver = App.Device.AppVersion,
        deviceos = App.Device.OperatingSystem,
    };

    public static TheoryData<string> Trainers => ["gcs", "pupil_reaction", "motor_power", "iv_injection", "blood_draw"];

    [Theory]
    [MemberData(nameof(Trainers))]
    public void TrainerScenarioIsCreatedPlayedUploadedAndEvaluated(string type)
    {
        NewLearner();
        Api.Response created;
        // These two types need a patient case chosen first. The list is read from the response
        // text because data stays null when the server sends an array there.
        if (type is "iv_injection" or "blood_draw")
        {
            var cases = QoJson.Deserialize<ScenarioLists_IV>(Call(cb => Api.GetScenarioDataList(type, cb)).ToString())!;
            string caseId = cases.data![0].unique_id!;
            created = Call(cb => Api.GetScenarioDataSetHost(NewRequest(type), caseId, cb));
        }
        else
            created = Call(cb => Api.GetScenarioData(NewRequest(type), cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)created.statusCode);
        string json = created.data!.ToJsonString();

        // Stays null until the upload calls back, so Assert.True fails both for a missing callback
        // and for false.
        bool? withData = null;
        switch (type)
        {
            case "gcs":
                // The upload methods take only a callback and work on the scenario held in Shared,
                // so it has to be stored first, under its matching type.
                Shared.SetScenarioData<ScenarioData_GCS>(json);
                Shared.UploadGCSData(r => withData = r);
                break;
            case "pupil_reaction":
                Shared.SetScenarioData<ScenarioData_PupilReflex>(json);
                Shared.UploadPupilReflexData(r => withData = r);
                break;
            case "motor_power":
                Shared.SetScenarioData<ScenarioData_Motor>(json);
                Shared.UploadMotorPowerData(r => withData = r);
                break;
            default:
                Shared.SetScenarioData<ScenarioData_IV>(json);
                Shared.UploadIVInjectionData(r => withData = r);
                break;
        }
        WaitIdle();

        Assert.True(withData);
        // A blood draw is kept under the "iv_injection" key, as both types share ScenarioData_IV
        // and its upload; the other types are their own key.
        var back = (ScenarioData)Shared.GetData(type == "blood_draw" ? "iv_injection" : type)!;
        Assert.Equal("end", back.scenario_state);
        Assert.NotNull(QoUtil.GetMyParticipant(back.participants)!.evaluation);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void PausedTriageIsSavedRestoredAndUploadedToItsEvaluation()
    {
        string email = NewLearner();
        var created = Call(cb => Api.GetScenarioData(NewRequest(null), cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)created.statusCode);
        Shared.SetScenarioData<ScenarioData_Triage>(created.data!.ToJsonString());
        var play = Shared.GetScenarioData<ScenarioData_Triage>()!;
        long now = QoUtil.GetCurrentUnixTime();
        // Times are in milliseconds. Started 120 s ago, paused 60 s ago and resumed 30 s ago gives
        // 120 - 30 = 90, the play_time expected at the end in seconds.
        play.start_time = now - 120_000;
        play.pause = [now - 60_000];
        play.resume = [now - 30_000];
        var first = play.patients![0];
        // One tag on one patient, practised by this learner, is what makes casualties_count 1 in
        // the evaluation.
        first.triage_history = [new Triage { method = "START", value = "R", time = 20, practiced_by = email }];
        play.AddTriagePatientCount(first.id, "R");

        // Sent to the background: saved on the device, the application ends.
        Shared.SaveTriageData_Local();
        // Empties the state in memory, so whatever the next steps find must come from the copy
        // saved on the device.
        Shared.Clear();

        Assert.True(Shared.GetTriageData_Local());
        // A pause upload keeps the saved copy, so the scenario can still be resumed; only the end
        // upload below removes it.
        Shared.UploadScenarioData(SharedData.STATE_PAUSE);
        WaitIdle();
        Assert.True(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));

        bool? withData = null;
        Shared.UploadScenarioData(SharedData.STATE_END, r => withData = r);
        WaitIdle();

        Assert.True(withData);
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        // The local variable play outlives Clear, so its id can prove that the same scenario came
        // back.
        Assert.Equal(play._id, Shared.GetData(QoConfig.SCENARIO_ID));
        var evaluated = Shared.GetScenarioData<ScenarioData_Triage>()!;
        var evaluation = QoUtil.GetMyParticipant(evaluated.participants)!.evaluation!;
        Assert.Equal(1, evaluation.casualties_count);
        Assert.Equal(90, evaluated.play_time);
        Assert.Empty(Alerts);
    }
}
