using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// What the procedure trainers' popups share: open with fresh callbacks, fill title, body, button and icon,
// and close on the first click after running its action.
public abstract class ProcedureResultPopup : QoResultPopup
{
    public const string STATE_OPEN = OPEN;
    public const string STATE_CLOSE = CLOSE;
    protected const string RED = "f43737";
    protected const string DARK = "333333";
    protected const string BLUE_TEXT = "3C8DF1";
    protected const string GRADE_BLUE = "378af4";

    protected enum Icon
    {
        Unchanged,
        None,
        Success,
        Fail,
        Pencil,
    }

    public Text? m_TopTopText;
    public Text? m_TopText;
    public Text? m_BottmText;

    private bool m_Answered;

    // Hidden, callbacks stored, left button off; returns the list joined for the body.
    protected string Open(OnClick? rightAction, OnClick? leftAction, IReadOnlyList<string>? stringList)
    {
        // A pending hide of an earlier click cannot hide the new content.
        CancelInvoke();
        CancelClose();
        SetInteractable(true);
        gameObject.SetActive(false);
        onRightClick = rightAction;
        onLeftClick = leftAction;
        LeftButton?.SetActive(false);
        return stringList == null ? "" : QoUtil.ConvertStringBuilder([.. stringList.Where(s => !string.IsNullOrEmpty(s))], ", ");
    }

    protected void Shown() => ShowOpened();

    // The grade popups: a shown title (null: the fail title), the whole part of the score in the body.
    protected void ShowGrade(string? title, float score, Color dark)
    {
        bool fail = title == null;
        int whole = (int)Math.Truncate(score);
        Set(fail ? QoConfig.SOUND_FAIL : QoConfig.SOUND_FINISHPOPUP, title ?? K("IV.GAMEOVER.Fail.Title"), QoUtil.HexToColor(fail ? RED : GRADE_BLUE),
            F(fail ? "IV.GAMEOVER.Pass.Upper2" : "IV.GAMEOVER.Pass.Upper", whole), "Game.ViewResult", fail ? Icon.Fail : Icon.Success);
        if (m_BottmText) m_BottmText!.color = dark;
        if (m_TopTopText)
        {
            m_TopTopText!.gameObject.SetActive(true);
            m_TopTopText.text = K("IV.GAMEOVER.Pass.Bottom");
        }
        if (m_LeftBtnText) m_LeftBtnText!.text = K("Exit");
    }

    // null leaves a text, colour or label as it was.
    protected void Set(string sound, string title, Color? titleColor, string? body, string? rightKey, Icon icon)
    {
        QoUtil.GetSoundManager().Play(sound, true, true);
        if (m_TopText)
        {
            m_TopText!.text = title;
            if (titleColor is { } c) m_TopText.color = c;
        }
        if (body != null && m_BottmText) m_BottmText!.text = body;
        if (rightKey != null && m_RIghtBtnText) m_RIghtBtnText!.text = K(rightKey);
        if (icon != Icon.Unchanged) SetIcon(icon);
    }

    protected virtual void SetIcon(Icon icon) => SetIcons(icon == Icon.Success, icon == Icon.Fail);

    // A text without arguments still goes through formatting, so a doubled brace shows as one.
    protected static string K(string key) => LocalizationManager.Localize(key, []);

    protected static string F(string key, params object[] args) => LocalizationManager.Localize(key, args);

    public void RightClick() => Answer(onRightClick);

    public void LeftClick() => Answer(onLeftClick);

    // The first click wins: both buttons stop taking input until the next ShowPopup.
    private void Answer(OnClick? action)
    {
        if (m_Answered) return;
        m_Answered = true;
        SetInteractable(false);
        action?.Invoke();
        // The action may have opened this popup again at once: that content is closed like the rest, so steps
        // open their next popup after a delay or on another instance.
        CloseAfterAnswer();
    }

    private void SetInteractable(bool on)
    {
        m_Answered = !on;
        if (m_RightBtn != null) m_RightBtn.interactable = on;
        if (m_LeftBtn != null) m_LeftBtn.interactable = on;
    }
}
