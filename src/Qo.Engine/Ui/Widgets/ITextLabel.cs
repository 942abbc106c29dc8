namespace Qo.Engine.Ui;

/// <summary>A component that shows a text another component can set (a localized label sets it on each language change).</summary>
public interface ITextLabel
{
    /// <summary>The text shown.</summary>
    string text { get; set; }
}
