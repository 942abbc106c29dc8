using System.Collections;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The question bubble (what the learner says) and the answer bubble (what the patient says). Callers fill the two
// texts, directly or through the composing operations, and then call ShowTalk; the callback runs exactly once,
// whether the talk ends by itself, is replaced by a new one or is cut short by hiding the widget.
public sealed partial class TalkUI : Behaviour
{
    public const string SILENT_ANSWER = "  (...)";
    public const float FADE_IN_SECONDS = 0.15f;
    public const float FADE_OUT_SECONDS = 0.3f;
    public const float DEFAULT_NEXT_TIMER = 1.5f;

    public CanvasGroup? m_YourTalkGroup;
    public CanvasGroup? m_PatientTalkGroup;
    public Text? m_YourTalk;
    public Text? m_PatientTalk;
    public Action? m_Callback;
    public static readonly IReadOnlyList<int> VAILD_SYSPTOMS = [0, 11, 13, 14, 16, 17, 18, 19, 20, 26, 27];
    public Routine? m_TalkAnim;
    public float m_NextTimer = DEFAULT_NEXT_TIMER;

    // The bubbles' own layout entries (a caller may give a bubble a preferred width) and the sizes the texts ask for.
    public LayoutElement? m_YourTalkLayout;
    public LayoutElement? m_PatientTalkLayout;
    internal LayoutElement? m_YourTextLayout;
    internal LayoutElement? m_PatientTextLayout;

    public void ShowTalk(Action? callback)
    {
        StopShowTalk();
        m_Callback = callback;
        gameObject.SetActive(true);
        FitBubble(m_YourTalkLayout, m_YourTalk, m_YourTextLayout);
        FitBubble(m_PatientTalkLayout, m_PatientTalk, m_PatientTextLayout);
        m_TalkAnim = StartCoroutine(ShowRoutine());
    }

    public void StopShowTalk()
    {
        StopAllCoroutines();
        m_TalkAnim = null;
        Hide(m_YourTalkGroup);
        Hide(m_PatientTalkGroup);
        // Cleared before the call: a callback that starts the next talk, or a hide triggered by it, must not run it twice.
        var callback = m_Callback;
        m_Callback = null;
        callback?.Invoke();
    }

    protected override void OnDisable() => StopShowTalk();

    private IEnumerator ShowRoutine()
    {
        PlayPopup();
        FadeIn(m_YourTalkGroup);
        yield return new WaitForSeconds(m_NextTimer);

        if (!string.IsNullOrEmpty(m_PatientTalk?.text))
        {
            PlayPopup();
            FadeIn(m_PatientTalkGroup);
            yield return new WaitForSeconds(m_NextTimer);
        }

        FadeOut(m_YourTalkGroup);
        FadeOut(m_PatientTalkGroup);
        yield return new WaitForSeconds(FADE_OUT_SECONDS);
        m_TalkAnim = null;
        gameObject.SetActive(false);
    }

    private void FadeIn(CanvasGroup? group)
    {
        if (group == null) return;
        group.alpha = 0f;
        StartCoroutine(QoUtil.FadeInOut(FADE_IN_SECONDS, true, group, false));
    }

    private void FadeOut(CanvasGroup? group)
    {
        if (group == null || !group.gameObject.activeSelf) return;
        StartCoroutine(QoUtil.FadeInOut(FADE_OUT_SECONDS, false, group, false));
    }

    private static void Hide(CanvasGroup? group)
    {
        if (group != null && EngineObject.IsAlive(group)) group.gameObject.SetActive(false);
    }

    private static void PlayPopup() => QoUtil.GetSoundManager().Play(QoConfig.SOUND_POPUP);
}
