using Qo.Model;
using Qo.Tests.Server;
using Qo.Web;

namespace Qo.Tests.Shell;

// A fresh application against the stand-in training server on loopback, with a signed-in learner on demand.
// The overlays are written down (Alerts, Trail) instead of drawn.
public abstract class HomeTestBase : ClientTestBase, IClassFixture<DevServerFixture>
{
    protected const string PASSWORD = "secret12";
    private readonly float m_SavedTimeout = Loading.m_WaitTimeout;
    private readonly string m_SavedWwwHost = QoConfig.WWW_HOST;
    private readonly string m_SavedWwwLang = QoConfig.WWW_LANG;

    protected HomeTestBase(DevServerFixture dev)
    {
        Dev = dev;
        QoConfig.WWW_HOST = dev.Base;
        QoConfig.WWW_LANG = "en/";
        Api.HOST = dev.Base + "en/";
        // The real shell scenes, not the empty stand-ins of the client tests.
        ShellScenes.Register(App);
    }

    protected DevServerFixture Dev { get; }

    protected Api.Response Call(Action<Action<Api.Response>> send)
    {
        var got = Exchange(send);
        Assert.NotNull(got);
        return got;
    }

    // A certified learner with a nickname, signed in.
    protected string NewLearner()
    {
        string email = "home" + Guid.NewGuid().ToString("N")[..10] + "@test.com";
        var signup = Call(cb => Api.Signup(email, PASSWORD, 0, cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)signup.statusCode);
        Me.Instance.Token = (string)signup.data!["token"]!;
        Me.Instance.Update(QoJson.Deserialize<User>(signup.data["user"]!.ToJsonString())!);
        var outbox = Call(cb => Http.Get(Dev.OutboxAddress(email), null,
            (request, response) => Api.HandleHttpResponse(request, response, cb)));
        string code = outbox.data!["mails"]!.AsArray().Last(m => (string?)m!["kind"] == "certification")!["code"]!.GetValue<string>();
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Api.CertificateEmailTest(email, code, cb)).statusCode);
        var confirm = Call(cb => Api.CertificationEmail(email, cb));
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)confirm.statusCode);
        Me.Instance.Token = (string)confirm.data!["token"]!;
        Me.Instance.NickName = "n" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Me.Instance.DataUpdate(true, cb)).statusCode);
        Alerts.Clear();
        Trail.Clear();
        return email;
    }

    // A trainer scene of this test: an empty scene under the trainer's name.
    protected void Trainer(string scene) => App.Scenes.Register(scene, _ => { });

    protected void ConfirmAlert(bool yes = true)
    {
        var alert = Alerts[^1];
        Alerts.RemoveAt(Alerts.Count - 1);
        alert.Callback?.Invoke(yes);
    }

    protected override void Restore()
    {
        Loading.m_WaitTimeout = m_SavedTimeout;
        QoConfig.WWW_HOST = m_SavedWwwHost;
        QoConfig.WWW_LANG = m_SavedWwwLang;
    }
}
