/*
 * Answers requests for content by first resolving names to a resource and variant, then handing
 * the work to ConfiguredResources, or to TemporaryResources when the content is addressed by URL.
 * Initialize must run first, because name lookups and time-outs come from the configuration
 * section it reads. Load methods build a typed request, attach the caller's listeners and only
 * then start it, so the returned request may already be finished. The download marker on each
 * variant is shared with the loader and is what the status and cancel methods look at.
 * Deinitialize cancels marked downloads while the section is still there to resolve them.
 */
using System.Globalization;
using Quarnel.Engine;

namespace Quarnel.Assets;

/// <summary>
/// Content outside the installed program: configured resources in variants (shipped, cached or on a
/// content server) and temporary resources addressed by URL, all kept in the cache of
/// <see cref="Cache"/>. Clears stale cache entries when it starts. Runs on the main thread.
/// </summary>
[RequiredServices(typeof(IBehaviourHostService))]
public class AssetsService : CoreService, IAssetsService
{
    /// <summary>
    /// When set, it takes precedence over Core.Config; the public constructor leaves it null.
    /// </summary>
    readonly Config? configOverride;
    /// <summary>
    /// Null also means "not initialized": Section throws on it and CancelAllDownloads returns
    /// early.
    /// </summary>
    AssetsConfigNode? configNode;
    /// <summary>
    /// Names of preferred variants. Their order has no effect, since GetVariant walks the
    /// resource's variants and only asks whether each name is in here.
    /// </summary>
    List<string> defaultVariants = new();

    public AssetsService()
    {
    }

    /// <summary>A service reading the given configuration instead of the registry's.</summary>
    internal AssetsService(Config config) => configOverride = config;

    /// <summary>The "CoreAssets" section read at initialization; none before it and after deinitialization.</summary>
    public AssetsConfigNode? ConfigNode => configNode;

    /// <summary>
    /// Gives a clear InvalidOperationException instead of a null reference when a lookup or load
    /// comes before Initialize or after Deinitialize.
    /// </summary>
    AssetsConfigNode Section => configNode ?? throw new InvalidOperationException("The assets service is not initialized.");

    protected override void Initialize()
    {
        // With no configuration or no such section the service still starts, on the node's
        // defaults: a time-out of 60000 ms, seven days of retention and no resources, so every
        // lookup by name then throws ArgumentException.
        configNode = (configOverride ?? Core.Config)?.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey) ?? new AssetsConfigNode();
        // A fresh list means that default names added before initialization are dropped; they have
        // to be added afterwards.
        defaultVariants = new List<string>();
        // Needs the section just read, which carries the retention time for temporary files.
        Cache.ClearCache(configNode);
    }

    /// <summary>
    /// The section is released last, because cancelling looks each resource up again through
    /// Section. Clearing the default names first does no harm: resources with variants are
    /// cancelled by explicit variant name, and the others need no default.
    /// </summary>
    protected override void Deinitialize()
    {
        defaultVariants.Clear();
        CancelAllDownloads();
        configNode = null;
    }

    /// <summary>
    /// A name added twice stays in the list twice, without effect on the lookup.
    /// </summary>
    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    /// <summary>
    /// Hands out the live list, so a caller's change to it alters which variant later calls choose.
    /// Initialize replaces the list, and a reference taken earlier then no longer counts.
    /// </summary>
    public List<string> GetDefaultVariants() => defaultVariants;

    /// <summary>
    /// Like the other methods that take a resource name, it throws ArgumentException for an unknown
    /// name, and also when the resource has variants but none of them is a default.
    /// </summary>
    public bool IsDownloadingResource(string resourceIdentifier) => Find(resourceIdentifier, null).Variant.IsDownloading;

    /// <summary>
    /// A null variant name behaves as if it were left out. Any other name is searched among the
    /// listed variants only, so it throws for a resource that has just its default variant.
    /// </summary>
    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.IsDownloading;

    /// <summary>
    /// Null when the variant carries no download marker.
    /// </summary>
    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => Find(resourceIdentifier, null).Variant.DownloadRequest;

    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.DownloadRequest;

    public void CancelDownload(string resourceIdentifier)
    {
        var request = Find(resourceIdentifier, null).Variant.DownloadRequest;
        // Nothing to cancel is only worth a warning. A request that has moved on to Loading may
        // still hold the marker; it is left to finish, since it would refuse the cancellation
        // anyway.
        if (request == null)
            Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resourceIdentifier);
        else if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    public void CancelDownload(string resourceIdentifier, string variantIdentifier)
    {
        var request = Find(resourceIdentifier, variantIdentifier).Variant.DownloadRequest;
        // The same three cases as in the overload without a variant: a warning, a cancellation, or
        // silence when the file is already being loaded.
        if (request == null)
            Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resourceIdentifier, variantIdentifier);
        else if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    public bool IsResourceUpToDate(string resourceIdentifier) => ConfiguredResources.IsUpToDate(Find(resourceIdentifier, null));

    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier) => ConfiguredResources.IsUpToDate(Find(resourceIdentifier, variantIdentifier));

    public void DeleteCachedResource(string resourceIdentifier) => ConfiguredResources.DeleteCached(Find(resourceIdentifier, null));

    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier) => ConfiguredResources.DeleteCached(Find(resourceIdentifier, variantIdentifier));

    public void DownloadResource(string resourceIdentifier) => Download(Find(resourceIdentifier, null), null, null, null);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier) => Download(Find(resourceIdentifier, variantIdentifier), null, null, null);

    /// <summary>
    /// Tells the outcome through callbacks on the download itself; nothing is loaded into memory,
    /// unlike with LoadTexture and LoadBundle.
    /// </summary>
    public void DownloadResource(string resourceIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resourceIdentifier, null), progress, succeeded, failed);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resourceIdentifier, variantIdentifier), progress, succeeded, failed);

    /// <summary>
    /// Reads the time-out from the section, so it needs an initialized service, while the
    /// temporary-resource queries and the deletion below do not touch the section.
    /// </summary>
    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        TemporaryResources.Download(url, resourceVersion, Section.timeout, progress, succeeded, failed);

    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion)
    {
        // An empty address counts as not up to date instead of being an error.
        if (string.IsNullOrEmpty(url))
            return false;
        // Only the flag matters here; the returned path is dropped.
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out var upToDate);
        return upToDate;
    }

    public void DeleteTemporaryResource(string url)
    {
        // An empty address is ignored. This is the same call that a failed download uses to remove
        // its file together with the record.
        if (!string.IsNullOrEmpty(url))
            Cache.DeleteFile(AssetsUtility.GetTemporaryCachePathForUrl(url), true);
    }

    public string? GetCachedResourcePath(string resourceIdentifier) => ConfiguredResources.CachedPath(Find(resourceIdentifier, null));

    public string? GetCachedResourcePath(string resourceIdentifier, string variantIdentifier) => ConfiguredResources.CachedPath(Find(resourceIdentifier, variantIdentifier));

    public string? GetCachedTemporaryResourcePath(string url)
    {
        if (string.IsNullOrEmpty(url))
            return null;
        // Without metadata the entry does not count as cached, and the result is null. No version
        // is compared, so the path may belong to another version than the caller wants;
        // IsTemporaryResourceUpToDate answers that question.
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        return metadata == null ? null : FileUtility.GetGlobalPathToFile(path, Cache.CacheTargetDirectory);
    }

    /// <summary>
    /// The cast picks the overload with callbacks; a bare null would fit the variant name just as
    /// well and would not compile.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier) => LoadTexture(resourceIdentifier, (Action<ITextureRequest>?)null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        // Resolved before the request exists, so an unknown name throws to the caller and no
        // listener hears of it.
        var found = Find(resourceIdentifier, null);
        // The lambda runs inside StartTexture, before this method returns, so the server and
        // time-out are those in force at the call.
        return StartTexture(null, ended, progressUpdated, request => ConfiguredResources.Load(request, found, GetServerConfig(found.Variant), Section.timeout));
    }

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier) => LoadTexture(resourceIdentifier, variantIdentifier, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, variantIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        // Resolves the named variant and ignores the default ones, unless the name is null.
        var found = Find(resourceIdentifier, variantIdentifier);
        return StartTexture(null, ended, progressUpdated, request => ConfiguredResources.Load(request, found, GetServerConfig(found.Variant), Section.timeout));
    }

    /// <summary>
    /// Takes no listeners, so the caller follows the returned request through its IsDone and
    /// Progress.
    /// </summary>
    public ITextureRequest LoadTemporaryTexture(string url, uint version) =>
        StartTexture(null, null, null, request => TemporaryResources.Load(request, url, version, Section.timeout));

    /// <summary>
    /// The format, mip count and linear flag travel on the request. The decoder in
    /// AssetsResourcesLoader looks only at the format, to log a warning, and yields RGBA pixels
    /// whatever is asked.
    /// </summary>
    public ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, int mipCount, bool linear) =>
        StartTexture(new TextureLoadArgs(format, mipCount, linear), null, null, request => TemporaryResources.Load(request, url, version, Section.timeout));

    public ITextureRequest LoadTemporaryTexture(string url, uint version, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(null, ended, progressUpdated, request => TemporaryResources.Load(request, url, version, Section.timeout));

    /// <summary>
    /// Leaves the mip count and the linear flag to the defaults of TextureLoadArgs.
    /// </summary>
    public ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureLoadArgs(format), ended, progressUpdated, request => TemporaryResources.Load(request, url, version, Section.timeout));

    public ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, int mipCount, bool linear, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureLoadArgs(format, mipCount, linear), ended, progressUpdated, request => TemporaryResources.Load(request, url, version, Section.timeout));

    /// <summary>
    /// The obsolete bundle methods forward their arguments unchanged. Lookup does not distinguish
    /// textures from bundles, so they act on any configured resource.
    /// </summary>
    [Obsolete("Use IsResourceUpToDate.")]
    public bool IsBundleUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier);

    [Obsolete("Use IsResourceUpToDate.")]
    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsResourceUpToDate(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// The cast is needed for the same reason as in LoadTexture: null alone could also mean a
    /// variant name.
    /// </summary>
    public IBundleRequest LoadBundle(string resourceIdentifier) => LoadBundle(resourceIdentifier, (Action<IBundleRequest>?)null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        // Lookup errors are thrown here, before a request is created; later load failures are
        // reported on the request instead.
        var found = Find(resourceIdentifier, null);
        return StartBundle(ended, progressUpdated, request => ConfiguredResources.LoadBundle(request, found, GetServerConfig(found.Variant), Section.timeout));
    }

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier) => LoadBundle(resourceIdentifier, variantIdentifier, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, variantIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var found = Find(resourceIdentifier, variantIdentifier);
        return StartBundle(ended, progressUpdated, request => ConfiguredResources.LoadBundle(request, found, GetServerConfig(found.Variant), Section.timeout));
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint version) => LoadTemporaryBundle(url, version, null, null);

    /// <summary>
    /// Takes an address instead of a configured name, so no lookup can throw here, but reading the
    /// time-out still requires initialization.
    /// </summary>
    public IBundleRequest LoadTemporaryBundle(string url, uint version, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        StartBundle(ended, progressUpdated, request => TemporaryResources.Load(request, url, version, Section.timeout));

    [Obsolete("Use DeleteCachedResource.")]
    public void DeleteCachedBundle(string resourceIdentifier) => DeleteCachedResource(resourceIdentifier);

    [Obsolete("Use DeleteCachedResource.")]
    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => DeleteCachedResource(resourceIdentifier, variantIdentifier);

    [Obsolete("Use DownloadResource.")]
    public void DownloadBundle(string resourceIdentifier) => DownloadResource(resourceIdentifier);

    [Obsolete("Use DownloadResource.")]
    public void DownloadBundle(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier);

    [Obsolete("Use DownloadResource.")]
    public void DownloadBundle(string resourceIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, progress, succeeded, failed);

    [Obsolete("Use DownloadResource.")]
    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, variantIdentifier, progress, succeeded, failed);

    /// <summary>The first configured resource of that name.</summary>
    /// <exception cref="ArgumentException">No resource has the name.</exception>
    public AssetsResource FindResource(string resourceIdentifier) =>
        Section.resources.FirstOrDefault(r => r != null && string.Equals(r.identifier, resourceIdentifier, StringComparison.Ordinal))
        ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Could not find resource named \"{0}\" in Assets config.", resourceIdentifier));

    /// <summary>The variant of that name.</summary>
    /// <exception cref="ArgumentException">The resource has no such variant.</exception>
    public static AssetsResourceVariant GetVariant(AssetsResource resource, string variantIdentifier)
    {
        ArgumentNullException.ThrowIfNull(resource);
        // Names match exactly, including case, so "HD" does not find "hd". Null entries are
        // skipped, and of two variants with the same name the first wins.
        return resource.variants.FirstOrDefault(v => v != null && string.Equals(v.identifier, variantIdentifier, StringComparison.Ordinal))
            ?? throw new ArgumentException("Variant with identifier \"" + variantIdentifier + "\" does not exist in \"" + resource.identifier + "\" resource.");
    }

    /// <summary>The only variant, or the first (in configuration order) that the default variants name.</summary>
    /// <exception cref="ArgumentException">The resource has variants and none is a default one.</exception>
    public AssetsResourceVariant GetVariant(AssetsResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        // A resource without listed variants needs no default names at all; its single variant is
        // returned directly.
        if (!resource.HasVariants)
            return resource.defaultVariant;
        // With the variants "hd" and "sd" configured in that order and the defaults added as "sd",
        // then "hd", the result is "hd": the order of the configuration decides, not that of the
        // defaults.
        return resource.variants.FirstOrDefault(v => v != null && defaultVariants.Contains(v.identifier))
            ?? throw new ArgumentException("Resource with identifier \"" + resource.identifier + "\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    /// <summary>The variant's own server when it names one, else the section's.</summary>
    public AssetsServerConfig GetServerConfig(AssetsResourceVariant variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        // A missing server entry and an empty address both fall back to the section. The section
        // is read only in that case.
        return !string.IsNullOrEmpty(variant.customServerConfig?.url) ? variant.customServerConfig : Section.serverConfig;
    }

    void Download(ResourceVariant found, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        ConfiguredResources.Download(found, GetServerConfig(found.Variant), Section.timeout, progress, succeeded, failed);

    /// <summary>
    /// The one place where names become a resource and a variant. A null variant name selects
    /// through the default names; any other must match a listed variant.
    /// </summary>
    ResourceVariant Find(string resourceIdentifier, string? variantIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        var variant = variantIdentifier == null ? GetVariant(resource) : GetVariant(resource, variantIdentifier);
        return new ResourceVariant(resource, variant);
    }

    /// <summary>
    /// Creates the request, attaches the listeners and runs the start action on the caller's
    /// thread.
    /// </summary>
    static ITextureRequest StartTexture(ITextureLoadArgs? args, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated, Action<TextureRequest> start)
    {
        var request = new TextureRequest(args);
        if (ended != null)
            request.Finished += ended;
        if (progressUpdated != null)
            request.ProgressUpdated += progressUpdated;
        // Must come after the listeners are attached, because a texture that is already at hand
        // can finish within this call and would otherwise end unheard.
        start(request);
        return request;
    }

    /// <summary>
    /// The bundle counterpart of StartTexture, with the same order of steps.
    /// </summary>
    static IBundleRequest StartBundle(Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated, Action<BundleRequest> start)
    {
        var request = new BundleRequest();
        if (ended != null)
            request.Finished += ended;
        if (progressUpdated != null)
            request.ProgressUpdated += progressUpdated;
        // A bundle load can fail within this call, for instance when no host runs coroutines, so
        // the listeners have to be in place by now.
        start(request);
        return request;
    }

    /// <summary>
    /// Walks the configured resources only and cancels each through the public methods, so finished
    /// listeners run during the walk.
    /// </summary>
    void CancelAllDownloads()
    {
        // Deinitializing a service that was never initialized has nothing to cancel, and the
        // lookups below would throw.
        if (configNode == null)
            return;
        foreach (var resource in configNode.resources)
        {
            if (resource == null)
                continue;
            // Follows the same rule as GetVariant: once variants are listed, the default variant
            // is out of use and is not looked at.
            if (resource.HasVariants)
            {
                foreach (var variant in resource.variants)
                {
                    // The pattern also skips null entries. CancelDownload checks the state again,
                    // so a variant whose file is already loading is left alone.
                    if (variant is { IsDownloading: true })
                        CancelDownload(resource.identifier, variant.identifier);
                }
            }
            else if (resource.defaultVariant.IsDownloading)
            {
                // The name alone is enough, since a resource without variants resolves to this
                // same default variant even with the default names cleared.
                CancelDownload(resource.identifier);
            }
        }
    }

}
