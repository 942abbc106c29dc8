namespace Qo.Engine.Ui;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Whole numbers.</summary>
    IntegerNumber,
    /// <summary>Decimal numbers.</summary>
    DecimalNumber,
    /// <summary>Latin letters and digits.</summary>
    Alphanumeric,
    /// <summary>Words of letters, each capitalised.</summary>
    Name,
    /// <summary>Characters of an e-mail address.</summary>
    EmailAddress,
    /// <summary>Any character, masked.</summary>
    Password,
    /// <summary>Digits, masked.</summary>
    Pin,
    /// <summary>Whatever <see cref="InputField.inputType"/> and <see cref="InputField.characterValidation"/> say.</summary>
    Custom,
}

/// <summary>Which characters typing accepts.</summary>
public enum CharacterValidation
{
    /// <summary>Every character.</summary>
    None,
    /// <summary>Digits and a leading minus.</summary>
    Integer,
    /// <summary>Digits, a leading minus and one decimal point.</summary>
    Decimal,
    /// <summary>Latin letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, single spaces and apostrophes between words; each word capitalised.</summary>
    Name,
    /// <summary>Letters, digits, one at sign, single points and the other address symbols.</summary>
    EmailAddress,
}

/// <summary>Whether the characters are shown or masked.</summary>
public enum InputType
{
    /// <summary>Shown as typed.</summary>
    Standard,
    /// <summary>Each character shown as <see cref="InputField.asteriskChar"/>.</summary>
    Password,
}

/// <summary>What Enter does.</summary>
public enum InputLineType
{
    /// <summary>One line; Enter ends editing.</summary>
    SingleLine,
    /// <summary>Wrapped lines; Enter ends editing.</summary>
    MultiLineSubmit,
    /// <summary>Wrapped lines; Enter starts a new line.</summary>
    MultiLineNewline,
}
