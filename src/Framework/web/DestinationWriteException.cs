namespace Quarnel.Web;

/// <summary>Writing the downloaded bytes to the destination file failed; the disk's own error is inside.</summary>
public sealed class DestinationWriteException : IOException
{
    public DestinationWriteException(string message, Exception innerException)
        : base(message, innerException)
    {
        HResult = innerException.HResult;
    }

    public DestinationWriteException()
    {
    }

    public DestinationWriteException(string message)
        : base(message)
    {
    }
}
