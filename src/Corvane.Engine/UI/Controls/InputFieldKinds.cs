namespace Corvane.Engine.UI;

/// <summary>What an input field accepts; the number, name and e-mail kinds drop other characters.</summary>
public enum ContentType
{
    Standard,
    Autocorrected,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
    EmailAddress,
    Password,
    Pin,
}

/// <summary>How the keyboard treats typing: plainly, with autocorrection, or hidden.</summary>
public enum InputType
{
    Standard,
    AutoCorrect,
    Password,
}

/// <summary>Whether the text may hold line breaks.</summary>
public enum LineType
{
    SingleLine,
    MultiLineSubmit,
    MultiLineNewline,
}
