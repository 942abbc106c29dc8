/*
 * Pins down how the client turns an HTTP reply into a response object, an alert or silence towards
 * the caller. Each test scripts the fake server, runs one API call and compares what the callback
 * received with the recorded Alerts; Trail adds the order of loading circle, alert and callback.
 * Exchange gives null when the callback did not run. A readable envelope reaches the caller even
 * with a 404 or 409, while 401 and 500 are replaced by fixed results.
 */
using Qo.Web;

namespace Qo.Tests.Server;

public sealed class ReplyEnvelopeTests : ClientTestBase
{
    /// <summary>
    /// statusCode may be a number or a string and is read as an integer, so "00036" becomes 36.
    /// Codes of one or two characters are refused, as are a missing errMsg and a null code. Data
    /// survives only as a JSON object in a 2xx reply: the 404 row has an object in its data and
    /// still yields none.
    /// </summary>
    public static TheoryData<string, int, string, bool, int, string, bool> Replies => new()
    {
        // case, HTTP status, body, calls back, status code, errMsg, has data
        { "object data", 200, """{"statusCode":200,"errMsg":"","data":{"user":{"email":"a@b"}}}""", true, 200, "", true },
        { "array data", 200, """{"statusCode":"200","errMsg":"ok","data":[1,2]}""", true, 200, "ok", false },
        { "no data key", 200, """{"statusCode":200,"errMsg":"ok"}""", true, 200, "ok", false },
        { "string data", 200, """{"statusCode":200,"errMsg":"","data":"text"}""", true, 200, "", false },
        { "padded app code", 200, """{"statusCode":"00036","errMsg":"deleted","data":{}}""", true, 36, "deleted", true },
        { "other 2xx", 201, """{"statusCode":"00012","errMsg":"wrong","data":{}}""", true, 12, "wrong", true },
        { "404 envelope", 404, """{"statusCode":"00009","errMsg":"no account","data":{"x":1}}""", true, 9, "no account", false },
        { "409 numeric", 409, """{"statusCode":400,"errMsg":"bad"}""", true, 400, "bad", false },
        { "two characters", 200, """{"statusCode":"20","errMsg":""}""", false, 0, "", false },
        { "one digit number", 200, """{"statusCode":0,"errMsg":""}""", false, 0, "", false },
        { "no errMsg", 200, """{"statusCode":200,"data":{}}""", false, 0, "", false },
        { "null statusCode", 200, """{"statusCode":null,"errMsg":""}""", false, 0, "", false },
        { "not JSON", 200, "<html>oops</html>", false, 0, "", false },
        { "JSON array body", 200, "[1,2,3]", false, 0, "", false },
        { "404 HTML", 404, "<html>not found</html>", false, 0, "", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ReplyBecomesResponseOrNothing(string name, int httpStatus, string body, bool callsBack, int code, string errMsg, bool hasData)
    {
        Server.On("GET", "/education/my/list", httpStatus, body);

        var got = Exchange(cb => Api.GetStatusList(cb));

        Assert.True(callsBack == (got != null), name);
        // A reply the client cannot read tells the learner the server failed; nothing is left silent.
        Assert.Equal(callsBack ? [] : [Api.SERVER_ERROR_ALERT], Alerts.Select(a => a.Message));
        // Rows without a callback end here, after their single server error alert has been
        // checked.
        if (got == null) return;
        Assert.Equal(code, got.statusCode);
        Assert.Equal(errMsg, got.errMsg);
        Assert.Equal(hasData, got.data != null);
        Assert.Equal(body, got.ToString());
        Assert.Equal(httpStatus, got.response!.StatusCode);
    }

    [Fact]
    public void ServerErrorAlertsAndCallsBackWithFixedResult()
    {
        // The body holds a well-formed envelope with its own code, yet the caller gets 500 and the
        // fixed text: the HTTP status wins over the body.
        Server.On("GET", "/education/my/list", 500, """{"statusCode":"00027","errMsg":"db"}""");

        var got = Exchange(cb => Api.GetStatusList(cb));

        Assert.NotNull(got);
        Assert.Equal((500, "Server Error"), (got.statusCode, got.errMsg));
        Assert.Null(got.data);
        var alert = Assert.Single(Alerts);
        Assert.Equal("Server Error\nPlease Retry", alert.Message);
        Assert.Equal((HttpUi.ALERT_YES, QoConfig.CONFIRM), (alert.Type, alert.Button));
    }

    [Fact]
    public void TokenErrorDeletesTheStoredTokenCallsBackAtOnceAndTheAlertLeadsToSignIn()
    {
        SignIn(token: "stale-token");
        Server.On("GET", "/user/notifications", 401, "");

        var got = Exchange(cb => Api.GetNoticeList(cb));

        Assert.Equal("stale-token", Server.Single("GET", "/user/notifications").Header("Authorization"));
        Assert.NotNull(got);
        Assert.Equal((401, "Token Error"), (got.statusCode, got.errMsg));
        Assert.Null(got.data);
        Assert.Equal("", Shared.GetClientToken());
        var alert = Assert.Single(Alerts);
        Assert.Equal(Api.TOKEN_ERROR_ALERT, alert.Message);
        // The callback ran before the learner answered the alert, and only the button opens the sign-in scene.
        Assert.Equal(["circle on", "circle off", "alert", "callback"], Trail);
        // Two frames would let a scene change already requested take effect, so staying out of the
        // sign-in scene shows that the alert alone does not cause it.
        Test.Frames(2);
        Assert.NotEqual(QoConfig.SCENE_LOGIN, App.Scenes.ActiveScene.name);

        alert.Callback!(true);
        Test.WaitForScene(QoConfig.SCENE_LOGIN);
    }

    [Fact]
    public void NoConnectionAlertsAndNeverCallsBack()
    {
        // A port nobody listens on.
        var closed = new FakeServer();
        string url = closed.BaseUrl;
        closed.Dispose();
        Api.HOST = url;

        var got = Exchange(cb => Api.Login("a@b.c", "pw", cb));

        Assert.Null(got);
        var alert = Assert.Single(Alerts);
        Assert.Equal(HttpUi.ALERT_YES, alert.Type);
        // The alert comes before the circle goes off here, the reverse of the 401 case, and no
        // "callback" entry follows.
        Assert.Equal(["circle on", "alert", "circle off"], Trail);
    }

    [Fact]
    public void HandlerThatThrowsIsContainedAndTheCircleStillGoesOff()
    {
        Server.On("POST", "/user/signin", 200, FakeServer.Envelope(200));

        // Called directly instead of through Exchange, because the handler itself has to throw.
        // The missing alert in Trail shows that a caller's exception is not reported to the
        // learner as a server failure.
        Api.Login("a@b.c", "pw", _ => throw new InvalidOperationException("caller bug"));
        WaitIdle();
        Test.Frames(3);

        Assert.Equal(["circle on", "circle off"], Trail);
    }

    [Fact]
    public void NullCallbackStillDeletesTheTokenOn401()
    {
        SignIn(token: "t");
        Server.On("GET", "/user/signin", 401, "{}");

        // Deleting the token and raising the alert must not depend on there being a callback to
        // run.
        Api.TokenLogin(null);
        WaitIdle();

        Assert.Equal("", Shared.GetClientToken());
        Assert.Single(Alerts);
    }
}
