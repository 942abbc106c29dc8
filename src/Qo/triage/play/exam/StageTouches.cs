using System.Numerics;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The fingers on the close-up stage: one finger turns the model, two pinch the camera closer or further.
public sealed class StageTouches
{
    private readonly Dictionary<int, Vector2> m_Touches = [];

    public int Count => m_Touches.Count;

    public void Begin(PointerEventData eventData) => m_Touches[eventData.pointerId] = eventData.position;

    public void End(PointerEventData eventData) => m_Touches.Remove(eventData.pointerId);

    /// <summary>Tracks a moving finger; true when a second finger is down and the move zoomed instead of turning.</summary>
    public bool Pinch(PointerEventData eventData, PatientCameraManager? camera, float anchorY)
    {
        var previous = m_Touches.GetValueOrDefault(eventData.pointerId, eventData.position - eventData.delta);
        m_Touches[eventData.pointerId] = eventData.position;
        if (m_Touches.Count < 2) return false;
        var other = m_Touches.First(t => t.Key != eventData.pointerId).Value;
        float before = Vector2.Distance(previous, other), now = Vector2.Distance(eventData.position, other);
        camera?.ZoomInOut((before - now) * -0.005f, anchorY);
        return true;
    }
}
