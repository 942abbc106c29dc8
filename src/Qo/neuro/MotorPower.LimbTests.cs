/*
 * Runs one limb test from a button press to the moment the controls unlock. ChangeParts turns the
 * button index into a limb and a raise or move request, switches the camera, sets the talk lines
 * and starts two coroutines. One plays the nurse's animation and holds the lock, the other shows
 * the gauge on its own timing. m_IsMovingCam is the lock: ChangeParts sets it and ignores further
 * presses until the first coroutine, or NextPatient, clears it. Camera and talk lines follow the
 * patient's correct grade, not the player's choice.
 */
using System.Collections;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.Neuro;

// The limb tests: the camera on the limb, the talk lines, the clips, the locked buttons until the clip has played, the gauge.
public partial class MotorPower
{
    public void ChangeParts(int idx)
    {
        // Each limb has two indices, even for raise and odd for move, so 5 is limb 2 with move.
        // The range 0 to 7 keeps the limb within 0 to 3.
        if (m_IsMovingCam || idx < 0 || idx > 7) return;
        m_IsMovingCam = true;
        var part = (CurrentPart)(idx / 2);
        bool raise = idx % 2 == 0;
        // The nurse script gets its limb first, because its CurrentGR is read below and its
        // animation is started by the coroutine.
        if (m_NurseScript)
        {
            m_NurseScript!.currentParts = part;
            m_NurseScript.ResetAnimations(part is CurrentPart.LeftArm or CurrentPart.RightArm);
        }
        ChangeCamera(part);
        SetTalkUIText(part, raise);
        if (coForceDelayBeforeLeftAnim is not null) StopCoroutine(coForceDelayBeforeLeftAnim);
        coForceDelayBeforeLeftAnim = StartCoroutine(CorForceDelayBeforeLeftAnim(raise));
        StartCoroutine(CorPlaySliderAnimator(part, m_NurseScript ? m_NurseScript!.CurrentGR : GradeOf(part), raise));
    }

    /// <summary>The correct grade of a limb.</summary>
    public int GradeOf(CurrentPart part) => part switch
    {
        CurrentPart.LeftArm => m_Answer.leftArm,
        CurrentPart.RightArm => m_Answer.rightArm,
        CurrentPart.LeftLeg => m_Answer.leftLeg,
        CurrentPart.RightLeg => m_Answer.rightLeg,
        _ => NOT_SELECTED,
    };

    /// <summary>The virtual camera a limb is watched through at its correct grade: close for 0 to 2, wider for 3 to 5.</summary>
    public VirtualCamera? CameraFor(CurrentPart part)
    {
        // An unreadable answer has grade 9 and so falls to the wide camera.
        bool weak = GradeOf(part) < 3;
        return part switch
        {
            CurrentPart.LeftArm => weak ? m_VcamLeftArm0to2 : m_VcamLeftArm3to5,
            CurrentPart.RightArm => weak ? m_VcamRightArm0to2 : m_VcamRightArm3to5,
            CurrentPart.LeftLeg => weak ? m_VcamLeftLeg0to2 : m_VcamLeftLeg3to5,
            CurrentPart.RightLeg => weak ? m_VcamRightLeg0to2 : m_VcamRightLeg3to5,
            _ => m_VcamFull,
        };
    }

    public void ChangeCamera(CurrentPart part)
    {
        m_CurrVcam?.gameObject.SetActive(false);
        // The blend time must be set before the new camera is switched on. A true m_BlendTimeZero
        // selects BLEND_SECONDS and false a hard cut; the full view is cut to in both cases.
        if (m_CurrVcamBrain) m_CurrVcamBrain!.defaultBlend = m_BlendTimeZero ? BLEND_SECONDS : 0;
        if (part == CurrentPart.StateCount && m_CurrVcamBrain) m_CurrVcamBrain!.defaultBlend = 0;
        m_CurrVcam = CameraFor(part);
        // The resize loop has no end of its own, so without this stop the old camera's loop would
        // keep running beside the new one.
        if (m_CoAutoResizeVcamFov is not null) StopCoroutine(m_CoAutoResizeVcamFov);
        if (m_CurrVcam) m_CoAutoResizeVcamFov = StartCoroutine(CoAutoResizeVcamFov(m_CurrVcam!));
        m_CurrVcam?.gameObject.SetActive(true);
    }

    // The framings are made for 16:9; a narrower window widens the view so the limb stays in it.
    private IEnumerator CoAutoResizeVcamFov(VirtualCamera vcam)
    {
        var end = new WaitForEndOfFrame();
        while (true)
        {
            var app = gameObject.App;
            float aspect = app.ScreenHeight > 0 ? app.ScreenWidth / (float)app.ScreenHeight : 16f / 9f;
            // Gives 60 degrees at 16:9 and 80 at 4:3. The window size is read again each frame, so
            // a resize is followed at once.
            vcam.fieldOfView = 16f / 9f / aspect * 60f;
            yield return end;
        }
    }

    public void SetTalkUIText(CurrentPart part, bool raise)
    {
        if (!m_TalkUI) return;
        string limb = LocalizationManager.Localize("MP." + part);
        // The patient's line depends on the request as well: at grade 2 raising is impossible but
        // moving is merely hard. From grade 4 for raising and 3 for moving the line is empty.
        int g = GradeOf(part);
        string nurse, patient;
        if (raise)
        {
            nurse = Format("MP.Talk.Raise", limb);
            patient = g < 3 ? Format("MP.Talk.CantRaise", limb) : g == 3 ? Format("MP.Talk.HardToRaise", limb) : "";
        }
        else
        {
            nurse = Format("MP.Talk.Move", limb);
            patient = g == 0 ? Format("MP.Talk.CantMove", limb) : g is 1 or 2 ? Format("MP.Talk.HardToMove", limb) : "";
        }
        if (m_TalkUI!.m_YourTalk) m_TalkUI.m_YourTalk!.text = nurse;
        if (m_TalkUI.m_PatientTalk) m_TalkUI.m_PatientTalk!.text = patient;
    }

    private static string Format(string key, string limb) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.Localize(key), limb);

    public void SetLeftPanel(bool on)
    {
        // The slide runs from the other end, so only a change is played.
        if (LeftPanelOn == on) return;
        LeftPanelOn = on;
        m_LeftAnimator?.Play(on ? PANEL_ON : PANEL_OFF);
    }

    private void SetArrowToggle(bool on)
    {
        if (m_RightArrowToggle) m_RightArrowToggle!.interactable = on;
    }

    private IEnumerator CorForceDelayBeforeLeftAnim(bool raise)
    {
        float gap = 0;
        SetLeftPanel(false);
        SetArrowToggle(false);
        if (m_TalkUI)
        {
            m_TalkUI!.m_NextTimer = 3f;
            m_TalkUI.ShowTalk(() => gap = 0);
        }
        m_NurseScript?.MRCPlayAnimation(raise);
        // The blend is first checked at the end of the frame, after the camera switch made in
        // ChangeParts.
        yield return new WaitForEndOfFrame();
        while (m_CurrVcamBrain && m_CurrVcamBrain!.IsBlending)
        {
            gap += Time.deltaTime;
            yield return new WaitForSeconds(0.025f);
            yield return new WaitForEndOfFrame();
        }
        int g = m_NurseScript ? m_NurseScript!.CurrentGR : 0;
        bool leg = m_NurseScript && !m_NurseScript!.IsArm;
        float wait = DelayBase(leg, g);
        // From here on gap is a correction, not a measured time: 2.5 seconds if no blend time is
        // left in it, which is also the case when the talk callback has zeroed it, and otherwise
        // none. A grade 4 arm without a blend waits 7.5 + 2.5 = 10 seconds.
        gap = gap == 0 ? 2.5f : 0;
        if (g == 3 && !m_IsA) gap -= 2;
        // The wait stays positive even with the deductions: the shortest is 3.5 - 3 = 0.5 seconds,
        // for grades below 3.
        if (m_BlendTimeZero) gap -= 3;
        yield return new WaitForSeconds(wait + gap);
        // Cleared before unlocking, so the next test does not try to stop a finished coroutine.
        coForceDelayBeforeLeftAnim = null;
        m_IsMovingCam = false;
        SetArrowToggle(true);
        SetLeftPanel(true);
    }

    /// <summary>How long a limb test keeps the buttons locked before the gap is added: long enough for the grade's clip to play out.</summary>
    public static float DelayBase(bool leg, int grade) => leg && grade == 3 ? 9.5f : grade < 3 ? 3.5f : 7.5f;

    private IEnumerator CorPlaySliderAnimator(CurrentPart part, int grade, bool raise)
    {
        m_LeftGaugeAnimator?.Play(GAUGE_IDLE);
        if (m_LeftGaugeCanvasGroup && m_LeftGaugeCanvasGroup!.alpha > 0)
            StartCoroutine(QoUtil.FadeInOut(0.2f, false, m_LeftGaugeCanvasGroup, false));
        // The gauge belongs to raising against a push, so moves and grades up to 3 end here with
        // it hidden.
        if (!raise || grade <= 3) yield break;
        yield return new WaitForSeconds(3.5f);
        bool arm = part is CurrentPart.LeftArm or CurrentPart.RightArm;
        string clip = string.Format(System.Globalization.CultureInfo.InvariantCulture, arm ? "LeftGaugeGr{0}" : "LeftGaugeGr{0}Leg", grade);
        // Used both as extra delay and as fade time: the gauge starts after 4.5 seconds at grade 4
        // and 5 seconds at grade 5, with clips such as "LeftGaugeGr4" or "LeftGaugeGr5Leg".
        float d = grade == 5 ? 1.5f : 1f;
        yield return new WaitForSeconds(d);
        if (m_LeftGaugeSlider) m_LeftGaugeSlider!.value = 0;
        if (m_LeftGaugeCanvasGroup && m_LeftGaugeCanvasGroup!.alpha < 1)
            StartCoroutine(QoUtil.FadeInOut(d, true, m_LeftGaugeCanvasGroup, false));
        m_LeftGaugeAnimator?.Play(clip);
    }

    public void ChangeRightAnimation(QoToggle2 toggle)
    {
        // The toggle's sense is inverted: switched on it plays the OFF clips of both panel and
        // arrow, switched off the ON clips.
        bool on = toggle.isOn;
        m_RightAnimator?.Play(on ? RIGHT_TOGGLE_OFF : RIGHT_TOGGLE_ON);
        m_RightArrowAnimator?.Play(on ? RIGHT_ROTATE_OFF : RIGHT_ROTATE_ON);
    }
}
