namespace Qo.Engine;

/// <summary>A colour ramp over time 0..1: colour keys blended linearly, held before the first key and after the last.</summary>
public sealed class Gradient
{
    private (float time, Color color)[] m_Keys = [(0, Color.white), (1, Color.white)];

    /// <summary>The colour keys in time order.</summary>
    public IReadOnlyList<(float time, Color color)> colorKeys => m_Keys;

    /// <summary>Replaces the keys (sorted by time; alpha comes with each colour).</summary>
    public Gradient SetKeys(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        m_Keys = [.. keys.OrderBy(k => k.time)];
        return this;
    }

    /// <summary>The colour at a time.</summary>
    public Color Evaluate(float time)
    {
        var k = m_Keys;
        if (time <= k[0].time) return k[0].color;
        if (time >= k[^1].time) return k[^1].color;
        int hi = 1;
        while (k[hi].time < time) hi++;
        var (t0, c0) = k[hi - 1];
        var (t1, c1) = k[hi];
        return Color.Lerp(c0, c1, t1 <= t0 ? 1 : (time - t0) / (t1 - t0));
    }
}
