/*
 * Moves the map camera by drag, scroll and pinch, and keeps it inside a box. SetMapCameraSetting
 * prepares the direction vectors and the limits; until the right and up vectors are set they are
 * zero and Pan moves nothing. Pan and ZoomInOut both end in Clamp.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

/// <summary>The map camera's pan (one-pointer drag), zoom (scroll or two-finger pinch) and its box.</summary>
public sealed class CameraMoving : Behaviour, IDragHandler, IScrollHandler
{
    public const float PINCH_SCALE = -0.02f;

    public Camera? m_Camera;
    public Vector3 m_CameraForward;
    public Vector3 m_CemeraRight;
    public Vector3 m_CemeraUp;
    public float m_Sensitivity = 0.05f;
    public float radiusScrollSpeed = 1.5f;
    public Vector3 m_MinPosition = Vector3.Zero;
    public Vector3 m_MaxPosition = new(100, 100, 100);

    /// <inheritdoc />
    protected override void Awake()
    {
        if (m_Camera != null) m_CameraForward = m_Camera.transform.forward;
    }

    /// <summary>
    /// The sensitivity is multiplied into the vectors here, so a later change of m_Sensitivity
    /// takes effect only after another call. The W of max is ignored.
    /// </summary>
    public void SetMapCameraSetting(Vector3 min, Vector4 max)
    {
        if (m_Camera == null) return;
        var t = m_Camera.transform;
        m_CameraForward = t.forward;
        m_CemeraRight = t.right * m_Sensitivity;
        // The cross product with a vertical vector has no height, so this "up" lies level: right
        // (1, 0, 0) gives (0, 0, 1) before scaling.
        m_CemeraUp = -Vector3.Cross(t.right, new Vector3(0, -1, 0)) * m_Sensitivity;
        m_MinPosition = min;
        m_MaxPosition = new Vector3(max.X, max.Y, max.Z);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var touches = gameObject.App.Input.Touches;
        if (touches.Count >= 2)
        {
            var t0 = touches[0];
            var t1 = touches[1];
            float before = Vector2.Distance(t0.position - t0.deltaPosition, t1.position - t1.deltaPosition);
            float now = Vector2.Distance(t0.position, t1.position);
            // Fingers moving from 100 to 150 apart give (100 - 150) * -0.02 = 1, a step forward.
            ZoomInOut((before - now) * PINCH_SCALE);
            return;
        }
        Pan(eventData.delta);
    }

    public void OnScroll(PointerEventData eventData) => ZoomInOut(eventData.scrollDelta.Y);

    public void Pan(Vector2 drag)
    {
        if (m_Camera == null) return;
        // The drag is negated so that the map seems to follow the pointer.
        m_Camera.transform.position += m_CemeraRight * -drag.X + m_CemeraUp * -drag.Y;
        Clamp();
    }

    public void ZoomInOut(float delta)
    {
        if (m_Camera == null) return;
        var t = m_Camera.transform;
        float height = t.position.Y;
        // Stops before moving, because Clamp alone would hold the height but still let a slanted
        // view slide sideways.
        if (delta > 0 && height <= m_MinPosition.Y) return;
        if (delta < 0 && height >= m_MaxPosition.Y) return;
        t.localPosition += m_CameraForward * radiusScrollSpeed * delta;
        Clamp();
    }

    private void Clamp()
    {
        var t = m_Camera!.transform;
        // Sorting the corners on each axis keeps the box valid even when min and max are swapped.
        t.position = Vector3.Clamp(t.position, Vector3.Min(m_MinPosition, m_MaxPosition), Vector3.Max(m_MinPosition, m_MaxPosition));
    }
}
