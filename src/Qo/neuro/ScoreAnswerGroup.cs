using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro;

// A group of score toggles that reports the chosen score as a number and marks itself against the right
// answer. Positions count from 1 and 0 means the last toggle (the verbal "T").
public abstract class ScoreAnswerGroup : QoToggleGroup
{
    public ScoreToggle?[] m_ScoreToggles = [];
    public OnScoreChangeEvent onChangeEvent = new();
    public GameObject? m_ClickBlock;
    public Text? m_Title;

    // What the group reports when no toggle is on.
    protected abstract int ClearedScore { get; }

    protected override void Awake()
    {
        base.Awake();
        CollectScoreToggles();
    }

    // Builders that fill the toggle list after creation call this again.
    public void CollectScoreToggles() => m_ScoreToggles = ScoreAnswerMarks.ScoreTogglesOf(m_Toggles);

    public override void ToggleChange(QoToggle2 toggle)
    {
        bool state = toggle.isOn;
        base.ToggleChange(toggle);
        // A toggle the group switched back on has already been reported by that inner change.
        if (toggle.isOn != state) return;
        if (onChangeEvent.ListenerCount == 0) return;
        if (!toggle.isOn && IsAnyToggleOn()) return;
        onChangeEvent.Invoke(toggle.isOn ? QoUtil.StrToInt(GetSelectedText()) : ClearedScore);
    }

    public virtual void SetInit()
    {
        ScoreAnswerMarks.ResetTitleAndBlock(m_Title, m_ClickBlock);
        foreach (var toggle in m_ScoreToggles)
            toggle?.SetInit(ScoreAnswerMarks.INIT_BORDER_WIDTH);
        ScoreAnswerMarks.SwitchAllOff(this);
    }

    public bool SetAnswer(int answer, int selected)
    {
        m_ClickBlock?.SetActive(true);
        bool equal = answer == selected && Position(answer) >= 0;
        if (MarksTitle) ScoreAnswerMarks.ShowResultTitle(m_Title, equal);
        ScoreAnswerMarks.Mark(m_ScoreToggles, Position(answer), Position(selected), equal);
        return equal;
    }

    protected virtual bool MarksTitle => true;

    // -1 for a value no toggle stands for.
    private int Position(int value)
    {
        int position = value == 0 ? m_ScoreToggles.Length - 1 : value - 1;
        return position >= 0 && position < m_ScoreToggles.Length ? position : -1;
    }
}
