using System.Numerics;
using Qo.Engine;

namespace Qo.Procedures.Rig;

/// <summary>Moves an object along a cubic Bezier curve by the pointer's height on the screen; no procedure step uses it.</summary>
public sealed class BezierRoute : Behaviour
{
    public Transform? m_Start, m_StartHeightPos, m_EndHeightPos, m_End;
    public Transform? m_MoveObject;
    public float t;
    public float m_RightMin = 0.23f, m_RightMax = 0.6f;
    public Vector3 m_Point;

    /// <summary>The point at parameter t of the curve through four points, by repeated linear interpolation.</summary>
    public static Vector3 Point(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var ab = Vector3.Lerp(a, b, t);
        var bc = Vector3.Lerp(b, c, t);
        var cd = Vector3.Lerp(c, d, t);
        return Vector3.Lerp(Vector3.Lerp(ab, bc, t), Vector3.Lerp(bc, cd, t), t);
    }

    /// <summary>The curve parameter for a pointer height, given the start's and end's heights.</summary>
    public static float ParameterFor(float y, float startHeight, float endHeight)
    {
        float low = 0.98f * startHeight;
        if (y <= low) return 0;
        if (y >= endHeight) return 1;
        return y / (endHeight - low) - 1.12f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (m_Start == null || m_StartHeightPos == null || m_EndHeightPos == null || m_End == null) return;
        m_Point = Point(m_Start.position, m_StartHeightPos.position, m_EndHeightPos.position, m_End.position, t);
    }

    public void ClickedObject()
    {
        if (m_Start == null || m_End == null) return;
        t = ParameterFor(gameObject.App.Input.mousePosition.Y, m_Start.position.Y, m_End.position.Y);
        if (m_MoveObject != null) m_MoveObject.position = m_Point;
    }

    public void DropObject()
    {
    }
}
