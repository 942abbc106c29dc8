/*
 * Keeps one item per course key on one page; SetData must have added a course before ShowScenario
 * can reveal it.
 */
using Qo.Engine;

namespace Qo;

// The scenario page: the launch tiles of one course at a time.
public sealed class Home_ScenarioMenu : QoPage
{
    public Dictionary<string, GameObject> m_ScenarioList = new(StringComparer.Ordinal);
    public Transform? m_ListContents;

    public void SetData(string courseKey)
    {
        if (m_ListContents == null || m_ScenarioList.ContainsKey(courseKey)) return;
        m_ScenarioList[courseKey] = HomeCatalog.CourseItem(courseKey, m_ListContents);
    }

    public void ShowScenario(string courseKey)
    {
        // A key that was not added before hides every item, and the page still opens.
        foreach (var (key, item) in m_ScenarioList) item.SetActive(key == courseKey);
        SetActive(true);
    }

    public void Back() => GoBackPage();
}
