namespace Quarnel.Web;

/// <summary>Progress of a file download: bytes so far, the length when the server gave one, and a percentage.</summary>
public sealed class DownloadProgressChangedEventArgs : EventArgs
{
    public DownloadProgressChangedEventArgs(long bytesReceived, long totalBytesToReceive, int progressPercentage)
    {
        BytesReceived = bytesReceived;
        TotalBytesToReceive = totalBytesToReceive;
        ProgressPercentage = progressPercentage;
    }

    public long BytesReceived { get; }

    /// <summary>-1 when the server sent no length.</summary>
    public long TotalBytesToReceive { get; }

    public int ProgressPercentage { get; }
}
