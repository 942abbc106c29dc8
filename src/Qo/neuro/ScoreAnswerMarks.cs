using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro;

// What the three answer groups share when an answer is checked or a patient starts: positions read from the
// record are checked against the toggles, since an answer outside them must mark nothing and count wrong.
internal static class ScoreAnswerMarks
{
    public const int INIT_BORDER_WIDTH = 4;

    public static void Mark(IReadOnlyList<ScoreToggle?> toggles, int answerPosition, int selectedPosition, bool equal)
    {
        var answerToggle = At(toggles, answerPosition);
        if (answerToggle is null) return;
        answerToggle.SetResult(equal);
        if (!equal) At(toggles, selectedPosition)?.SetResult(false);
    }

    public static ScoreToggle? At(IReadOnlyList<ScoreToggle?> toggles, int position) =>
        position >= 0 && position < toggles.Count && toggles[position] ? toggles[position] : null;

    public static void ShowResultTitle(Text? title, bool equal)
    {
        if (title) title!.color = equal ? QoConfig.COLOR_GCS_COLLECT_COLOR : QoConfig.COLOR_GCS_WRONG_COLOR;
    }

    public static void ResetTitleAndBlock(Text? title, GameObject? clickBlock)
    {
        if (title) title!.color = QoConfig.COLOR_GCS_NORMAL_COLOR;
        clickBlock?.SetActive(false);
    }

    public static ScoreToggle?[] ScoreTogglesOf(QoToggle2?[] toggles) => [.. toggles.Select(t => t as ScoreToggle)];

    // Every toggle goes off even in a group that keeps one on; the groups hear each change as usual.
    public static void SwitchAllOff(QoToggleGroup group)
    {
        bool allow = group.m_AllowToggleOff;
        group.m_AllowToggleOff = true;
        try
        {
            foreach (var toggle in group.m_Toggles)
                if (toggle) toggle!.isOn = false;
        }
        finally
        {
            group.m_AllowToggleOff = allow;
        }
    }
}
