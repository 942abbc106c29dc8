namespace Qo;

// A widget that shows one text; what a localized label writes into.
public interface ITextLabel
{
    string text { get; set; }
}
