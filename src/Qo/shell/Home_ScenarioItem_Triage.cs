/*
 * Offers a button per play type and requests a scenario from the server when one is clicked.
 * SetData copies the course values and creates the buttons through m_ListPrefab, which must be
 * assigned beforehand together with m_ListContents. A click brings the type to StartTriageGame,
 * which has TriageRequest turn it into a request and loads the play scene once a successful answer
 * arrives. Map, type and scenario are left in the shared data for it.
 */
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo;

// The triage tile: one button per play type; the scenario is created here, before the loader runs.
public sealed class Home_ScenarioItem_Triage : Home_ScenarioItem
{
    public const string FIX = "Fix";

    public Transform? m_ListContents;
    public Func<Transform, Home_ScenarioItem_Triage_PlayItem>? m_ListPrefab;
    public string m_Accident = "";
    public string m_Location = "";
    public string m_Map = "";
    public string[] m_TriageType = [];

    public void SetData(Course_Triage data)
    {
        m_ScenarioType = QoConfig.SCENARIO_TYPE_TRIAGE;
        m_Accident = data.accident ?? "";
        m_Location = data.location ?? "";
        m_Map = data.map ?? "";
        m_TriageType = data.triage_type ?? [];
        // Each call appends buttons and removes none, so a tile is to be filled once.
        if (m_ListContents != null && m_ListPrefab != null)
            foreach (string type in m_TriageType) m_ListPrefab(m_ListContents).SetItem(type, StartTriageGame);
        SetThumbnail("thumbnail_triage_" + m_Map);
        SetTexts("Accident." + m_Accident, "Desc." + m_Accident + "." + m_Location);
    }

    // "Fix" in a play type asks for the fixed patient set; the rest of the type names the protocol.
    public static RequestScenarioClass TriageRequest(string type, string accident, string location, string map, out string storedType)
    {
        bool random = true;
        if (type.Contains(FIX, StringComparison.Ordinal))
        {
            // The marker is cut out before the type is stored: "START Fix" gives random = false
            // and "START ", with the blank kept.
            type = type.Replace(FIX, "", StringComparison.Ordinal);
            random = false;
        }
        storedType = type;
        var me = Me.Instance;
        // Method and global sorting are found by case-sensitive search in the type; one without
        // the SALT name is requested as START.
        return new RequestScenarioClass
        {
            single_mode = true,
            location = location,
            accident = accident,
            random = random,
            map_name = map,
            participants =
            [
                new Participant
                {
                    user_email = me.Email,
                    nickname = me.NickName,
                    role = "",
                    global_sorting = type.Contains(QoConfig.GLOBAL_SORTING, StringComparison.Ordinal),
                    triage_method = type.Contains(QoConfig.TRIAGE_SALT, StringComparison.Ordinal) ? QoConfig.TRIAGE_SALT : QoConfig.TRIAGE_START,
                    level = 10,
                },
            ],
            clientver = App.Current.Device.AppVersion,
            deviceos = App.Current.Device.OperatingSystem,
        };
    }

    public void StartTriageGame(string type)
    {
        var request = TriageRequest(type, m_Accident, m_Location, m_Map, out string stored);
        Shared.SetData(QoConfig.SELECTED_MAP, m_Map);
        Shared.SetData(QoConfig.SELECTED_TRIAGETYPE, stored);
        HttpUi.LoadingOn(true);
        Api.GetScenarioData(request, response =>
        {
            if (response.statusCode == 200)
            {
                // Stored before the load, so the scenario is in place when the scene starts.
                Shared.SetScenarioData<ScenarioData_Triage>(response.data?.ToJsonString());
                Loading.LoadScene(QoConfig.SCENE_PLAY);
                return;
            }
            // Any other status shows the response's error message, and answering the alert opens
            // the home scene.
            HttpUi.ShowYesAlert(response.errMsg, _ => HttpUi.OpenScene(QoConfig.SCENE_HOME));
        });
    }
}
