using System.Numerics;

namespace Qo.Engine.Scene3D;

/// <summary>One pose of a camera path and the seconds taken to reach it from the pose before (ignored for the first).</summary>
public readonly record struct CameraPathPoint(Vector3 position, Quaternion rotation, float duration);

/// <summary>Moves a transform (a camera's) through a path of poses on the game clock and calls back at the end.</summary>
/// <remarks>
/// Positions follow a Catmull-Rom curve through the points when <see cref="curved"/> (straight legs otherwise);
/// rotations turn evenly along each leg. The target is placed on the first pose when the path starts and on the
/// last when it ends. <see cref="Stop"/>, disabling or destroying the player ends the path where it is without the
/// callback. Playing frames allocate nothing. Main thread only.
/// </remarks>
public sealed class CameraPath : Behaviour
{
    private CameraPathPoint[] m_Points = [];
    private Action? m_Finished;
    private float m_Elapsed;

    /// <summary>The poses in order; setting copies them.</summary>
    public IReadOnlyList<CameraPathPoint> points
    {
        get => m_Points;
        set => m_Points = [.. value];
    }

    /// <summary>The transform moved; this object's own when null.</summary>
    public Transform? target { get; set; }

    /// <summary>Whether positions follow a smooth curve through the points.</summary>
    public bool curved { get; set; } = true;

    /// <summary>Whether the path runs on real time instead of game time.</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>Whether a path is playing.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Seconds since the path started.</summary>
    public float time => m_Elapsed;

    /// <summary>Seconds the whole path takes.</summary>
    public float duration
    {
        get
        {
            float d = 0;
            for (int i = 1; i < m_Points.Length; i++) d += MathF.Max(0, m_Points[i].duration);
            return d;
        }
    }

    /// <summary>Starts the path from its first pose; the callback runs once when the last pose is reached.</summary>
    /// <remarks>A path of one pose or none ends on the next update.</remarks>
    public void Play(Action? onFinished = null)
    {
        m_Finished = onFinished;
        m_Elapsed = 0;
        isPlaying = true;
        if (m_Points.Length > 0) Apply(0, 0);
    }

    /// <summary>Ends the path where it is, without the callback.</summary>
    public void Stop()
    {
        isPlaying = false;
        m_Finished = null;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!isPlaying) return;
        m_Elapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = m_Elapsed;
        for (int i = 1; i < m_Points.Length; i++)
        {
            float leg = MathF.Max(0, m_Points[i].duration);
            if (t < leg)
            {
                Apply(i, t / leg);
                return;
            }
            t -= leg;
        }
        if (m_Points.Length > 0) Apply(m_Points.Length - 1, 1);
        isPlaying = false;
        var finished = m_Finished;
        m_Finished = null;
        // The callback may start another path on this player.
        finished?.Invoke();
    }

    // Places the target along the leg that ends at point `to`, a fraction of the way in.
    private void Apply(int to, float fraction)
    {
        var tr = target ?? transform;
        var end = m_Points[to];
        if (to == 0 || fraction >= 1)
        {
            tr.SetPositionAndRotation(end.position, end.rotation);
            return;
        }
        var start = m_Points[to - 1];
        Vector3 position;
        if (curved)
        {
            var before = to >= 2 ? m_Points[to - 2].position : start.position;
            var after = to + 1 < m_Points.Length ? m_Points[to + 1].position : end.position;
            position = CatmullRom(before, start.position, end.position, after, fraction);
        }
        else position = Vector3.Lerp(start.position, end.position, fraction);
        tr.SetPositionAndRotation(position, Quaternion.Slerp(start.rotation, end.rotation, fraction));
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
