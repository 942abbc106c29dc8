using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro;

// An answer toggle that marks itself once the answer is checked: the right answer framed in the right colour,
// the learner's wrong pick crossed out, a missed right answer framed and enlarged in the wrong colour.
public class ScoreToggle : QoToggle2
{
    public const float MARK_FONT_SIZE = 32f;

    public Image? m_AnswerBorder;
    public GameObject? m_WrongIcon;
    public Color m_OriginColor;
    public float m_NormalFontSize = 24f;
    public float m_SelectFontSize = 32f;

    protected override void Awake()
    {
        base.Awake();
        m_OriginColor = m_Border ? m_Border!.color : m_NormalBorderColor;
    }

    public void SetInit(int _borderWidth)
    {
        if (m_Border)
        {
            m_Border!.gameObject.SetActive(true);
            m_Border.borderWidth = _borderWidth;
            m_Border.color = m_OriginColor;
        }
        if (m_AnswerBorder) m_AnswerBorder!.gameObject.SetActive(false);
        m_WrongIcon?.SetActive(false);
        SetFontSize(m_NormalFontSize);
    }

    public override void OnChange(bool isOn)
    {
        base.OnChange(isOn);
        SetFontSize(isOn ? m_SelectFontSize : m_NormalFontSize);
    }

    public void SetResult(bool collect)
    {
        if (collect)
        {
            if (m_Border) m_Border!.gameObject.SetActive(false);
            ShowAnswerBorder(QoConfig.COLOR_GCS_COLLECT_COLOR);
            return;
        }
        if (isOn)
        {
            m_WrongIcon?.SetActive(true);
            if (m_Border)
            {
                m_Border!.borderWidth = 0;
                m_Border.color = m_OriginColor;
            }
            return;
        }
        SetFontSize(MARK_FONT_SIZE);
        if (m_Text) m_Text!.color = QoConfig.COLOR_GCS_WRONG_COLOR;
        if (m_Border) m_Border!.gameObject.SetActive(false);
        ShowAnswerBorder(QoConfig.COLOR_GCS_WRONG_COLOR);
    }

    private void ShowAnswerBorder(Color color)
    {
        if (!m_AnswerBorder) return;
        m_AnswerBorder!.gameObject.SetActive(true);
        m_AnswerBorder.color = color;
    }

    private void SetFontSize(float size)
    {
        if (!m_Text) return;
        m_Text!.fontSize = size;
        if (m_Text.resizeTextForBestFit) m_Text.resizeTextMaxSize = size;
    }
}
