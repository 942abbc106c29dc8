namespace Qo.Engine.Ui;

/// <summary>A component that tells layout groups and size fitters how big its object wants to be (reference units).</summary>
/// <remarks>A negative value means no opinion on that size; the layout then uses the other elements of the object, or 0.</remarks>
public interface ILayoutElement
{
    /// <summary>Width the object must at least get.</summary>
    float minWidth { get; }
    /// <summary>Width the object gets when there is room.</summary>
    float preferredWidth { get; }
    /// <summary>Share of the extra width the object takes relative to its siblings.</summary>
    float flexibleWidth { get; }
    /// <summary>Height the object must at least get.</summary>
    float minHeight { get; }
    /// <summary>Height the object gets when there is room.</summary>
    float preferredHeight { get; }
    /// <summary>Share of the extra height the object takes relative to its siblings.</summary>
    float flexibleHeight { get; }
}
