namespace Qo.Engine.Ui;

/// <summary>One key of a curve: a value at a time with the slopes arriving at it and leaving it.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0, float outTangent = 0);

/// <summary>An editable curve of keys, evaluated between keys with cubic Hermite interpolation and held constant outside them.</summary>
/// <remarks>An infinite tangent on either side of a segment makes it a step (the left key's value until the right key).</remarks>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_Keys = [];

    /// <summary>A curve through the given keys (sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>The keys in time order; setting replaces them all.</summary>
    public Keyframe[] keys
    {
        get => [.. m_Keys];
        set
        {
            m_Keys.Clear();
            foreach (var k in value) AddKey(k);
        }
    }

    /// <summary>Number of keys.</summary>
    public int length => m_Keys.Count;

    /// <summary>The key at an index in time order.</summary>
    public Keyframe this[int index] => m_Keys[index];

    /// <summary>Time of the last key minus time of the first (0 with fewer than two keys).</summary>
    public float Duration => m_Keys.Count < 2 ? 0 : m_Keys[^1].time - m_Keys[0].time;

    /// <summary>Inserts a key in time order and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < m_Keys.Count && m_Keys[i].time < key.time) i++;
        if (i < m_Keys.Count && MathF.Abs(m_Keys[i].time - key.time) < 1e-6f) return -1;
        m_Keys.Insert(i, key);
        return i;
    }

    /// <summary>Inserts a key with flat tangents and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at an index (it may move in time) and returns its new index, or -1 when its new time is taken.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = m_Keys[index];
        m_Keys.RemoveAt(index);
        int at = AddKey(key);
        if (at < 0) m_Keys.Insert(index, old);
        return at;
    }

    /// <summary>Removes the key at an index.</summary>
    public void RemoveKey(int index) => m_Keys.RemoveAt(index);

    /// <summary>Sets both tangents of a key to the slope between its neighbours (a smooth pass through it), scaled by weight.</summary>
    public void SmoothTangents(int index, float weight = 1f)
    {
        var k = m_Keys[index];
        var prev = m_Keys[Math.Max(0, index - 1)];
        var next = m_Keys[Math.Min(m_Keys.Count - 1, index + 1)];
        float dt = next.time - prev.time;
        float slope = dt < 1e-6f ? 0 : (next.value - prev.value) / dt * weight;
        m_Keys[index] = k with { inTangent = slope, outTangent = slope };
    }

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        if (m_Keys.Count == 0) return 0;
        if (time <= m_Keys[0].time) return m_Keys[0].value;
        if (time >= m_Keys[^1].time) return m_Keys[^1].value;
        int i = 1;
        while (m_Keys[i].time < time) i++;
        var a = m_Keys[i - 1];
        var b = m_Keys[i];
        float dt = b.time - a.time;
        if (dt < 1e-9f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>An ease in-out from one key to another with flat ends (3t^2 - 2t^3 on 0..1).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A straight line from one key to another.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float dt = timeEnd - timeStart;
        float slope = MathF.Abs(dt) < 1e-9f ? 0 : (valueEnd - valueStart) / dt;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A constant value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
