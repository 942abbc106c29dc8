using Qo.Engine;

namespace Qo;

// Makes a set of styled toggles single-choice: switching one on switches the others off, and unless
// switching off is allowed, the last toggle that is on cannot be switched off.
public class QoToggleGroup : Behaviour
{
    public QoToggle2?[] m_Toggles = [];
    public bool m_AllowToggleOff;

    public virtual void ToggleChange(QoToggle2 toggle)
    {
        if (toggle.isOn)
        {
            foreach (var other in m_Toggles)
                if (other && other != toggle) other!.isOn = false;
            return;
        }
        if (m_AllowToggleOff) return;
        if (!IsAnyToggleOn()) toggle.isOn = true;
    }

    public string GetSelectedText()
    {
        var selected = GetSelectedQoToggle2();
        if (selected is null) return "";
        if (!string.IsNullOrEmpty(selected.value)) return selected.value;
        return selected.m_Text ? selected.m_Text!.text : "";
    }

    public QoToggle2? GetSelectedQoToggle2()
    {
        int index = GetToggleOnIdx();
        return index < 0 ? null : m_Toggles[index];
    }

    public int GetToggleOnIdx() => Array.FindIndex(m_Toggles, t => t && t!.isOn);

    public bool IsAnyToggleOn() => GetToggleOnIdx() >= 0;

    public void SetAllTogglesOff()
    {
        if (!m_AllowToggleOff) return;
        foreach (var toggle in m_Toggles)
            if (toggle) toggle!.isOn = false;
    }
}
