using System.Globalization;
using Quarnel.Web;

namespace Quarnel.Assets;

/// <summary>
/// A file download into the assets cache. On success it writes the ".meta" record and gives the file
/// the extension of its content type; on failure it deletes the partial file and its record. Its
/// events arrive on the main thread.
/// </summary>
public class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    public readonly FileDownloadRequest fileDownloadRequest;

    readonly uint version;
    readonly bool keepSavePath;
    string relativeSavePath;
    bool downloadStarted;
    Action<IAssetFileDownloadRequest>? successCallback;
    Action<IAssetFileDownloadRequest>? failureCallback;
    int? refusedCode;
    string? refusedError;

    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
        : this(url, relativeSavePath, version, timeout, false)
    {
    }

    /// <summary>With <paramref name="keepSavePath"/> the file stays at its save path whatever its content type (a configured variant is looked up there).</summary>
    internal AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout, bool keepSavePath)
    {
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        this.keepSavePath = keepSavePath;
        fileDownloadRequest = new FileDownloadRequest(url ?? string.Empty, relativeSavePath, Cache.CacheTargetDirectory, timeout)
        {
            DispatchEventsInMainThread = true,
            OverwriteIfExists = true,
        };
    }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; set; }

    public string? DownloadedFileLocation { get; private set; }

    public string? Error => refusedError ?? fileDownloadRequest.Error;

    public string? DestinationPath => FileUtility.GetGlobalPathToFile(relativeSavePath, Cache.CacheTargetDirectory);

    public string FileUrl => fileDownloadRequest.fileUrl;

    /// <summary>The extension a content type gives a cached file: an exact match of the whole value, else none.</summary>
    public static string GetFileExtension(string? contentType) => contentType switch
    {
        "video/mp4" => ".mp4",
        "text/html" => ".html",
        "image/png" => ".png",
        "image/gif" => ".gif",
        "image/jpg" or "image/jpeg" => ".jpg",
        _ => string.Empty,
    };

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }
        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }
        downloadStarted = true;
        if (progress != null)
            fileDownloadRequest.DownloadProgressChangedTo += progress;
        successCallback = succeeded;
        failureCallback = failed;
        fileDownloadRequest.Succeded += OnDownloadSucceeded;
        fileDownloadRequest.Failed += OnDownloadFailed;
        fileDownloadRequest.StartDownload();
    }

    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    public void Finalize(bool success)
    {
        IsDone = true;
        IsSuccessful = success;
        StatusCode = refusedCode ?? AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode);
    }

    /// <summary>Finalizes an unstarted request for a copy already in the cache as successful.</summary>
    internal void FinalizeCached()
    {
        DownloadedFileLocation = relativeSavePath;
        Finalize(true);
    }

    /// <summary>Finalizes an unstarted request as failed with this code and message.</summary>
    internal void Refuse(int code, string message)
    {
        refusedCode = code;
        refusedError = message;
        Finalize(false);
    }

    void OnDownloadSucceeded()
    {
        var contentType = fileDownloadRequest.request.GetResponseHeader("Content-Type");
        var extension = GetFileExtension(contentType);
        bool written;
        try
        {
            written = Cache.CreateFileMeta(relativeSavePath, version, contentType, extension);
        }
        catch (InvalidOperationException)
        {
            Log.ErrorFormat("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", relativeSavePath, version.ToString(CultureInfo.InvariantCulture));
            Fail(null, null);
            return;
        }
        if (!written)
        {
            Fail(AssetsRequestStatusCode.ResourceSaveFailed, "Could not write the meta file of '" + relativeSavePath + "'.");
            return;
        }
        var newPath = keepSavePath ? relativeSavePath : relativeSavePath + extension;
        if (newPath != relativeSavePath)
        {
            // a leftover under the final name would block the move and leave the new bytes unnamed
            Cache.DeleteExistedFile(newPath);
            if (!FileUtility.MoveFile(relativeSavePath, newPath, Cache.CacheTargetDirectory))
            {
                Fail(AssetsRequestStatusCode.ResourceSaveFailed, "Could not move the downloaded file to '" + newPath + "'.");
                return;
            }
        }
        relativeSavePath = newPath;
        DownloadedFileLocation = newPath;
        Finalize(true);
        successCallback?.Invoke(this);
    }

    void OnDownloadFailed() => Fail(null, null);

    void Fail(int? code, string? error)
    {
        Cache.DeleteFile(relativeSavePath, true);
        if (code is { } refused)
        {
            refusedCode = refused;
            refusedError = error;
        }
        Finalize(false);
        failureCallback?.Invoke(this);
    }
}
