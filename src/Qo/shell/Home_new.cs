/*
 * Runs the state of the home page: Start calls HomeInit, which resets the shared selection, builds
 * the course tiles once, selects the home tab and hides the panels. For a signed-in learner it
 * then either offers to resume a locally saved triage or opens the evaluation of the trainer just
 * left. After that the tab toggles drive the page through the click methods, and SetTab changes
 * the selection from code. The tab methods share m_IsLogin, which HomeInit derives from the e-mail
 * in Me.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Web;

namespace Qo;

// The page of "2_Home": course tiles, the scenario page of a course, and the records, notices and settings
// tabs. After a trainer it opens that trainer's evaluation once, from the "PreScene" the loader left.
public sealed partial class Home_new : QoPage
{
    public const string LOGIN_REQUIRED = "로그인이 필요한 기능입니다.";
    public const string SAVEDATA_MENT = "Game.SavedataMent";

    public Text? m_Nickname;
    public QoToggle2? m_HomeToggle;
    public QoToggle2? m_StatusToggle;
    public QoToggle2? m_AlarmToggle;
    public QoToggle2? m_SettingToggle;
    public Transform? m_CourseListContents;
    public Home_ScenarioMenu? m_ScenarioUI;
    public InfoPopup? m_InfoPopup;
    public Dictionary<string, Home_CourseMenuItem> m_CourseLists = new(StringComparer.Ordinal);
    public QoPage? m_StatusUI_New;
    public IHomeRecords? m_Records;
    public NoticePopup? m_NoticePopup;
    public Settings? m_Settings;
    public bool m_IsSaveData;
    public bool m_IsLogin;
    public bool m_CourseInit;

    private static SharedData Shared => QoUtil.GetSharedData();

    protected override void Start() => HomeInit();

    public void HomeInit()
    {
        var me = Me.Instance;
        m_IsLogin = !string.IsNullOrEmpty(me.Email);
        Shared.SetData(QoConfig.SELECTED_MAP, "");
        Shared.SetData(QoConfig.SELECTED_TRIAGETYPE, "");
        CourseInit();
        m_Records?.SetInit();
        // SetTab does nothing when the home tab is already on, so its handler cannot be relied on
        // to close the panels; HideAll is called directly.
        SetTab(m_HomeToggle, true);
        HideAll();
        if (m_Nickname != null) m_Nickname.text = me.NickName;
        // Without an e-mail in Me neither the saved triage nor the evaluation is looked at, and
        // "PreScene" stays in the shared data.
        if (!m_IsLogin) return;

        if (Shared.GetTriageData_Local())
        {
            m_IsSaveData = true;
            // The upload is started before the question is asked, so it does not depend on the
            // answer; "no" then deletes the local copy and "yes" loads the play scene.
            Shared.UploadScenarioData(SharedData.STATE_PAUSE);
            HttpUi.ShowAlert(LocalizationManager.Localize(SAVEDATA_MENT), HttpUi.ALERT_YES_OR_NO, QoConfig.OK, yes =>
            {
                m_IsSaveData = false;
                if (yes) Loading.LoadScene(QoConfig.SCENE_PLAY);
                else Shared.DeleteTriageData_Local();
            });
            return;
        }
        OpenEvaluation();
    }

    // The evaluation of the trainer just played, once: "PreScene" is consumed whatever it held.
    private void OpenEvaluation()
    {
        string? preScene = Shared.GetData(QoConfig.PRE_SCENE_NAME) as string;
        Shared.RemoveData(QoConfig.PRE_SCENE_NAME);
        (string type, ScenarioData? record, int casualties) = Evaluated(preScene);
        if (record == null || casualties == 0) return;
        // Order matters: selecting the tab can run ClickStatusToggle and with it ShowStatusUI, so
        // the evaluation is opened last. ShowRecords covers the case where the tab was already on.
        SetTab(m_StatusToggle, true);
        ShowRecords(true);
        m_Records?.ShowEvaluationUI(type, record);
    }

    /// <summary>
    /// Maps the scene just left to its scenario type, record and casualty count. An unknown scene,
    /// a missing record or a count of 0 makes OpenEvaluation return without opening anything.
    /// </summary>
    private static (string Type, ScenarioData? Record, int Casualties) Evaluated(string? preScene)
    {
        switch (preScene)
        {
            case QoConfig.SCENE_PLAY:
            {
                // The triage record counts only while SCENARIO_ID is set; removing the id here
                // keeps the same play from being evaluated twice.
                if (Shared.GetData(QoConfig.SCENARIO_ID) == null) return ("", null, 0);
                Shared.RemoveData(QoConfig.SCENARIO_ID);
                var triage = Shared.GetScenarioData<ScenarioData_Triage>();
                return (QoConfig.SCENARIO_TYPE_TRIAGE, triage, Shared.GetMyParticipant_Triage()?.evaluation?.casualties_count ?? 0);
            }
            case QoConfig.SCENE_GCS:
                return Neuro(QoConfig.SCENARIO_TYPE_GCS, Shared.GetScenarioData<ScenarioData_GCS>());
            case QoConfig.SCENE_PUPIL_REFLEX:
                return Neuro(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, Shared.GetScenarioData<ScenarioData_PupilReflex>());
            case QoConfig.SCENE_MOTOR_POWER:
                return Neuro(QoConfig.SCENARIO_TYPE_MOTOR_POWER, Shared.GetScenarioData<ScenarioData_Motor>());
            case QoConfig.SCENE_IV_INJECTION:
            case QoConfig.SCENE_BLOOD_DRAW:
            {
                // Both scenes share one record type and differ only in the type string; the count
                // is on the record itself, not on a participant.
                var iv = Shared.GetScenarioData<ScenarioData_IV>();
                string type = preScene == QoConfig.SCENE_IV_INJECTION ? QoConfig.SCENARIO_TYPE_IV_INJECTION : QoConfig.SCENARIO_TYPE_BLOOD_DRAW;
                return (type, iv, iv?.casualties_count ?? 0);
            }
            default:
                return ("", null, 0);
        }
    }

    /// <summary>
    /// Reads the count from the learner's own participant entry; a missing record, participant or
    /// evaluation gives 0.
    /// </summary>
    private static (string, ScenarioData?, int) Neuro(string type, ScenarioData? record) =>
        (type, record, QoUtil.GetMyParticipant(record?.participants)?.evaluation?.casualties_count ?? 0);

    private void HideAll()
    {
        ShowRecords(false);
        m_ScenarioUI?.SetActive(false);
        m_NoticePopup?.gameObject.SetActive(false);
        m_Settings?.gameObject.SetActive(false);
        m_StatusToggle?.gameObject.SetActive(m_IsLogin);
    }

    private void ShowRecords(bool on) => m_StatusUI_New?.SetActive(on);

    /// <summary>
    /// Assigns only on a real change, so selecting the current tab does not raise its change event
    /// again.
    /// </summary>
    private static void SetTab(QoToggle2? toggle, bool on)
    {
        if (toggle != null && toggle.isOn != on) toggle.isOn = on;
    }

    // ---- tabs

    // The home page shows again under a closed panel: its tab is the chosen one.
    public void ShowHomeTab() => SetTab(m_HomeToggle, true);

    public void ClickHomeToggle(bool on)
    {
        if (!on) return;
        HideAll();
        if (m_Nickname != null) m_Nickname.text = Me.Instance.NickName;
    }

    // Without a signed-in user the tab only explains itself; the home tab stays the chosen one.
    private bool NeedsLogin(bool on)
    {
        if (m_IsLogin) return false;
        // The alert belongs to the "on" event alone. When SetTab makes the group turn this tab
        // off, the handler comes back with false, and that call returns true without a second
        // alert.
        if (on)
        {
            HttpUi.ShowYesAlert(LOGIN_REQUIRED, null);
            SetTab(m_HomeToggle, true);
        }
        return true;
    }

    public void ClickStatusToggle(bool on)
    {
        if (NeedsLogin(on)) return;
        SetActive(true);
        if (on && m_StatusUI_New != null)
        {
            GoNextPage(m_StatusUI_New, PageAnimType.None, false);
            m_Records?.ShowStatusUI();
        }
        ShowRecords(on);
    }

    public void ClickAlarmToggle(bool on)
    {
        if (NeedsLogin(on)) return;
        SetActive(true);
        if (on) SetNoticeList();
        else m_NoticePopup?.gameObject.SetActive(false);
    }

    public void ClickUserToggle(bool on)
    {
        if (!on || m_Settings == null) return;
        // Selecting the tab can run ClickSettingToggle, which shows the app settings, so
        // MyPageInit must follow it. SetActive also covers a tab that was already on.
        SetTab(m_SettingToggle, true);
        m_Settings.gameObject.SetActive(true);
        m_Settings.MyPageInit();
    }

    public void ClickSettingToggle(bool on)
    {
        if (m_Settings == null) return;
        m_Settings.gameObject.SetActive(on);
        if (on) m_Settings.ShowAppSettings();
    }

    public void SetNoticeList()
    {
        Api.GetNoticeList(response =>
        {
            // The answer may come after the page is destroyed, hence the test of this; a failed or
            // empty answer leaves the popup as it was.
            if (response.statusCode != 200 || response.data == null || !this) return;
            var list = QoJson.Deserialize<NoticeLists>(response.data.ToJsonString());
            m_NoticePopup?.ShowPopup(list?.notifications ?? []);
        });
    }

    // ---- courses

    private void CourseInit()
    {
        if (m_CourseInit) return;
        foreach (string key in ShellAssets.CourseList(Shared))
        {
            if (m_CourseListContents == null || m_CourseLists.ContainsKey(key)) continue;
            // The number of tiles so far is the new tile's index: 0, 1, 2. Repeated keys are
            // skipped above, so they leave no gap.
            var tile = HomeCatalog.CourseTile(key, m_CourseListContents, m_CourseLists.Count);
            m_CourseLists[key] = tile;
            tile.SetItem(key, true, ClickCourse, ShowInfo);
            m_ScenarioUI?.SetData(key);
        }
        m_CourseInit = true;
    }

    public void ClickCourse(string key, bool active)
    {
        if (m_ScenarioUI == null) return;
        m_ScenarioUI.ShowScenario(key);
        GoNextPage(m_ScenarioUI, PageAnimType.None, false);
    }

    public void ShowInfo(string key, bool active)
    {
        // A course key needs four texts: for a key "X" they are "Home.X", "Home.XMent",
        // "Home.XAdvisoryAgency" and "Home.XAdvisoryAgencyLink".
        m_InfoPopup?.ShowPopup(
            LocalizationManager.Localize("Home." + key),
            LocalizationManager.Localize("Home." + key + "Ment"),
            LocalizationManager.Localize("Home." + key + "AdvisoryAgency"),
            LocalizationManager.Localize("Home." + key + "AdvisoryAgencyLink"));
    }
}
