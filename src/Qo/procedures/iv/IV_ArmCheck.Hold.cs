/*
 * Takes the catheter from its angle into the vein and runs the hold that must last until the IV
 * set is connected. Dropping the angle slider starts Advance, whose popup reveals the hold button
 * and starts the space-bar routine. While the hold lasts, m_Hemostasis moves through the stylet,
 * the tourniquet and the IV set to End. Letting go too early opens a popup whose button completes
 * the sub-step for the learner and lowers one of three flags, which JudgeHold reads later.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Engine.Input;
using Qo.Engine.Scene3D;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

public sealed partial class IV_ArmCheck
{
    /// <summary>
    /// With this scale and offset a slider angle of 9 gives a tilt of about -95, and 5.85 gives the
    /// in-vein tilt of -91.5.
    /// </summary>
    public const float ANGLE_SCALE = -1.1111f;
    public const float ANGLE_OFFSET = -85f;
    public const float IN_VEIN_ANGLE = -91.5f;
    public const float STYLET_OUT = -0.06f;
    /// <summary>
    /// A drag counts as finished slightly before the value that a failed sub-step sets: the stylet
    /// at -0.055 against -0.06, the rubber at 0.085 against 0.088.
    /// </summary>
    public const float STYLET_DONE = -0.055f;
    public const float RUBBER_CONNECTED = 0.088f;
    public const float RUBBER_DONE = 0.085f;
    public const string HOLD_ON = "00dd90";
    public const string HOLD_OFF = "e50000";

    /// <summary>The catheter's tilt for an angle on the slider.</summary>
    public static float CatheterAngleFor(float sliderAngle) => sliderAngle * ANGLE_SCALE + ANGLE_OFFSET;

    private void ShowAngleSlider()
    {
        if (m_CatheterSlider == null) return;
        m_CatheterSlider.gameObject.SetActive(true);
        // The catheter stands at the handle's angle from the start, not only once the handle is dragged.
        if (m_CatheterManager != null) m_CatheterManager.catheterAngle = CatheterAngleFor(m_CatheterSlider.m_Angle);
        StartCoroutine(FollowHub());
    }

    // The slider stays over the hub while the rig is shown.
    private IEnumerator FollowHub()
    {
        while (m_CatheterSlider != null && m_CatheterSlider.gameObject.activeSelf && m_CatheterManager != null && m_CatheterManager.gameObject.activeInHierarchy)
        {
            if (m_CatheterManager.Zelco != null) PlaceAt(m_CatheterSlider.transform, m_CatheterManager.Zelco.transform.position);
            yield return null;
        }
    }

    private static void PlaceAt(Transform ui, Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null || ui.gameObject.rectTransform is not { } rt) return;
        ScreenProjection.PlaceLabel(rt, cam, world);
    }

    private void ShowAtSocket(Component? slider)
    {
        if (slider == null) return;
        slider.gameObject.SetActive(true);
        PlaceAtSocket(slider);
    }

    /// <summary>
    /// Moves the slider without showing it; RemoveTourniquet uses this because the slider appears
    /// only after the IV set is dropped.
    /// </summary>
    private void PlaceAtSocket(Component? slider)
    {
        if (slider != null && m_CatheterManager?.m_SocketUI is { } socket) PlaceAt(slider.transform, socket.position);
    }

    public void DragCatheterAngle()
    {
        if (m_CatheterSlider == null) return;
        m_CatheterSlider.OnButtonDrag();
        if (m_CatheterManager != null) m_CatheterManager.catheterAngle = CatheterAngleFor(m_CatheterSlider.m_Angle);
    }

    public void DropCathterAngle()
    {
        if (m_CatheterSlider == null) return;
        bool right = m_CatheterSlider.IsCorrect();
        m_CatheterSlider.gameObject.SetActive(false);
        if (right)
        {
            StartAdvance();
            return;
        }
        // The same mapping as CatheterAngleFor, applied to the slider's centre angle: a wrong drop
        // is set right for the learner, no points are taken here, and the popup's button goes on
        // to the advance.
        if (m_CatheterManager != null) m_CatheterManager.catheterAngle = -m_CatheterSlider.GetCenterAngle() * 1.1111f + ANGLE_OFFSET;
        m_ResultPopup?.Show(ArmCheckPopup.WrongAngle, StartAdvance);
    }

    private void StartAdvance()
    {
        // Only the camera controller is given the site's state; ChangeCamFilmDressing later tests
        // the rig's own state for the angle pose.
        if (m_CatheterManager?.cameraControllerIV is { } cam) cam.IVInjectionState = m_PrevState;
        StartCoroutine(Advance());
    }

    private IEnumerator Advance()
    {
        var rig = m_CatheterManager;
        if (rig == null) yield break;
        while (rig.forwardCatheter < IVSetNames.CATHETER_END)
        {
            rig.forwardCatheter += Time.deltaTime;
            // Tilts at or below -91.5 are raised by 5 degrees a second during the advance, so -95
            // needs about 0.7 seconds. Whatever difference is left is removed in one go after the
            // loop.
            if (rig.catheterAngle <= IN_VEIN_ANGLE) rig.catheterAngle += 5 * Time.deltaTime;
            yield return null;
        }
        rig.forwardCatheter = IVSetNames.CATHETER_END;
        yield return new WaitForSeconds(0.5f);
        rig.catheterAngle = IN_VEIN_ANGLE;
        m_CoBloodAnim = StartCoroutine(rig.BloodAnim());
        yield return new WaitForSeconds(1.5f);
        // Set ahead of the popup, because the first press of the hold switches on this value to
        // show the stylet slider.
        m_Hemostasis = Hemostasis.RemoveStylet;
        m_ResultPopup?.Show(ArmCheckPopup.Hemostasis, () =>
        {
            m_BtnHemostasis?.gameObject.SetActive(true);
            m_TextGuideCenter?.StartGuide(0, "IV.Play.Hemostasis.Mobile");
            StartSpaceKey();
        });
    }

    public void PopupAngleToNext() => m_ResultPopup?.Show(ArmCheckPopup.Hemostasis, () =>
    {
        m_BtnHemostasis?.gameObject.SetActive(true);
        StartSpaceKey();
    });

    private void StartSpaceKey()
    {
        // One routine at a time: two would handle each key press twice. Refuse also reads the
        // handle as the sign that the hold has begun.
        if (m_CoHemostasisKeyboard is null) m_CoHemostasisKeyboard = StartCoroutine(SpaceKey());
    }

    // The space bar stands in for the hold button on a keyboard.
    private IEnumerator SpaceKey()
    {
        while (true)
        {
            yield return null;
            if (m_IsPopupOn) continue;
            var input = gameObject.App.Input;
            if (input.GetKeyDown(Key.Space)) HoldBySpace(true);
            else if (input.GetKeyUp(Key.Space) && m_IsSpaceDown)
            {
                // False while the button still holds, because the hold then goes on and the
                // routine is still needed to watch the space bar.
                bool ends = m_Hemostasis == Hemostasis.End && !m_HoldButtonDown;
                HoldBySpace(false);
                if (ends)
                {
                    m_CoHemostasisKeyboard = null;
                    yield break;
                }
            }
        }
    }

    private void StopSpaceKey()
    {
        if (m_CoHemostasisKeyboard is null) return;
        StopCoroutine(m_CoHemostasisKeyboard);
        m_CoHemostasisKeyboard = null;
    }

    // The button and the space bar hold together: the hold lasts while either is down, so a learner can
    // move from one to the other (the pointer is needed for the sliders) without letting go.
    private bool m_HoldButtonDown, m_HoldSpaceDown;

    private void ClearHoldInputs() => m_HoldButtonDown = m_HoldSpaceDown = false;

    public void HoldByButton(bool down) => Hold(ref m_HoldButtonDown, down, m_HoldSpaceDown);

    public void HoldBySpace(bool down) => Hold(ref m_HoldSpaceDown, down, m_HoldButtonDown);

    private void Hold(ref bool source, bool down, bool otherDown)
    {
        // Each input is recorded before the hold is judged. Button down starts the hold, space
        // down then changes nothing, button up is ignored because the space bar holds, and space
        // up ends it. Despite its name m_IsSpaceDown means held by either input.
        source = down;
        if (down && !m_IsSpaceDown) TouchHemostasis(true);
        else if (!down && !otherDown) TouchHemostasis(false);
    }

    public void TouchHemostasis(bool flag)
    {
        if (m_IsPopupOn) return;
        if (flag)
        {
            BtnDownHemostasis(true);
            SetHoldColour(HOLD_ON);
            m_IsSpaceDown = true;
            return;
        }
        if (!m_IsSpaceDown) return;
        m_IsSpaceDown = false;
        // At End letting go is right: index 4 makes the film dressing the expected tool, and
        // hiding the button lets DropItem accept it.
        if (m_Hemostasis == Hemostasis.End)
        {
            m_IVSequenceIdx = 4;
            m_BtnHemostasis?.gameObject.SetActive(false);
            m_IsHemostasisOn = false;
            m_TextGuideDragItem?.ActiveImmediatly();
            return;
        }
        BtnDownHemostasis(false);
        SetHoldColour(HOLD_OFF);
    }

    public void SetBtnHemostasisSprite(bool sprite) => SetHoldColour(sprite ? HOLD_ON : HOLD_OFF);

    private void SetHoldColour(string hex)
    {
        if (m_BtnHemostasis != null) m_BtnHemostasis.color = QoUtil.HexToColor(hex);
    }

    /// <summary>
    /// A press shows the control of the current sub-step; DragStlyet and DragRubber also pass true
    /// when a sub-step finishes under an unbroken hold, to bring up what comes next. A release
    /// hides the controls and, before End, opens the failure popup.
    /// </summary>
    public void BtnDownHemostasis(bool isDown)
    {
        m_IsHemostasisOn = isDown;
        if (isDown)
        {
            switch (m_Hemostasis)
            {
                case Hemostasis.RemoveStylet:
                    ShowAtSocket(m_StyletSlider);
                    m_TextGuideTop?.StartGuide(0, "IV.Play.RemoveStylet");
                    m_TextGuideCenter?.ForceDisable();
                    break;
                case Hemostasis.RemoveTourniquet:
                    m_TextGuideCenter?.ForceDisable();
                    FadeInButton(m_RemoveTourniquetCanvasGroup, 0, 1.5f);
                    break;
                case Hemostasis.CombineIVSet:
                    // A press shows this slider only when the set has been dropped already;
                    // otherwise DropItem shows it on the drop.
                    if (m_DragItems.Count > IV_SET_ICON && m_DragItems[IV_SET_ICON] is { } set && set.IsAccepted) ShowAtSocket(m_InjectionSlider);
                    break;
                case Hemostasis.End:
                    m_TextGuideTop?.StartGuide(0, "IV.Play.ComplishInjection");
                    break;
            }
            return;
        }
        StopFade();
        m_StyletSlider?.gameObject.SetActive(false);
        m_InjectionSlider?.gameObject.SetActive(false);
        m_RemoveTourniquetCanvasGroup?.gameObject.SetActive(false);
        SetHoldColour(HOLD_OFF);
        var rig = m_CatheterManager;
        var patient = Patient;
        void Fail(int k)
        {
            if (patient?.hemostasis_success is { } h && k < h.Length) h[k] = false;
        }
        switch (m_Hemostasis)
        {
            case Hemostasis.RemoveStylet:
                // Raised before the popup opens and lowered last in its button's action, so
                // presses and releases in between cannot disturb the stage.
                m_IsPopupOn = true;
                m_ResultPopup?.Show(ArmCheckPopup.DoNotStopHemoStasis, () =>
                {
                    m_HemoStylet = false;
                    if (rig != null) rig.forwardStylet = STYLET_OUT;
                    Fail(0);
                    // The learner has to press again for the next sub-step, and letting go there
                    // fails that one too, so one run can lower all three flags.
                    m_Hemostasis = Hemostasis.RemoveTourniquet;
                    m_TextGuideTop?.ForceDisable();
                    m_TextGuideCenter?.StartGuide(0, "IV.Play.Hemostasis.NotYet");
                    m_IsPopupOn = false;
                });
                break;
            case Hemostasis.RemoveTourniquet:
                m_IsPopupOn = true;
                m_ResultPopup?.Show(ArmCheckPopup.DoNotStopHemoStasis, () =>
                {
                    m_HemoTourniquet = false;
                    RemoveTourniquet();
                    Fail(1);
                    m_TextGuideTop?.StartGuide(0, "IV.Play.CombineIVSet");
                    PlaceAtSocket(m_InjectionSlider);
                    m_IsPopupOn = false;
                });
                break;
            case Hemostasis.CombineIVSet:
                m_IsPopupOn = true;
                m_ResultPopup?.Show(ArmCheckPopup.DoNotStopHemoStasis, () =>
                {
                    m_HemoIVSet = false;
                    if (rig != null) rig.forwardRubber = RUBBER_CONNECTED;
                    Fail(2);
                    // After the last sub-step no new hold is asked for. Index 4 and the hidden
                    // button make the film dressing acceptable, and stopping the key routine keeps
                    // the space bar from starting another hold.
                    m_Hemostasis = Hemostasis.End;
                    if (m_DragItems.Count > IV_SET_ICON) m_DragItems[IV_SET_ICON]?.ForceDisable();
                    ChangeCamFilmDressing();
                    m_BtnHemostasis?.gameObject.SetActive(false);
                    StopSpaceKey();
                    m_IVSequenceIdx = 4;
                    m_IsPopupOn = false;
                });
                break;
        }
    }

    public void DragStlyet()
    {
        var rig = m_CatheterManager;
        if (rig == null || m_StyletSlider == null) return;
        // The slider's value is taken first, so the drag that pulls the stylet out finishes the sub-step.
        rig.forwardStylet = -m_StyletSlider.value;
        // A slider value of 0.05 gives -0.05 and the drag goes on; 0.055 gives -0.055 and ends the
        // sub-step. The stage test keeps later value changes from finishing it twice.
        if (rig.forwardStylet > STYLET_DONE || m_Hemostasis != Hemostasis.RemoveStylet) return;
        m_StyletSlider.gameObject.SetActive(false);
        m_Hemostasis = Hemostasis.RemoveTourniquet;
        BtnDownHemostasis(true);
    }

    public void RemoveTourniquet()
    {
        m_CatheterManager?.TourniquetRemove();
        m_IVSequenceIdx = 3;
        m_Hemostasis = Hemostasis.CombineIVSet;
        StopFade();
        m_RemoveTourniquetCanvasGroup?.gameObject.SetActive(false);
        PlaceAtSocket(m_InjectionSlider);
        m_TextGuideTop?.StartGuide(0, "IV.Play.CombineIVSet");
    }

    public void DragRubber()
    {
        var rig = m_CatheterManager;
        if (rig == null || m_InjectionSlider == null) return;
        rig.forwardRubber = m_InjectionSlider.value;
        if (rig.forwardRubber < RUBBER_DONE || m_Hemostasis != Hemostasis.CombineIVSet) return;
        m_InjectionSlider.gameObject.SetActive(false);
        ChangeCamFilmDressing();
        m_Hemostasis = Hemostasis.End;
        BtnDownHemostasis(true);
    }

    public void ChangeCamFilmDressing()
    {
        var rig = m_CatheterManager;
        // Any state but CatheterAngleLeftArm, LeftArmB included, leads to the hand view, so this
        // has to run once, while the rig still has its angle state.
        rig?.ChangeState(rig.iVInjectionState == IVInjectionState.CatheterAngleLeftArm ? IVInjectionState.LeftArmB : IVInjectionState.LeftHandB);
    }

    private void StopFade()
    {
        // One handle serves the tourniquet, label and regulator buttons, so starting one fade ends
        // the last.
        if (m_CoRTC is null) return;
        StopCoroutine(m_CoRTC);
        m_CoRTC = null;
    }

    // A button group fades in over the given seconds after a wait; the run is kept so the next one can stop it.
    private void FadeInButton(CanvasGroup? group, float wait, float seconds)
    {
        if (group == null) return;
        StopFade();
        m_CoRTC = StartCoroutine(FadeIn(group, wait, seconds));
    }

    private static IEnumerator FadeIn(CanvasGroup group, float wait, float seconds)
    {
        if (wait > 0) yield return new WaitForSeconds(wait);
        // Stepped by hand inside this routine, so StopFade stops the inner fade with it.
        var run = QoUtil.FadeInOut(seconds, true, group, false);
        while (run.MoveNext()) yield return run.Current;
    }
}
