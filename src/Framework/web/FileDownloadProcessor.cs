namespace Quarnel.Web;

/// <summary>Starts downloads on the runtime's thread pool, so the caller's thread never waits for a connection.</summary>
public static class FileDownloadProcessor
{
    public const string WrongArgumentMessage = "Given data has to be object type of FileDownloadRequest.";

    public static void CreateRequest(FileDownloadRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ThreadPool.QueueUserWorkItem(FileDownloadThreadProcessor, request);
    }

    /// <summary>
    /// Starts the client's download. No thread waits for it: the client's own time-out stops a
    /// download that makes no progress and reports it as a time-out.
    /// </summary>
    public static void FileDownloadThreadProcessor(object? data)
    {
        if (data is not FileDownloadRequest request)
            throw new ArgumentException(WrongArgumentMessage, nameof(data));
        try
        {
            request.request.DownloadFileAsync(new Uri(request.fileUrl, UriKind.Absolute), request.destinationPath);
        }
        catch (IOException e) when (FileUtility.GetErrorCondition(e) == IoErrorCondition.DiskFull)
        {
            Log.Error("Can't start download, because disk is full");
            request.FailRequest("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException e)
        {
            request.FailRequest("Unhandled IO exception during file download.\n" + e + " ", FileDownloaderStatusCode.FileSaveFailed);
        }
        catch (Exception e)
        {
            request.FailRequest("Unhandled exception during file download.\n" + e + " ", FileDownloaderStatusCode.FileSaveFailed);
        }
    }
}
