using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The single-choice list popup (language, job type): picking a choice closes it and reports the choice.
public class QoTogglePopup : Behaviour
{
    public const float DENSE_ROW_HEIGHT = 70f;

    public QoToggle2? m_TogglePrefab;
    public Transform? m_ToggleParent;
    public QoToggleGroup? m_ToggleGroup;
    public Text? m_Title;
    public Action<string>? m_ExitAction;

    public void ShowPopup(string title, string[] entries, string selected, bool localize, Action<string> callback)
    {
        if (m_ToggleParent is null || m_ToggleGroup is null || !m_TogglePrefab) return;
        for (int i = m_ToggleParent.childCount - 1; i >= 1; i--) Destroy(m_ToggleParent.GetChild(i).gameObject);
        if (m_Title) m_Title!.text = title;
        m_ToggleGroup.m_Toggles = new QoToggle2?[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var toggle = Instantiate(m_TogglePrefab!, m_ToggleParent);
            toggle.gameObject.SetActive(true);
            toggle.SetToggle(entries[i], localize);
            toggle.m_Group = m_ToggleGroup;
            m_ToggleGroup.m_Toggles[i] = toggle;
            if (entries[i] == selected) toggle.isOn = true;
            toggle.onChangeEvent?.AddListener(ClickToggle);
            if (entries.Length > 3) toggle.rectTransform.SetSizeWithCurrentAnchors(1, DENSE_ROW_HEIGHT);
        }
        m_ExitAction ??= callback;
        gameObject.SetActive(true);
    }

    public void ClickToggle(bool isOn)
    {
        // Tapping the choice that is already on reports it twice (the group switches it back on); the
        // first report closes the popup and the second is not passed on.
        if (!isOn || !gameObject.activeSelf) return;
        Close();
    }

    public void ExitClick() => Close();

    private void Close()
    {
        m_ExitAction?.Invoke(m_ToggleGroup ? m_ToggleGroup!.GetSelectedText() : "");
        gameObject.SetActive(false);
    }
}
