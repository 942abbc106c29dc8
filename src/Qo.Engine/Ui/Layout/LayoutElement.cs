namespace Qo.Engine.Ui;

/// <summary>Sets an object's layout sizes by hand, overriding what its other components report; -1 leaves a size to them.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool m_IgnoreLayout;
    private float m_MinWidth = -1, m_PreferredWidth = -1, m_FlexibleWidth = -1;
    private float m_MinHeight = -1, m_PreferredHeight = -1, m_FlexibleHeight = -1;

    /// <summary>Whether layout groups leave the object where it is and out of their sums.</summary>
    public bool ignoreLayout { get => m_IgnoreLayout; set => Set(ref m_IgnoreLayout, value); }
    /// <inheritdoc />
    public float minWidth { get => m_MinWidth; set => Set(ref m_MinWidth, value); }
    /// <inheritdoc />
    public float preferredWidth { get => m_PreferredWidth; set => Set(ref m_PreferredWidth, value); }
    /// <inheritdoc />
    public float flexibleWidth { get => m_FlexibleWidth; set => Set(ref m_FlexibleWidth, value); }
    /// <inheritdoc />
    public float minHeight { get => m_MinHeight; set => Set(ref m_MinHeight, value); }
    /// <inheritdoc />
    public float preferredHeight { get => m_PreferredHeight; set => Set(ref m_PreferredHeight, value); }
    /// <inheritdoc />
    public float flexibleHeight { get => m_FlexibleHeight; set => Set(ref m_FlexibleHeight, value); }

    /// <inheritdoc />
    protected internal override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild(this);
    }
}
