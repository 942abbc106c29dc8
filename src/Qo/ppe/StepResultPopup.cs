/*
 * Shows one message at a time for the PPE steps. ShowPopup clears what the previous message left
 * behind, stores the two button actions, lets Fill set sound, texts, buttons and icons for the
 * type, and then opens the popup. A click goes through Answer, which runs the stored action and
 * closes the popup unless that action has opened another message on it. The counter m_Shown is how
 * Answer tells the two cases apart.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The start, success and failure message of the PPE steps, with up to two buttons.
public class StepResultPopup : QoResultPopup
{
    public enum PPEPopupType
    {
        WearingStart = 0,
        WearingComplete = 1,
        ToolFailNotEnough = 2,
        ToolFailNoNeed = 3,
        ToolSucceess = 4,
        RemovingStart = 5,
    }

    /// <summary>
    /// Title colour of the two failure messages; the other types use COLOR_BLUE.
    /// </summary>
    private const string FAIL_TEXT_HEX = "4c4c4c";

    public Text? m_TopTopText;
    public Text? m_TopText;
    public Text? m_BottmText;

    public PPEPopupType CurrentType { get; private set; }

    /// <summary>
    /// Goes up by one on each ShowPopup, so a changed value means a newer message has taken over.
    /// </summary>
    private int m_Shown;

    public void ShowPopup(PPEPopupType type, string ppe, OnClick? rightAction, OnClick? leftAction)
    {
        // Cancelled first, so that a close still pending from the last message cannot hide the new
        // one.
        CancelInvoke();
        CancelClose();
        gameObject.SetActive(false);
        // Overwritten even with null, otherwise a button could run the action of an earlier
        // message.
        onRightClick = rightAction;
        onLeftClick = leftAction;
        CurrentType = type;
        m_Shown++;
        var blue = QoConfig.COLOR_BLUE;
        switch (type)
        {
            case PPEPopupType.WearingStart:
                Fill(QoConfig.SOUND_STARTPOPUP, null, L("PPE.Wearing.StartPopup.Title"), L("PPE.Wearing.StartPopup.Desc"), blue, null, "PPE.Btn.Start", 0);
                break;
            case PPEPopupType.RemovingStart:
                Fill(QoConfig.SOUND_STARTPOPUP, null, L("PPE.Removing.StartPopup.Title"), L("PPE.Removing.StartPopup.Desc"), blue, null, "PPE.Btn.Start", 0);
                break;
            case PPEPopupType.WearingComplete:
                // The one type with a line above the title. Its bottom text is empty rather than
                // null, because Fill writes the bottom line in every case and so wipes the old
                // text.
                Fill(QoConfig.SOUND_FINISHPOPUP, L("PPE.Wearing.Complete"), L("PPE.Wearing.Success", ppe), "", blue, "PPE.Btn.TryAgain", "PPE.Btn.GoRemoving", 1);
                break;
            case PPEPopupType.ToolFailNotEnough:
                Fill(QoConfig.SOUND_FAIL, null, L("PPE.Tool.Ment.NotEnough", ppe), L("PPE.Tool.Ment.ThinkAgain"), QoUtil.HexToColor(FAIL_TEXT_HEX),
                    "PPE.Tool.Btn.WatchVideo", "PPE.Tool.Btn.TryAgain", -1);
                break;
            case PPEPopupType.ToolFailNoNeed:
                Fill(QoConfig.SOUND_FAIL, null, L("PPE.Tool.Ment.NoNeed", ppe), L("PPE.Tool.Ment.ThinkAgain"), QoUtil.HexToColor(FAIL_TEXT_HEX),
                    "PPE.Tool.Btn.WatchVideo", "PPE.Tool.Btn.TryAgain", -1);
                break;
            case PPEPopupType.ToolSucceess:
                Fill(QoConfig.SOUND_FINISHPOPUP, null, L("PPE.Tool.Ment.SuccessTitle"), L("PPE.Tool.Ment.Success", ppe), blue, null, "PPE.Tool.Btn.WearPPEs", 1);
                break;
        }
        ShowOpened();
    }

    // topTop and left are null when hidden; icon 1 shows success, -1 failure, 0 neither.
    private void Fill(string sound, string? topTop, string top, string bottom, Color topColor, string? leftKey, string rightKey, int icon)
    {
        QoUtil.GetSoundManager().Play(sound, true, true);
        if (m_TopTopText)
        {
            m_TopTopText!.gameObject.SetActive(topTop != null);
            if (topTop != null) m_TopTopText.text = topTop;
        }
        if (m_TopText)
        {
            m_TopText!.text = top;
            m_TopText.color = topColor;
        }
        if (m_BottmText) m_BottmText!.text = bottom;
        // A null key hides the left button; its old label may stay, as it is written again before
        // the button is next shown.
        LeftButton?.SetActive(leftKey != null);
        if (leftKey != null && m_LeftBtnText) m_LeftBtnText!.text = L(leftKey);
        if (m_RIghtBtnText) m_RIghtBtnText!.text = L(rightKey);
        // Icon 1 gives (true, false), -1 gives (false, true) and 0 gives (false, false), which
        // hides both.
        SetIcons(icon > 0, icon < 0);
    }

    private static string L(string key) => LocalizationManager.Localize(key);

    private static string L(string key, string arg) => LocalizationManager.Localize(key, arg);

    public void LeftClick() => Answer(onLeftClick);

    public void RightClick() => Answer(onRightClick);

    private void Answer(OnClick? action)
    {
        // Read before the action runs: if it is 3 here and the action calls ShowPopup, the field
        // becomes 4 and the popup stays open. With no action the count is unchanged and the popup
        // closes.
        int shown = m_Shown;
        action?.Invoke();
        // The answer may have opened the next message on this same popup (the next step's start); that one stays.
        if (shown != m_Shown) return;
        CloseAfterAnswer();
    }
}
