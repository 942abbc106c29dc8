/*
 * Holds the state of the settings panel and moves between its pages. Enabling the panel reloads
 * the switches from stored preferences, closes what was left open and ends on the learner's own
 * page; disabling it stops the web view and hides the popups that live outside the panel. The
 * pages read the signed-in user from Me, and changes go from a handler to Me and the server. The
 * rollback helper shared by the profile and consent handlers restores the old value when a change
 * is refused.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Web;

namespace Qo;

// The settings panel of the home page: the learner's own page (profile, consent, password, sign-out, deletion)
// and the application settings (sound switches, language, version, documents).
public sealed partial class Settings : Behaviour, CustomInputField.IReceiver
{
    /// <summary>
    /// Sliding time of the pages opened by GoNextPage and closed by GoBackPage; the password pages
    /// use their own value below.
    /// </summary>
    public const float PAGE_TIME = 0.2f;
    public const float PASSWORD_PAGE_TIME = 0.25f;

    public Text? m_HomeNickname;
    public QoToggle2? m_mPageToggle;
    public GameObject? m_Page;
    public Text? m_EmailText;
    public Text? m_NickmameText;
    public Text? m_SchoolText;
    public Text? m_JobTypeText;
    public Text? m_DepartmentText;
    public ToggleController? m_MarketingUI;
    public GameObject? m_EnterPwUI;
    public CustomInputField? m_EnterPWInput;
    public QoButton? m_EnterPWOKbtn;
    /// <summary>
    /// The flag fields carry a choice from the opening of a dialog to its answer: this one for the
    /// password page, m_IPFlag for the edit popup and m_ToggleFlag for the list popup.
    /// </summary>
    public int m_EnterPwFlag;
    public GameObject? m_ChangePwUI;
    public CustomInputField? m_ChangePWInput;
    public CustomInputField? m_ChangePWInput2;
    public QoButton? m_ChangePWOKbtn;
    public QoToggle2? m_AppSettingToggle;
    public GameObject? m_AppSettingPage;
    public ToggleController? m_BGMToggle;
    public ToggleController? m_EffectToggle;
    public ToggleController? m_AlermToggle;
    public Text? m_SelectLanguage;
    public GameObject? m_WebviewUI;
    public Text? m_WebViewTitle;
    public QoWebView? m_WebView;
    public GameObject? m_InputPopup;
    public Text? m_IPTitle;
    public CustomInputField? m_IPInput;
    public QoButton? m_IPButton;
    public int m_IPFlag;
    public QoTogglePopup? m_TogglePopup;
    public int m_ToggleFlag;
    public Text? m_AppVerText;

    private static SharedData Shared => QoUtil.GetSharedData();

    protected override void OnEnable() => InitSetting();

    // Leaving the panel (another tab) takes its popups with it.
    protected override void OnDisable()
    {
        Back();
        HideInputPopup();
        if (m_TogglePopup != null) m_TogglePopup.gameObject.SetActive(false);
    }

    /// <summary>
    /// Pages are hidden first and MyPageInit shows the learner's page last, so the panel opens
    /// there whatever was in view when it was left.
    /// </summary>
    public void InitSetting()
    {
        // The stored level is 0 when a switch is on, so equality with 0 means on and any other
        // level means off.
        SetSwitch(m_BGMToggle, Shared.GetPlayerPrefabFloat(QoConfig.AUDIO_BGM) == 0f);
        SetSwitch(m_EffectToggle, Shared.GetPlayerPrefabFloat(QoConfig.AUDIO_EFFECT) == 0f);
        SetSwitch(m_AlermToggle, Shared.GetPlayerPrefabFloat(QoConfig.ALERM_SETTING) == 0f);
        if (m_SelectLanguage != null) m_SelectLanguage.text = LocalizationManager.Localize("SelectLanguage");
        ShowVersion();
        m_Page?.SetActive(false);
        m_AppSettingPage?.SetActive(false);
        m_WebviewUI?.SetActive(false);
        m_EnterPwUI?.SetActive(false);
        m_ChangePwUI?.SetActive(false);
        if (m_WebView != null)
        {
            m_WebView.Stop();
            m_WebView.Hide();
            m_WebView.FrameOwnRect();
        }
        MyPageInit();
    }

    /// <summary>
    /// Stops and hides the web view for both ways out of a document: leaving the panel (OnDisable)
    /// and closing the viewer page (GoBackPage).
    /// </summary>
    public void Back()
    {
        if (m_WebView == null) return;
        m_WebView.Stop();
        m_WebView.showOnLoaded = false;
        m_WebView.Hide();
    }

    private void ShowVersion()
    {
        if (m_AppVerText != null) m_AppVerText.text = LocalizationManager.Localize("Setting.AppVer") + " " + App.Current.Device.AppVersion;
    }

    private static void SetSwitch(ToggleController? toggle, bool on)
    {
        if (toggle != null) toggle.SetState(on);
    }

    public void MyPageInit()
    {
        var me = Me.Instance;
        // Set just when it is off, because the tab's own handler calls this method when it turns
        // on; a call that comes from the tab leaves the toggle alone.
        if (m_mPageToggle != null && !m_mPageToggle.isOn) m_mPageToggle.isOn = true;
        Show(m_EmailText, me.Email);
        Show(m_NickmameText, me.NickName);
        Show(m_SchoolText, me.Company);
        Show(m_JobTypeText, LocalizationManager.Localize(me.JobType));
        ShowDepartment(me.Department);
        // Consent is stored as a number; any value above 0 counts as given.
        SetSwitch(m_MarketingUI, me.MarketingConsent > 0);
        m_AppSettingPage?.SetActive(false);
        m_Page?.SetActive(true);
    }

    /// <summary>
    /// An empty or null department shows the localized "None" at half opacity. A filled one sets
    /// the opacity back to 1, so the label does not stay dim after an edit.
    /// </summary>
    private void ShowDepartment(string department)
    {
        if (m_DepartmentText == null) return;
        bool none = string.IsNullOrEmpty(department);
        m_DepartmentText.text = none ? LocalizationManager.Localize("None") : department;
        var c = m_DepartmentText.color;
        m_DepartmentText.color = new Color(c.r, c.g, c.b, none ? 0.5f : 1f);
    }

    public void ShowAppSettings()
    {
        if (m_AppSettingToggle != null && !m_AppSettingToggle.isOn) m_AppSettingToggle.isOn = true;
        m_Page?.SetActive(false);
        m_AppSettingPage?.SetActive(true);
    }

    public void GoNextPage(GameObject page)
    {
        // The learner's page is refilled from Me before it slides in.
        if (page == m_Page) MyPageInit();
        gameObject.SetActive(true);
        // Comes after the panel's own activation: if the panel was inactive, that step runs
        // InitSetting, which hides the pages, and the requested page would be hidden with them.
        page.SetActive(true);
        StartCoroutine(QoUtil.OverNextPageAnim(PAGE_TIME, true, QoUi.Rect(gameObject), QoUi.Rect(page), true));
    }

    public void GoBackPage(GameObject page)
    {
        if (page == m_WebviewUI) Back();
        StartCoroutine(QoUtil.OverNextPageAnim(PAGE_TIME, false, QoUi.Rect(gameObject), QoUi.Rect(page), true));
    }

    public void SetWebView(string document)
    {
        if (m_WebView == null || m_WebviewUI == null) return;
        // The helper opens the document in the given view and page and returns the title for the
        // header.
        string title = QoUtil.SetWebView(m_WebView, m_WebviewUI, document);
        if (m_WebViewTitle != null) m_WebViewTitle.text = title;
    }

    // ---- switches

    public void SetVoice(bool on) => QoUtil.GetSoundManager().SetMixerVolumeOn(QoConfig.AUDIO_VOICE, on);

    public void SetBGMSound(bool on) => QoUtil.GetSoundManager().SetMixerVolumeOn(QoConfig.AUDIO_BGM, on);

    public void SetEffectSound(bool on) => QoUtil.GetSoundManager().SetMixerVolumeOn(QoConfig.AUDIO_EFFECT, on);

    // Stored like the sound switches (0 = on) so that the switch shows what the learner chose when the page opens again.
    public void SetAlerm(bool on) => Shared.SetPlayerPrefabFloat(QoConfig.ALERM_SETTING, on ? QoSoundManager.LEVEL_ON : QoSoundManager.LEVEL_OFF);

    public void ClickMarketing(bool on)
    {
        var me = Me.Instance;
        // Read before the request goes out, because the rollback needs the exact old number and
        // not just whether it was above 0.
        long before = me.MarketingConsent;
        me.SetMarketingTime(on, response => RollBackIfRefused(response, () =>
        {
            me.MarketingConsent = before;
            SetSwitch(m_MarketingUI, before > 0);
        }));
        if (on) QoUtil.ShowMarketingPopup();
    }

    // A change the server refused is taken back on the page and in the signed-in user, and the learner is told
    // why; a change that got no reply at all is left as shown (the network alert has said so).
    private void RollBackIfRefused(Api.Response response, Action rollBack)
    {
        if (response.statusCode == 200 || !this) return;
        rollBack();
        HttpUi.ShowYesAlert(RefusalText(response), null);
    }

    /// <summary>
    /// Picks the first text that is not empty: the translation of errMsg, then errMsg as the server
    /// sent it, then the general failure message. With no errMsg the lookup is skipped and the
    /// general message is used.
    /// </summary>
    private static string RefusalText(Api.Response response)
    {
        string text = string.IsNullOrEmpty(response.errMsg) ? "" : LocalizationManager.Localize(response.errMsg);
        if (string.IsNullOrEmpty(text)) text = response.errMsg;
        return string.IsNullOrEmpty(text) ? LocalizationManager.Localize("Setting.UpdateFail") : text;
    }

    /// <summary>
    /// Lets callers set a label without checking whether it has been built; a null label is
    /// skipped.
    /// </summary>
    private static void Show(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
