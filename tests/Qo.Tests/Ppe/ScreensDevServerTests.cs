/*
 * Signs up a new user over HTTP, plays the LevelD wearing steps to the end and reads the stored
 * list back through the same API. The fixture's server is shared by the class, so the constructor
 * points Api.HOST at it and SignUp creates a separate account.
 */
using Qo.Model;
using Qo.PPE;
using Qo.Tests.Server;
using Qo.Web;

namespace Qo.Tests.Ppe;

// A whole wearing play against the development server on loopback: the record reaches it exactly once.
public sealed class ScreensDevServerTests : ScreensPlay, IClassFixture<DevServerFixture>
{
    private readonly DevServerFixture m_Dev;

    public ScreensDevServerTests(DevServerFixture dev)
    {
        m_Dev = dev;
        Api.HOST = dev.Base + "en/";
    }

    /// <summary>
    /// Turns a missing reply into an exception, so callers can use the response without a null
    /// check.
    /// </summary>
    private Api.Response Call(Action<Action<Api.Response>> send) => Exchange(send) ?? throw new InvalidOperationException("no reply");

    /// <summary>
    /// The order matters: signing up yields a first token, the certification code is read from the
    /// server's outbox, and confirming the address yields the token that replaces the first.
    /// </summary>
    private void SignUp()
    {
        // A random part keeps the address unique on the shared server.
        string email = "ppe" + Guid.NewGuid().ToString("N")[..10] + "@test.com";
        var signup = Call(cb => Api.Signup(email, "secret12", 0, cb));
        Me.Instance.Token = (string)signup.data!["token"]!;
        Me.Instance.Update(QoJson.Deserialize<User>(signup.data["user"]!.ToJsonString())!);
        var outbox = Call(cb => Http.Get(m_Dev.OutboxAddress(email), null,
            (request, response) => Api.HandleHttpResponse(request, response, cb)));
        string code = outbox.data!["mails"]!.AsArray().Last(m => (string?)m!["kind"] == "certification")!["code"]!.GetValue<string>();
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Api.CertificateEmailTest(email, code, cb)).statusCode);
        Me.Instance.Token = (string)Call(cb => Api.CertificationEmail(email, cb)).data!["token"]!;
    }

    [Fact]
    public void AWearingPlayIsStoredOnceWithItsScore()
    {
        SignUp();
        Open("LevelD", PPE_Play.WEARING);
        var wearing = ToWearing();
        PlayWearingToEnd(wearing);
        Test.WaitUntil(() => wearing.m_ResultUI!.gameObject.activeInHierarchy, "the result page");
        Assert.True(wearing.m_ResultUI!.IsSaved);

        // Upload requests after the end are refused by the page itself.
        wearing.UploadSavaData();
        wearing.SetActionData(wearing.m_ActionData.Count);
        WaitIdle();

        var list = Call(Api.GetPPEList);
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)list.statusCode);
        var stored = QoJson.Deserialize<PPE_ResultLists>(list.data!.ToJsonString());
        // Single is the check for exactly one upload: a record stored by the two repeated requests
        // above would make it fail.
        var record = Assert.Single(stored!.PPEResultList!);
        Assert.Equal(1f, record.total_score);
        Assert.True(record.pass);
        Assert.Equal("PPE_LevelD_wearingdata", record.texture_asset_name);
    }
}
