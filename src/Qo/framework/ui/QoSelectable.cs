using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// What the styled button and toggle share: the three painted parts (border, background, content) and their
// colours in the four states. Each state is a triple of border, background and content colour.
public abstract class QoSelectable : Selectable
{
    public Image? m_Border;
    public Image? m_BG;
    public Text? m_Text;
    public Image?[]? m_Icon;
    public bool m_IsPointEnter;

    public Color m_NormalBorderColor = QoConfig.COLOR_GRAYD8;
    public Color m_MouseOverBorderColor = QoConfig.COLOR_GRAYD8;
    public Color m_SelectBorderColor = QoConfig.COLOR_GRAYD8;
    public Color m_DisableBorderColor = QoConfig.COLOR_GRAYD8;

    public Color m_NormalColor = Color.white;
    public Color m_MouseOverColor = QoConfig.COLOR_LIGHTBLUE;
    public Color m_SelectColor = QoConfig.COLOR_LIGHTBLUE;
    public Color m_DisableColor = QoConfig.COLOR_GRAYD8;

    public Color m_NormalTextColor = Color.black;
    public Color m_MouseOverTextColor = Color.white;
    public Color m_SelectTextColor = Color.white;
    public Color m_DisableTextColor = QoConfig.COLOR_GRAY;

    protected QoSelectable() => transition = SelectableTransition.None;

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetButton(Color border, Color background, Color content)
    {
        if (m_Border) m_Border!.color = border;
        if (m_BG) m_BG!.color = background;
        if (m_Text) m_Text!.color = content;
        if (m_Icon is null) return;
        foreach (var icon in m_Icon)
            if (icon) icon!.color = content;
    }

    public void SetStates(QoStyle.States states)
    {
        (m_NormalBorderColor, m_NormalColor, m_NormalTextColor) = states.Normal;
        (m_MouseOverBorderColor, m_MouseOverColor, m_MouseOverTextColor) = states.MouseOver;
        (m_SelectBorderColor, m_SelectColor, m_SelectTextColor) = states.Select;
        (m_DisableBorderColor, m_DisableColor, m_DisableTextColor) = states.Disable;
        IsInteractable();
    }

    // A control hidden under the pointer hears no exit; it must not come back looking hovered.
    protected override void OnDisable()
    {
        m_IsPointEnter = false;
        base.OnDisable();
    }

    // Whether enclosing canvas groups let input through as well as the control's own flag.
    protected bool AcceptsInput => base.IsInteractable();

    protected void PaintNormal() => SetButton(m_NormalBorderColor, m_NormalColor, m_NormalTextColor);

    protected void PaintMouseOver() => SetButton(m_MouseOverBorderColor, m_MouseOverColor, m_MouseOverTextColor);

    protected void PaintSelect() => SetButton(m_SelectBorderColor, m_SelectColor, m_SelectTextColor);

    protected void PaintDisable() => SetButton(m_DisableBorderColor, m_DisableColor, m_DisableTextColor);
}
