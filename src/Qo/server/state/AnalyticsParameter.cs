/*
 * Carries one named value as text, whole number or real number. The constructor chosen sets Kind
 * and fills the matching property, and Value reads back through Kind, so the type survives until
 * the event is written out.
 */
using System.Globalization;

namespace Qo;

public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Real,
}

// One typed parameter of an event-service event.
public readonly record struct AnalyticsParameter
{
    /// <summary>
    /// Null text is stored as "", so a text parameter made here never yields a null Value.
    /// </summary>
    public AnalyticsParameter(string name, string? value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Text;
        Text = value ?? "";
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Integer;
        Integer = value;
        Text = "";
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Real;
        Real = value;
        Text = "";
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string Text { get; }
    public long Integer { get; }
    public double Real { get; }

    /// <summary>
    /// Boxed as its own type: a long stays a long and isn't widened to double.
    /// </summary>
    public object Value => Kind switch
    {
        AnalyticsParameterKind.Integer => Integer,
        AnalyticsParameterKind.Real => Real,
        _ => Text,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}={Value}");
}
