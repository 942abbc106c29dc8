namespace Qo.Engine.Ui;

/// <summary>The easing presets of interface animations.</summary>
public enum EaseType
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Slow start and end: 3t^2 - 2t^3.</summary>
    InOut,
}

/// <summary>Easing functions of progress t in [0, 1] (clamped outside).</summary>
public static class Ease
{
    /// <summary>t itself.</summary>
    public static float Linear(float t) => Math.Clamp(t, 0f, 1f);

    /// <summary>3t^2 - 2t^3.</summary>
    public static float InOut(float t) => MathUtil.EaseInOut(t);

    /// <summary>A preset's value at t.</summary>
    public static float Evaluate(EaseType type, float t) => type == EaseType.InOut ? InOut(t) : Linear(t);

    /// <summary>A preset as a function.</summary>
    public static Func<float, float> Function(EaseType type) => type == EaseType.InOut ? InOut : Linear;

    /// <summary>A preset as an editable curve from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Curve(EaseType type) =>
        type == EaseType.InOut ? AnimationCurve.EaseInOut(0, 0, 1, 1) : AnimationCurve.Linear(0, 0, 1, 1);
}
