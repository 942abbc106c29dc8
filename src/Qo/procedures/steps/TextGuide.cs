/*
 * Shows a hint by running coroutines on its own object. Show clears the alpha, starts a fade in,
 * waits, then starts the fade out. The fades are coroutines of their own, so stopping m_Coroutine
 * leaves them running; that is why they have their own fields and StopFades ends them before a new
 * run.
 */
using Assets.Parlowen;
using System.Collections;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// A one-line hint that fades in, stays for its own time and fades out; it lives on the label's object.
public class TextGuide : Behaviour
{
    public const float FADE = 0.5f;

    public bool m_IsOnEnable;
    /// <summary>
    /// Seconds between the end of the fade in and the start of the fade out; 0 keeps the hint up.
    /// </summary>
    public float m_Time = 1f;
    public CanvasGroup? m_CanvasGroup;
    public Text? m_Text;
    public Routine? m_Coroutine;
    public Routine? m_CorFadeIn;
    public Routine? m_CorFadeOut;

    protected override void OnEnable()
    {
        if (m_IsOnEnable) m_Coroutine = StartCoroutine(Show(m_Time));
    }

    // The display time is always the label's own; the argument is kept for the callers' sake.
    public void StartGuide(float time, string? key = null)
    {
        // Activation comes first because a coroutine needs an active object. With m_IsOnEnable set
        // this may already start a run, which the check below stops.
        gameObject.SetActive(true);
        if (!string.IsNullOrEmpty(key) && m_Text != null) m_Text.text = LocalizationManager.Localize(key);
        if (m_Coroutine != null)
        {
            SetAlpha(0f);
            StopCoroutine(m_Coroutine);
        }
        m_Coroutine = StartCoroutine(Show(m_Time));
    }

    public void ActiveImmediatly()
    {
        StopCoroutine(m_Coroutine);
        StopFades();
        gameObject.SetActive(true);
        SetAlpha(1f);
    }

    public void FadeOut()
    {
        StopCoroutine(m_Coroutine);
        if (!isActiveAndEnabled) return;
        m_Coroutine = StartCoroutine(FadeOutRun());
    }

    public void ForceDisable()
    {
        StopCoroutine(m_Coroutine);
        m_Coroutine = null;
        gameObject.SetActive(false);
    }

    public string CurrentText => m_Text?.text ?? "";

    private IEnumerator Show(float time)
    {
        StopFades();
        SetAlpha(0f);
        if (m_CanvasGroup != null) m_CorFadeIn = StartCoroutine(QoUtil.FadeInOut(FADE, true, m_CanvasGroup, false));
        if (time == 0f) yield break;
        // The fade in runs during this wait, so FADE is added: a time of 1 waits 1.5 seconds,
        // unaffected by the time scale.
        yield return new WaitForSecondsRealtime(time + FADE);
        if (m_CanvasGroup != null) m_CorFadeOut = StartCoroutine(QoUtil.FadeInOut(FADE, false, m_CanvasGroup, false));
        else gameObject.SetActive(false);
    }

    private IEnumerator FadeOutRun()
    {
        StopFades();
        SetAlpha(0f);
        if (m_CanvasGroup != null) m_CorFadeOut = StartCoroutine(QoUtil.FadeInOut(FADE, false, m_CanvasGroup, false));
        else gameObject.SetActive(false);
        yield break;
    }

    private void StopFades()
    {
        StopCoroutine(m_CorFadeIn);
        StopCoroutine(m_CorFadeOut);
        m_CorFadeIn = m_CorFadeOut = null;
    }

    private void SetAlpha(float alpha)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.alpha = alpha;
    }
}
