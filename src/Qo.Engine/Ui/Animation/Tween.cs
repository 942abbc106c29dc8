using System.Collections;
using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>Per-frame routines that move a value over a span of game or real time and end exactly at the final value.</summary>
/// <remarks>
/// A tween steps once per frame, timed by the clock it was given (game time with its scale, or real time); the
/// first step applies the start at once and the last applies progress 1 exactly, then the completion runs. Started
/// with <see cref="Run"/> it belongs to its owner and stops, without the final step, when the owner is disabled.
/// </remarks>
public static class Tween
{
    /// <summary>Starts a tween on an owner: apply gets the eased progress every frame for the duration.</summary>
    public static Routine Run(Behaviour owner, float duration, Action<float> apply, Func<float, float>? ease = null, bool unscaledTime = false, Action? onComplete = null) =>
        owner.StartCoroutine(Progress(duration, apply, ease, unscaledTime, onComplete));

    /// <summary>The routine body of a tween: apply gets the eased progress every frame for the duration, then 1.</summary>
    public static IEnumerator Progress(float duration, Action<float> apply, Func<float, float>? ease = null, bool unscaledTime = false, Action? onComplete = null)
    {
        ease ??= Ease.Linear;
        double start = Now(unscaledTime);
        while (true)
        {
            double elapsed = Now(unscaledTime) - start;
            if (duration <= 0 || elapsed >= duration) break;
            apply(ease((float)(elapsed / duration)));
            yield return null;
        }
        apply(ease(1f));
        onComplete?.Invoke();
    }

    /// <summary>A routine moving a number from one value to another.</summary>
    public static IEnumerator Float(float from, float to, float duration, Action<float> set, Func<float, float>? ease = null, bool unscaledTime = false) =>
        Progress(duration, t => set(from + (to - from) * t), ease, unscaledTime);

    /// <summary>A routine moving a 2D vector from one value to another.</summary>
    public static IEnumerator Vector(Vector2 from, Vector2 to, float duration, Action<Vector2> set, Func<float, float>? ease = null, bool unscaledTime = false) =>
        Progress(duration, t => set(from + (to - from) * t), ease, unscaledTime);

    /// <summary>A routine moving a colour from one value to another.</summary>
    public static IEnumerator Colour(Color from, Color to, float duration, Action<Color> set, Func<float, float>? ease = null, bool unscaledTime = false) =>
        Progress(duration, t => set(Color.Lerp(from, to, t)), ease, unscaledTime);

    private static double Now(bool unscaled) => unscaled ? Time.realtimeSinceStartupAsDouble : Time.Clocks.GameTime;
}
