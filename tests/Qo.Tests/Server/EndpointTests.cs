/*
 * Pins down what the client's Api methods send and the order in which they report back. The
 * Endpoints table gives one row per call, and a single theory checks its method, raw URL, body
 * kind, form fields and the order of progress circle and callback. The facts after it look at
 * values the table does not cover: encodings, JSON text, account deletion and list replies.
 * Server, Trail and Alerts come from ClientTestBase; a route has to be set on Server before the
 * call is sent, and the recorded request is read afterwards.
 */
using Qo.Model;
using Qo.TestKit;
using Qo.Web;

namespace Qo.Tests.Server;

public sealed class EndpointTests : ClientTestBase
{
    /// <summary>
    /// Holds "+" and "@" because both change when escaped: they become %2B and %40. A "+" left as
    /// it is would read as a space in a form.
    /// </summary>
    private const string EMAIL = "n+1@x.io";
    /// <summary>
    /// Written out by hand, so the expected URLs do not depend on the escaping code under test.
    /// </summary>
    private const string EMAIL_ESCAPED = "n%2B1%40x.io";

    // D: the default fields, then the listed ones; R: a raw JSON body.
    public static TheoryData<string, Action<Action<Api.Response>>, string, string, string, string> Endpoints => new()
    {
        { "Login", cb => Api.Login(EMAIL, "pw", cb), "POST", "/user/signin", "D user_email user_pw signup_type", "on cb off" },
        { "TokenLogin", cb => Api.TokenLogin(cb), "GET", "/user/signin", "D", "cb" },
        { "Signup", cb => Api.Signup(EMAIL, "pw", 1_767_225_600_123, cb), "POST", "/user/signup", "D user_email user_pw signup_type marketing_consent", "on cb off" },
        { "RequestEmail", cb => Api.RequestEmail(EMAIL, cb), "GET", "/user/certification/email/" + EMAIL_ESCAPED, "D user_email", "on cb off" },
        { "CertificationEmail", cb => Api.CertificationEmail(EMAIL, cb), "GET", "/user/confirm/certification/" + EMAIL_ESCAPED, "D user_email", "on cb off" },
        { "MarketingConsentUpdate", cb => Api.MarketingConsentUpdate(0, cb), "PUT", "/user/update", "R", "cb" },
        { "NicknameCheck", cb => Api.NicknameCheck("김 철수", cb), "GET", "/user/nickname/duplication/%EA%B9%80%20%EC%B2%A0%EC%88%98", "D nickname", "on cb off" },
        { "VerifyPW", cb => Api.VerifyPW("pw", cb), "POST", "/user/password/verify", "D user_pw", "on cb off" },
        { "ChangePW", cb => Api.ChangePW("old", "new", cb), "PUT", "/user/password/set", "D user_pw new_pw", "on cb off" },
        { "RequestChangePwEmail", cb => Api.RequestChangePwEmail(EMAIL, cb), "GET", "/user/password/certification/email/" + EMAIL_ESCAPED, "D user_email", "on cb off" },
        { "RequestChangePwEmailCorfirm", cb => Api.RequestChangePwEmailCorfirm(EMAIL, "T3mp", cb), "POST", "/user/password/temp/verify", "D user_email tmp_pw", "on cb off" },
        { "ChangePW by mail", cb => Api.ChangePW(EMAIL, "T3mp", "new", cb), "POST", "/user/password/set", "D user_email tmp_pw new_pw", "on cb off" },
        { "SNSLogin", cb => Api.SNSLogin("uuid-1", "apple", cb), "POST", "/user/signin", "D oauth_uuid signup_type", "on cb off" },
        { "SNSSignUp", cb => Api.SNSSignUp(EMAIL, "uuid-1", "apple", cb), "POST", "/user/signup", "D user_email oauth_uuid signup_type", "on cb off" },
        { "CertificateEmailTest", cb => Api.CertificateEmailTest(EMAIL, "k/1", cb), "GET", "/user/certificate/account/" + EMAIL_ESCAPED + "/k%2F1", "D user_email cert_key", "cb" },
        { "GetScenarioData new", cb => Api.GetScenarioData(new RequestScenarioClass(), cb), "POST", "/scenario/new", "R", "cb off" },
        { "GetScenarioDataSetHost", cb => Api.GetScenarioDataSetHost(new RequestScenarioClass(), "7&x=1", cb), "POST", "/scenario/new?patient_id=7%26x%3D1", "R", "cb off" },
        { "GetScenarioData by id", cb => Api.GetScenarioData("../a?b", cb), "GET", "/scenario/data/..%2Fa%3Fb", "D", "on cb off" },
        { "GetIVScenarioData", cb => Api.GetIVScenarioData("65f0", cb), "GET", "/scenario/data/iv_injection/65f0", "D", "on cb off" },
        { "GetScenarioDataList", cb => Api.GetScenarioDataList("blood_draw", cb), "GET", "/scenario/patients/blood_draw", "D", "on cb off" },
        { "UpdateScenarioData", cb => Api.UpdateScenarioData(new ScenarioData_Triage(), cb), "PUT", "/scenario/status", "R", "cb" },
        { "UpdateScenarioDataEnd", cb => Api.UpdateScenarioDataEnd(new ScenarioData_GCS(), cb), "POST", "/scenario/end", "R", "cb" },
        { "UpdateRetriage", cb => Api.UpdateRetriage("sc 1", 4, [new Triage { value = "R" }], cb), "POST", "/scenario/triage/review/sc%201/4", "R", "cb" },
        { "GetStatusList", cb => Api.GetStatusList(cb), "GET", "/education/my/list", "D", "on off cb" },
        { "GetNoticeList", cb => Api.GetNoticeList(cb), "GET", "/user/notifications", "D", "on off cb" },
        { "UpdatePPE", cb => Api.UpdatePPE("""{"total_score":80}""", cb), "POST", "/ppe/result/save", "R", "on cb off" },
        { "GetPPResultEData", cb => Api.GetPPResultEData("r1", cb), "GET", "/ppe/result/r1", "D", "on cb off" },
        { "GetIVScenarioDataList", cb => Api.GetIVScenarioDataList(cb), "GET", "/scenario/patients/iv_injection", "D", "on cb off" },
        { "GetScenarioList", cb => Api.GetScenarioList(cb), "GET", "/scenario/list/single", "D", "on off cb" },
        { "GetPPEList", cb => Api.GetPPEList(cb), "GET", "/ppe/result/list", "D", "on off cb" },
    };

    /// <summary>
    /// The last column is a small script of events. "on cb off" means the circle is shown, the
    /// callback runs and the circle is hidden; "on off cb" hides it before the callback; "cb" alone
    /// never touches it. A new Api method needs a row here with its own order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endpoints))]
    public void EndpointSendsItsRequestAndTreatsTheCircleAsAgreed(string name, Action<Action<Api.Response>> send,
        string method, string rawUrl, string body, string circle)
    {
        // Routes are set without the query, so "/scenario/new?patient_id=7%26x%3D1" is registered
        // as "/scenario/new".
        Server.On(method, rawUrl.Split('?')[0], 200, Envelope.Of(200, "", "{}"));

        var got = Exchange(send);

        Assert.NotNull(got);
        var seen = Server.Single(method, rawUrl);
        // Single matches by prefix only; this comparison is exact and catches an extra query or
        // path segment.
        Assert.Equal(rawUrl, seen.RawUrl);
        // "D user_email user_pw" splits into the kind "D" and two field names; "R" stands alone.
        var expected = body.Split(' ');
        if (expected[0] == "R")
        {
            Assert.StartsWith("application/json", seen.ContentType, StringComparison.Ordinal);
            Assert.Empty(seen.Form);
        }
        else
        {
            // Compares order as well as names: seven default fields, then the row's own. GET rows
            // are held to this too, so those calls carry a form body.
            Assert.Equal(["clientver", "platform", "devicetype", "devicemodel", "deviceos", "deviceuuid", "devicename", .. expected[1..]],
                seen.Form.Select(f => f.Key));
        }
        // Turns the script into Trail entries: "on cb off" becomes "circle on", "callback",
        // "circle off".
        Assert.Equal(circle.Replace("cb", "callback", StringComparison.Ordinal).Split(' ').Select(s => s == "callback" ? s : "circle " + s), Trail);
        Assert.Empty(Alerts);
        // The name only labels the case in the test list; the discard counts as its use.
        _ = name;
    }

    /// <summary>
    /// The field still reads as percent escapes on the server, so the client puts the escaped text
    /// into the form and not just into the URL. It also shows that an error code inside an HTTP 200
    /// reply reaches the callback.
    /// </summary>
    [Fact]
    public void NicknameGoesEscapedInItsFieldToo()
    {
        Server.On("GET", "/user/nickname/duplication/%EA%B9%80%20%EC%B2%A0%EC%88%98", 200, Envelope.Of(QoStatusCode.DuplicateNickname, "taken"));

        var got = Exchange(cb => Api.NicknameCheck("김 철수", cb));

        Assert.Equal(QoStatusCode.DuplicateNickname, (QoStatusCode)got!.statusCode);
        Assert.Equal("%EA%B9%80%20%EC%B2%A0%EC%88%98", Server.Requests.Single().Field("nickname"));
    }

    /// <summary>
    /// Covers both ChangePW overloads, which share a path and differ by method: POST with the
    /// mailed temporary password, PUT with the current one.
    /// </summary>
    [Fact]
    public void PasswordsGoAsBase64AndTheTemporaryPasswordAsTyped()
    {
        Server.On("POST", "/user/password/set", 200, Envelope.Of(200));
        Server.On("PUT", "/user/password/set", 200, Envelope.Of(200));

        Exchange(cb => Api.ChangePW(EMAIL, "T3mp!", "새암호", cb));
        // An empty password encodes to an empty field, and "x" (byte 0x78) to "eA==".
        Exchange(cb => Api.ChangePW("", "x", cb));

        var byMail = Server.Single("POST", "/user/password/set");
        Assert.Equal("T3mp!", byMail.Field("tmp_pw"));
        Assert.Equal(QoUtil.ToBase64Encoded("새암호"), byMail.Field("new_pw"));
        var signedIn = Server.Single("PUT", "/user/password/set");
        Assert.Equal("", signedIn.Field("user_pw"));
        Assert.Equal("eA==", signedIn.Field("new_pw"));
    }

    /// <summary>
    /// The value ends in 123 ms, so rounding to seconds would show, as would an exponent or digit
    /// separators in the text.
    /// </summary>
    [Fact]
    public void SignUpSendsTheConsentTimeAsWholeMilliseconds()
    {
        Server.On("POST", "/user/signup", 200, Envelope.Of(200));
        Exchange(cb => Api.Signup(EMAIL, "pw", 1_767_225_600_123, cb));
        Assert.Equal("1767225600123", Server.Requests.Single().Field("marketing_consent"));
    }

    /// <summary>
    /// The whole body is compared as text, so a renamed, reordered or additional property in the
    /// serialized Triage breaks this test. The array stands bare, without a wrapping object.
    /// </summary>
    [Fact]
    public void RetriageBodyIsAJsonArrayOfTags()
    {
        Server.On("POST", "/scenario/triage/review/s1/2", 200, Envelope.Of(200));
        Exchange(cb => Api.UpdateRetriage("s1", 2, [new Triage { method = "START", value = "Y", time = 1_767_225_600_000, practiced_by = "r@x" }], cb));

        Assert.Equal("""[{"method":"START","value":"Y","time":1767225600000,"practiced_by":"r@x"}]""", Server.Requests.Single().Body);
    }

    [Fact]
    public void AccountDeletionCallsBackWithNothingOnSuccess()
    {
        Server.On("DELETE", "/user/" + EMAIL_ESCAPED, 200, "");
        bool called = false;
        // Starts as a real object, so that null afterwards proves the callback was given null; the
        // called flag rules out that it never ran.
        Api.Response? given = new();

        Api.DeleteUser(EMAIL, r =>
        {
            called = true;
            given = r;
        });
        WaitIdle();

        Assert.True(called);
        Assert.Null(given);
        var seen = Server.Requests.Single();
        // Unlike the "D" calls in the table, deletion sends no form fields, not even the default
        // ones.
        Assert.Empty(seen.Form);
        Assert.Equal(["circle on", "circle off"], Trail);
    }

    /// <summary>
    /// On failure the caller hears nothing: no callback and no alert, even for a 401. Code that
    /// waits for DeleteUser must not count on being called back.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(401)]
    public void AccountDeletionFailureOnlyHidesTheCircle(int status)
    {
        SignIn();
        Server.On("DELETE", "/user/" + EMAIL_ESCAPED, status, Envelope.Of(status));
        bool called = false;

        Api.DeleteUser(EMAIL, _ => called = true);
        WaitIdle();

        Assert.False(called);
        Assert.Empty(Alerts);
        Assert.Equal(["circle on", "circle off"], Trail);
    }

    /// <summary>
    /// Here data is a JSON array, for which Response.data stays null. Callers have to deserialize
    /// the text from ToString instead, as this test does.
    /// </summary>
    [Fact]
    public void PatientCaseListCallsBackWithoutDataAndTheBodyCarriesTheList()
    {
        Server.On("GET", "/scenario/patients/iv_injection", 200, """{"statusCode":200,"errMsg":"","data":[{"id":"3","patient_name":"Lee"}]}""");

        var got = Exchange(cb => Api.GetScenarioDataList("iv_injection", cb));

        Assert.Null(got!.data);
        var list = QoJson.Deserialize<ScenarioLists_IV>(got.ToString());
        Assert.Single(list!.data!);
    }
}
