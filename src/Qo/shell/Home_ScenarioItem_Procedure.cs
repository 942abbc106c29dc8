using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo;

// The IV and blood-draw tiles: the server's practice patients in a list, each row starting the trainer with
// that patient.
public abstract class Home_ScenarioItem_Procedure : Home_ScenarioItem
{
    public const string ROW_TEMPLATE = "ScenarioItem_PatientList";
    public const string PRACTICE = "Practice";
    public const string ICU = "ICU";

    public GameObject? m_PatientListUI;
    public Transform? m_PatientList;

    protected abstract string ListType { get; }

    protected override void OnEnable()
    {
        if (m_PatientListUI != null) m_PatientListUI.SetActive(false);
    }

    public void ShowList()
    {
        SetList();
        m_PatientListUI?.SetActive(true);
    }

    // The first child of the list is its fixed header; rows follow it and are fetched once.
    public void SetList()
    {
        if (m_PatientList == null || m_PatientList.childCount > 1) return;
        Api.GetScenarioDataList(ListType, response =>
        {
            if (response.statusCode != 200 || !this || m_PatientList == null || m_PatientList.childCount > 1) return;
            var list = QoJson.Deserialize<ScenarioLists_IV>(response.ToString());
            foreach (var entry in list?.data ?? [])
            {
                if (entry == null) continue;
                var row = App.Current.Templates.Instantiate(ROW_TEMPLATE, m_PatientList).GetComponent<Home_ScenarioItem_PatientList>();
                row?.SetItem(entry, StartGame);
            }
        });
    }

    public abstract void StartGame(string id);
}
