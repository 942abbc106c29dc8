using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

/// <summary>One highlighted control of the first-play tutorial: a frame over the control (following it when it has a
/// target), a pointing hand that swings, and a button that reports the step it opens.</summary>
public sealed class TutorialItem : Behaviour
{
    public const float BUTTON_DELAY = 1f;
    public const float HAND_SWING_SECONDS = 0.5f;
    // The step whose item answers at once: the learner has just found the wound and taps it straight away.
    public const int IMMEDIATE_ORDER = 15;

    public int m_OpenOrder;
    public RectTransform? m_Rect;
    public float m_Padding;
    public RectTransform? m_Target;
    public QoButton? m_Button;
    public RectTransform? m_HandIcon;
    public bool m_IsButton = true;
    public float m_HorizonAnim;
    public float m_VerticalAnim;
    public Action<int>? onClick;

    private Routine? m_HandSwing;

    /// <summary>True while the item's button takes taps.</summary>
    public bool Tappable => m_IsButton && m_Button != null && m_Button.interactable && gameObject.activeInHierarchy;

    public void SetTutoItem(bool on, Action<int>? click)
    {
        if (m_IsButton && m_Button != null) m_Button.interactable = false;
        CancelInvoke(nameof(ButtonDelay));
        gameObject.SetActive(on);
        if (m_HandSwing is not null) StopCoroutine(m_HandSwing);
        m_HandSwing = null;
        if (!on) return;
        onClick = click;
        FollowTarget();
        if (m_IsButton)
        {
            if (m_OpenOrder == IMMEDIATE_ORDER) ButtonDelay();
            else Invoke(nameof(ButtonDelay), BUTTON_DELAY);
        }
        if (m_HandIcon != null) m_HandSwing = StartCoroutine(SwingHand(m_HandIcon));
    }

    public void ButtonDelay()
    {
        if (m_Button != null) m_Button.interactable = true;
    }

    public void OnClickButton()
    {
        if (!Tappable) return;
        onClick?.Invoke(m_OpenOrder);
    }

    protected override void Update() => FollowTarget();

    // The frame sits on the control it points at, with a margin around it.
    private void FollowTarget()
    {
        if (m_Target == null || m_Rect == null || !gameObject.activeSelf) return;
        var (screen, _) = m_Target.ScreenRectAndRotation;
        // That rectangle is y-down; positions are y-up.
        m_Rect.position = new Vector3(screen.center.X, gameObject.App.ScreenHeight - screen.center.Y, 0);
    }

    /// <summary>Puts the frame's centre on a screen point (y up).</summary>
    public void PlaceAt(Vector2 screen)
    {
        if (m_Rect != null) m_Rect.position = new Vector3(screen.X, screen.Y, 0);
    }

    private IEnumerator SwingHand(RectTransform hand)
    {
        var from = Vector2.Zero;
        var to = new Vector2(m_HorizonAnim, m_VerticalAnim);
        while (true)
        {
            for (int leg = 0; leg < 2; leg++)
            {
                float start = QoUtil.GetNowTime();
                float k = 0;
                while (k < 1)
                {
                    k = MathF.Min(1, (QoUtil.GetNowTime() - start) / HAND_SWING_SECONDS);
                    hand.anchoredPosition = leg == 0 ? Vector2.Lerp(from, to, k) : Vector2.Lerp(to, from, k);
                    yield return null;
                }
            }
        }
    }
}
