using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo;

// The settings panel of the home page: the learner's own page and the application settings.
public sealed partial class Settings : Behaviour
{
    public Text? m_HomeNickname;
    public QoToggle2? m_mPageToggle;
    public GameObject? m_Page;
    public Text? m_EmailText;
    public Text? m_NickmameText;
    public Text? m_SchoolText;
    public Text? m_JobTypeText;
    public Text? m_DepartmentText;
    public ToggleController? m_MarketingUI;
    public QoToggle2? m_AppSettingToggle;
    public GameObject? m_AppSettingPage;
    public ToggleController? m_BGMToggle;
    public ToggleController? m_EffectToggle;
    public ToggleController? m_AlermToggle;
    public Text? m_SelectLanguage;
    public Text? m_AppVerText;

    private static SharedData Shared => QoUtil.GetSharedData();

    protected override void OnEnable() => InitSetting();

    public void InitSetting()
    {
        SetSwitch(m_BGMToggle, Shared.GetPlayerPrefabFloat(QoConfig.AUDIO_BGM) == 0f);
        SetSwitch(m_EffectToggle, Shared.GetPlayerPrefabFloat(QoConfig.AUDIO_EFFECT) == 0f);
        SetSwitch(m_AlermToggle, Shared.GetPlayerPrefabFloat(QoConfig.ALERM_SETTING) == 0f);
        if (m_SelectLanguage != null) m_SelectLanguage.text = LocalizationManager.Localize("SelectLanguage");
        ShowVersion();
        MyPageInit();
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
        if (m_mPageToggle != null && !m_mPageToggle.isOn) m_mPageToggle.isOn = true;
        Show(m_EmailText, me.Email);
        Show(m_NickmameText, me.NickName);
        Show(m_SchoolText, me.Company);
        Show(m_JobTypeText, LocalizationManager.Localize(me.JobType));
        if (m_DepartmentText != null)
        {
            m_DepartmentText.text = string.IsNullOrEmpty(me.Department) ? LocalizationManager.Localize("None") : me.Department;
            if (!string.IsNullOrEmpty(me.Department)) m_DepartmentText.color = Opaque(m_DepartmentText.color);
        }
        SetSwitch(m_MarketingUI, me.MarketingConsent > 0);
        m_Page?.SetActive(true);
        m_AppSettingPage?.SetActive(false);
    }

    public void ShowAppSettings()
    {
        if (m_AppSettingToggle != null && !m_AppSettingToggle.isOn) m_AppSettingToggle.isOn = true;
        m_Page?.SetActive(false);
        m_AppSettingPage?.SetActive(true);
    }

    private static Color Opaque(Color c) => new(c.r, c.g, c.b, 1f);

    private static void Show(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
