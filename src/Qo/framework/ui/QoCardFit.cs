using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Sizes a popup card to its message: the card grows with the number of lines (and, for a toast, with the
// length of its one line), so short and long messages both sit with even margins.
public sealed class QoCardFit : Behaviour, IUiLayout
{
    private const float MAX_WIDTH = 1280f;

    private Text? m_Message;
    private float m_Top;
    private float m_Side;
    private float m_Bottom;
    private float m_MinHeight;
    private bool m_GrowWidth;

    public void Set(Text message, float top, float side, float bottom, float minHeight, bool growWidth = false)
    {
        m_Message = message;
        m_Top = top;
        m_Side = side;
        m_Bottom = bottom;
        m_MinHeight = minHeight;
        m_GrowWidth = growWidth;
    }

    public void ApplyLayout()
    {
        if (!m_Message || transform is not RectTransform card) return;
        var size = card.sizeDelta;
        if (m_GrowWidth)
            size.X = Math.Clamp(m_Message!.preferredWidth + 2 * m_Side, QoStyle.ToastWidth * 0.6f, MAX_WIDTH);
        float textHeight = m_Message!.GetPreferredHeight(size.X - 2 * m_Side);
        size.Y = Math.Max(m_MinHeight, m_Top + textHeight + m_Bottom);
        card.sizeDelta = size;
        QoUi.TopBand(m_Message.gameObject, m_GrowWidth ? (size.Y - textHeight) / 2 : m_Top, textHeight, m_Side, m_Side);
    }
}
