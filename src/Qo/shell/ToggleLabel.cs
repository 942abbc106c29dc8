using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The text beside a check box: tapping it ticks the box as tapping the box does.
public sealed class ToggleLabel : Behaviour, IPointerClickHandler
{
    public QoToggle2? m_Toggle;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_Toggle == null || !m_Toggle.IsInteractable()) return;
        m_Toggle.isOn = !m_Toggle.isOn;
    }
}
