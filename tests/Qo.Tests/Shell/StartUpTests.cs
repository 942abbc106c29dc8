/*
 * Drives one start of the client against the fake server and follows it from scene to scene. The
 * version check fetches the record, sign-in trades the stored token for a new one, and a second
 * version check prompts, downloads the bundle and opens home. The constructor has to point the
 * static QoConfig addresses at the fake server before the first scene loads, and Restore puts them
 * back because statics outlive the test.
 */
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Server;

namespace Qo.Tests.Shell;

// A whole start: record and texts, token sign-in, then the bundles and home, through the real scenes.
public sealed class StartUpTests : ClientTestBase
{
    /// <summary>
    /// Field initializers run before the base constructor, so these hold the values from before any
    /// constructor changes them.
    /// </summary>
    private readonly string m_SavedAsset = QoConfig.WWW_ASSET_SERVER;
    private readonly string m_SavedHost = QoConfig.WWW_HOST;
    private readonly string m_SavedLang = QoConfig.WWW_LANG;

    public StartUpTests()
    {
        ShellScenes.Register(App);
        ShippedTexts.Load();
        QoConfig.WWW_ASSET_SERVER = Server.BaseUrl.TrimEnd('/');
        // The text load chooses the language, which sets the server address from these.
        QoConfig.WWW_HOST = Server.BaseUrl;
        App.Prefs.SetString(QoUtil.PREF_LANGUAGE, "English");
        Assets.Parlowen.LocalizationManager.SheetSource = null;
    }

    protected override void Restore()
    {
        QoConfig.WWW_ASSET_SERVER = m_SavedAsset;
        QoConfig.WWW_HOST = m_SavedHost;
        QoConfig.WWW_LANG = m_SavedLang;
    }

    [Fact]
    public void StoredTokenGoesFromTheVersionCheckThroughSignInBackToTheBundlesAndHome()
    {
        string folder = "/" + QoVersionCheck.ClientVersionOf(App.Device.AppVersion) + "/Android/";
        string record = "{\"target_version\":\"" + QoVersionCheck.ClientVersionOf(App.Device.AppVersion) + "\",\"localization_url\":\"id\"," +
            "\"localization_sheets\":[],\"list\":[{\"name\":\"common\",\"version\":1,\"size\":1500}]}";
        Server.On("GET", folder + QoVersionCheck.VERSION_CHECK_JSON, 200, record);
        Server.On("GET", "/en/user/signin", 200, Envelope.Of(200, "",
            "{\"user\":{\"email\":\"learner@example.com\",\"nickname\":\"nurse\"},\"token\":\"tok-2\",\"certificated\":true}"));
        Server.On("GET", folder + "common", 200, "COMMON");
        Shared.SetClientToken("tok-1");

        App.Scenes.LoadScene(QoConfig.SCENE_VERSION_CHECK);
        Test.WaitForScene(QoConfig.SCENE_LOGIN);
        // Sign-in must be seen first: the start also begins in this scene, so this wait alone
        // could be met by the first pass.
        Test.WaitUntil(() => App.Scenes.ActiveScene.name == QoConfig.SCENE_VERSION_CHECK, "the second pass");
        var prompt = Test.WaitFor<AlertPopup>(a => a.m_YesBtn != null && a.m_YesBtn.interactable);
        Assert.Equal("New training content (1.5 KB) will be downloaded.", prompt.m_Text!.text);
        prompt.OnClickYes();
        Test.WaitForScene(QoConfig.SCENE_HOME);

        Assert.Equal("tok-2", Me.Instance.Token);
        // The query carries tok-2 from the sign-in reply, not the stored tok-1.
        Assert.Equal(folder + "common?token=tok-2", Server.Requests.Last().RawUrl);
        Assert.Single(Server.Requests, r => r.Path.EndsWith(QoVersionCheck.VERSION_CHECK_JSON, StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(App.Paths.PersistentDataPath, QoVersionCheck.VERSION_CHECK_JSON)));
    }
}
