namespace Quarnel.Web;

/// <summary>How a file download ended: an error, a cancellation by the caller, or a time-out of the client.</summary>
public sealed class DownloadFileCompletedEventArgs : EventArgs
{
    public DownloadFileCompletedEventArgs(Exception? error, bool cancelled, bool timedOut)
    {
        Error = error;
        Cancelled = cancelled;
        TimedOut = timedOut;
    }

    public Exception? Error { get; }

    public bool Cancelled { get; }

    /// <summary>The server did not answer, or a read brought nothing, within the client's time-out.</summary>
    public bool TimedOut { get; }
}
