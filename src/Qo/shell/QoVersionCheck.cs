using System.Collections;
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Web;

namespace Qo;

// The gate every start passes twice: before sign-in it reads the asset-version record, checks the
// application version against it and loads the text sheets; after sign-in it fetches the bundles that are
// new or changed and stores the record as the device's list.
public partial class QoVersionCheck : Behaviour
{
    public const string VERSION_CHECK_JSON = "quorel_assets_version_check.json";
    public const string ERROR_QUIT_MESSAGE = "에셋 다운로드 실패. 앱을 종료하고 다시 시작해주세요.";
    public const string ERROR_QUIT_MESSAGE_EN = "The training content could not be downloaded. Please close the application and start it again.";
    public const string RETRY = "Retry";
    public const string UPDATE_MESSAGE_KO = "앱을 최신버전으로 업데이트해주세요.";
    public const string UPDATE_MESSAGE_EN = "Please update the application to the latest version.";
    public const string PLATFORM = "Android";
    public static readonly string[] REMOVE_LIST = ["ppe_level d", "ppe_sprite_data", "ppe_video_data"];

    // Store page of the application: the prefix and the package identifier are deployment settings.
    public static string STORE_ADDRESS = "market://details?id=";
    public static string PACKAGE_IDENTIFIER = "";

    public Image? m_Progress;
    public Text? m_DescUI;
    public GameObject? m_ProgressUI;
    public GameObject? m_LoadingCircleUI;

    public List<string> m_Updated = [];
    public QoAssetsInfo? m_ServerData;
    public string m_LocalAssetPath = "";
    public string SERVER_PATH = "";
    public string m_ClientVersion = "";

    // Set once the check has given up with a message; nothing else may start after that.
    private bool m_Stopped;

    public bool IsStopped => m_Stopped;

    protected override void Start()
    {
        ShowBusy(true);
        m_ClientVersion = ClientVersionOf(gameObject.App.Device.AppVersion);
        SetServerUrl();

        var shared = QoUtil.GetSharedData();
        if (!string.IsNullOrEmpty(Me.Instance.Email) && shared.GetData(QoConfig.VERSION_CHECK) is QoAssetsInfo record)
        {
            m_ServerData = record;
            CheckAssetBundle(QoConfig.SCENE_HOME);
        }
        else
        {
            StartCoroutine(DownLoadAssetInfo());
        }
    }

    // The asset server keeps one folder per version of three parts: 1.2.3.45 is served from 1.2.3.
    public static string ClientVersionOf(string? appVersion)
    {
        string version = appVersion ?? "";
        string[] parts = version.Split('.');
        return parts.Length > 3 ? string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", parts[0], parts[1], parts[2]) : version;
    }

    public void SetServerUrl()
    {
        m_LocalAssetPath = gameObject.App.Paths.PersistentDataPath;
        SERVER_PATH = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/", QoConfig.WWW_ASSET_SERVER, m_ClientVersion, PLATFORM);
    }

    public IEnumerator DownLoadAssetInfo()
    {
        if (m_Progress) m_Progress!.fillAmount = 0f;
        SetDesc("");
        var download = AssetDownload.Get(SERVER_PATH + VERSION_CHECK_JSON);
        while (!download.IsDone)
        {
            if (m_Progress) m_Progress!.fillAmount = download.Progress;
            yield return null;
        }
        if (m_Progress) m_Progress!.fillAmount = 1f;

        if (download.IsNetworkError)
        {
            // No reply at all (a silent or absent server) is worth another try; a wrong reply is not.
            Log.Error($"asset-version record: {download.Error}");
            ShowBusy(false);
            PrepareStartUpTexts();
            QoUtil.ShowAlertPopup(LocalizationManager.Localize("NetworkErrorMent"), AlertPopup.AlertType.Yes, RETRY, _ =>
            {
                if (!this || m_Stopped) return;
                ShowBusy(true);
                StartCoroutine(DownLoadAssetInfo());
            });
            yield break;
        }
        string text = download.IsSuccess ? download.Text : "";
        if (string.IsNullOrEmpty(text))
        {
            Log.Error($"asset-version record: no reply text ({download.Error ?? "HTTP " + download.StatusCode.ToString(CultureInfo.InvariantCulture)})");
            ErrorQuit();
            yield break;
        }
        // An error page or a cut-off file would otherwise leave the scene standing with nothing happening.
        var record = QoJson.Deserialize<QoAssetsInfo>(text);
        if (record == null || record.list == null)
        {
            Log.Error("asset-version record: the reply is not a readable record");
            ErrorQuit();
            yield break;
        }
        m_ServerData = record;
        var shared = QoUtil.GetSharedData();
        shared.SaveServerDataByte(download.Data);
        shared.SetData(QoConfig.VERSION_CHECK, record);

        if (CheckAppVesrion(record.target_version, gameObject.App.Device.AppVersion)) LoadLocalize();
    }

    public bool CheckAppVesrion(string serverVersion, string appVersion)
    {
        int a = GetVesionFloat(appVersion);
        int b = GetVesionFloat(serverVersion);
        if (!string.IsNullOrEmpty(serverVersion) && (appVersion ?? "").Contains(serverVersion, StringComparison.Ordinal)) return true;

        if (a > b)
        {
            // The application is newer than the live record, so it is a build under test. The switch happens
            // once: a test server whose record fails again would otherwise be asked for ever.
            if (string.IsNullOrEmpty(QoConfig.WWW_TEST_ASSET_SERVER) || QoConfig.WWW_ASSET_SERVER == QoConfig.WWW_TEST_ASSET_SERVER)
            {
                Log.Error($"application {appVersion} is newer than the record ({serverVersion}) of the test asset server too");
                ErrorQuit();
                return false;
            }
            Log.Info($"application {appVersion} is newer than the record ({serverVersion}); using the test asset server");
            QoConfig.WWW_ASSET_SERVER = QoConfig.WWW_TEST_ASSET_SERVER;
            SetServerUrl();
            StartCoroutine(DownLoadAssetInfo());
            return false;
        }

        bool korean = string.Equals(LocalizationManager.DeviceLanguageCode, "ko", StringComparison.OrdinalIgnoreCase);
        ShowBusy(false);
        QoUtil.ShowAlertPopup(korean ? UPDATE_MESSAGE_KO : UPDATE_MESSAGE_EN, AlertPopup.AlertType.Yes, QoConfig.CONFIRM,
            _ => OpenStorePage());
        return false;
    }

    // A version of fewer than two parts has no number to compare; it counts as 0, the oldest there is.
    public static int GetVesionFloat(string? version)
    {
        if (string.IsNullOrEmpty(version)) return 0;
        string[] parts = version.Split('.');
        if (parts.Length < 2) return 0;
        string joined = parts.Length > 3 ? parts[0] + parts[1] + parts[2] : parts[0] + parts[1];
        return QoUtil.StrToInt(joined);
    }

    public void LoadLocalize()
    {
        var record = m_ServerData!;
        LocalizationManager.LocalizationSetting(record.localization_url, record.localization_sheets, () =>
        {
            if (this) HttpUi.OpenScene(QoConfig.SCENE_LOGIN);
        });
    }

    public static void OpenStorePage()
    {
        string address = STORE_ADDRESS + PACKAGE_IDENTIFIER;
        if (!SystemBrowser.Open(address)) Log.Warning("the store page could not be opened here");
    }

    // The learner is told before the application ends, so a failed start never looks like a crash.
    public void ErrorQuit()
    {
        if (m_Stopped) return;
        m_Stopped = true;
        StopAllCoroutines();
        if (m_LoadingCircleUI) m_LoadingCircleUI!.SetActive(false);
        if (m_ProgressUI) m_ProgressUI!.SetActive(false);
        var app = gameObject.App;
        PrepareStartUpTexts();
        QoUtil.ShowAlertPopup(ErrorQuitMessage, AlertPopup.AlertType.Yes, QoConfig.CONFIRM, _ => app.Quit());
    }

    // The start-up failure message in the language of the run.
    public static string ErrorQuitMessage => LocalizationManager.Language == "Korean" ? ERROR_QUIT_MESSAGE : ERROR_QUIT_MESSAGE_EN;

    // A start that fails before the worksheets are read still labels its popups, in the run's language.
    private static void PrepareStartUpTexts()
    {
        LocalizationManager.UseBuiltInTexts();
        LocalizationManager.AutoLanguage();
    }

    // Entry of a hosting web page: hands a sign-in reply's data to the opening page.
    public void WebGLLogin(string data) => QoUtil.GetSharedData().SetData(Intro.WEBGL_LOGIN_DATA, data);

    private void ShowBusy(bool busy)
    {
        if (m_LoadingCircleUI) m_LoadingCircleUI!.SetActive(busy);
        if (m_ProgressUI) m_ProgressUI!.SetActive(!busy);
    }

    private void SetDesc(string text)
    {
        if (m_DescUI) m_DescUI!.text = text;
    }
}
