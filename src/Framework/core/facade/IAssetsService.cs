/*
 * Sets out asset storage as two parallel families. Configured resources are named by identifier,
 * with overloads that add a variant; temporary ones are named by URL, with a version supplied by
 * the caller where it matters. In both, the download methods fill the cache, which can then be
 * checked, cleared or asked for a path, while the load methods return a request object for a
 * texture or a bundle.
 */
namespace Quarnel.Assets;

/// <summary>
/// Packaged, cached and downloaded assets: configured resources in variants, and temporary
/// resources addressed by URL. Every callback runs on the main thread.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Quarnel.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
    /// <summary>
    /// No member here takes a default variant out again.
    /// </summary>
    void AddDefaultVariant(string variantIdentifier);

    List<string> GetDefaultVariants();

    bool IsDownloadingResource(string resourceIdentifier);

    bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// The result may be null, so it has to be checked before a download is followed through it.
    /// </summary>
    AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier);

    AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier);

    void CancelDownload(string resourceIdentifier);

    void CancelDownload(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Takes no version, unlike the temporary check, so the caller cannot say which version it
    /// expects.
    /// </summary>
    bool IsResourceUpToDate(string resourceIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier);

    void DeleteCachedResource(string resourceIdentifier);

    void DeleteCachedResource(string resourceIdentifier, string variantIdentifier);

    void DownloadResource(string resourceIdentifier);

    void DownloadResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Each callback may be null. The two outcome callbacks share one type, so swapping them still
    /// compiles; named arguments avoid that.
    /// </summary>
    void DownloadResource(string resourceIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    /// <summary>
    /// Makes sure a copy of the URL of at least this version is cached and reports it: exactly one of
    /// <paramref name="succeeded"/> and <paramref name="failed"/> runs, possibly before this returns.
    /// </summary>
    void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);

    /// <summary>
    /// Goes by URL alone, so a caller cannot single out one version to delete.
    /// </summary>
    void DeleteTemporaryResource(string url);

    /// <summary>
    /// May be null, so check the path before opening a file with it.
    /// </summary>
    string? GetCachedResourcePath(string resourceIdentifier);

    string? GetCachedResourcePath(string resourceIdentifier, string variantIdentifier);

    string? GetCachedTemporaryResourcePath(string url);

    ITextureRequest LoadTexture(string resourceIdentifier);

    /// <summary>
    /// A bare null as the second argument does not compile, since it fits both this overload and
    /// the one taking a variant; cast it or leave it out.
    /// </summary>
    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended);

    /// <summary>
    /// The end callback comes before progress here, the reverse of the download methods, and both
    /// have the same type, so the compiler misses a swap. There is no separate failure callback, so
    /// the outcome has to be read from the request.
    /// </summary>
    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTemporaryTexture(string url, uint version);

    ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, int mipCount, bool linear);

    ITextureRequest LoadTemporaryTexture(string url, uint version, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    /// <summary>
    /// Mip count and the linear flag cannot be given here; the longest overload takes them together
    /// with the callbacks.
    /// </summary>
    ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, int mipCount, bool linear, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    /// <summary>
    /// Marked obsolete without the error flag, so old callers compile with a warning and
    /// implementers still have to supply it.
    /// </summary>
    [Obsolete("Use IsResourceUpToDate.")]
    bool IsBundleUpToDate(string resourceIdentifier);

    [Obsolete("Use IsResourceUpToDate.")]
    bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier);

    /// <summary>
    /// A bare null is ambiguous here too, as with LoadTexture.
    /// </summary>
    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadTemporaryBundle(string url, uint version);

    /// <summary>
    /// Temporary bundles have no overload with just the end callback; pass null for
    /// progressUpdated.
    /// </summary>
    IBundleRequest LoadTemporaryBundle(string url, uint version, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    /// <summary>
    /// The replacement takes the same arguments, so a caller can move over by changing only the
    /// name.
    /// </summary>
    [Obsolete("Use DeleteCachedResource.")]
    void DeleteCachedBundle(string resourceIdentifier);

    [Obsolete("Use DeleteCachedResource.")]
    void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier);

    [Obsolete("Use DownloadResource.")]
    void DownloadBundle(string resourceIdentifier);

    [Obsolete("Use DownloadResource.")]
    void DownloadBundle(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// The callback order matches DownloadResource: progress, succeeded, failed.
    /// </summary>
    [Obsolete("Use DownloadResource.")]
    void DownloadBundle(string resourceIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    [Obsolete("Use DownloadResource.")]
    void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
}
