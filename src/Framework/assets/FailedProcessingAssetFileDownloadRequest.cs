/*
 * Gives failed callbacks a request object that is finished and unsuccessful from the start, with
 * fixed error text and no file paths.
 */
namespace Quarnel.Assets;

/// <summary>Stands in for a download that could not even start (an empty or refused address).</summary>
public class FailedProcessingAssetFileDownloadRequest : IAssetFileDownloadRequest
{
    public const string ProcessingError = "Request failed during processing.";

    public FailedProcessingAssetFileDownloadRequest(string? fileUrl) => FileUrl = fileUrl ?? string.Empty;

    public string FileUrl { get; }

    /// <summary>
    /// Whoever creates the object sets this, since callers would read the initial 0 as success.
    /// </summary>
    public int StatusCode { get; set; }

    public bool IsDone => true;

    public bool IsSuccessful => false;

    public string Error => ProcessingError;

    public string? DestinationPath => null;

    public string? DownloadedFileLocation => null;

    /// <summary>
    /// Invokes no callback; the creator reports the failure.
    /// </summary>
    public void StartDownload(Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
    }

    public void StartDownload()
    {
    }

    public void CancelDownload()
    {
    }
}
