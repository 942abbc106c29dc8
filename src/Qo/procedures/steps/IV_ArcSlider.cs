/*
 * Turns pointer drags into an angle and moves the handle along a circle around the pivot. Start
 * measures the circle's radius from the placed handle, each drag then stores a limited angle in
 * m_Angle, and IsCorrect compares that angle with the accepted range.
 */
using System.Numerics;
using Qo.Engine;

namespace Qo.Procedures;

// An angle set by dragging a handle around a pivot, in screen space (y up), counter-clockwise from the
// pivot's positive x direction.
public class IV_ArcSlider : Behaviour
{
    private const float RAD_TO_DEG = 57.29578f;

    public Transform? m_Axis;
    public Transform? m_Button;
    public float m_Distance = 10f;
    public float m_Angle;
    public float m_AngleMin;
    public float m_AngleMax;
    public float m_BorderAngleMin;
    public float m_BorderAngleMax = 45f;
    public bool m_AllStop;

    protected override void Start() => MeasureRadius();

    public void MeasureRadius()
    {
        // A handle lying exactly on the pivot gives distance 0, so the earlier m_Distance is kept
        // and the circle never shrinks to a point.
        if (m_Axis == null || m_Button == null) return;
        float d = Vector2.Distance(Flat(m_Button.position), Flat(m_Axis.position));
        if (d > 0f) m_Distance = d;
    }

    // Follows the pointer.
    public void OnButtonDrag()
    {
        var app = gameObject.App;
        var yDown = app.Input.mousePosition;
        // The pointer's y grows downwards, so it is flipped: on a 1080 high screen y 200 becomes
        // 880.
        OnButtonDrag(new Vector2(yDown.X, app.ScreenHeight - yDown.Y));
    }

    public void OnButtonDrag(Vector2 pointerYUp)
    {
        if (m_AllStop || m_Axis == null) return;
        var pivot = Flat(m_Axis.position);
        var d = pointerYUp - pivot;
        // Atan2 yields -180 to 180 degrees, so a pointer below the pivot reads negative, not above
        // 180.
        float angle = MathF.Atan2(d.Y, d.X) * RAD_TO_DEG;
        m_Angle = angle;
        // Outside the travel limits the handle stays where it was.
        if (m_BorderAngleMin <= angle && angle <= m_BorderAngleMax && m_Button != null && d != Vector2.Zero)
        {
            var p = pivot + Vector2.Normalize(d) * m_Distance;
            m_Button.position = new Vector3(p.X, p.Y, m_Button.position.Z);
        }
        // With limits 0 to 45 a drag to 60 is stored as 45. Math.Clamp throws when the minimum
        // exceeds the maximum, so the limits must stay ordered.
        m_Angle = Math.Clamp(m_Angle, m_BorderAngleMin, m_BorderAngleMax);
    }

    public bool IsCorrect() => m_AngleMin <= m_Angle && m_Angle <= m_AngleMax;

    public float GetCenterAngle() => (m_AngleMax + m_AngleMin) * 0.5f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
