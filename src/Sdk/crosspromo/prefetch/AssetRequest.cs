namespace Quarnel.CrossPromo;

/// <summary>
/// One creative or host page to download, shared by every queue element that shows it. It waits,
/// downloads, then holds its local file; or it failed and may be tried again later; or it was
/// dropped from the waiting line and goes back into it when asked for again.
/// </summary>
public class AssetRequest
{
    public string remoteUrl = "";

    /// <summary>The downloaded file; empty until the download succeeded.</summary>
    public string localUrl = "";

    /// <summary>A creative (true) or an HTML host page (false); fixed by the first request.</summary>
    public bool isContent;

    /// <summary>Its download runs now.</summary>
    public bool isBeingDownloaded;

    /// <summary>The elements waiting for the file, each once, in order of asking.</summary>
    public List<AdData> elements = new();

    /// <summary>The last download failed.</summary>
    public bool hasFailed;

    /// <summary>Downloads of this address that failed so far.</summary>
    public int failures;

    /// <summary>Real time from which a failed request may be tried again.</summary>
    public double retryAt;

    public bool IsDone => localUrl.Length > 0;
}
