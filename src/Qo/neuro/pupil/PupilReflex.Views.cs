/*
 * Moves the screen between the face view and an eye close-up, and keeps cameras, pen light, ruler,
 * buttons and answer toggles in step. View changes go through SwitchMode, which sets isRight and
 * isDetailMode and then has SetEyeStatus load that eye's choices or marks. Toggles moved by the
 * screen itself are wrapped in Wire, whose m_Wiring flag silences their handlers. LateUpdate fits
 * the cameras to the window, and a coroutine holds the ruler on the pupil while it is shown.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Neuro.Pupil;

public sealed partial class PupilReflex
{
    /// <summary>
    /// Half the height the face camera shows on a 16:9 screen; LateUpdate scales it for other
    /// shapes.
    /// </summary>
    public const float FACE_CAMERA_SIZE = 0.075f;

    // Half the height an eye camera shows: our figure's eye opening is about 10 mm wide, so the close-up comes nearer
    // than the face's 0.075 would suggest, and the pupil reads at a size the ruler can measure.
    public const float EYE_CAMERA_SIZE = 0.022f;
    private const float RULER_REPEAT = 0.25f;

    // Set while the screen moves its own toggles, so that their change events are not taken for the learner's.
    private bool m_Wiring;

    public void SwitchHomeToDetail(bool right) => SwitchMode(true, right, false, isPenLight, false);

    public void SwitchHomeToDetail() => SwitchMode(true, isRight, false, false, false);

    public void SwitchHomePenLight(bool right)
    {
        SwitchMode(true, right, false, true, false);
        // The detail branch of SwitchMode leaves the panel's two eye toggles alone, so they are
        // set here.
        SetEyeButton(right);
    }

    public void SwitchDetailToHome() => SwitchMode(false, isRight, false, false, false);

    public void ShowSelectEyes(bool left)
    {
        SetEyeButton(!left);
        // Passes the present light state on, so a light that is on moves to the newly chosen eye.
        SwitchMode(true, !left, false, isPenLight, false);
    }

    /// <summary>The pen light toggle: light on or off as the toggle is, seen on the whole face.</summary>
    public void ActivePenLight(QoToggle2 toggle)
    {
        if (m_Wiring) return;
        ActivePenLight(toggle.isOn);
        ActivateCamera(0);
        // Switched off under Wire, so ActiveEyeVertical does not answer the change; that is why
        // the ruler is hidden by a call of its own.
        Wire(() => SetToggle(m_leftCheckEyeSizeBtn, false));
        RulerShown(false);
    }

    /// <summary>The ruler toggle: on shows the selected eye close up with the ruler beside it.</summary>
    public void ActiveEyeVertical(QoToggle2 toggle)
    {
        if (m_Wiring) return;
        // Switching the ruler off leaves the camera where it is, still close up.
        if (toggle.isOn) ActivateCamera(isRight ? 2 : 1);
        RulerShown(toggle.isOn);
    }

    public void ActivePenLight(bool on)
    {
        if (on)
        {
            // The patient's method asks for the left eye, hence the negation.
            m_CurrentPatient?.ActivePenLight(!isRight);
            isPenLight = true;
        }
        else
        {
            m_CurrentPatient?.DeactivePenLight();
            isPenLight = false;
        }
    }

    /// <summary>
    /// The central view change. isReset affects only the animation, and isEyeVertical has no
    /// effect. isRight is set early because the light, the ruler and the findings below all read
    /// it.
    /// </summary>
    public void SwitchMode(bool isDetail, bool right, bool isReset, bool penLight, bool isEyeVertical)
    {
        _ = isEyeVertical;
        // Kept before isDetailMode is overwritten, as the choice of camera below depends on where
        // the learner came from.
        bool wasDetail = isDetailMode;
        if (m_checkBtnGroup) m_checkBtnGroup!.SetActive(!isDetail);
        if (m_checkDetailBtnGroup) m_checkDetailBtnGroup!.SetActive(isDetail);
        isRight = right;
        if (isDetail)
        {
            Wire(() => SetToggle(m_leftCheckPenLightBtn, false));
            if (m_name) m_name!.text = right ? m_righteyeText : m_lefteyeText;
            bool faceActive = ActiveCamera() == 0;
            // The ruler survives a change of eye only if it was on and an eye camera was showing;
            // on the whole face there is nothing for it to measure.
            bool ruler = m_leftCheckEyeSizeBtn is { isOn: true } && !faceActive;
            Wire(() => SetToggle(m_leftCheckEyeSizeBtn, ruler));
            if (penLight)
            {
                ActivePenLight(true);
                Wire(() => SetToggle(m_leftCheckPenLightBtn, true));
                ruler = false;
                Wire(() => SetToggle(m_leftCheckEyeSizeBtn, false));
                ActivateCamera(0);
            }
            else if (wasDetail && !ruler && faceActive) ActivateCamera(0);
            else
            {
                // Coming from the face view, or changing eyes in a close-up, goes to the chosen
                // eye's camera. Already in detail mode with the whole face showing, the branch
                // above stays there.
                ActivePenLight(false);
                ActivateCamera(right ? 2 : 1);
            }
            RulerShown(ruler);
            isDetailMode = true;
        }
        else
        {
            if (m_name) m_name!.text = m_CurrentPatientData?.patient_name ?? "";
            SetEyeButton(right);
            Show(m_ShowLeftEyeBtn, false);
            Show(m_ShowRightEyeBtn, false);
            ActivePenLight(false);
            Wire(() =>
            {
                SetToggle(m_leftCheckEyeSizeBtn, false);
                SetToggle(m_leftCheckPenLightBtn, false);
            });
            RulerShown(false);
            ActivateCamera(0);
            isDetailMode = false;
        }
        if (m_age) m_age!.gameObject.SetActive(!isDetail);
        if (isDetail)
        {
            // The close-up offers the other eye.
            Show(m_ShowLeftEyeBtn, right);
            Show(m_ShowRightEyeBtn, !right);
        }
        // Called once isRight and the light are settled, since it aims the light again and loads
        // the findings for this eye.
        SetEyeStatus(right);
        isPenLight = penLight && isDetail;
        PlayViewChange(isDetail, isReset);
    }

    private void PlayViewChange(bool isDetail, bool isReset)
    {
        m_activeAnim = !m_activeAnim;
        if (m_Animator is null) return;
        // SwitchMode calls this last, so isDetailMode already holds the new mode: a reset into the
        // face view passes 1 and a reset into detail passes 0.
        if (!isReset) m_Animator.Play(isDetail ? "ChangeToDetail" : "ChangeToHome", 0, 0);
        else m_Animator.Play("ChangeToHome", 0, isDetailMode ? 0 : 1);
    }

    private void SetEyeButton(bool right)
    {
        Wire(() =>
        {
            SetToggle(right ? m_BGRightEyeBtn : m_BGLeftEyeBtn, true);
            SetToggle(right ? m_BGLeftEyeBtn : m_BGRightEyeBtn, false);
        });
    }

    private void Wire(Action change)
    {
        // The former value is put back, not false, so an inner Wire does not end the outer one's
        // silence; the finally block restores it even if the change throws.
        bool was = m_Wiring;
        m_Wiring = true;
        try
        {
            change();
        }
        finally
        {
            m_Wiring = was;
        }
    }

    private static void SetToggle(QoToggle2? toggle, bool on)
    {
        // Assigns only on a real difference, so a toggle already in the right state is left
        // untouched.
        if (toggle && toggle!.isOn != on) toggle.isOn = on;
    }

    /// <summary>Shows one eye's findings: the learner's choices while playing, the marks once judged.</summary>
    public void SetEyeStatus(bool right)
    {
        isRight = right;
        if (m_EyeWindowContent) m_EyeWindowContent!.anchoredPosition = Vector2.Zero;
        if (m_eyeSizeGroup && m_eyeSizeGroup!.transform is RectTransform sizes) sizes.anchoredPosition = Vector2.Zero;
        if (isPenLight) m_CurrentPatient?.ActivePenLight(!isRight);
        CheckButtonState();
        var data = m_CurrentPatientData;
        var chosen = right ? data?.my_eye_right : data?.my_eye_left;
        if (pupilReflexGameProcess == PupilReflexGameProcess.Result)
        {
            // The groups are cleared first, or marks from the eye shown before would stay beside
            // the new ones.
            Wire(() =>
            {
                m_eyeSizeGroup?.SetInit();
                m_eyeStatusGroup?.SetInit();
                m_eyeShapeGroup?.SetInit();
                CheckEachAnswerApplyUI(right ? data?.eye_right : data?.eye_left, chosen);
            });
            return;
        }
        int size = chosen?.size ?? NO_SIZE, reaction = chosen?.reaction_type ?? NO_REACTION, shape = chosen?.shape ?? NO_SHAPE;
        Wire(() =>
        {
            // Sizes start at 1 and toggles at 0, so size 4 selects index 3. Reactions and shapes
            // are numbered from 0 and need no shift.
            m_eyeSizeGroup?.SetInit(size - 1);
            m_eyeStatusGroup?.SetInit(reaction);
            m_eyeShapeGroup?.SetInit(shape);
        });
    }

    /// <summary>Marks one eye's three groups and locks them.</summary>
    public void CheckEachAnswerApplyUI(Eye? answer, Eye? chosen)
    {
        // Without both an answer and a choice nothing is marked and the groups are not locked
        // here.
        if (answer is null || chosen is null) return;
        if (m_eyeSizeGroup is { } sizes)
        {
            if (sizes.m_ClickBlock) sizes.m_ClickBlock!.SetActive(true);
            // The lookup below turns sizes into toggles and gives null outside their range, which
            // Border ignores, so an answer of 1 needs no special case for its neighbour 0.
            var toggles = sizes.m_ScoreToggles;
            ScoreToggle? At(int size) => size >= 1 && size <= toggles.Length ? toggles[size - 1] : null;
            int a = answer.size, c = chosen.size;
            // Shape and reaction are made equal on both sides, so IsEyeRight decides on size alone
            // and the marks follow the same rule as the score.
            bool right = IsEyeRight(new Eye { size = a, shape = 0, reaction_type = 0 }, new Eye { size = c, shape = 0, reaction_type = 0 });
            if (At(c) is { } pick) pick.isOn = true;
            // An answer outside the toggles marks nothing: there is no toggle to show it on.
            if (At(a) is not null)
            {
                // Colours the answer and the size on either side of it. With answer 5 and a choice
                // judged right, 4, 5 and 6 all get the half colour.
                for (int s = a - 1; s <= a + 1; s++)
                    Border(At(s), s == a ? (right ? correctColorHalf : wrongColor) : right ? correctColorHalf : wrongColorHalf);
            }
            // Painted after the band so that the learner's pick keeps the full colour: answer 5
            // and pick 4, judged right, leaves 4 full and 5 and 6 half.
            Border(At(c), correctColor);
            if (!right && At(c)?.m_WrongIcon is { } icon) icon.SetActive(true);
        }
        m_eyeStatusGroup?.SetAnswer(answer.reaction_type, chosen.reaction_type);
        m_eyeShapeGroup?.SetAnswer(answer.shape, chosen.shape);
    }

    private static void Border(ScoreToggle? toggle, Color color)
    {
        if (toggle?.m_AnswerBorder is not { } border) return;
        border.gameObject.SetActive(true);
        border.color = color;
    }

    /// <summary>
    /// Ties the three cameras to the current patient's anchors, so it has to run again when the
    /// patient changes; otherwise cameras and ruler keep pointing at the former one.
    /// </summary>
    private void SetUpCameras()
    {
        var patient = m_CurrentPatient;
        if (patient is null) return;
        var cams = m_virtualCameras;
        if (cams.Length > 0 && cams[0] is { } face)
        {
            face.follow = patient.m_VCamFHeadPoint001;
            face.lookAt = patient.m_VCamLHeadPoint002;
        }
        foreach (var (i, anchor) in new[] { (1, patient.m_VCamLFLeftPoint), (2, patient.m_VCamLFRightPoint) })
        {
            if (cams.Length <= i || cams[i] is not { } eye) continue;
            eye.follow = anchor;
            eye.lookAt = anchor;
            // Following and looking at one point leaves the camera its own turn: the anchor's, facing the eye.
            if (anchor is not null) eye.transform.rotation = anchor.rotation;
        }
        var manager = patient.GetPupilManager();
        // PlaceRuler measures on these transforms; when one is null the ruler is not moved.
        m_eyesL = manager?.LeftEyeT;
        m_eyesR = manager?.RightEyeT;
        ActivateCamera(0);
    }

    private void ActivateCamera(int index)
    {
        // Touches only cameras whose state differs. An index outside the array would switch them
        // all off.
        for (int i = 0; i < m_virtualCameras.Length; i++)
            if (m_virtualCameras[i] is { } cam && cam.gameObject.activeSelf != (i == index)) cam.gameObject.SetActive(i == index);
    }

    private int ActiveCamera()
    {
        for (int i = 0; i < m_virtualCameras.Length; i++)
            if (m_virtualCameras[i] is { } cam && cam.gameObject.activeSelf) return i;
        // No camera is active, which SwitchMode treats as not being on the face view.
        return -1;
    }

    protected override void LateUpdate()
    {
        float aspect = gameObject.App.ScreenHeight > 0 ? (float)gameObject.App.ScreenWidth / gameObject.App.ScreenHeight : 16f / 9f;
        // Keeps the visible width steady: at 16:9 the factor is 1, at 4:3 it is 1.333, so the face
        // size goes from 0.075 to 0.1 and more height shows instead of the sides being cut.
        float k = 16f / 9f / aspect;
        for (int i = 0; i < m_virtualCameras.Length; i++)
            if (m_virtualCameras[i] is { } cam) cam.orthographicSize = k * (i == 0 ? FACE_CAMERA_SIZE : EYE_CAMERA_SIZE);
        // The patient is drawn beside the answer panel, so the face and the eyes are centred in what the learner sees.
        if (m_MainCamera is { } main && gameObject.App.ScreenWidth > 0)
        {
            float panel = PANEL_WIDTH * (m_Panel?.gameObject.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f);
            // The share of the screen left of the panel: at 1920 pixels and scale 1 it is 1 - 700
            // / 1920, about 0.635. At 800 pixels the result 0.125 is raised to 0.3, so the patient
            // never vanishes.
            float width = Math.Clamp(1 - panel / gameObject.App.ScreenWidth, 0.3f, 1f);
            if (main.rect.width != width) main.rect = new RectF(0, 0, width, 1);
        }
    }

    private void RulerShown(bool on)
    {
        if (m_eyeVertical is null) return;
        // The running loop is stopped first, so two coroutines never move the ruler at once, and
        // hiding it is not undone by the next repeat.
        if (coDynamicVerticalUIChanger is not null) StopCoroutine(coDynamicVerticalUIChanger);
        coDynamicVerticalUIChanger = null;
        if (!on)
        {
            m_eyeVertical.gameObject.SetActive(false);
            return;
        }
        m_eyeVertical.InnerRestPosition = m_EyeVerticalOrigLocalPos;
        PlaceRuler();
        coDynamicVerticalUIChanger = StartCoroutine(KeepRulerAtEye());
    }

    // The ruler waits out a camera blend hidden, then follows the eye every quarter second.
    private IEnumerator KeepRulerAtEye()
    {
        m_eyeVertical!.gameObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        while (m_virtualMainCamera is { IsBlending: true })
        {
            yield return new WaitForSeconds(RULER_REPEAT);
            yield return new WaitForEndOfFrame();
        }
        // Has no end of its own; RulerShown stops it when the ruler is hidden or shown anew.
        while (true)
        {
            m_eyeVertical.gameObject.SetActive(true);
            PlaceRuler();
            yield return new WaitForSeconds(RULER_REPEAT);
        }
    }

    private void PlaceRuler()
    {
        // Looked up on each call, so the ruler follows a change of eye without being told.
        var eye = isRight ? m_eyesR : m_eyesL;
        var camera = m_virtualMainCamera?.GetComponent<Camera>();
        if (m_eyeVertical is null || eye is null || eye.childCount == 0 || camera is null) return;
        // The eye's first child is taken as the front of the ball, so its distance from the eye's
        // centre serves as the radius; the model's child order matters here.
        var front = eye.GetChild(0);
        // Millimetres of the eye as the eye shader draws them: the iris spans a fixed share of the ball's radius.
        float radius = (front.position - eye.position).Length();
        // With a radius of 0.0115 this gives 2 * 0.0115 * 0.486 / 11.5 = 0.000972 world units for
        // one millimetre.
        float worldPerMm = 2 * radius * PupilPatientModels.IRIS_UV / PupilPatientModels.IRIS_MM;
        var centre = camera.WorldToScreenPoint(front.position);
        // Projects a second point one millimetre up along the camera, so the distance between the
        // two screen points is the pixels per millimetre, with zoom and window size already
        // counted in.
        var above = camera.WorldToScreenPoint(front.position + camera.transform.up * worldPerMm);
        m_eyeVertical.Place(new Vector2(centre.X, centre.Y), (above - centre).Length());
    }
}
