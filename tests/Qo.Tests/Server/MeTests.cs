/*
 * Checks the signed-in user's profile object against the stores and a fake server. Setting a
 * property changes the one shared Me.Instance, which raises PropertyChanged, keeps the token in
 * the secure store and sends updates through the web API. Tests therefore put the stored token or
 * the server reply in place first, act on the instance, then read back events, stores and recorded
 * requests. Calls that send without a callback need WaitIdle before the requests are examined.
 */
using System.ComponentModel;
using Qo.Model;
using Qo.TestKit;

namespace Qo.Tests.Server;

public sealed class MeTests : ClientTestBase
{
    [Fact]
    public void TokenIsReadFromTheProtectedStoreAtCreationAndWrittenBack()
    {
        // The store is filled before ResetInstance because the token is read when the instance is
        // created; a later write to the store would not show in Token.
        Shared.SetClientToken("from-last-run");
        Me.ResetInstance();

        Assert.Equal("from-last-run", Me.Instance.Token);
        Me.Instance.Token = "new";
        Assert.Equal("new", App.SecureStore.Get(QoConfig.CLIENT_TOKEN));
        Assert.False(App.Prefs.HasKey(QoConfig.CLIENT_TOKEN));
    }

    [Fact]
    public void UpdateCopiesTheProfileAndRaisesOneEventPerField()
    {
        var names = new List<string>();
        PropertyChangedEventHandler handler = (_, e) => names.Add(e.PropertyName!);
        Me.Instance.PropertyChanged += handler;
        // first_name is set here but raises no event, and the null pupilReflex_tutorial arrives as
        // an empty string. The consent value is far above the 32-bit limit of 2,147,483,647, so it
        // must stay a long.
        Me.Instance.Update(new User
        {
            uuid = "u1", email = "a@b", level = 3, company = "C", department = "D", job_type = "nurse", nickname = "kim",
            triage_tutorial = "true", pupilReflex_tutorial = null, marketing_consent = 1_767_225_600_999, first_name = "ignored",
        });
        // Detaching first keeps the NickName change below out of the recorded list.
        Me.Instance.PropertyChanged -= handler;
        Me.Instance.NickName = "after";

        Assert.Equal(["Uuid", "Email", "Level", "Company", "Department", "JobType", "Nickname", "TriageTutorial", "PupilReflexTutorial", "MarketingConsent"], names);
        Assert.Equal(1_767_225_600_999, Me.Instance.MarketingConsent);
        Assert.Equal("", Me.Instance.PupilReflexTutorial);
    }

    /// <summary>
    /// An empty tutorial value is left out of the form, whereas an empty department is still sent.
    /// The expected keys are in sending order.
    /// </summary>
    [Theory]
    [InlineData(false, "", "", "company department job_type")]
    [InlineData(true, "", "", "nickname company department job_type")]
    [InlineData(false, "true", "", "company department job_type triage_tutorial")]
    [InlineData(true, "true", "true", "nickname company department job_type triage_tutorial pupilReflex_tutorial")]
    public void ProfileUpdateSendsOnlyItsOwnFields(bool withNickname, string triage, string pupil, string expected)
    {
        Server.On("PUT", "/user/update", 200, Envelope.Of(200));
        Me.Instance.NickName = "kim";
        Me.Instance.Company = "Hospital";
        Me.Instance.TriageTutorial = triage;
        Me.Instance.PupilReflexTutorial = pupil;

        Exchange(cb => Me.Instance.DataUpdate(withNickname, cb));

        var seen = Server.Requests.Single();
        Assert.Equal(expected.Split(' '), seen.Form.Select(f => f.Key));
        Assert.Equal("", seen.Field("department"));
    }

    [Fact]
    public void MarketingConsentIsSentOnlyWhenItChanges()
    {
        Server.On("PUT", "/user/update", 200, Envelope.Of(200));
        long now = App.Clocks.Unix.Now();

        // Consent is already 0 here, so this call sends nothing; the repeated calls below are
        // dropped in the same way, leaving two requests out of five calls.
        Me.Instance.SetMarketingTime(false);
        Me.Instance.SetMarketingTime(true);
        Me.Instance.SetMarketingTime(true);
        WaitIdle();
        Assert.Equal(now, Me.Instance.MarketingConsent);
        Me.Instance.SetMarketingTime(false);
        Me.Instance.SetMarketingTime(false);
        WaitIdle();

        Assert.Equal([$"{{\"marketing_consent\":{now}}}", "{\"marketing_consent\":0}"], Server.Requests.Select(r => r.Body));
        Assert.Equal(0, Me.Instance.MarketingConsent);
    }

    [Fact]
    public void SignOutClearsEverythingSilentlyAndLaterRequestsCarryNoToken()
    {
        SignIn(token: "tok");
        Me.Instance.Certificated = true;
        Me.Instance.Level = 4;
        var names = new List<string>();
        // Attached after the setters above, so a recorded name could come only from Reset.
        Me.Instance.PropertyChanged += (_, e) => names.Add(e.PropertyName!);

        Me.Instance.Reset();

        Assert.Empty(names);
        Assert.Equal(("", "", false, 0), (Me.Instance.Token, Me.Instance.Email, Me.Instance.Certificated, Me.Instance.Level));
        Assert.Null(App.SecureStore.Get(QoConfig.CLIENT_TOKEN));
        Server.On("GET", "/user/signin", 200, Envelope.Of(200));
        Exchange(cb => Web.Api.TokenLogin(cb));
        Assert.Null(Server.Requests.Single().Header("Authorization"));
    }
}
