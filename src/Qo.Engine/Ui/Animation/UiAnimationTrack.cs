using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>A property a <see cref="FloatTrack"/> animates on a UI object.</summary>
public enum UiProperty
{
    /// <summary>Lower-left anchor, x.</summary>
    AnchorMinX,
    /// <summary>Lower-left anchor, y.</summary>
    AnchorMinY,
    /// <summary>Upper-right anchor, x.</summary>
    AnchorMaxX,
    /// <summary>Upper-right anchor, y.</summary>
    AnchorMaxY,
    /// <summary>Anchored position, x.</summary>
    AnchoredPositionX,
    /// <summary>Anchored position, y.</summary>
    AnchoredPositionY,
    /// <summary>Size delta, x.</summary>
    SizeDeltaX,
    /// <summary>Size delta, y.</summary>
    SizeDeltaY,
    /// <summary>Local scale, x.</summary>
    ScaleX,
    /// <summary>Local scale, y.</summary>
    ScaleY,
    /// <summary>Local scale, z.</summary>
    ScaleZ,
    /// <summary>Alpha of the object's <see cref="CanvasGroup"/> (no effect without one).</summary>
    Alpha,
}

/// <summary>One animated property of a clip, on the animator's object or on a descendant named by a path.</summary>
/// <remarks>A path that names no object makes the track do nothing, so a clip can serve layouts that lack a part.</remarks>
public abstract class UiAnimationTrack(string path)
{
    /// <summary>Child path below the animator's object ("" = the object itself).</summary>
    public string path { get; } = path;

    /// <summary>Time of the track's last key.</summary>
    public abstract float length { get; }

    /// <summary>Sets the property on its object to its value at a time.</summary>
    public void Apply(GameObject root, float time)
    {
        var target = path.Length == 0 ? root : root.transform.Find(path)?.gameObject;
        if (target is not null && !target.IsDestroyed) Set(target, time);
    }

    /// <summary>Sets the property on the resolved object.</summary>
    protected abstract void Set(GameObject target, float time);
}

/// <summary>A rectangle, scale or group-alpha property following a curve.</summary>
public sealed class FloatTrack(string path, UiProperty property, AnimationCurve curve) : UiAnimationTrack(path)
{
    /// <summary>The animated property.</summary>
    public UiProperty property { get; } = property;

    /// <summary>The values over time.</summary>
    public AnimationCurve curve { get; } = curve;

    /// <inheritdoc />
    public override float length => curve.length == 0 ? 0 : curve[curve.length - 1].time;

    /// <inheritdoc />
    protected override void Set(GameObject target, float time)
    {
        float v = curve.Evaluate(time);
        var t = target.transform;
        if (property is UiProperty.ScaleX or UiProperty.ScaleY or UiProperty.ScaleZ)
        {
            var s = t.localScale;
            if (property == UiProperty.ScaleX) s.X = v;
            else if (property == UiProperty.ScaleY) s.Y = v;
            else s.Z = v;
            t.localScale = s;
            return;
        }
        if (property == UiProperty.Alpha)
        {
            if (target.GetComponent<CanvasGroup>() is { } g) g.alpha = v;
            return;
        }
        if (t is not RectTransform rt) return;
        switch (property)
        {
            case UiProperty.AnchorMinX: rt.anchorMin = rt.anchorMin with { X = v }; break;
            case UiProperty.AnchorMinY: rt.anchorMin = rt.anchorMin with { Y = v }; break;
            case UiProperty.AnchorMaxX: rt.anchorMax = rt.anchorMax with { X = v }; break;
            case UiProperty.AnchorMaxY: rt.anchorMax = rt.anchorMax with { Y = v }; break;
            case UiProperty.AnchoredPositionX: rt.anchoredPosition = rt.anchoredPosition with { X = v }; break;
            case UiProperty.AnchoredPositionY: rt.anchoredPosition = rt.anchoredPosition with { Y = v }; break;
            case UiProperty.SizeDeltaX: rt.sizeDelta = rt.sizeDelta with { X = v }; break;
            case UiProperty.SizeDeltaY: rt.sizeDelta = rt.sizeDelta with { Y = v }; break;
        }
    }
}

/// <summary>A number handed to a setter of the caller's choice (any component's property), following a curve.</summary>
public sealed class DelegateTrack(string path, Action<GameObject, float> set, AnimationCurve curve) : UiAnimationTrack(path)
{
    /// <summary>The values over time.</summary>
    public AnimationCurve curve { get; } = curve;

    /// <inheritdoc />
    public override float length => curve.length == 0 ? 0 : curve[curve.length - 1].time;

    /// <inheritdoc />
    protected override void Set(GameObject target, float time) => set(target, curve.Evaluate(time));
}

/// <summary>A colour handed to a setter of the caller's choice (a graphic's colour), moving linearly between keyed colours.</summary>
public sealed class ColorTrack : UiAnimationTrack
{
    private readonly Action<GameObject, Color> m_Set;
    private readonly AnimationCurve m_R = new(), m_G = new(), m_B = new(), m_A = new();

    /// <summary>A track through colours at times.</summary>
    public ColorTrack(string path, Action<GameObject, Color> set, params (float time, Color color)[] keys) : base(path)
    {
        m_Set = set;
        var ordered = keys.OrderBy(k => k.time).ToArray();
        for (int i = 0; i < ordered.Length; i++)
        {
            var (time, c) = ordered[i];
            var prev = ordered[Math.Max(0, i - 1)];
            var next = ordered[Math.Min(ordered.Length - 1, i + 1)];
            Key(m_R, time, c.r, prev.time, prev.color.r, next.time, next.color.r);
            Key(m_G, time, c.g, prev.time, prev.color.g, next.time, next.color.g);
            Key(m_B, time, c.b, prev.time, prev.color.b, next.time, next.color.b);
            Key(m_A, time, c.a, prev.time, prev.color.a, next.time, next.color.a);
        }
    }

    // Tangents equal to the slopes of the neighbouring segments make each segment a straight line.
    private static void Key(AnimationCurve curve, float time, float value, float prevTime, float prevValue, float nextTime, float nextValue)
    {
        float inSlope = time - prevTime < 1e-6f ? 0 : (value - prevValue) / (time - prevTime);
        float outSlope = nextTime - time < 1e-6f ? 0 : (nextValue - value) / (nextTime - time);
        curve.AddKey(new Keyframe(time, value, inSlope, outSlope));
    }

    /// <inheritdoc />
    public override float length => m_A.length == 0 ? 0 : m_A[m_A.length - 1].time;

    /// <summary>The colour at a time.</summary>
    public Color Evaluate(float time) => new(m_R.Evaluate(time), m_G.Evaluate(time), m_B.Evaluate(time), m_A.Evaluate(time));

    /// <inheritdoc />
    protected override void Set(GameObject target, float time) => m_Set(target, Evaluate(time));
}

/// <summary>Shortcuts for the common rectangle tracks.</summary>
public static class UiTracks
{
    /// <summary>Both x anchors moving from one span to another (a page sliding sideways).</summary>
    public static UiAnimationTrack[] AnchorsX(string path, Vector2 from, Vector2 to, float duration, EaseType ease = EaseType.InOut) =>
    [
        new FloatTrack(path, UiProperty.AnchorMinX, Scaled(ease, duration, from.X, to.X)),
        new FloatTrack(path, UiProperty.AnchorMaxX, Scaled(ease, duration, from.Y, to.Y)),
    ];

    /// <summary>Uniform x and y scale from one value to another.</summary>
    public static UiAnimationTrack[] Scale(string path, float from, float to, float duration, EaseType ease = EaseType.InOut) =>
    [
        new FloatTrack(path, UiProperty.ScaleX, Scaled(ease, duration, from, to)),
        new FloatTrack(path, UiProperty.ScaleY, Scaled(ease, duration, from, to)),
    ];

    /// <summary>Group alpha from one value to another.</summary>
    public static UiAnimationTrack Alpha(string path, float from, float to, float duration, EaseType ease = EaseType.InOut) =>
        new FloatTrack(path, UiProperty.Alpha, Scaled(ease, duration, from, to));

    private static AnimationCurve Scaled(EaseType ease, float duration, float from, float to) =>
        ease == EaseType.InOut ? AnimationCurve.EaseInOut(0, from, duration, to) : AnimationCurve.Linear(0, from, duration, to);
}
