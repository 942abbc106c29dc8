/*
 * Switches between full-screen pages, at once or with a timed move. GoNextPage records the page
 * and the move on the next page, and GoBackPage reads them to return. Both hand animated moves to
 * NextPageAnim, which runs Move under a BlockPage; Move places both pages on each frame through
 * Place and SetAnchorsX, then settles them and hides the page that is left.
 */
using System.Collections;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Base of every full-screen page. A page brought in by another remembers it (one step, not a stack) and goes back
// to it with the reverse move. Pages move on x only: a rectangle spans anchors [min, max] of the screen's width.
public class QoPage : Behaviour
{
    public enum PageAnimType
    {
        Over = 0,
        Slide = 1,
        None = 2,
    }

    public const float PAGE_ANIM_TIME = 0.2f;

    public RectTransform? m_Rect;
    public CanvasGroup? m_CanvasGroup;
    public PageAnimType m_PreAnim = PageAnimType.None;
    public QoPage? m_PrePage;

    /// <summary>
    /// Looked up at first use and then kept; a page without a rectangle throws here.
    /// </summary>
    private RectTransform Rect => m_Rect ??= gameObject.rectTransform ?? throw new InvalidOperationException($"page '{name}' needs a UI object");

    private CanvasGroup Group => m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public void SetActive(bool active)
    {
        gameObject.SetActive(active);
        Group.alpha = 1f;
    }

    public void GoNextPage(QoPage nextPage, PageAnimType animType, bool objectOff, Action? callback = null)
    {
        SetActive(true);
        nextPage.m_PrePage = this;
        nextPage.m_PreAnim = animType;
        if (animType == PageAnimType.None)
        {
            nextPage.SetActive(true);
            nextPage.PageInit();
            SetActive(!objectOff);
            return;
        }
        StartCoroutine(NextPageAnim(PAGE_ANIM_TIME, true, this, nextPage, animType, objectOff, callback));
    }

    public void GoBackPage()
    {
        // A page that no other page brought in has nowhere to go back to, so the call does
        // nothing.
        if (m_PrePage == null) return;
        if (m_PreAnim == PageAnimType.None)
        {
            m_PrePage!.SetActive(true);
            SetActive(false);
            return;
        }
        // The earlier page is still passed as from and this one as to; forward = false plays the
        // same path from 1 down to 0.
        StartCoroutine(NextPageAnim(PAGE_ANIM_TIME, false, m_PrePage!, this, m_PreAnim, true, null));
    }

    public virtual void PageInit()
    {
    }

    public static IEnumerator NextPageAnim(float time, bool forward, QoPage from, QoPage to, PageAnimType animType, bool objectOff, Action? callback) =>
        BlockPage.RunBlocked(blocker => Move(blocker, time, forward, from, to, animType, objectOff, callback));

    private static IEnumerator Move(BlockPage blocker, float time, bool forward, QoPage from, QoPage to, PageAnimType animType, bool objectOff, Action? callback)
    {
        var curve = Ease.Curve(EaseType.InOut);
        float start = QoUtil.GetNowTime();
        Place(from, to, animType, forward ? 0f : 1f);
        from.Group.alpha = 1f;
        to.Group.alpha = 1f;
        to.gameObject.SetActive(true);
        from.gameObject.SetActive(true);
        to.PageInit();

        float elapsed = 0f;
        // With a time of 0 the loop is skipped, so elapsed / time never divides by zero.
        while (elapsed < time && from.isActiveAndEnabled)
        {
            elapsed = QoUtil.GetNowTime() - start;
            float a = curve.Evaluate(elapsed / time);
            Place(from, to, animType, forward ? a : 1f - a);
            yield return null;
        }

        // The last frame can overshoot, for example 0.21 / 0.2 = 1.05, so both pages are set
        // exactly to full screen, including the one about to be hidden.
        SetAnchorsX(from.Rect, 0f, 1f);
        SetAnchorsX(to.Rect, 0f, 1f);
        EngineObject.Destroy(blocker.gameObject);
        // Runs before the page that is left is hidden, so both are still active here.
        callback?.Invoke();
        if (forward)
        {
            if (objectOff) from.gameObject.SetActive(false);
        }
        else
        {
            to.gameObject.SetActive(false);
        }
        from.Group.alpha = 1f;
        to.Group.alpha = 1f;
    }

    /// <summary>
    /// At a = 0.25 the incoming page spans 0.75 to 1.75, and with Slide the other spans -0.25 to
    /// 0.75, so their edges meet. With Over the other page stays still.
    /// </summary>
    private static void Place(QoPage from, QoPage to, PageAnimType animType, float a)
    {
        if (animType == PageAnimType.Slide) SetAnchorsX(from.Rect, MathUtil.LerpUnclamped(0f, -1f, a), MathUtil.LerpUnclamped(1f, 0f, a));
        else SetAnchorsX(from.Rect, 0f, 1f);
        SetAnchorsX(to.Rect, MathUtil.LerpUnclamped(1f, 0f, a), MathUtil.LerpUnclamped(2f, 1f, a));
    }

    internal static void SetAnchorsX(RectTransform rect, float min, float max)
    {
        rect.anchorMin = new System.Numerics.Vector2(min, 0f);
        rect.anchorMax = new System.Numerics.Vector2(max, 1f);
    }
}
