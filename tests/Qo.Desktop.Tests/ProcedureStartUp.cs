/*
 * Brings a test application to home as a signed-in learner and gets it through a trainer's quiz.
 * OpenHome builds the application, has SignUpLearner create and certify an account, then follows
 * the version check through login and the download prompt; PassQuiz comes later, once a trainer
 * shows its quiz. Call, Press and Confirm run the application until a reply or control is ready.
 * Nothing here sets the server addresses, so they must point at the given server before OpenHome
 * runs.
 */
using Qo.Engine;
using Qo.Model;
using Qo.TestKit;
using Qo.Web;

namespace Qo.Desktop.Tests;

/// <summary>The way a procedure trainer is reached in the desktop program: a learner signed up on the embedded server,
/// the version check and its download, home, and the trainer's quiz answered "O" throughout.</summary>
internal static class ProcedureStartUp
{
    /// <summary>
    /// Turns a callback request into a plain return value: send gets the callback, and the
    /// application runs until that has stored a reply. A null reply would count as none and the
    /// wait would go on.
    /// </summary>
    public static Api.Response Call(QoTestApp app, Action<Action<Api.Response>> send)
    {
        Api.Response? got = null;
        send(r => got = r);
        app.WaitUntil(() => got != null, "the server's reply", 3000);
        return got!;
    }

    public static void SignUpLearner(QoTestApp app, EmbeddedServer server, string nickname)
    {
        // The random part lets several learners with the same nickname sign up on one server.
        string email = nickname + Guid.NewGuid().ToString("N")[..10] + "@test.com";
        var signup = Call(app, cb => Api.Signup(email, "secret12", 0, cb));
        Me.Instance.Token = (string)signup.data!["token"]!;
        string outbox = $"{server.Address}dev/outbox?email={Uri.EscapeDataString(email)}&key={Uri.EscapeDataString(server.OutboxKey)}";
        var mails = Call(app, cb => Http.Get(outbox, null, (request, response) => Api.HandleHttpResponse(request, response, cb)));
        // The outbox can hold other kinds of mail, so the last certification mail is picked; Last
        // throws if there is none.
        string code = mails.data!["mails"]!.AsArray().Last(m => (string?)m!["kind"] == "certification")!["code"]!.GetValue<string>();
        Call(app, cb => Api.CertificateEmailTest(email, code, cb));
        string token = (string)Call(app, cb => Api.CertificationEmail(email, cb)).data!["token"]!;
        // Certification answers with its own token, which replaces the one from signup. It must be
        // in place, with the nickname, before DataUpdate runs.
        Me.Instance.Token = token;
        Me.Instance.NickName = nickname;
        Call(app, cb => Me.Instance.DataUpdate(true, cb));
        QoUtil.GetSharedData().SetClientToken(token);
    }

    public static void Press(QoTestApp app, Component button)
    {
        app.Tap(button);
        app.Seconds(1.1f);
    }

    public static void Confirm(QoTestApp app)
    {
        // The pattern is false while there is no popup or its button is null or not interactable,
        // so the wait simply continues.
        app.WaitUntil(() => app.App.FindObjectOfType<AlertPopup>() is { m_YesBtn.interactable: true } a && a.gameObject.activeInHierarchy, "the confirmation");
        app.Seconds(0.3f);
        Press(app, app.Find<AlertPopup>().m_YesBtn!);
    }

    /// <summary>A fresh application signed in as a new learner and taken through the version check to home.</summary>
    public static QoTestApp OpenHome(string folder, EmbeddedServer server, LogLines log, string nickname = "ivstart")
    {
        // Data, preferences and secure store all lie under this folder, so the application is only
        // fresh if the caller's folder is.
        string root = Path.Combine(folder, "app");
        var app = new QoTestApp(new AppOptions
        {
            PersistentDataPath = Path.Combine(root, "data"),
            PreferencesPath = Path.Combine(root, "prefs"),
            SecureStorePath = Path.Combine(root, "secure"),
            UnixClock = new SystemUnixClock(),
            ScreenSize = (1920, 1080),
            Device = new DeviceInfo { AppVersion = Content.ContentIds.TARGET_VERSION },
        });
        // Set before the version check loads; the prompt is later checked for an English word.
        app.App.Prefs.SetString(QoUtil.PREF_LANGUAGE, "English");
        SignUpLearner(app, server, nickname);

        app.App.Scenes.LoadScene(QoConfig.SCENE_VERSION_CHECK);
        try
        {
            // The version check goes to login first and then comes back for a second pass. A
            // timeout here becomes a failure that shows the log lines.
            app.WaitForScene(QoConfig.SCENE_LOGIN, 6000);
        }
        catch (TimeoutException)
        {
            Assert.Fail(string.Join("\n", log.Lines));
        }
        app.WaitUntil(() => app.App.Scenes.ActiveScene.name == QoConfig.SCENE_VERSION_CHECK, "the second pass of the version check", 6000);
        var prompt = app.WaitFor<AlertPopup>(a => a.m_YesBtn != null && a.m_YesBtn.interactable, 6000);
        Assert.Contains("downloaded", prompt.m_Text!.text, StringComparison.Ordinal);
        prompt.OnClickYes();
        app.WaitForScene(QoConfig.SCENE_HOME, 6000);
        return app;
    }

    /// <summary>The trainer's quiz of the stand-in's worksheet, answered "O" throughout.</summary>
    public static void PassQuiz(QoTestApp app)
    {
        // Waits for the questions as well as the button, since the quiz object can exist before
        // its data.
        var quiz = app.WaitFor<OXQuiz>(q => q.m_QuizData.Count > 0 && q.m_StartButton!.isActiveAndEnabled, 3000);
        Press(app, quiz.m_StartButton!);
        // Looks the quiz up anew each round and ends when it is gone or has no next button, so the
        // number of questions need not be known.
        while (app.App.FindObjectOfType<OXQuiz>() is { } shown && shown.m_NextButton is { } next)
        {
            shown.CheckAnswer(true);
            app.WaitUntil(() => next.interactable, "the next question");
            Press(app, next);
        }
    }
}
