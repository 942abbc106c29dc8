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

    public void SetResult(bool collect) => Mark(this, m_AnswerBorder, m_OriginColor, collect, on => m_WrongIcon?.SetActive(on), SetFontSize);

    // The three marks, shared with ScoreTogglePR: right, the learner's wrong pick, the right answer missed.
    internal static void Mark(QoToggle2 toggle, Image? answerBorder, Color origin, bool collect, Action<bool> showWrong, Action<float> setFontSize)
    {
        var border = toggle.m_Border;
        if (collect)
        {
            if (border) border!.gameObject.SetActive(false);
            ShowAnswerBorder(answerBorder, QoConfig.COLOR_GCS_COLLECT_COLOR);
            return;
        }
        if (toggle.isOn)
        {
            showWrong(true);
            if (border)
            {
                border!.borderWidth = 0;
                border.color = origin;
            }
            return;
        }
        setFontSize(MARK_FONT_SIZE);
        if (toggle.m_Text) toggle.m_Text!.color = QoConfig.COLOR_GCS_WRONG_COLOR;
        if (border) border!.gameObject.SetActive(false);
        ShowAnswerBorder(answerBorder, QoConfig.COLOR_GCS_WRONG_COLOR);
    }

    private static void ShowAnswerBorder(Image? answerBorder, Color color)
    {
        if (!answerBorder) return;
        answerBorder!.gameObject.SetActive(true);
        answerBorder.color = color;
    }

    private void SetFontSize(float size)
    {
        if (!m_Text) return;
        m_Text!.fontSize = size;
        if (m_Text.resizeTextForBestFit) m_Text.resizeTextMaxSize = size;
    }
}
