/*
 * Reports picks through ToggleChange and marks them through SetAnswer, with the drawing left to
 * ScoreAnswerMarks. SetInit starts a round by clearing marks, unlocking the group and switching
 * the toggles off; SetAnswer ends it by locking the group until the next SetInit.
 */
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro;

// Pupil size, reaction or shape: hands the chosen or released toggle itself to the trainer, and marks by
// position from 0.
public class PupilReflexToggleGroup : QoToggleGroup
{
    public ScoreToggle?[] m_ScoreToggles = [];
    public OnSelectedButtonEvent onButtonEvent = new();
    public OnSelectedEvent onSelectedEvent = new();
    public OnDeselectedButtonEvent onDeselectedButtonEvent = new();
    public GameObject? m_ClickBlock;
    public Text? m_Title;

    protected override void Awake()
    {
        base.Awake();
        CollectScoreToggles();
    }

    // Plain toggles leave the list empty: such a group has nothing to mark.
    public void CollectScoreToggles() =>
        m_ScoreToggles = m_Toggles.Length > 0 && m_Toggles[0] is ScoreToggle ? ScoreAnswerMarks.ScoreTogglesOf(m_Toggles) : [];

    /// <summary>
    /// The base call may flip the toggle back; that inner change reports itself, so the outer one
    /// stops here.
    /// </summary>
    public override void ToggleChange(QoToggle2 toggle)
    {
        bool state = toggle.isOn;
        base.ToggleChange(toggle);
        if (toggle.isOn != state) return;
        if (toggle.isOn)
        {
            if (onSelectedEvent.ListenerCount > 0) onSelectedEvent.Invoke(toggle);
        }
        else if (onDeselectedButtonEvent.ListenerCount > 0)
        {
            onDeselectedButtonEvent.Invoke(toggle);
        }
    }

    public void SetInit() => SetInitChangeBorder(ScoreAnswerMarks.INIT_BORDER_WIDTH);

    /// <summary>
    /// Resets first, or the new pick would be cleared too. An index outside the toggles leaves none
    /// picked.
    /// </summary>
    public void SetInit(int index)
    {
        SetInit();
        if (index >= 0 && index < m_Toggles.Length && m_Toggles[index]) m_Toggles[index]!.isOn = true;
    }

    public void SetInitChangeBorder(int _borderWidth)
    {
        ScoreAnswerMarks.ResetTitleAndBlock(m_Title, m_ClickBlock);
        foreach (var toggle in m_ScoreToggles)
            toggle?.SetInit(_borderWidth);
        ScoreAnswerMarks.SwitchAllOff(this);
    }

    public void SetAllToggleOff() => ScoreAnswerMarks.SwitchAllOff(this);

    /// <summary>
    /// Switching the pick on can notify listeners. Equal positions count as right just within the
    /// list: with three toggles, 3 and 3 or -1 and -1 give false.
    /// </summary>
    public bool SetAnswer(int answer, int selected)
    {
        m_ClickBlock?.SetActive(true);
        var pick = selected >= 0 && selected < m_Toggles.Length ? m_Toggles[selected] : null;
        if (pick) pick!.isOn = true;
        bool equal = answer == selected && answer >= 0 && answer < m_Toggles.Length;
        ScoreAnswerMarks.ShowResultTitle(m_Title, equal);
        ScoreAnswerMarks.Mark(m_ScoreToggles, answer, selected, equal);
        return equal;
    }
}
