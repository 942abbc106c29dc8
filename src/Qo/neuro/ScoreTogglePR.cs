/*
 * Draws an answer toggle whose frame, label size and wrong-mark picture follow its state. Awake
 * records the frame's starting colour, SetInit returns to it, OnChange resizes the label, and
 * SetResult leaves the marking to ScoreToggle.Mark, passing callbacks for the icon and font size.
 */
using Qo.Engine.Ui;

namespace Qo.Neuro;

// The answer toggle with an image for its wrong mark and fixed font sizes; kept beside ScoreToggle for scenes
// that draw the mark as a picture.
public class ScoreTogglePR : QoToggle2
{
    public const float NORMAL_FONT_SIZE = 24f;
    public const float SELECT_FONT_SIZE = 32f;
    public const int BORDER_WIDTH = 4;

    public Image? m_AnswerBorder;
    public Image? m_WrongIcon;
    public Qo.Engine.Color m_OriginColor;

    protected override void Awake()
    {
        base.Awake();
        // Read here because SetInit and SetResult both need the frame's unmarked colour; a toggle
        // with no border object takes the normal border colour instead.
        m_OriginColor = m_Border ? m_Border!.color : m_NormalBorderColor;
    }

    public void SetInit()
    {
        if (m_Border)
        {
            m_Border!.gameObject.SetActive(true);
            m_Border.borderWidth = BORDER_WIDTH;
            m_Border.color = m_OriginColor;
        }
        if (m_AnswerBorder) m_AnswerBorder!.gameObject.SetActive(false);
        if (m_WrongIcon) m_WrongIcon!.gameObject.SetActive(false);
        if (m_Text) m_Text!.fontSize = NORMAL_FONT_SIZE;
    }

    public override void OnChange(bool isOn)
    {
        base.OnChange(isOn);
        if (m_Text) m_Text!.fontSize = isOn ? SELECT_FONT_SIZE : NORMAL_FONT_SIZE;
    }

    public void SetResult(bool collect) =>
        ScoreToggle.Mark(this, m_AnswerBorder, m_OriginColor, collect, on => m_WrongIcon?.gameObject.SetActive(on), size =>
        {
            if (m_Text) m_Text!.fontSize = size;
        });
}
