using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// A list that opens downwards from its top edge: as tall as its rows, but never past the bottom of the window,
// where the rest scrolls inside it.
public sealed class QoDropdownFit : Behaviour, IUiLayout
{
    private RectTransform? m_Rows;
    private float m_Padding;
    private float m_Margin;

    public void Set(RectTransform rows, float padding, float margin)
    {
        m_Rows = rows;
        m_Padding = padding;
        m_Margin = margin;
    }

    public void ApplyLayout()
    {
        if (m_Rows is null || m_Rows.IsDestroyed || transform is not RectTransform list) return;
        float wanted = LayoutUtility.GetPreferredSize(m_Rows, 1) + (2 * m_Padding);
        var onScreen = list.ScreenRectYDown;
        float scale = list.rect.width > 0 ? onScreen.width / list.rect.width : 1f;
        float room = scale > 0 ? (gameObject.App.ScreenHeight - onScreen.y - m_Margin) / scale : wanted;
        list.sizeDelta = list.sizeDelta with { Y = MathF.Max(0, MathF.Min(wanted, room)) };
    }
}
