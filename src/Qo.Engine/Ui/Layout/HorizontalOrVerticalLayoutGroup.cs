namespace Qo.Engine.Ui;

/// <summary>Places children one after another along one axis, with spacing, alignment and optional control of their sizes.</summary>
/// <remarks>
/// Along the main axis a child gets its preferred size; when the group is smaller than the sum, every child shrinks
/// from preferred toward minimum by the same fraction; when larger, the extra space goes to the flexible children in
/// proportion (force expand makes every child at least 1 flexible), and with no flexible child the row sits by the
/// alignment. Across the axis a controlled child fills the inner space when flexible, else takes its preferred size
/// (never below its minimum), and sits by the alignment. A child whose size is not controlled keeps it.
/// </remarks>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float m_Spacing;
    private bool m_ChildControlWidth = true, m_ChildControlHeight = true;
    private bool m_ChildForceExpandWidth = true, m_ChildForceExpandHeight = true;

    /// <summary>Space between neighbouring children.</summary>
    public float spacing { get => m_Spacing; set => Set(ref m_Spacing, value); }
    /// <summary>Whether the group sets its children's widths.</summary>
    public bool childControlWidth { get => m_ChildControlWidth; set => Set(ref m_ChildControlWidth, value); }
    /// <summary>Whether the group sets its children's heights.</summary>
    public bool childControlHeight { get => m_ChildControlHeight; set => Set(ref m_ChildControlHeight, value); }
    /// <summary>Whether children share extra width as if each were flexible.</summary>
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set => Set(ref m_ChildForceExpandWidth, value); }
    /// <summary>Whether children share extra height as if each were flexible.</summary>
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set => Set(ref m_ChildForceExpandHeight, value); }

    /// <summary>Whether the children run top to bottom (else left to right).</summary>
    protected abstract bool IsVertical { get; }

    private int MainAxis => IsVertical ? 1 : 0;

    private float PaddingOn(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    private (float min, float preferred, float flexible) ChildSizes(RectTransform child, int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min, pref, flex;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = child.Size[axis];
            flex = 0;
        }
        if (expand) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    /// <inheritdoc />
    protected override (float min, float preferred, float flexible) CalcSize(int axis)
    {
        var children = RectChildren();
        bool along = axis == MainAxis;
        float min = 0, pref = 0, flex = 0;
        foreach (var child in children)
        {
            var s = ChildSizes(child, axis);
            if (along)
            {
                min += s.min;
                pref += s.preferred;
                flex += s.flexible;
            }
            else
            {
                min = MathF.Max(min, s.min);
                pref = MathF.Max(pref, s.preferred);
                flex = MathF.Max(flex, s.flexible);
            }
        }
        if (along && children.Count > 1)
        {
            min += spacing * (children.Count - 1);
            pref += spacing * (children.Count - 1);
        }
        float pad = PaddingOn(axis);
        return (min + pad, MathF.Max(min, pref) + pad, flex);
    }

    /// <inheritdoc />
    protected override void Arrange()
    {
        var children = RectChildren();
        ArrangeAcross(children, 1 - MainAxis);
        ArrangeAlong(children, MainAxis);
    }

    private void ArrangeAcross(List<RectTransform> children, int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float size = rectTransform.Size[axis];
        float inner = size - PaddingOn(axis);
        foreach (var child in children)
        {
            var s = ChildSizes(child, axis);
            float childSize = control ? Math.Clamp(inner, s.min, MathF.Max(s.min, s.flexible > 0 ? size : s.preferred)) : child.Size[axis];
            SetChildAlongAxis(child, axis, StartOffset(axis, childSize), childSize, control);
        }
    }

    private void ArrangeAlong(List<RectTransform> children, int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float size = rectTransform.Size[axis];
        var (totalMin, totalPref, totalFlex) = CalcSize(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        float shrink = 1f, perFlex = 0f;
        if (size < totalPref)
        {
            shrink = totalPref - totalMin < 1e-4f ? 0f : Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        }
        else if (totalFlex > 0)
        {
            perFlex = (size - totalPref) / totalFlex;
        }
        else
        {
            pos = StartOffset(axis, totalPref - PaddingOn(axis));
        }
        float align = AlignmentOnAxis(axis);
        foreach (var child in children)
        {
            var s = ChildSizes(child, axis);
            float slot = s.min + (s.preferred - s.min) * shrink + s.flexible * perFlex;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, slot, true);
            }
            else
            {
                // A child that keeps its own size sits inside its slot by the alignment.
                float own = child.Size[axis];
                SetChildAlongAxis(child, axis, pos + (slot - own) * align, own, false);
            }
            pos += slot + spacing;
        }
    }
}

/// <summary>Places children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override bool IsVertical => false;
}

/// <summary>Places children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override bool IsVertical => true;
}
