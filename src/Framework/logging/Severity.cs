namespace Quarnel;

/// <summary>Severity of a log line; filters are masks tested with bitwise AND.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
