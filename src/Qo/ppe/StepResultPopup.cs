using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The start, success and failure message of the PPE steps, with up to two buttons.
public class StepResultPopup : Behaviour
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

    public delegate void OnClick();

    public const string OPEN = "Open";
    public const string CLOSE = "Close";
    public const float HIDE_DELAY = 1f;
    private const string FAIL_TEXT_HEX = "4c4c4c";

    public UiAnimator? m_Animator;
    public Text? m_TopTopText;
    public Text? m_TopText;
    public Text? m_BottmText;
    public GameObject? m_SuceessIcon;
    public GameObject? m_FailIcon;
    public QoButton? m_RightBtn;
    public QoButton? m_LeftBtn;
    public OnClick? onLeftClick;
    public Text? m_LeftBtnText;
    public OnClick? onRightClick;
    public Text? m_RIghtBtnText;

    public PPEPopupType CurrentType { get; private set; }

    private int m_Shown;
    private bool m_Closing;

    public void ShowPopup(PPEPopupType type, string ppe, OnClick? rightAction, OnClick? leftAction)
    {
        CancelInvoke();
        m_Closing = false;
        gameObject.SetActive(false);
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
        gameObject.SetActive(true);
        if (m_Animator) m_Animator!.Play(OPEN);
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
        var leftButton = m_LeftBtnText?.transform.parent?.gameObject;
        leftButton?.SetActive(leftKey != null);
        if (leftKey != null && m_LeftBtnText) m_LeftBtnText!.text = L(leftKey);
        if (m_RIghtBtnText) m_RIghtBtnText!.text = L(rightKey);
        m_SuceessIcon?.SetActive(icon > 0);
        m_FailIcon?.SetActive(icon < 0);
    }

    private static string L(string key) => LocalizationManager.Localize(key);

    private static string L(string key, string arg) => LocalizationManager.Localize(key, arg);

    public void LeftClick() => Answer(onLeftClick);

    public void RightClick() => Answer(onRightClick);

    private void Answer(OnClick? action)
    {
        int shown = m_Shown;
        action?.Invoke();
        // The answer may have opened the next message on this same popup (the next step's start); that one stays.
        if (shown != m_Shown) return;
        if (!gameObject.activeInHierarchy)
        {
            UnAtive();
            return;
        }
        if (m_Animator) m_Animator!.Play(CLOSE);
        m_Closing = true;
        Invoke(nameof(UnAtive), HIDE_DELAY);
    }

    public void UnAtive()
    {
        m_Closing = false;
        gameObject.SetActive(false);
    }

    // The delayed hide dies with the step that hides this popup (Watch video leaves the page at once); a popup
    // left half-closed would lie faded over the page when it comes back and take every tap.
    protected override void OnDisable()
    {
        if (m_Closing) UnAtive();
    }
}
