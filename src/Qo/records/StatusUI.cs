/*
 * Lists record rows and opens the evaluation page of the one clicked. SetList clears the rows and
 * asks the server; OnList builds new rows and applies the course filter through ClickTab, which
 * only shows or hides rows that exist. A click goes to ClickListItem, which fetches the full
 * record; Open then puts it on a page that GetEvaluationUI creates once per type and caches, while
 * a running triage goes through Resume to the play scene. SetInit must fill the course names and
 * the course map before ClickTab can filter by them.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo.Records;

// The records tab: the learner's training records as the server lists them, filtered by course, each opening the
// evaluation page of its trainer (a running triage offers to carry on instead).
public class StatusUI : QoPage, IHomeRecords
{
    public const string EVALUATION_TEMPLATE = "EvaluationUI_";

    public bool m_Init;
    public string m_ListPrefab = "";
    public Transform? m_ListContents;
    public GameObject? m_EmptyNotice;
    public QoToggle2? m_TabAll;
    public QoToggleGroup? m_TabListContents;
    public List<StatusListItem>? m_StatusList;
    /// <summary>
    /// Same order as the tabs but one behind, because toggle 0 is m_TabAll: course 0 belongs to
    /// toggle 1.
    /// </summary>
    public string[] m_CourseNameList = [];
    public Dictionary<string, List<string>> m_CourseInfo = new(StringComparer.Ordinal);
    public Transform? m_EvaluationParents;
    public Dictionary<string, EvaluationUI> m_EvaluationUIs = new(StringComparer.Ordinal);

    private static SharedData Shared => QoUtil.GetSharedData();

    /// <summary>
    /// Runs its body once; a second pass would clone every course tab again.
    /// </summary>
    public void SetInit()
    {
        if (m_Init) return;
        m_CourseNameList = [.. ShellAssets.CourseList(Shared)];
        if (m_TabListContents != null && m_TabAll != null)
        {
            var toggles = new List<QoToggle2?> { m_TabAll };
            m_TabAll.m_Group = m_TabListContents;
            foreach (string course in m_CourseNameList)
            {
                var clone = EngineObject.Instantiate(m_TabAll.gameObject, m_TabListContents.transform).GetComponent<QoToggle2>()!;
                clone.name = "Tab_" + course;
                clone.m_Group = m_TabListContents;
                clone.value = course;
                clone.m_IsOn = false;
                // A new event leaves ClickTab as the only listener of the clone.
                clone.onChangeEvent = new();
                clone.onChangeEvent.AddListener(ClickTab);
                ShellUi.Localize(clone, "Status." + course);
                toggles.Add(clone);
            }
            m_TabListContents.m_Toggles = [.. toggles];
        }
        SetCourseInfo();
        m_Init = true;
    }

    public void SetCourseInfo()
    {
        // Course name to the scenario types its tab shows. A course missing here gets a tab that
        // matches no row.
        m_CourseInfo = new(StringComparer.Ordinal)
        {
            ["triage"] = [QoConfig.SCENARIO_TYPE_TRIAGE],
            ["ppe"] = [QoConfig.SCENARIO_TYPE_PPE],
            ["neurological_assessment"] = [QoConfig.SCENARIO_TYPE_GCS, QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, QoConfig.SCENARIO_TYPE_MOTOR_POWER],
            ["medication"] = [QoConfig.SCENARIO_TYPE_IV_INJECTION],
            ["diagnostic_test"] = [QoConfig.SCENARIO_TYPE_BLOOD_DRAW],
        };
    }

    /// <summary>
    /// The old rows go before the request is sent, so they are not on show while the reply is
    /// awaited.
    /// </summary>
    public void SetList()
    {
        SetInit();
        m_StatusList ??= [];
        RemoveRows();
        Api.GetStatusList(OnList);
    }

    // Rows are children 1 and up; child 0 stays.
    private void RemoveRows()
    {
        // Counting down keeps the remaining indexes valid when a destroyed child leaves the parent
        // at once.
        if (m_ListContents != null)
            for (int i = m_ListContents.childCount - 1; i >= 1; i--)
                EngineObject.Destroy(m_ListContents.GetChild(i).gameObject);
        m_StatusList?.Clear();
    }

    private void OnList(Api.Response response)
    {
        // The reply can arrive after the page has been destroyed.
        if (!this) return;
        if (response.statusCode != 200 || response.data == null)
        {
            m_EmptyNotice?.SetActive(true);
            return;
        }
        var lists = QoJson.Deserialize<StatusLists>(response.data.ToJsonString());
        // Each reply replaces what an earlier one listed, so a tab opened twice lists every record once.
        m_StatusList ??= [];
        RemoveRows();
        if (m_ListContents != null && !string.IsNullOrEmpty(m_ListPrefab))
        {
            foreach (var record in lists?.educations ?? [])
            {
                if (record == null) continue;
                var row = gameObject.App.Templates.Instantiate(m_ListPrefab, m_ListContents);
                var item = row.GetComponent<StatusListItem>();
                // An empty result from SetItem means the record is not to be listed, so the row
                // just made for it is destroyed.
                if (item == null || item.SetItem(record, ClickListItem).Length == 0)
                {
                    EngineObject.Destroy(row);
                    continue;
                }
                m_StatusList.Add(item);
            }
        }
        if (m_TabAll != null)
        {
            // A new list goes back to m_TabAll. If that tab is already on, ClickTab is called
            // directly to filter the new rows and update the empty notice.
            if (m_TabAll.isOn) ClickTab(true);
            else m_TabAll.isOn = true;
        }
        else
        {
            ClickTab(true);
        }
        if (m_ListContents != null) m_ListContents.localPosition = System.Numerics.Vector3.Zero;
    }

    public void ShowStatusUI()
    {
        // The cache can hold pages that were destroyed meanwhile, hence the test before each is
        // hidden.
        foreach (var page in m_EvaluationUIs.Values)
            if (page) page.gameObject.SetActive(false);
        SetList();
        SetActive(true);
    }

    public void ShowEvaluationUI(string scenarioType, ScenarioData record)
    {
        SetInit();
        var page = GetEvaluationUI(scenarioType);
        page?.SetData(record);
        // ShowStatusUI hides every cached evaluation page, this one included, so GoNextPage has to
        // come after it. Without a page the list alone is shown.
        ShowStatusUI();
        if (page != null) GoNextPage(page, PageAnimType.None, false);
    }

    public EvaluationUI? GetEvaluationUI(string type)
    {
        // A cached page that has been destroyed fails the second test, and a new one takes its
        // place in the dictionary.
        if (m_EvaluationUIs.TryGetValue(type, out var cached) && cached) return cached;
        string name = EVALUATION_TEMPLATE + type;
        var templates = gameObject.App.Templates;
        if (!templates.Has(name))
        {
            Log.Warning($"no evaluation page for '{type}'");
            return null;
        }
        var page = templates.Instantiate(name, m_EvaluationParents ?? transform).GetComponent<EvaluationUI>();
        if (page == null) return null;
        page.gameObject.SetActive(false);
        m_EvaluationUIs[type] = page;
        return page;
    }

    public void ClickTab(bool on)
    {
        // A change of tab can report both the tab going off and the one coming on; only the latter
        // filters.
        if (!on) return;
        var rows = m_StatusList ?? [];
        int k = m_TabListContents?.GetToggleOnIdx() ?? 0;
        // Index 0 is m_TabAll; a missing group or a negative index is treated the same way and
        // shows every row.
        if (k <= 0)
        {
            foreach (var row in rows) row.gameObject.SetActive(true);
            m_EmptyNotice?.SetActive(rows.Count == 0);
            return;
        }
        // Tab 3 reads course 2. An index past the names gives "", which matches no types, so all
        // rows are hidden and the notice appears.
        string course = k - 1 < m_CourseNameList.Length ? m_CourseNameList[k - 1] : "";
        var types = m_CourseInfo.GetValueOrDefault(course) ?? [];
        int shown = 0;
        foreach (var row in rows)
        {
            bool show = types.Contains(row.m_ScenarioType);
            row.gameObject.SetActive(show);
            if (show) shown++;
        }
        m_EmptyNotice?.SetActive(shown == 0);
    }

    public void ClickListItem(string type, string id, bool playing)
    {
        switch (type)
        {
            case QoConfig.SCENARIO_TYPE_PPE:
                // The count is fixed at 1, so a PPE record never gets the empty-data alert, and
                // the scenario id stays in the shared data.
                Api.GetPPResultEData(id, response => Open<PPE_ResultData>(type, response, _ => 1, keepScenarioId: true));
                break;
            case QoConfig.SCENARIO_TYPE_IV_INJECTION:
            case QoConfig.SCENARIO_TYPE_BLOOD_DRAW:
                Api.GetIVScenarioData(id, response => Open<ScenarioData_IV>(type, response, r => r.casualties_count));
                break;
            // The guard sends a running triage to the question first; a finished one falls to the
            // next case.
            case QoConfig.SCENARIO_TYPE_TRIAGE when playing:
                HttpUi.ShowAlert(LocalizationManager.Localize("Status.Startment"), HttpUi.ALERT_YES_OR_NO, QoConfig.OK, yes =>
                {
                    if (!yes) return;
                    Api.GetScenarioData(id, Resume);
                });
                break;
            case QoConfig.SCENARIO_TYPE_TRIAGE:
                Api.GetScenarioData(id, response => Open<ScenarioData_Triage>(type, response, Casualties));
                break;
            default:
                Api.GetScenarioData(id, response => Open<ScenarioData>(type, response, Casualties));
                break;
        }
    }

    /// <summary>
    /// Reads the first participant only; a missing participant or evaluation gives 0, which Open
    /// answers with the empty-data alert.
    /// </summary>
    private static int Casualties(ScenarioData record) => record.participants is { Length: > 0 } p ? p[0]?.evaluation?.casualties_count ?? 0 : 0;

    private static void Resume(Api.Response response)
    {
        if (response.statusCode != 200 || response.data == null) return;
        // The record is put in the shared data before the play scene is loaded.
        Shared.SetScenarioData<ScenarioData_Triage>(response.data.ToJsonString());
        Loading.LoadScene(QoConfig.SCENE_PLAY);
    }

    private void Open<T>(string type, Api.Response response, Func<T, int> casualties, bool keepScenarioId = false) where T : class
    {
        if (!this || response.statusCode != 200 || response.data == null) return;
        // This happens before the record is parsed, so the id is removed even when no page opens
        // afterwards.
        if (!keepScenarioId) Shared.RemoveData(QoConfig.SCENARIO_ID);
        var record = QoJson.Deserialize<T>(response.data.ToJsonString());
        if (record == null) return;
        if (casualties(record) == 0)
        {
            HttpUi.ShowAlert(LocalizationManager.Localize("Evaluation.EmptydataMent"), HttpUi.ALERT_YES, QoConfig.CONFIRM, null);
            return;
        }
        // The page is looked up only once the record is known to hold something, so an empty one
        // does not create a page.
        var page = GetEvaluationUI(type);
        if (page == null) return;
        page.SetData(record);
        GoNextPage(page, PageAnimType.Over, false);
    }
}
