/*
 * Floats each banner object up and back without end, with one coroutine per object and m_LoopTime
 * seconds for each way.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;

namespace Qo;

// Decoration of the home banner: each object floats up and down by its own distance, easing at both ends.
public sealed class MovingBanner : Behaviour
{
    public float m_LoopTime = 2f;
    public Transform[] m_MoveObject = [];
    public float[] m_MoveDistance = [];

    protected override void Start()
    {
        // An object without a distance of its own gets 0 and stays where it is.
        for (int i = 0; i < m_MoveObject.Length; i++)
            StartCoroutine(Float(m_MoveObject[i], i < m_MoveDistance.Length ? m_MoveDistance[i] : 0f));
    }

    public static float EaseInOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);

    private IEnumerator Float(Transform target, float distance)
    {
        var start = target.localPosition;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            // A loop time of zero or less rests the object at its start and avoids a division by
            // zero.
            float leg = m_LoopTime <= 0f ? 0f : elapsed / m_LoopTime;
            // Two legs make a round trip, and the second is mirrored. With a loop time of 2, 3 s
            // give a phase of 1.5, mirrored to 0.5, which is half the distance.
            float phase = leg % 2f;
            float a = EaseInOutQuad(phase <= 1f ? phase : 2f - phase);
            target.localPosition = start + new Vector3(0, distance * a, 0);
            yield return null;
        }
    }
}
