namespace Quarnel.Assets;

/// <summary>
/// A load request: fed by a download when the file is not at hand, finished once with success or an
/// error and a status code. A cancelled request stays finished: the download's later failure does not
/// finish it again.
/// </summary>
public class AssetRequest : IAssetRequest
{
    public const string UnknownErrorText = "Unknown texture request error.";

    float progress;

    /// <summary>The download that feeds this request, if any.</summary>
    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public AssetRequestState State { get; set; } = AssetRequestState.Idle;

    public bool IsDone { get; set; }

    public bool IsSuccessful { get; set; }

    public string? Error { get; set; }

    public int StatusCode { get; set; }

    public virtual float Progress
    {
        get => progress;
        set
        {
            progress = value;
            OnProgressChanged();
        }
    }

    public virtual void Finish(bool success)
    {
        if (success)
        {
            IsSuccessful = true;
            Log.Info("Asset request has been completed.");
        }
        else
        {
            IsSuccessful = false;
            if (string.IsNullOrEmpty(Error))
            {
                StatusCode = AssetsRequestStatusCode.UnknownError;
                Error = UnknownErrorText;
                Log.Error("Asset request finished with an unknown error.");
            }
            else
            {
                Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
            }
        }
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    public virtual void CancelDownload()
    {
        if (TryCancelDownload())
            OnFinished();
    }

    /// <summary>Called after every change of <see cref="Progress"/>; typed requests tell their listeners.</summary>
    protected virtual void OnProgressChanged()
    {
    }

    /// <summary>Called once the request is finished or cancelled; typed requests tell their listeners.</summary>
    protected virtual void OnFinished()
    {
    }

    /// <summary>Cancels the feeding download and finishes the request with 499; false when it was not downloading.</summary>
    protected bool TryCancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return false;
        }
        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.ClientClosedRequest);
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        return true;
    }
}
