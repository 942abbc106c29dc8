using Qo.Model;

namespace Qo;

// The PPE tile: the cloth type of the course and a wearing and a removing start.
public sealed class Home_ScenarioItem_PPE : Home_ScenarioItem
{
    public string m_Cloth_type = "";
    public QoButton? m_WearingBtn;
    public QoButton? m_RemovingBtn;

    public void SetData(Course_PPE data)
    {
        m_ScenarioType = QoConfig.SCENARIO_TYPE_PPE;
        m_Cloth_type = data.cloth_type ?? "";
        SetThumbnail("thumbnail_ppe_" + m_Cloth_type);
        SetTexts("Menu.PPE." + m_Cloth_type + ".Title", "Menu.PPE." + m_Cloth_type + ".Desc");
    }

    public void StartPPE(string playType)
    {
        Shared.SetData(QoConfig.SELECTED_PPE_ClOTH_TYPE, m_Cloth_type);
        Shared.SetData(QoConfig.SELECTED_PPE_PLAY_TYPE, playType);
        Loading.LoadScene(QoConfig.SCENE_PPE);
    }
}
