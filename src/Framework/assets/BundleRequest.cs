namespace Quarnel.Assets;

/// <summary>A load request for a bundle file; listeners hear every progress change and the finish.</summary>
public class BundleRequest : AssetRequest, IBundleRequest
{
    float progress;
    Action<IBundleRequest>? finished;
    Action<IBundleRequest>? progressUpdated;

    public event Action<IBundleRequest> ProgressUpdated
    {
        add => progressUpdated += value;
        remove => progressUpdated -= value;
    }

    public event Action<IBundleRequest> Finished
    {
        add => finished += value;
        remove => finished -= value;
    }

    public AssetBundle? Bundle { get; set; }

    public override float Progress
    {
        get => progress;
        set
        {
            progress = value;
            progressUpdated?.Invoke(this);
        }
    }

    public override void Finish(bool success)
    {
        base.Finish(success);
        finished?.Invoke(this);
    }

    public override void CancelDownload()
    {
        if (TryCancelDownload())
            finished?.Invoke(this);
    }
}
