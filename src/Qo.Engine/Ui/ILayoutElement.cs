namespace Qo.Engine.Ui;

/// <summary>A UI component that tells layouts how large it wants to be (reference units).</summary>
public interface ILayoutElement
{
    /// <summary>Smallest width the element accepts.</summary>
    float minWidth { get; }
    /// <summary>Width the element would like.</summary>
    float preferredWidth { get; }
    /// <summary>Share of extra width the element takes.</summary>
    float flexibleWidth { get; }
    /// <summary>Smallest height the element accepts.</summary>
    float minHeight { get; }
    /// <summary>Height the element would like.</summary>
    float preferredHeight { get; }
    /// <summary>Share of extra height the element takes.</summary>
    float flexibleHeight { get; }
}
