using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>Space kept free inside a rectangle's edges, in reference units.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    /// <summary>Left plus right.</summary>
    public int horizontal => left + right;
    /// <summary>Top plus bottom.</summary>
    public int vertical => top + bottom;
}

/// <summary>Base of the components that place their children's rectangles; it reports the space its children need.</summary>
/// <remarks>
/// Children are the active child objects with a <see cref="RectTransform"/> that do not ignore layout. A placed child
/// is anchored to the group's upper-left corner; its size is written only on the axes the group controls. Children
/// keep their pivot and scale. Rebuilds happen in the engine's layout pass (<see cref="LayoutRebuilder"/>).
/// </remarks>
public abstract class LayoutGroup : Behaviour, IUiLayout, ILayoutElement
{
    private readonly List<ChildState> m_Seen = [];
    private Vector2 m_SeenSize = new(float.NaN);
    private bool m_Dirty = true;
    private RectOffset m_Padding;
    private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    private readonly record struct ChildState(Transform child, bool active, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Sizes sizes);

    private readonly record struct Sizes(float minW, float prefW, float flexW, float minH, float prefH, float flexH)
    {
        public static Sizes Of(RectTransform rt) => new(
            LayoutUtility.GetMinSize(rt, 0), LayoutUtility.GetPreferredSize(rt, 0), LayoutUtility.GetFlexibleSize(rt, 0),
            LayoutUtility.GetMinSize(rt, 1), LayoutUtility.GetPreferredSize(rt, 1), LayoutUtility.GetFlexibleSize(rt, 1));
    }

    /// <summary>Space kept free inside the group's edges.</summary>
    public RectOffset padding { get => m_Padding; set => Set(ref m_Padding, value); }

    /// <summary>Where children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment { get => m_ChildAlignment; set => Set(ref m_ChildAlignment, value); }

    /// <summary>The group's own rectangle.</summary>
    protected RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"layout group on '{name}' needs a UI object");

    /// <summary>The children the group places, in sibling order.</summary>
    public List<RectTransform> RectChildren()
    {
        var list = new List<RectTransform>();
        foreach (var t in transform.Children)
            if (t is RectTransform rt && t.gameObject.activeSelf && !t.IsDestroyed && !LayoutUtility.IgnoresLayout(rt)) list.Add(rt);
        return list;
    }

    /// <inheritdoc />
    public float minWidth => CachedSize(0).min;
    /// <inheritdoc />
    public float preferredWidth => CachedSize(0).preferred;
    /// <inheritdoc />
    public float flexibleWidth => CachedSize(0).flexible;
    /// <inheritdoc />
    public float minHeight => CachedSize(1).min;
    /// <inheritdoc />
    public float preferredHeight => CachedSize(1).preferred;
    /// <inheritdoc />
    public float flexibleHeight => CachedSize(1).flexible;

    // Value fields, not an array, so a cloned group never shares them.
    private (int generation, float min, float preferred, float flexible) m_CalculatedX = (-1, 0, 0, 0), m_CalculatedY = (-1, 0, 0, 0);

    /// <summary>The group's sizes along an axis, computed once per layout pass until a layout writes a rectangle.</summary>
    protected (float min, float preferred, float flexible) CachedSize(int axis)
    {
        var rebuilder = gameObject.App.GetSystem<LayoutRebuilder>();
        var c = axis == 0 ? m_CalculatedX : m_CalculatedY;
        if (rebuilder is { InPass: true } && c.generation == rebuilder.Generation) return (c.min, c.preferred, c.flexible);
        var s = CalcSize(axis);
        if (rebuilder is { InPass: true })
        {
            if (axis == 0) m_CalculatedX = (rebuilder.Generation, s.min, s.preferred, s.flexible);
            else m_CalculatedY = (rebuilder.Generation, s.min, s.preferred, s.flexible);
        }
        return s;
    }

    /// <summary>The minimum, preferred and flexible size of the group along an axis, padding included.</summary>
    protected abstract (float min, float preferred, float flexible) CalcSize(int axis);

    /// <summary>Places the children inside the group's current rectangle.</summary>
    protected abstract void Arrange();

    /// <summary>Marks the group for rearranging on the next layout pass.</summary>
    public void SetDirty() => m_Dirty = true;

    /// <inheritdoc />
    public void ApplyLayout()
    {
        if (gameObject.rectTransform is null) return;
        if (!m_Dirty && !LayoutRebuilder.For(gameObject.App).IsDirty && !Changed()) return;
        Arrange();
        Remember();
        m_Dirty = false;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        m_Dirty = true;
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    /// <summary>Sets a setting and marks the layout dirty when it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        m_Dirty = true;
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    /// <summary>Where along an axis leftover space goes: 0 = start (left or top), 0.5 = centre, 1 = end.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)m_ChildAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Offset of content of a size from the group's start edge along an axis, by padding and alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float size = rectTransform.Size[axis];
        float start = axis == 0 ? padding.left : padding.top;
        float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        return start + (inner - requiredWithoutPadding) * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the group's start edge (left or top) with a size along an axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, bool writeSize)
    {
        if (!writeSize) size = child.Size[axis];
        var aMin = child.anchorMin;
        var aMax = child.anchorMax;
        var ap = child.anchoredPosition;
        var sd = child.sizeDelta;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0;
            ap.X = pos + size * child.pivot.X;
            if (writeSize) sd.X = size;
        }
        else
        {
            aMin.Y = aMax.Y = 1;
            ap.Y = -(pos + size * (1 - child.pivot.Y));
            if (writeSize) sd.Y = size;
        }
        if (aMin == child.anchorMin && aMax == child.anchorMax && ap == child.anchoredPosition && sd == child.sizeDelta) return;
        child.anchorMin = aMin;
        child.anchorMax = aMax;
        child.anchoredPosition = ap;
        child.sizeDelta = sd;
        LayoutRebuilder.NotifyRectChanged(child);
    }

    private bool Changed()
    {
        if (rectTransform.Size != m_SeenSize) return true;
        int n = 0;
        foreach (var t in transform.Children)
        {
            if (t is not RectTransform rt) continue;
            if (n >= m_Seen.Count || State(rt) != m_Seen[n]) return true;
            n++;
        }
        return n != m_Seen.Count;
    }

    private void Remember()
    {
        m_SeenSize = rectTransform.Size;
        m_Seen.Clear();
        foreach (var t in transform.Children)
            if (t is RectTransform rt) m_Seen.Add(State(rt));
    }

    private static ChildState State(RectTransform rt)
    {
        var sizes = rt.gameObject.activeSelf ? Sizes.Of(rt) : default;
        return new ChildState(rt, rt.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(rt), rt.anchorMin, rt.anchorMax, rt.anchoredPosition, rt.sizeDelta, sizes);
    }
}
