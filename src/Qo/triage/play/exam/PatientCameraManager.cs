/*
 * Keeps a current and a target framing, each a position and an orthographic size, and writes the
 * current one to the camera through UpdateCameraPos, which limits its height to the patient's
 * joints. SetTarget must come first, since it supplies the joints and the screen scale. SetCamera
 * picks a framing and starts the Move coroutine, while scrolling and pinching change the current
 * framing directly through ZoomInOut.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// Frames the close-up patient with an orthographic camera: the whole body or the chest, moving between them over
// 0.3 s, with a pinch and wheel zoom that never leaves the span between the feet and the top of the head.
public sealed class PatientCameraManager : Behaviour, IScrollHandler
{
    public enum State
    {
        Idle = 0,
        Chest = 1,
    }

    public const float MOVE_SECONDS = 0.3f;

    public Camera? m_Camera;
    public CloseUpPatient? m_TargetPatient;
    public Vector3 m_CurrentPos;
    public Vector3 m_TargetPos;
    public float m_CurrentSize;
    public float m_TargetSize;
    /// <summary>
    /// Indexed by State, as is m_CamearaSizes, so both need an entry per state. SetCamera
    /// overwrites the chest entry's Y.
    /// </summary>
    public Vector3[] m_CameraPos = [new(0, 0, 2), new(0, 0.6f, 2)];
    public float[] m_CamearaSizes = [1.05f, 0.5f];
    public float m_MaxSize = 1.05f;
    public float m_MixSize = 0.2f;
    public float m_ScrollSenstive = 0.3f;
    /// <summary>
    /// Subtracted from a joint's world Y to give a height comparable with m_CurrentPos.Y: a head at
    /// -999.1 gives 0.9.
    /// </summary>
    public float m_CamreaY = -1000f;
    public float m_CenterY;
    public float m_1_screentHeight;
    public Transform? m_Head;
    public Transform? m_Foot;
    public Routine? m_Anim;

    public void SetTarget(CloseUpPatient patient)
    {
        // At least 1, so the reciprocal below never divides by zero.
        float height = MathF.Max(1, gameObject.App.ScreenHeight);
        m_CenterY = height * 0.5f;
        m_1_screentHeight = 1f / height;
        m_TargetPatient = patient;
        m_Head = patient.GetJoint(QoConfig.JOINT.HeadTop);
        m_Foot = patient.GetJoint(QoConfig.JOINT.LeftFoot);
        CameraPosotionInit();
    }

    public void CameraPosotionInit()
    {
        StopMove();
        m_CurrentSize = m_CamearaSizes[0];
        m_CurrentPos = m_CameraPos[0];
        UpdateCameraPos();
    }

    public void UpdateCameraPos()
    {
        if (m_Head != null && m_Head.position.Y - m_CamreaY is var top && m_CurrentPos.Y > top) m_CurrentPos.Y = top;
        else if (m_Foot != null && m_Foot.position.Y - m_CamreaY is var bottom && m_CurrentPos.Y < bottom) m_CurrentPos.Y = bottom;
        if (m_Camera == null) return;
        m_Camera.transform.localPosition = m_CurrentPos;
        m_Camera.orthographicSize = m_CurrentSize;
    }

    public void SetCamera(State state)
    {
        int i = (int)state;
        // Without the joint, the chest height last stored is used.
        if (state == State.Chest && m_TargetPatient?.GetJoint(QoConfig.JOINT.Spine2) is { } chest)
            m_CameraPos[1].Y = chest.position.Y - (transform.parent?.position.Y ?? 0);
        m_TargetPos = m_CameraPos[i];
        m_TargetSize = m_CamearaSizes[i];
        if (m_TargetSize == m_CurrentSize && m_TargetPos.Y == m_CurrentPos.Y) return;
        StopMove();
        m_Anim = StartCoroutine(Move());
    }

    public void OnScroll(PointerEventData eventData) => ZoomInOut(eventData.scrollDelta.Y, eventData.position.Y);

    public void ZoomInOut(float delta, float y)
    {
        // Zooming out at full size goes back to the whole-body framing, which also undoes any
        // vertical shift.
        if (delta < 0 && m_CurrentSize >= m_MaxSize)
        {
            CameraPosotionInit();
            return;
        }
        if (delta > 0 && m_CurrentSize <= m_MixSize) return;
        // A pinch or wheel step ends any framing move: the learner's zoom wins.
        StopMove();
        // Zooming out drifts 1% of the way to the whole-body position per step. Zooming in shifts
        // towards the pointer: at y 750 on a 1000-high screen, 250 * 0.001 * 0.3 * 0.1 = 0.0075
        // up.
        if (delta < 0) m_CurrentPos = Vector3.Lerp(m_CurrentPos, m_CameraPos[0], 0.01f);
        else if (delta > 0) m_CurrentPos.Y += (y - m_CenterY) * m_1_screentHeight * m_ScrollSenstive * 0.1f;
        m_CurrentSize = Math.Clamp(m_CurrentSize - delta * 0.1f, m_MixSize, m_MaxSize);
        UpdateCameraPos();
    }

    protected override void OnDisable()
    {
        // Switched off half-way, the move ends where it was going.
        if (m_Anim is null) return;
        StopMove();
        ApplyTarget();
    }

    /// <summary>
    /// Only the camera changes during the move; m_CurrentPos and m_CurrentSize stay at the start
    /// until ApplyTarget sets them.
    /// </summary>
    private IEnumerator Move()
    {
        float start = QoUtil.GetNowTime();
        var fromPos = m_CurrentPos;
        float fromSize = m_CurrentSize;
        while (true)
        {
            float p = (QoUtil.GetNowTime() - start) / MOVE_SECONDS;
            if (p >= 1) break;
            if (m_Camera != null)
            {
                m_Camera.transform.localPosition = Vector3.Lerp(fromPos, m_TargetPos, p);
                m_Camera.orthographicSize = MathUtil.LerpUnclamped(fromSize, m_TargetSize, p);
            }
            yield return null;
        }
        // Cleared first, so that OnDisable no longer sees a move to finish.
        m_Anim = null;
        ApplyTarget();
    }

    private void ApplyTarget()
    {
        m_CurrentPos = m_TargetPos;
        m_CurrentSize = m_TargetSize;
        UpdateCameraPos();
    }

    private void StopMove()
    {
        if (m_Anim is not null) StopCoroutine(m_Anim);
        m_Anim = null;
    }
}
