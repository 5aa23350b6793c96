namespace Quarnel;

/// <summary>Case applied to a translated label.</summary>
public enum TextCaseFormat
{
    Raw = 0,
    UpperCase = 1,
    LowerCase = 2,
    SentenceCase = 3,
    TitleCase = 4,
}
