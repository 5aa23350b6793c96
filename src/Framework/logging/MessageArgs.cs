/*
 * Holds a format string with up to three separate arguments or an array, and GetMessage formats
 * them only when asked. The constructor used decides argsCount, which alone selects how GetMessage
 * reads the fields.
 */
using System.Globalization;

namespace Quarnel;

/// <summary>
/// A format and its arguments, carried by reference so the text is only built for outputs that write it.
/// </summary>
public readonly struct MessageArgs
{
    /// <summary>
    /// Marks that the arguments are in parameters; it is a tag and not a number of arguments.
    /// </summary>
    public const short ArrayCount = short.MaxValue;

    public readonly string format;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly object? arg3;
    public readonly short argsCount;
    public readonly object?[]? parameters;

    public MessageArgs(string format)
    {
        this.format = format;
        arg1 = arg2 = arg3 = null;
        argsCount = 0;
        parameters = null;
    }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3, short argsCount)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
        this.argsCount = argsCount;
        parameters = null;
    }

    public MessageArgs(string format, object?[]? parameters)
    {
        this.format = format;
        arg1 = arg2 = arg3 = null;
        argsCount = ArrayCount;
        this.parameters = parameters;
    }

    /// <summary>
    /// With a count of 0 the format is returned untouched, so a brace in plain text cannot fail. A
    /// null array is formatted as an empty one.
    /// </summary>
    public string GetMessage() => argsCount switch
    {
        1 => string.Format(CultureInfo.InvariantCulture, format, arg1),
        2 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2),
        3 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2, arg3),
        ArrayCount => string.Format(CultureInfo.InvariantCulture, format, parameters ?? []),
        _ => format,
    };
}
