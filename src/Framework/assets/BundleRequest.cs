namespace Quarnel.Assets;

/// <summary>A load request for a bundle file; listeners hear every progress change and the finish.</summary>
public class BundleRequest : AssetRequest, IBundleRequest
{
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

    protected override void OnProgressChanged() => progressUpdated?.Invoke(this);

    protected override void OnFinished() => finished?.Invoke(this);
}
