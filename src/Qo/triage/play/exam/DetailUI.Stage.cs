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

    private readonly Dictionary<int, Vector2> m_Touches = [];

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_Touches.Count == 0) m_DragStartPosition = eventData.pressPosition;
        m_Touches[eventData.pointerId] = eventData.position;
    }

    public void OnEndDrag(PointerEventData eventData) => m_Touches.Remove(eventData.pointerId);

    public void OnDrag(PointerEventData eventData)
    {
        var previous = m_Touches.GetValueOrDefault(eventData.pointerId, eventData.position - eventData.delta);
        m_Touches[eventData.pointerId] = eventData.position;
        if (m_Touches.Count >= 2)
        {
            var other = m_Touches.First(t => t.Key != eventData.pointerId).Value;
            float before = Vector2.Distance(previous, other), now = Vector2.Distance(eventData.position, other);
            m_CameraManager?.ZoomInOut((before - now) * -0.005f, m_DragStartPosition.Y);
            return;
        }
        Turn(eventData.delta);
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

    public bool TapStage(Camera camera, Vector2 screen)
    {
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit)) return false;
        var collider = hit.collider?.GetComponent<InjuryCollider>();
        if (collider == null || m_TempPatient == null || Array.IndexOf(m_TempPatient.m_Colliders, collider) < 0) return false;
        collider.Tap(hit.point);
        return true;
    }
}
