/*
 * Runs a stimulus from its toggle to the moment the next one may start, and shows a timed toast. A
 * stimulus raises the click block, fills the talk bubbles and triggers the patient's animation;
 * ShowTalkThenClose hands CloseStimulus to the bubbles, which resets the toggles and lifts the
 * block. The toast keeps one fade routine and one pending ExitPopup call, and both are replaced
 * when a new toast appears.
 */
using System.Collections;
using Qo.Engine;

namespace Qo.Neuro;

// The four stimuli and the toast line.
public partial class GCS
{
    public const float TOAST_FADE = 0.2f;

    private Routine? m_ToastFade;

    public void GCS_Call(bool on)
    {
        // Toggles also report being switched off, as CloseStimulus does to them; only switching on
        // starts a stimulus.
        if (!on || m_CurrentData is null) return;
        m_LeftClickBlock?.SetActive(true);
        m_TalkUI?.SetGCSCall(m_CurrentData);
        ShowTalkThenClose();
        Trigger(ANIM_CALL);
        m_CurrentPatient?.TalkSound(STIMULUS_SOUND_DELAY);
    }

    public void GCS_Talk(bool on)
    {
        if (!on || m_CurrentData is null) return;
        m_LeftClickBlock?.SetActive(true);
        m_TalkUI?.SetTalk(2, m_CurrentData);
        ShowTalkThenClose();
        Trigger(ANIM_TALK);
        m_CurrentPatient?.TalkSound(STIMULUS_SOUND_DELAY);
    }

    public void GCS_Move(bool on)
    {
        if (!on || m_CurrentData is null) return;
        m_LeftClickBlock?.SetActive(true);
        m_TalkUI?.SetGCSMove(m_CurrentData);
        ShowTalkThenClose();
        Trigger(ANIM_MOVE);
    }

    public void GCS_Pain(bool on)
    {
        if (!on || m_CurrentData is null) return;
        m_NurseAnimator?.SetTrigger(ANIM_PAIN);
        m_LeftClickBlock?.SetActive(true);
        m_TalkUI?.SetGCSPain(m_CurrentData);
        m_CurrentPatient?.PainSound(STIMULUS_SOUND_DELAY);
        // The nurse moves at once, while the bubbles and the patient's reaction wait for
        // Pain_Delay. The block is already up, so the wait is covered too.
        Invoke(nameof(Pain_Delay), PAIN_BUBBLE_DELAY);
    }

    public void Pain_Delay()
    {
        ShowTalkThenClose();
        Trigger(ANIM_PAIN);
    }

    private void Trigger(string name)
    {
        if (m_CurrentPatient && m_CurrentPatient!.m_Animator) m_CurrentPatient.m_Animator!.SetTrigger(name);
    }

    private void ShowTalkThenClose()
    {
        if (!m_TalkUI)
        {
            // Without bubbles nothing would call back, and the click block would stay up.
            CloseStimulus();
            return;
        }
        m_TalkUI!.ShowTalk(CloseStimulus);
    }

    // The bubbles have closed: the stimuli can be used again.
    private void CloseStimulus()
    {
        // The callback can arrive after this component has been destroyed.
        if (!this) return;
        if (m_LeftToggleGroup) ScoreAnswerMarks.SwitchAllOff(m_LeftToggleGroup!);
        m_LeftClickBlock?.SetActive(false);
    }

    public void ToastPopup(string text, float time)
    {
        if (!m_ToastPopup) return;
        StopToastFade();
        m_ToastPopup!.gameObject.SetActive(true);
        if (m_ToastText) m_ToastText!.text = text;
        m_ToastFade = StartCoroutine(QoUtil.FadeInOut(TOAST_FADE, true, m_ToastPopup, false));
        // Drops the timer of an earlier toast: if a 3 s toast is replaced after 2 s, the new one
        // would otherwise vanish after 1 s. A negative time sets no timer, so the toast stays
        // until it is closed by a call.
        CancelInvoke(nameof(ExitPopup));
        if (time >= 0) Invoke(nameof(ExitPopup), time);
    }

    public void ExitPopup()
    {
        if (!m_ToastPopup) return;
        StopToastFade();
        if (m_ToastPopup!.gameObject.activeSelf) m_ToastFade = StartCoroutine(FadeOutThenHide());
        else m_ToastPopup.gameObject.SetActive(false);
    }

    public void CloseToastpopup()
    {
        CancelInvoke(nameof(ExitPopup));
        ExitPopup();
    }

    private IEnumerator FadeOutThenHide()
    {
        yield return QoUtil.FadeInOut(TOAST_FADE, false, m_ToastPopup!, false);
        m_ToastPopup!.gameObject.SetActive(false);
        m_ToastFade = null;
    }

    /// <summary>
    /// Stopping a fade-out also keeps its last step from hiding a toast that has just been shown
    /// again.
    /// </summary>
    private void StopToastFade()
    {
        if (m_ToastFade is null) return;
        StopCoroutine(m_ToastFade);
        m_ToastFade = null;
    }
}
