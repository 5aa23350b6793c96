namespace Quarnel.Assets;

/// <summary>A request that ends with a bundle of templates.</summary>
public interface IBundleRequest : IAssetRequest
{
    AssetBundle? Bundle { get; set; }

    event Action<IBundleRequest> ProgressUpdated;

    event Action<IBundleRequest> Finished;
}
