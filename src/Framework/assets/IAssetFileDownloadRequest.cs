namespace Quarnel.Assets;

/// <summary>A download into the assets cache and its outcome.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    int StatusCode { get; set; }

    string? Error { get; }

    /// <summary>Full path of the cached file (with its extension after success).</summary>
    string? DestinationPath { get; }

    /// <summary>Cache path of the file after success, relative to the persistent data folder.</summary>
    string? DownloadedFileLocation { get; }

    string FileUrl { get; }

    void StartDownload(Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void StartDownload();

    void CancelDownload();
}
