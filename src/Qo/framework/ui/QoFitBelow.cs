using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Grows a card to hold a list that hangs from its top edge, so a list popup fits any number of choices.
public sealed class QoFitBelow : Behaviour, IUiLayout
{
    private RectTransform? m_List;
    private float m_Top;
    private float m_Bottom;

    public void Set(RectTransform list, float top, float bottom)
    {
        m_List = list;
        m_Top = top;
        m_Bottom = bottom;
    }

    public void ApplyLayout()
    {
        if (m_List is null || m_List.IsDestroyed || transform is not RectTransform card) return;
        float listHeight = LayoutUtility.GetPreferredSize(m_List, 1);
        card.sizeDelta = card.sizeDelta with { Y = m_Top + listHeight + m_Bottom };
    }
}
