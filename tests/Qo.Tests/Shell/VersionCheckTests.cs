/*
 * Checks QoVersionCheck, both its static version and diff helpers and the scene it runs, against a
 * local fake server. The scene works in two passes. With no record in Shared it fetches one, reads
 * the worksheets that record names and opens sign-in; with a parsed record in Shared and a
 * signed-in user it compares that record with the one on disk, asks before downloading, and opens
 * home. Tests therefore prepare routes, files and Shared first, then call Open, then wait for a
 * scene or an alert.
 */
using System.Text;
using Qo.Model;
using Qo.Tests.Server;

namespace Qo.Tests.Shell;

public sealed class VersionCheckTests : ClientTestBase
{

    // The worksheets the record names, answered at once and written down.
    private sealed class Sheets : ISheetSource
    {
        public List<string> Read { get; } = [];

        /// <summary>
        /// Notes the request before answering, so Read shows the order of asking. The reply arrives
        /// inside the call, before it returns, and has the same rows whichever sheet is named.
        /// </summary>
        public void ReadWorksheet(string spreadsheetId, string worksheetName, Action<SheetReply> onDone)
        {
            Read.Add(spreadsheetId + "/" + worksheetName);
            onDone(SheetReply.Ok("Key,Korean,English\nVersion.Checking,확인,Checking"));
        }
    }

    private readonly string m_SavedAsset = QoConfig.WWW_ASSET_SERVER;
    private readonly string m_SavedTestAsset = QoConfig.WWW_TEST_ASSET_SERVER;
    private readonly Sheets m_Sheets = new();

    public VersionCheckTests()
    {
        QoConfig.WWW_ASSET_SERVER = Server.BaseUrl.TrimEnd('/');
        QoConfig.WWW_TEST_ASSET_SERVER = "";
        Assets.Parlowen.LocalizationManager.SheetSource = m_Sheets;
        ShellTexts.Load();
    }

    /// <summary>
    /// Needed beyond the constructor's own changes: the switch to the test server overwrites
    /// WWW_ASSET_SERVER while a test runs.
    /// </summary>
    protected override void Restore()
    {
        QoConfig.WWW_ASSET_SERVER = m_SavedAsset;
        QoConfig.WWW_TEST_ASSET_SERVER = m_SavedTestAsset;
    }

    private string DataFolder => App.Paths.PersistentDataPath;
    private string AppVersion => QoVersionCheck.ClientVersionOf(App.Device.AppVersion);
    private string FOLDER => "/" + AppVersion + "/Android/";
    private string RECORD_ROUTE => FOLDER + QoVersionCheck.VERSION_CHECK_JSON;

    /// <summary>
    /// Builds the record's JSON by hand. A bundle ("triage", 1, 10) becomes
    /// {"name":"triage","version":1,"size":10}, and no bundles give an empty list. Values go in
    /// unescaped, so a name must not contain quotes or backslashes.
    /// </summary>
    private static string RecordOf(string target, params (string name, int version, int size)[] bundles) =>
        "{\"target_version\":\"" + target + "\",\"job_list\":[\"Job.Nurse\"],\"localization_url\":\"sheet-id\"," +
        "\"localization_sheets\":[\"Common\",\"Shell\"],\"list\":[" +
        string.Join(",", bundles.Select(b => $"{{\"name\":\"{b.name}\",\"version\":{b.version},\"size\":{b.size}}}")) + "]}";

    /// <summary>
    /// Record() and Record with tuples bind here and target the running version, so the version
    /// check lets them through. Record("0.9.0") binds to the string overload below, which gives
    /// another target and an empty list.
    /// </summary>
    private string Record(params (string name, int version, int size)[] bundles) => RecordOf(AppVersion, bundles);

    private static string Record(string target) => RecordOf(target);

    private static QoAssetsInfo Parse(string json) => QoJson.Deserialize<QoAssetsInfo>(json)!;

    /// <summary>
    /// Loading the scene starts the pass, so whatever the test needs must be in place before this
    /// call. The returned component is kept by some tests and read after the scene has changed.
    /// </summary>
    private QoVersionCheck Open()
    {
        App.Scenes.LoadScene(QoConfig.SCENE_VERSION_CHECK);
        Test.Frames(1);
        return Test.Find<QoVersionCheck>();
    }

    /// <summary>
    /// An alert counts only once its yes button exists and can be pressed, so a test may call
    /// OnClickYes straight away.
    /// </summary>
    private AlertPopup WaitAlert() => Test.WaitFor<AlertPopup>(a => a.m_YesBtn != null && a.m_YesBtn.interactable);

    [Theory]
    [InlineData("1.2.3", 12)]
    [InlineData("1.2", 12)]
    [InlineData("1.10.0", 110)]
    [InlineData("1.2.3.4", 123)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("7", 0)]
    [InlineData("2.0.1.77.3", 201)]
    public void VersionNumbers(string? version, int number) => Assert.Equal(number, QoVersionCheck.GetVesionFloat(version));

    [Theory]
    [InlineData("1.2.3.45", "1.2.3")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2", "1.2")]
    public void ClientVersionKeepsThreeParts(string app, string folder) => Assert.Equal(folder, QoVersionCheck.ClientVersionOf(app));

    [Fact]
    public void DiffTakesNewAndChangedBundlesInServerOrderAndOnlyTheFirstStoredEntry()
    {
        var server = Parse(Record(("triage", 3, 100), ("common", 1, 20), ("ppe", 2, 5), ("new", 1, 7), ("../x", 1, 1)));
        var stored = Parse(Record(("common", 1, 20), ("triage", 4, 100), ("ppe", 1, 5), ("ppe", 2, 5), ("Common", 9, 1)));
        var updated = new List<string>();
        // common has version 1 on both sides and is left out, so its 20 is not counted: 100 + 5 +
        // 7 + 1 = 113.
        int sum = QoVersionCheck.GetUpdated(server, stored, updated);
        // triage: stored is newer, still fetched; ppe: the first stored entry decides; names compare exactly.
        Assert.Equal(["triage", "ppe", "new", "../x"], updated);
        Assert.Equal(113, sum);
        // The diff does not filter names, so ../x is listed above; turning it down is left to this
        // separate check.
        Assert.False(QoResourceBundle.IsSafeBundleName("../x"));
    }

    [Fact]
    public void ASilentAssetServerGivesTheNetworkMessageWithARetryWithinTheSilenceTimeOut()
    {
        // Replaces the app's HTTP clients before the scene opens, with a silence limit of 300 ms
        // so that the wait for the alert stays short.
        using var http = new Web.QoHttpClients(new Web.QoHttpSettings { AssetSilenceTimeout = TimeSpan.FromMilliseconds(300) });
        http.RegisterOn(App);
        using var silent = new TestKit.HostileWebServer(TestKit.HostileWebServer.Mode.Silent);
        QoConfig.WWW_ASSET_SERVER = silent.Host;
        // Drops the texts loaded by the constructor, so the message and button label below cannot
        // come from the dictionary.
        Assets.Parlowen.LocalizationManager.Dictionary.Clear();

        var check = Open();
        var alert = Test.WaitFor<AlertPopup>(a => a.m_YesBtn != null && a.m_YesBtn.interactable, maxFrames: 300);
        Assert.Equal("The network connection is unstable.\nPlease try again in a moment.", alert.m_Text!.text);
        Assert.Equal("Try again", alert.m_YesBtnText!.text);
        // A network failure leaves the check running, unlike an unusable record or a failed
        // bundle, so the yes button can ask again. The count of 2 below is the request that timed
        // out plus the retry.
        Assert.False(check.IsStopped);

        alert.OnClickYes();
        Test.WaitUntil(() => silent.Requests == 2, "the record to be asked for again");
    }

    [Fact]
    public void TheStartUpFailureIsInTheRunsLanguageWithALabelledButtonEvenWithoutWorksheets()
    {
        // Status 200 with a body that is not JSON: the request succeeds and the failure comes from
        // reading the record.
        Server.On("GET", RECORD_ROUTE, 200, "<html>502 Bad Gateway</html>");
        Assets.Parlowen.LocalizationManager.Dictionary.Clear();
        QoUtil.SetLanguage("English");

        Open();
        var failure = Test.WaitFor<AlertPopup>(a => a.m_YesBtn != null && a.m_YesBtn.interactable);
        Assert.Equal(QoVersionCheck.ERROR_QUIT_MESSAGE_EN, failure.m_Text!.text);
        Assert.Equal("OK", failure.m_YesBtnText!.text);
    }

    [Fact]
    public void FirstPassReadsTheRecordAndTheSheetsThenOpensSignIn()
    {
        string record = Record(("triage", 1, 2000));
        Server.On("GET", RECORD_ROUTE, 200, record);
        var check = Open();
        Test.WaitForScene(QoConfig.SCENE_LOGIN);

        Assert.Equal(["sheet-id/Common", "sheet-id/Shell"], m_Sheets.Read);
        Assert.Equal("triage", Assert.IsType<QoAssetsInfo>(Shared.GetData(QoConfig.VERSION_CHECK)).list![0].name);
        // The received bytes are kept next to the parsed record, because the second pass writes
        // them to disk unchanged.
        Assert.Equal(record, Encoding.UTF8.GetString(Shared.GetServerDataByte()!));
        // The first pass never fetches bundles and never writes the stored record.
        Assert.False(File.Exists(Path.Combine(DataFolder, QoVersionCheck.VERSION_CHECK_JSON)));
        Assert.Null(Server.Requests.Single().Header("Authorization"));
        _ = check;
    }

    [Fact]
    public void SecondPassPromptsWithSizeDownloadsInOrderWithTokenAndWritesTheRecordLast()
    {
        string record = Record(("triage", 1, 2000), ("common", 2, 500));
        // Stands for what the first pass leaves behind: the parsed record drives the comparison,
        // and the raw bytes are what ends up in the stored file.
        Shared.SetData(QoConfig.VERSION_CHECK, Parse(record));
        Shared.SaveServerDataByte(Encoding.UTF8.GetBytes(record));
        // The space shows that the token is escaped in the query: "tok 1" is sent as tok%201.
        SignIn(token: "tok 1");
        Me.Instance.Token = "tok 1";
        // A file the record does not name; it must be gone once home is open.
        File.WriteAllBytes(Path.Combine(DataFolder, "ppe_video_data"), [1]);
        Server.On("GET", FOLDER + "triage", _ => new FakeServer.Reply(200, "TRIAGE"));
        // The handler runs when the request arrives, so its check sees the disk at the moment the
        // last bundle is asked for.
        Server.On("GET", FOLDER + "common", _ =>
        {
            // The record must not be on disk before the last bundle is.
            Assert.False(File.Exists(Path.Combine(DataFolder, QoVersionCheck.VERSION_CHECK_JSON)));
            return new FakeServer.Reply(200, "COMMON");
        });

        var check = Open();
        var prompt = WaitAlert();
        Assert.Equal("2.5 MB of training content will be downloaded.\nA Wi-Fi connection is recommended.", prompt.m_Text!.text);
        // Nothing is fetched until yes is pressed, and the record itself is not asked for again.
        Assert.Empty(Server.Requests);
        prompt.OnClickYes();
        Test.WaitForScene(QoConfig.SCENE_HOME);

        Assert.Equal([FOLDER + "triage?token=tok%201", FOLDER + "common?token=tok%201"], Server.Requests.Select(r => r.RawUrl));
        Assert.Equal("TRIAGE", File.ReadAllText(Path.Combine(DataFolder, "triage")));
        Assert.Equal(record, File.ReadAllText(Path.Combine(DataFolder, QoVersionCheck.VERSION_CHECK_JSON)));
        Assert.False(File.Exists(Path.Combine(DataFolder, "ppe_video_data")));
        Assert.Empty(m_Sheets.Read);
        Assert.Equal("Downloading training content (2/2)", check.m_DescUI!.text);
    }

    [Fact]
    public void SecondPassWithNothingChangedOpensHomeAtOnce()
    {
        string record = Record(("triage", 1, 2000));
        // Only the records are compared: the triage bundle is not on disk here, yet the matching
        // version 1 is enough to skip the download.
        File.WriteAllText(Path.Combine(DataFolder, QoVersionCheck.VERSION_CHECK_JSON), record);
        Shared.SetData(QoConfig.VERSION_CHECK, Parse(record));
        SignIn();
        Open();
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Assert.Empty(Server.Requests);
        Assert.Null(App.FindObjectOfType<AlertPopup>());
    }

    [Fact]
    public void EmptyListWithoutStoredRecordOpensHomeWithoutPrompt()
    {
        Shared.SetData(QoConfig.VERSION_CHECK, Parse(Record()));
        SignIn();
        Open();
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Assert.Empty(Server.Requests);
        Assert.Null(App.FindObjectOfType<AlertPopup>());
    }

    [Fact]
    public void UnreadableStoredRecordFetchesEverything()
    {
        string record = Record(("triage", 1, 10));
        // A stored record that cannot be parsed counts as having no entries, so triage is fetched
        // again although a file of that name exists.
        File.WriteAllText(Path.Combine(DataFolder, QoVersionCheck.VERSION_CHECK_JSON), "<html>oops</html>");
        File.WriteAllText(Path.Combine(DataFolder, "triage"), "old");
        Shared.SetData(QoConfig.VERSION_CHECK, Parse(record));
        SignIn();
        var check = Open();
        WaitAlert();
        Assert.Equal(["triage"], check.m_Updated);
    }

    [Fact]
    public void FailedBundleQuitsWithAMessageAndLeavesTheStoredRecordAlone()
    {
        string record = Record(("triage", 1, 10), ("common", 1, 10), ("ppe", 1, 10));
        Shared.SetData(QoConfig.VERSION_CHECK, Parse(record));
        Shared.SaveServerDataByte(Encoding.UTF8.GetBytes(record));
        SignIn();
        Server.On("GET", FOLDER + "triage", 200, "T");
        Server.On("GET", FOLDER + "common", 404, "missing");

        var check = Open();
        WaitAlert().OnClickYes();
        // Waits for the text and not just for an alert, since the download prompt is an AlertPopup
        // too.
        var failure = Test.WaitFor<AlertPopup>(a => a.m_Text!.text == QoVersionCheck.ErrorQuitMessage);
        Assert.True(check.IsStopped);
        // Two requests, triage and the failing common: the first failure ends the run and ppe is
        // never asked for.
        Assert.Equal(2, Server.Requests.Count);
        Assert.False(File.Exists(Path.Combine(DataFolder, QoVersionCheck.VERSION_CHECK_JSON)));
        Assert.Equal(QoConfig.SCENE_VERSION_CHECK, App.Scenes.ActiveScene.name);
        // Stopping does not quit by itself; the application quits only when the alert is
        // confirmed.
        Assert.False(App.QuitRequested);
        failure.OnClickYes();
        Assert.True(App.QuitRequested);
    }

    /// <summary>
    /// Here the download succeeds and the write fails, which must end the same way as a failed
    /// request. If the record were written anyway, the next start would take triage as up to date.
    /// </summary>
    [Fact]
    public void BundleThatCannotBeWrittenKeepsTheRecordUnwritten()
    {
        string record = Record(("triage", 1, 10));
        Shared.SetData(QoConfig.VERSION_CHECK, Parse(record));
        SignIn();
        // A folder in the bundle's place makes the write fail.
        Directory.CreateDirectory(Path.Combine(DataFolder, "triage", "inside"));
        Server.On("GET", FOLDER + "triage", 200, "T");
        var check = Open();
        WaitAlert().OnClickYes();
        Test.WaitFor<AlertPopup>(a => a.m_Text!.text == QoVersionCheck.ErrorQuitMessage);
        Assert.True(check.IsStopped);
        Assert.False(File.Exists(Path.Combine(DataFolder, QoVersionCheck.VERSION_CHECK_JSON)));
    }

    [Fact]
    public void RecordNamingAPathOutsideTheFolderIsRefusedBeforeAnyDownload()
    {
        string record = Record(("triage", 1, 10), ("../x", 1, 10));
        Shared.SetData(QoConfig.VERSION_CHECK, Parse(record));
        SignIn();
        var check = Open();
        // The failure comes without yes being pressed, and one bad name refuses the whole list, so
        // triage is not fetched either.
        Test.WaitFor<AlertPopup>(a => a.m_Text!.text == QoVersionCheck.ErrorQuitMessage);
        Assert.True(check.IsStopped);
        Assert.Empty(Server.Requests);
        Assert.False(File.Exists(Path.Combine(DataFolder, "..", "x")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"target_version\":\"1.0.0\"}")]
    public void EmptyOrUnreadableRecordEndsWithAMessage(string body)
    {
        Server.On("GET", RECORD_ROUTE, 200, body);
        var check = Open();
        Test.WaitFor<AlertPopup>(a => a.m_Text!.text == QoVersionCheck.ErrorQuitMessage);
        Assert.True(check.IsStopped);
        Assert.Null(Shared.GetData(QoConfig.VERSION_CHECK));
        Assert.Empty(m_Sheets.Read);
    }

    [Fact]
    public void NewerApplicationSwitchesToTheTestServerOnlyOnce()
    {
        using var testServer = new FakeServer();
        QoConfig.WWW_TEST_ASSET_SERVER = testServer.BaseUrl.TrimEnd('/');
        // A target below the running version sends the check to the test server, under the same
        // route. That server's 0.9.5 is too low as well, and the check then stops instead of
        // switching again, hence one request on each server.
        Server.On("GET", RECORD_ROUTE, 200, Record("0.9.0"));
        testServer.On("GET", RECORD_ROUTE, 200, Record("0.9.5"));
        var check = Open();
        Test.WaitFor<AlertPopup>(a => a.m_Text!.text == QoVersionCheck.ErrorQuitMessage);
        Assert.True(check.IsStopped);
        Assert.Single(Server.Requests);
        Assert.Single(testServer.Requests);
        Assert.Equal(QoConfig.WWW_TEST_ASSET_SERVER, QoConfig.WWW_ASSET_SERVER);
        Assert.Empty(m_Sheets.Read);
    }

    [Fact]
    public void NewerApplicationGoesOnWithTheTestServersRecord()
    {
        using var testServer = new FakeServer();
        QoConfig.WWW_TEST_ASSET_SERVER = testServer.BaseUrl.TrimEnd('/');
        Server.On("GET", RECORD_ROUTE, 200, Record("0.9.0"));
        testServer.On("GET", RECORD_ROUTE, 200, Record());
        Open();
        Test.WaitForScene(QoConfig.SCENE_LOGIN);
        // Common and Shell, once each: the first server's record is dropped before its worksheets
        // are read.
        Assert.Equal(2, m_Sheets.Read.Count);
    }

    [Theory]
    [InlineData("1.2.3", "1.2.3", true)]
    [InlineData("1.2.3", "1.2.30", true)]
    [InlineData("1.3.0", "1.2.0", false)]
    public void VersionCheckTable(string target, string app, bool passes)
    {
        var check = new Qo.Engine.GameObject("Check").AddComponent<QoVersionCheck>();
        // Disabled before any frame runs, so the component does not begin its own pass and only
        // the call below is tested.
        check.enabled = false;
        Assert.Equal(passes, check.CheckAppVesrion(target, app));
        // Gives an alert time to appear; without these frames the null check for a passing version
        // would prove little.
        Test.Frames(2);
        var alert = App.FindObjectOfType<AlertPopup>();
        if (passes)
        {
            Assert.Null(alert);
            return;
        }
        Assert.Equal(QoVersionCheck.UPDATE_MESSAGE_EN, alert!.m_Text!.text);
        Assert.False(check.IsStopped);
        Assert.Empty(Server.Requests);
    }
}
