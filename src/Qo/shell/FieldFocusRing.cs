using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Draws a field's outline in the accent colour while it is being edited, so the learner sees where typing goes.
public sealed class FieldFocusRing : Behaviour
{
    private InputField? m_Input;
    private Image? m_Border;

    public void Set(InputField input, Image border)
    {
        m_Input = input;
        m_Border = border;
    }

    protected override void Update()
    {
        if (m_Input == null || !m_Border) return;
        m_Border!.color = m_Input.isFocused ? QoStyle.Accent : QoStyle.Outline;
    }
}
