/*
 * Drives the application's static Api client against a running test server, through one long
 * learner's journey from sign-up to a refused token. The steps depend on their order:
 * certification needs the mailed link, later calls use the token stored last, and the records at
 * the end count the triage finished earlier. Call turns the client's callbacks into return values
 * by running the engine app until a reply comes. The host address and the client token are static
 * state, which is why the class sits in a collection that does not run in parallel.
 */
using Qo.Model;
using Qo.TestKit;

namespace Qo.DevServer.Tests;

/// <summary>
/// Api.HOST and the shared client token belong to the whole process, so a test running alongside
/// could redirect these calls or swap their token. Another class that touches them should join this
/// collection by NAME.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ClientStatics
{
    public const string NAME = "client statics";
}

// The application's own server client against this server: both ends must read each other's texts.
[Collection(ClientStatics.NAME)]
public sealed class ClientContractTests(ServerFixture server) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly QoTestApp m_App = new();
    /// <summary>
    /// Read when the test object is built, before the test changes the host, so that Dispose can
    /// put it back even after a failed assertion.
    /// </summary>
    private readonly string m_OldHost = Api.HOST;

    public void Dispose()
    {
        Api.HOST = m_OldHost;
        m_App.Dispose();
    }

    /// <summary>
    /// Starts the request and lets the callback store its reply in a captured local, then runs the
    /// app until that local is set, for at most 3000 frames. Taking the send step as a delegate
    /// lets calls without arguments, such as Api.TokenLogin, be passed directly.
    /// </summary>
    private Api.Response Call(Action<Action<Api.Response>> send, string what)
    {
        Api.Response? reply = null;
        send(r => reply = r);
        m_App.WaitUntil(() => reply != null, what, maxFrames: 3000);
        return reply!;
    }

    // The engine app lives on the test's thread, so the plain requests of this test stay synchronous.
    private string GetText(string address)
    {
        using var response = server.Http.Send(new HttpRequestMessage(HttpMethod.Get, address));
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return reader.ReadToEnd();
    }

    private static void SetToken(string? token) => QoUtil.GetSharedData().SetClientToken(token);

    [Fact]
    public void SignUpCertifyAndPlayThroughTheApplicationsClient()
    {
        // The language is part of the host path, so the error text compared further down is
        // Korean.
        Api.HOST = server.Base + "ko/";
        var email = ServerFixture.NewEmail();

        var signup = Call(cb => Api.Signup(email, "비밀번호 12", 0, cb), "sign-up");
        Assert.Equal(200, signup.statusCode);
        var user = QoJson.Deserialize<User>(signup.data!["user"]!.ToJsonString())!;
        Assert.Equal(email, user.email);
        SetToken(signup.data["token"]!.GetValue<string>());

        Assert.Equal(200, Call(cb => Api.RequestEmail(email, cb), "resend").statusCode);
        // Before the link is opened the same call gives 10; after it, 200 with a new token.
        Assert.Equal(10, Call(cb => Api.CertificationEmail(email, cb), "too early").statusCode);
        // Following the mailed link, as the learner's browser would.
        var outbox = System.Text.Json.Nodes.JsonNode.Parse(GetText(server.OutboxPath(email)))!;
        // Sign-up and the resend both come before this point, so the last mail is taken; the link
        // is whatever follows the final line break of its body.
        var link = outbox["data"]!["mails"]!.AsArray().Last()!["body"]!.GetValue<string>().Split('\n').Last();
        // The raw envelope carries the code as a string, while the client's Response exposes it as
        // a number.
        Assert.Contains("\"statusCode\":\"200\"", GetText(link), StringComparison.Ordinal);
        var confirm = Call(cb => Api.CertificationEmail(email, cb), "confirm");
        Assert.Equal(200, confirm.statusCode);
        SetToken(confirm.data!["token"]!.GetValue<string>());

        var profile = new Dictionary<string, string> { ["nickname"] = "홍 길동", ["company"] = "병원", ["department"] = "", ["job_type"] = "nurse" };
        Assert.Equal(200, Call(cb => Api.UserUpdate(profile, cb), "profile").statusCode);
        // The name was saved to this account just above, so a 200 shows that a user's own nickname
        // does not count as taken.
        Assert.Equal(200, Call(cb => Api.NicknameCheck("홍 길동", cb), "own nickname").statusCode);

        var wrong = Call(cb => Api.Login(email, "not it", cb), "wrong password");
        Assert.Equal((12, "비밀번호가 일치하지 않습니다."), (wrong.statusCode, wrong.errMsg));
        var login = Call(cb => Api.Login(email, "비밀번호 12", cb), "sign-in");
        Assert.Equal(200, login.statusCode);
        Assert.True(login.data!["certificated"]!.GetValue<bool>());
        SetToken(login.data["token"]!.GetValue<string>());
        Assert.Equal(200, Call(Api.TokenLogin, "token sign-in").statusCode);

        var request = new RequestScenarioClass
        {
            single_mode = true, map_name = "BusTraffic", location = "Seoul", accident = "Traffic", random = true,
            participants = [new Participant { user_email = email, nickname = "홍 길동", role = "", triage_method = "START", level = 10 }],
        };
        var created = Call(cb => Api.GetScenarioData(request, cb), "new triage");
        Assert.Equal(200, created.statusCode);
        var triage = QoJson.Deserialize<ScenarioData_Triage>(created.data!.ToJsonString())!;
        Assert.NotEmpty(triage.patients!);
        // Every patient gets one START entry equal to the category the server gave, so the
        // evaluation must come to accuracy 1 with no over-triage and no under-triage, over as many
        // casualties as there are patients.
        foreach (var p in triage.patients!) p.triage_history!.Add(new Triage { method = "START", value = p.triage.start, time = 5, practiced_by = email });
        // The state has to be set before the update goes out, as the evaluation is read from the
        // reply to that update.
        triage.scenario_state = "end";
        var ended = Call(cb => Api.UpdateScenarioData(triage, cb), "end triage");
        Assert.Equal(200, ended.statusCode);
        var evaluation = QoJson.Deserialize<ScenarioData_Triage>(ended.data!.ToJsonString())!.participants![0].evaluation!;
        Assert.Equal((1f, 0, 0, triage.patients.Count), (evaluation.triage_accuracy, evaluation.over_triage, evaluation.under_triage, evaluation.casualties_count));
        var review = Call(cb => Api.UpdateRetriage(triage._id!, triage.patients[0].id, [new Triage { method = "START", value = "R", time = 1 }], cb), "re-triage");
        Assert.Equal(200, review.statusCode);

        var cases = Call(cb => Api.GetScenarioDataList("blood_draw", cb), "case list");
        // The list reply leaves data null, so the whole response text is parsed as the list type
        // instead.
        Assert.Null(cases.data);
        var list = QoJson.Deserialize<ScenarioLists_IV>(cases.ToString())!.data!;
        // Taking the second entry means that a server which ignored the id and sent the first case
        // would fail the comparison below.
        var chosen = list[1];
        var bd = Call(cb => Api.GetScenarioDataSetHost(new RequestScenarioClass { scenario_type = "blood_draw", single_mode = true }, chosen.unique_id!, cb), "blood draw");
        Assert.Equal(chosen.unique_id, QoJson.Deserialize<ScenarioData_IV>(bd.data!.ToJsonString())!.patients![0].unique_id);

        var notices = Call(Api.GetNoticeList, "notices");
        Assert.NotEmpty(QoJson.Deserialize<NoticeLists>(notices.data!.ToJsonString())!.notifications!);
        var records = Call(Api.GetStatusList, "records");
        // One record is expected although two scenarios were created: the triage was ended, the
        // blood draw was not.
        Assert.Single(QoJson.Deserialize<StatusLists>(records.data!.ToJsonString())!.educations!);

        // Nothing in the test resets the token after this, so the change seen at the end comes
        // from the client's handling of the 401.
        SetToken("stale");
        var refused = Call(Api.GetStatusList, "stale token");
        Assert.Equal(401, refused.statusCode);
        Assert.Equal("", QoUtil.GetSharedData().GetClientToken());
    }
}
