using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// What every trainer's result popup is made of: an open/close animator, success and fail icons, a right and an
// optional left button with their texts and the actions the caller hands over; and how it leaves the screen
// after an answer: the close animation, then hidden a second later.
public abstract class QoResultPopup : Behaviour
{
    public delegate void OnClick();

    public const string OPEN = QoPopupMotion.OPEN;
    public const string CLOSE = QoPopupMotion.CLOSE;
    public const float HIDE_DELAY = 1f;

    public UiAnimator? m_Animator;
    public GameObject? m_SuceessIcon;
    public GameObject? m_FailIcon;
    public QoButton? m_RightBtn;
    public QoButton? m_LeftBtn;
    public OnClick? onLeftClick;
    public Text? m_LeftBtnText;
    public OnClick? onRightClick;
    public Text? m_RIghtBtnText;

    private bool m_Closing;

    public bool IsShown => gameObject.activeSelf;

    // The left button is the parent of its text.
    protected GameObject? LeftButton => m_LeftBtnText?.transform.parent?.gameObject;

    // Before new content: a hide still pending from the last answer must not hide it.
    protected void CancelClose()
    {
        CancelInvoke(nameof(UnAtive));
        m_Closing = false;
    }

    protected void ShowOpened()
    {
        gameObject.SetActive(true);
        m_Animator?.Play(OPEN);
    }

    protected void SetIcons(bool success, bool fail)
    {
        m_SuceessIcon?.SetActive(success);
        m_FailIcon?.SetActive(fail);
    }

    // After an answer: the close animation and a delayed hide; at once when the answer left the popup where no
    // delayed call can run (its parent hidden, the scene left).
    protected void CloseAfterAnswer()
    {
        if (!this) return;
        if (!gameObject.activeInHierarchy)
        {
            UnAtive();
            return;
        }
        m_Animator?.Play(CLOSE);
        m_Closing = true;
        Invoke(nameof(UnAtive), HIDE_DELAY);
    }

    public void UnAtive()
    {
        m_Closing = false;
        gameObject.SetActive(false);
    }

    // A hide still pending when something hides this popup would leave it half-closed, lying faded over the
    // page when it comes back and taking every tap.
    protected override void OnDisable()
    {
        if (m_Closing) UnAtive();
    }
}
