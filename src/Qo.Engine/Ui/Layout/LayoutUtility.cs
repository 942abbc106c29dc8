namespace Qo.Engine.Ui;

/// <summary>Reads the layout sizes of an object from its <see cref="ILayoutElement"/> components.</summary>
/// <remarks>
/// A <see cref="LayoutElement"/> value that is set (0 or more) wins; otherwise the largest value of the other elements
/// (text, images, layout groups) counts; with none, 0. The preferred size is never below the minimum. Axis 0 is the
/// width, axis 1 the height.
/// </remarks>
public static class LayoutUtility
{
    /// <summary>The minimum size along an axis.</summary>
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, e => e.minWidth) : Get(rect, e => e.minHeight);

    /// <summary>The preferred size along an axis (at least the minimum).</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), axis == 0 ? Get(rect, e => e.preferredWidth) : Get(rect, e => e.preferredHeight));

    /// <summary>The flexible share along an axis.</summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, e => e.flexibleWidth) : Get(rect, e => e.flexibleHeight);

    /// <summary>Whether a layout group leaves the object out.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        foreach (var c in rect.gameObject.Components)
            if (c is LayoutElement { enabled: true, ignoreLayout: true }) return true;
        return false;
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read)
    {
        float best = -1;
        foreach (var c in rect.gameObject.Components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed || c is Behaviour { enabled: false }) continue;
            float v = read(e);
            if (v < 0) continue;
            if (c is LayoutElement) return v;
            best = MathF.Max(best, v);
        }
        return MathF.Max(0, best);
    }
}
