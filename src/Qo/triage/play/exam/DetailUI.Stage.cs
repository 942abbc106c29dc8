using System.Collections;
using System.Numerics;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// Turning, tilting and zooming the close-up model, tapping its injuries, and the colleague who helps roll a
// patient who cannot move.
public sealed partial class DetailUI : IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    public const float TURN_LIMIT_Y = 0.28f;
    public const float TILT_LIMIT_X = 0.3f;

    private readonly StageTouches m_Touches = new();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_Touches.Count == 0) m_DragStartPosition = eventData.pressPosition;
        m_Touches.Begin(eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => m_Touches.End(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_Touches.Pinch(eventData, m_CameraManager, m_DragStartPosition.Y)) Turn(eventData.delta);
    }

    public void OnScroll(PointerEventData eventData) => m_CameraManager?.OnScroll(eventData);

    /// <summary>One-finger drag on the stage: turn about the vertical axis and tilt, with an immobile patient held near front or back.</summary>
    public void Turn(Vector2 delta)
    {
        if (m_HorizonRot == null || m_SelectedPatient is not { } patient) return;
        if (!patient.Data.can.move && !patient.IsCallColleague && Refused(m_HorizonRot.localRotation, delta.X))
        {
            OpenColleaguePopup();
            return;
        }
        PatientStage.Turn(m_HorizonRot, m_VerticalRot, delta);
    }

    // A patient who cannot move is only turned a little either way from lying face up or face down.
    public static bool Refused(Quaternion turn, float dx)
    {
        float y = turn.Y, w = turn.W;
        if (MathF.Abs(y) > 0.9f) return (dx > 0 && w > TURN_LIMIT_Y) || (dx < 0 && w < -TURN_LIMIT_Y);
        return (dx < 0 && y > TURN_LIMIT_Y) || (dx > 0 && y < -TURN_LIMIT_Y);
    }

    private void OpenColleaguePopup()
    {
        if (m_ColleaguePopup == null || m_ColleaguePopup.gameObject.activeSelf) return;
        m_ColleaguePopup.gameObject.SetActive(true);
        PlayAnim(m_ColleaguePopup, "Open");
    }

    public void CloseColleaguePopup() => m_ColleaguePopup?.gameObject.SetActive(false);

    public void ClickCallColleague()
    {
        PlayAnim(m_ColleaguePopup, "ColleagueCome");
        if (m_SelectedPatient is { } patient) patient.IsCallColleague = true;
        CancelInvoke(nameof(RotatePatient180));
        Invoke(nameof(RotatePatient180), COLLEAGUE_TURN_DELAY);
    }

    public void RotatePatient180()
    {
        if (!gameObject.activeInHierarchy || m_HorizonRot == null) return;
        var (from, to) = PatientStage.HalfTurn(m_HorizonRot);
        if (m_TurnRoutine is not null) StopCoroutine(m_TurnRoutine);
        m_TurnRoutine = StartCoroutine(TurnTo(from, to));
        m_ColleaguePopup?.gameObject.SetActive(false);
    }

    private IEnumerator TurnTo(float from, float to)
    {
        yield return PatientStage.TurnTo(m_HorizonRot!, from, to, TURN_SECONDS);
        m_TurnRoutine = null;
    }

    // A tap on the stage that was not a drag: the ray from the close-up camera picks an uncovered injury.
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.dragging || m_CameraManager?.m_Camera is not { } camera) return;
        TapStage(camera, eventData.position);
    }

    public bool TapStage(Camera camera, Vector2 screen) => TapInjury(camera, screen, m_TempPatient);

    /// <summary>Sends a tap to the injury collider of this model under the screen point; false when none is there.</summary>
    internal static bool TapInjury(Camera camera, Vector2 screen, CloseUpPatient? model)
    {
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit)) return false;
        var collider = hit.collider?.GetComponent<InjuryCollider>();
        if (collider == null || model == null || Array.IndexOf(model.m_Colliders, collider) < 0) return false;
        collider.Tap(hit.point);
        return true;
    }
}
