using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Grows a card to hold a list that hangs from its top edge, so a list popup fits any number of choices. A card
// kept in the window stops at its bottom edge (less a margin), and the list scrolls inside it instead.
public sealed class QoFitBelow : Behaviour, IUiLayout
{
    private RectTransform? m_List;
    private float m_Top;
    private float m_Bottom;
    private float? m_WindowMargin;

    public void Set(RectTransform list, float top, float bottom, float? windowMargin = null)
    {
        m_List = list;
        m_Top = top;
        m_Bottom = bottom;
        m_WindowMargin = windowMargin;
    }

    public void ApplyLayout()
    {
        if (m_List is null || m_List.IsDestroyed || transform is not RectTransform card) return;
        float height = m_Top + LayoutUtility.GetPreferredSize(m_List, 1) + m_Bottom;
        if (m_WindowMargin is { } margin)
        {
            var onScreen = card.ScreenRectYDown;
            float scale = card.rect.width > 0 ? onScreen.width / card.rect.width : 0;
            if (scale > 0) height = MathF.Max(0, MathF.Min(height, (gameObject.App.ScreenHeight - onScreen.y - margin) / scale));
        }
        card.sizeDelta = card.sizeDelta with { Y = height };
    }
}
