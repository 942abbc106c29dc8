using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// One play-type button of the triage tile ("START", "SALT + Global Sorting Fix", ...).
public sealed class Home_ScenarioItem_Triage_PlayItem : Behaviour
{
    public Text? m_TriageType;
    public Text? m_InfoText;
    public string m_Type = "";
    public Action<string>? m_OnClick;

    // The label key part: the type without blanks and plus signs ("SALT + Global Sorting" is "SALTGlobalSorting").
    public static string KeyPart(string type) => type.Replace(" ", "", StringComparison.Ordinal).Replace("+", "", StringComparison.Ordinal);

    public void SetItem(string type, Action<string> callback)
    {
        m_Type = type;
        m_OnClick = callback;
        string k = KeyPart(type);
        Home_ScenarioItem.SetKey(m_TriageType, "Menu.Triage.PlayType." + k);
        Home_ScenarioItem.SetKey(m_InfoText, "Menu.Triage.PlayType." + k + ".Desc");
    }

    public void OnClick() => m_OnClick?.Invoke(m_Type);
}
