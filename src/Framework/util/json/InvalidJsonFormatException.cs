/*
 * Signals malformed JSON text; JsonParser throws it, and callers of Json can catch it apart from
 * other failures.
 */
namespace Quarnel;

/// <summary>The JSON text is malformed.</summary>
public class InvalidJsonFormatException : Exception
{
    public InvalidJsonFormatException()
    {
    }

    public InvalidJsonFormatException(string message)
        : base(message)
    {
    }

    public InvalidJsonFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
