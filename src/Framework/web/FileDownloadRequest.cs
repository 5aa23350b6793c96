/*
 * Carries one download from argument checks to a single final outcome. The constructors funnel
 * into a private one that settles the path and wires up a CoreWebClient; StartDownload then vets
 * the address and destination, makes the folder and queues the request on FileDownloadProcessor,
 * which starts the client. The client's progress and completion events come back to the two
 * RequestOn handlers, which translate them into this class's own events and status codes.
 * FailRequest and Succeed compete for the ended flag, so whichever comes first fixes the result
 * and later ones are dropped. An instance is good for one download, and handlers should be
 * attached before StartDownload, since a refusal can be raised inside that call.
 */
using System.Globalization;

namespace Quarnel.Web;

/// <summary>
/// One file downloaded from a URL to a path on the device, with progress, success and failure
/// events carrying a <see cref="FileDownloaderStatusCode"/> and an error text. It ends exactly once,
/// whichever of completion, time-out and cancellation comes first. Events run on the thread that
/// raised them, or on the main thread when <see cref="DispatchEventsInMainThread"/> is set.
/// </summary>
public class FileDownloadRequest
{
    public const int DefaultTimeout = CoreWebClient.DefaultTimeout;
    public const string CancelledMessage = "Request has been cancelled.";
    public const string TimedOutMessage = "Request timed out.";

    /// <summary>
    /// Both literals exceed int.MaxValue, so unchecked is needed to turn them into the negative
    /// values that Exception.HResult holds.
    /// </summary>
    const int DiskFullHResult = unchecked((int)0x80070070);
    const int HandleDiskFullHResult = unchecked((int)0x80070027);

    /// <summary>
    /// Copied by the constructor, so a change affects only requests created afterwards.
    /// </summary>
    public static bool DispatchEventsToMainThreadByDefault;

    public readonly string fileUrl;
    public readonly string destinationPath;
    public readonly CoreWebClient request;

    /// <summary>
    /// Null when no target directory was given; IsInsideRoot then has no folder to hold the path
    /// to.
    /// </summary>
    readonly string? rootFolder;
    Action<float>? downloadProgressChangedTo;
    Action? downloadProgressChanged;
    Action? succeded;
    Action? failed;
    Action? executed;
    /// <summary>
    /// Both flags go from 0 to 1 through Interlocked.Exchange and are never reset. They are
    /// separate because FailRequest is public and may end a request that was never started.
    /// </summary>
    int started;
    int ended;

    public FileDownloadRequest(string fileUrl, string destinationPath)
        : this(fileUrl, destinationPath, null, DefaultTimeout)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory)
        : this(fileUrl, destinationPath, targetDirectory, DefaultTimeout)
    {
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory)
        : this(fileUrl, FileNameOf(fileUrl), targetDirectory, DefaultTimeout)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout)
        : this(fileUrl, destinationPath, null, timeout)
    {
    }

    /// <summary>
    /// The cast to the nullable type selects the private constructor; without it the call would
    /// resolve to this same overload.
    /// </summary>
    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, destinationPath, (TargetDirectory?)targetDirectory, timeout)
    {
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, FileNameOf(fileUrl), targetDirectory, timeout)
    {
    }

    FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory? targetDirectory, int timeout)
    {
        // Null arguments become empty strings, so a bad URL or path surfaces as a failed request
        // in StartDownload and not as an exception here.
        this.fileUrl = fileUrl ?? string.Empty;
        if (targetDirectory is { } root)
        {
            rootFolder = FileUtility.GetGlobalPathToFile(string.Empty, root);
            this.destinationPath = FileUtility.GetGlobalPathToFile(destinationPath ?? string.Empty, root);
        }
        else
        {
            this.destinationPath = destinationPath ?? string.Empty;
        }
        // A timeout of 0 or less falls back to DefaultTimeout.
        request = new CoreWebClient { Timeout = timeout >= 1 ? timeout : DefaultTimeout };
        request.DownloadProgressChanged += RequestOnDownloadProgressChanged;
        request.DownloadFileCompleted += RequestOnDownloadFileCompleted;
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
    }

    public event Action<float>? DownloadProgressChangedTo
    {
        add => LockFreeEvent.Add(ref downloadProgressChangedTo, value);
        remove => LockFreeEvent.Remove(ref downloadProgressChangedTo, value);
    }

    public event Action? DownloadProgressChanged
    {
        add => LockFreeEvent.Add(ref downloadProgressChanged, value);
        remove => LockFreeEvent.Remove(ref downloadProgressChanged, value);
    }

    /// <summary>Success (the name is spelled so).</summary>
    public event Action? Succeded
    {
        add => LockFreeEvent.Add(ref succeded, value);
        remove => LockFreeEvent.Remove(ref succeded, value);
    }

    public event Action? Failed
    {
        add => LockFreeEvent.Add(ref failed, value);
        remove => LockFreeEvent.Remove(ref failed, value);
    }

    /// <summary>The end, after <see cref="Succeded"/> or <see cref="Failed"/>.</summary>
    public event Action? Executed
    {
        add => LockFreeEvent.Add(ref executed, value);
        remove => LockFreeEvent.Remove(ref executed, value);
    }

    /// <summary>
    /// A fraction from 0 to 1, not a percentage.
    /// </summary>
    public float DownloadProgress { get; private set; }

    public bool OverwriteIfExists { get; set; }

    public bool Completed { get; private set; }

    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>
    /// Read at each raise, so changing it during a download affects the events that follow.
    /// </summary>
    public bool DispatchEventsInMainThread { get; set; }

    /// <summary>
    /// Starts the download and returns; every outcome arrives through the events. An address that is
    /// not https (or http on this machine) fails at once without connecting anywhere.
    /// </summary>
    public void StartDownload()
    {
        // Only the first call gets past this. A repeated call logs and raises no event, even after
        // a failure, so a retry needs a new instance.
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            Log.Error("The file download has already been started: " + WebAddressRules.Redact(fileUrl));
            return;
        }
        if (!Uri.TryCreate(fileUrl, UriKind.Absolute, out var address) || !WebAddressRules.IsSecureOrLoopback(address))
        {
            Log.Error("Refused to download '" + WebAddressRules.Redact(fileUrl) + "': an address must be https, or http on this machine.");
            FailRequest(FileDownloaderStatusCode.GetMessage(FileDownloaderStatusCode.BadWebRequest)!, FileDownloaderStatusCode.BadWebRequest);
            return;
        }
        if (!IsInsideRoot())
        {
            Log.Error("Refused to download '" + WebAddressRules.Redact(fileUrl) + "' to '" + destinationPath + "': the file would leave its folder.");
            FailRequest(FileDownloaderStatusCode.GetMessage(FileDownloaderStatusCode.BadWebRequest)!, FileDownloaderStatusCode.BadWebRequest);
            return;
        }
        if (!OverwriteIfExists && File.Exists(destinationPath))
        {
            FailRequest(string.Format(CultureInfo.InvariantCulture, "Destination target file ({0}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", destinationPath), FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }
        try
        {
            // GetFullPath gives even a bare file name a parent folder. This runs after all the
            // refusals above, so a refused request creates no folder.
            var parent = Path.GetDirectoryName(Path.GetFullPath(destinationPath));
            if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
                Directory.CreateDirectory(parent);
            // This only queues the work, so the catches below cover preparing the path and folder;
            // errors from starting the client are reported by the processor through FailRequest.
            FileDownloadProcessor.CreateRequest(this);
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            Log.ErrorFormat("Can't start download, because disk is full. HResult: {0}, Message: {1} ", e.HResult, e.Message);
            FailRequest("There is no space on the disk.", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException e)
        {
            FailRequest("IOException: " + e.Message, FileDownloaderStatusCode.UnknownError);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailRequest("IOException: " + e.Message, FileDownloaderStatusCode.UnknownError);
        }
    }

    /// <summary>Asks the client to stop; the request then ends with 401.</summary>
    public void CancelDownload() => request.CancelAsync();

    /// <summary>Ends the request with a failure, unless it has already ended.</summary>
    public void FailRequest(string errorMessage, int statusCode)
    {
        // The exchange lets one caller through. If the request has already ended, a late
        // completion from the client returns here without touching the result or raising events.
        if (Interlocked.Exchange(ref ended, 1) != 0)
            return;
        Error = errorMessage;
        // A failure must never carry the success code, so that one is replaced by UnknownError.
        // The properties are set before the events so that handlers can read them.
        StatusCode = statusCode == FileDownloaderStatusCode.Success ? FileDownloaderStatusCode.UnknownError : statusCode;
        Completed = true;
        ExecuteEvent(failed);
        ExecuteEvent(executed);
    }

    void Succeed()
    {
        if (Interlocked.Exchange(ref ended, 1) != 0)
            return;
        StatusCode = FileDownloaderStatusCode.Success;
        Completed = true;
        ExecuteEvent(succeded);
        ExecuteEvent(executed);
    }

    void RequestOnDownloadProgressChanged(object? sender, DownloadProgressChangedEventArgs e)
    {
        if (Volatile.Read(ref ended) != 0)
            return;
        // 512 of 2048 bytes arrive as 25 percent and become 0.25. When the server sent no length
        // the client reports 0 until its final 100, so this jumps from 0 to 1.
        var progress = e.ProgressPercentage / 100f;
        DownloadProgress = progress;
        ExecuteEvent(downloadProgressChanged);
        ExecuteEvent(downloadProgressChangedTo, progress);
    }

    void RequestOnDownloadFileCompleted(object? sender, DownloadFileCompletedEventArgs e)
    {
        // Tested first because a time-out also carries an Error, which would otherwise be mapped
        // from the HTTP status below.
        if (e.TimedOut)
        {
            FailRequest(TimedOutMessage, FileDownloaderStatusCode.Timeout);
        }
        else if (e.Error is DestinationWriteException write)
        {
            // The disk's own exception is examined when it is an IOException. For an access error
            // the wrapper is used, which has copied the inner HResult.
            if (IsDiskFull(write.InnerException as IOException ?? write))
            {
                Log.Error("Can't start download, because disk is full");
                FailRequest("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
            }
            else
            {
                FailRequest("Unhandled IO exception during file download.\n" + write + " ", FileDownloaderStatusCode.FileSaveFailed);
            }
        }
        else if (e.Error is { } error)
        {
            var text = error.InnerException is { } inner ? error.Message + " InnerException: " + inner.Message : error.Message;
            // The client's status is that of its last response, or 400 if none came. A body cut
            // short can fail after a 200; should the mapping yield the success code, FailRequest
            // replaces it.
            FailRequest(text, FileDownloaderStatusCode.AnalyzeHttpStatusCode(request.StatusCode));
        }
        else if (e.Cancelled)
        {
            FailRequest(CancelledMessage, FileDownloaderStatusCode.WebRequestCanceled);
        }
        else
        {
            Succeed();
        }
    }

    void ExecuteEvent(Action? handler)
    {
        if (handler == null)
            return;
        if (DispatchEventsInMainThread)
            ThreadUtility.ExecuteOnMainThread(handler);
        else
            handler();
    }

    void ExecuteEvent(Action<float>? handler, float value)
    {
        if (handler == null)
            return;
        if (DispatchEventsInMainThread)
            ThreadUtility.ExecuteOnMainThread(() => handler(value));
        else
            handler(value);
    }

    bool IsInsideRoot()
    {
        // Without a root folder any non-empty path passes.
        if (rootFolder == null)
            return destinationPath.Length > 0;
        return PathGuard.IsUnder(rootFolder, destinationPath);
    }

    /// <summary>
    /// Three signs are accepted, since the failure may show up as a Windows HResult, as the Unix
    /// message text, or only through FileUtility's classification.
    /// </summary>
    static bool IsDiskFull(IOException e) =>
        e.HResult is DiskFullHResult or HandleDiskFullHResult
        || e.Message.Contains("No space left on device", StringComparison.Ordinal)
        || FileUtility.GetErrorCondition(e) == IoErrorCondition.DiskFull;

    // The text after the URL's last "/", kept to characters that cannot name another folder.
    static string FileNameOf(string? url)
    {
        // "host/a/b.zip" gives "b.zip". Without a slash LastIndexOf returns -1, so the whole text
        // is taken; after a trailing slash SafeName receives an empty string. A query string is
        // still attached when SafeName gets the text.
        url ??= string.Empty;
        return PathGuard.SafeName(url.Substring(url.LastIndexOf('/') + 1));
    }
}
