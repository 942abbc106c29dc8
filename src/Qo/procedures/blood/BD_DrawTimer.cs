using System.Globalization;

namespace Qo.Procedures;

// The draw step's countdown: it runs from the tourniquet going on until it comes off, stands still while a
// popup is open, and reports the time-out once; only the first time-out of a scene costs points.
public sealed class BD_DrawTimer
{
    public const float MAX = 120f;
    public const float TIME_OUT_POINTS = 20f;

    public float m_TimerMax = MAX;
    public float m_TimerProc;
    public bool m_IsTimerPause;
    public bool m_IsTimeOverOnce;
    public bool Running { get; private set; }

    public static string Format(float seconds)
    {
        int whole = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    public string Text => Format(Running ? m_TimerProc : m_TimerMax);

    public void Start()
    {
        m_TimerProc = m_TimerMax;
        Running = true;
    }

    public void Stop() => Running = false;

    // Advances by one frame; returns the points a time-out in this frame costs (0 for a later time-out), or
    // null while the time has not run out.
    public float? Tick(float frameTime)
    {
        if (!Running) return null;
        if (m_TimerProc > 0)
        {
            if (!m_IsTimerPause) m_TimerProc -= frameTime;
            if (m_TimerProc > 0) return null;
        }
        Running = false;
        float cost = m_IsTimeOverOnce ? 0f : TIME_OUT_POINTS;
        m_IsTimeOverOnce = true;
        return cost;
    }
}
