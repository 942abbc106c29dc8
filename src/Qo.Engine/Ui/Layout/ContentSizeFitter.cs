namespace Qo.Engine.Ui;

/// <summary>Makes its own rectangle as big as its layout components ask for, per axis.</summary>
/// <remarks>It runs before the layout group of the same object, so the group arranges inside the fitted size.</remarks>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    /// <summary>How one axis is sized.</summary>
    public enum FitMode
    {
        /// <summary>The axis keeps the size it has.</summary>
        Unconstrained,
        /// <summary>The minimum size of the object's layout elements.</summary>
        MinSize,
        /// <summary>The preferred size of the object's layout elements.</summary>
        PreferredSize,
    }

    /// <summary>How the width is sized.</summary>
    public FitMode horizontalFit { get; set; }
    /// <summary>How the height is sized.</summary>
    public FitMode verticalFit { get; set; }

    /// <inheritdoc />
    public void ApplyLayout()
    {
        if (gameObject.rectTransform is not { } rt) return;
        Fit(rt, 0, horizontalFit);
        Fit(rt, 1, verticalFit);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        if (MathF.Abs(rt.Size[axis] - size) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
