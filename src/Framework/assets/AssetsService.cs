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
    private const string AlreadyDownloadingLoad = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";

    private readonly Config? configOverride;
    private AssetsConfigNode? configNode;
    private List<string> defaultVariants = new();

    public AssetsService()
    {
    }

    /// <summary>A service reading the given configuration instead of the registry's.</summary>
    internal AssetsService(Config config) => configOverride = config;

    /// <summary>The "CoreAssets" section read at initialization; none before it and after deinitialization.</summary>
    public AssetsConfigNode? ConfigNode => configNode;

    private AssetsConfigNode Section => configNode ?? throw new InvalidOperationException("The assets service is not initialized.");

    protected override void Initialize()
    {
        configNode = (configOverride ?? Core.Config)?.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey) ?? new AssetsConfigNode();
        defaultVariants = new List<string>();
        Cache.ClearCache(configNode);
    }

    protected override void Deinitialize()
    {
        defaultVariants.Clear();
        CancelAllDownloads();
        configNode = null;
    }

    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    public List<string> GetDefaultVariants() => defaultVariants;

    public bool IsDownloadingResource(string resourceIdentifier) => Find(resourceIdentifier, null).Variant.IsDownloading;

    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.IsDownloading;

    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => Find(resourceIdentifier, null).Variant.DownloadRequest;

    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.DownloadRequest;

    public void CancelDownload(string resourceIdentifier)
    {
        var request = Find(resourceIdentifier, null).Variant.DownloadRequest;
        if (request == null)
            Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resourceIdentifier);
        else if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    public void CancelDownload(string resourceIdentifier, string variantIdentifier)
    {
        var request = Find(resourceIdentifier, variantIdentifier).Variant.DownloadRequest;
        if (request == null)
            Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resourceIdentifier, variantIdentifier);
        else if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    public bool IsResourceUpToDate(string resourceIdentifier) => IsUpToDate(Find(resourceIdentifier, null));

    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier) => IsUpToDate(Find(resourceIdentifier, variantIdentifier));

    public void DeleteCachedResource(string resourceIdentifier) => DeleteCached(Find(resourceIdentifier, null));

    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier) => DeleteCached(Find(resourceIdentifier, variantIdentifier));

    public void DownloadResource(string resourceIdentifier) => Download(Find(resourceIdentifier, null), null, null, null);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier) => Download(Find(resourceIdentifier, variantIdentifier), null, null, null);

    public void DownloadResource(string resourceIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resourceIdentifier, null), progress, succeeded, failed);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resourceIdentifier, variantIdentifier), progress, succeeded, failed);

    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progress?.Invoke(1f);
            // a code that is not 0, which callers would read as success
            failed?.Invoke(new FailedProcessingAssetFileDownloadRequest(url) { StatusCode = AssetsRequestStatusCode.BadWebRequest });
            return;
        }
        var cached = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var upToDate);
        if (upToDate && cached != null)
        {
            Cache.MarkAccessed(cached);
            progress?.Invoke(1f);
            var hit = new AssetFileDownloadRequest(url, cached, resourceVersion, Section.timeout);
            hit.FinalizeCached();
            succeeded?.Invoke(hit);
            return;
        }
        var savePath = ClearStaleTemporaryFiles(url);
        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        new AssetFileDownloadRequest(url, savePath, resourceVersion, Section.timeout).StartDownload(progress, succeeded, failed);
    }

    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out var upToDate);
        return upToDate;
    }

    public void DeleteTemporaryResource(string url)
    {
        if (!string.IsNullOrEmpty(url))
            Cache.DeleteFile(AssetsUtility.GetTemporaryCachePathForUrl(url), true);
    }

    public string? GetCachedResourcePath(string resourceIdentifier) => CachedPath(Find(resourceIdentifier, null));

    public string? GetCachedResourcePath(string resourceIdentifier, string variantIdentifier) => CachedPath(Find(resourceIdentifier, variantIdentifier));

    public string? GetCachedTemporaryResourcePath(string url)
    {
        if (string.IsNullOrEmpty(url))
            return null;
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        return metadata == null ? null : FileUtility.GetGlobalPathToFile(path, Cache.CacheTargetDirectory);
    }

    public ITextureRequest LoadTexture(string resourceIdentifier) => LoadTexture(resourceIdentifier, (Action<ITextureRequest>?)null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var found = Find(resourceIdentifier, null);
        return StartTexture(null, ended, progressUpdated, request => LoadConfigured(request, found));
    }

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier) => LoadTexture(resourceIdentifier, variantIdentifier, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, variantIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var found = Find(resourceIdentifier, variantIdentifier);
        return StartTexture(null, ended, progressUpdated, request => LoadConfigured(request, found));
    }

    public ITextureRequest LoadTemporaryTexture(string url, uint version) =>
        StartTexture(null, null, null, request => LoadTemporary(request, url, version));

    public ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, int mipCount, bool linear) =>
        StartTexture(new TextureLoadArgs(format, mipCount, linear), null, null, request => LoadTemporary(request, url, version));

    public ITextureRequest LoadTemporaryTexture(string url, uint version, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(null, ended, progressUpdated, request => LoadTemporary(request, url, version));

    public ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureLoadArgs(format), ended, progressUpdated, request => LoadTemporary(request, url, version));

    public ITextureRequest LoadTemporaryTexture(string url, uint version, TextureFormat format, int mipCount, bool linear, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureLoadArgs(format, mipCount, linear), ended, progressUpdated, request => LoadTemporary(request, url, version));

    [Obsolete("Use IsResourceUpToDate.")]
    public bool IsBundleUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier);

    [Obsolete("Use IsResourceUpToDate.")]
    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsResourceUpToDate(resourceIdentifier, variantIdentifier);

    public IBundleRequest LoadBundle(string resourceIdentifier) => LoadBundle(resourceIdentifier, (Action<IBundleRequest>?)null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var found = Find(resourceIdentifier, null);
        return StartBundle(ended, progressUpdated, request => LoadConfiguredBundle(request, found));
    }

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier) => LoadBundle(resourceIdentifier, variantIdentifier, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, variantIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var found = Find(resourceIdentifier, variantIdentifier);
        return StartBundle(ended, progressUpdated, request => LoadConfiguredBundle(request, found));
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint version) => LoadTemporaryBundle(url, version, null, null);

    public IBundleRequest LoadTemporaryBundle(string url, uint version, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        StartBundle(ended, progressUpdated, request => LoadTemporary(request, url, version));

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
        return resource.variants.FirstOrDefault(v => v != null && string.Equals(v.identifier, variantIdentifier, StringComparison.Ordinal))
            ?? throw new ArgumentException("Variant with identifier \"" + variantIdentifier + "\" does not exist in \"" + resource.identifier + "\" resource.");
    }

    /// <summary>The only variant, or the first (in configuration order) that the default variants name.</summary>
    /// <exception cref="ArgumentException">The resource has variants and none is a default one.</exception>
    public AssetsResourceVariant GetVariant(AssetsResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!resource.HasVariants)
            return resource.defaultVariant;
        return resource.variants.FirstOrDefault(v => v != null && defaultVariants.Contains(v.identifier))
            ?? throw new ArgumentException("Resource with identifier \"" + resource.identifier + "\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    /// <summary>The variant's own server when it names one, else the section's.</summary>
    public AssetsServerConfig GetServerConfig(AssetsResourceVariant variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        return !string.IsNullOrEmpty(variant.customServerConfig?.url) ? variant.customServerConfig : Section.serverConfig;
    }

    private Found Find(string resourceIdentifier, string? variantIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        var variant = variantIdentifier == null ? GetVariant(resource) : GetVariant(resource, variantIdentifier);
        return new Found(resource, variant);
    }

    // Names from the configuration end up in cache paths, and a remote patch can change them.
    private static bool IsUsable(Found found) =>
        AssetsUtility.IsUsableConfiguredPath(found.Resource.identifier, "resource identifier")
        && AssetsUtility.IsUsableConfiguredPath(found.Variant.identifier, "variant identifier")
        // a server path may start with '/': it is joined to the server address and to the cache folder without it
        && AssetsUtility.IsUsableConfiguredPath(found.Variant.serverRelativePath?.TrimStart('/'), "server path")
        && AssetsUtility.IsUsableConfiguredPath(found.Variant.streamingAssetsPath, "streaming-assets path");

    private static bool ShippedCopyCounts(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.streamingAssetsPath)
        && variant.versionInStreamingAssets >= variant.requiredVersion
        && FileUtility.FileExists(variant.streamingAssetsPath, TargetDirectory.StreamingAssets);

    private static bool IsUpToDate(Found found) =>
        IsUsable(found)
        && (ShippedCopyCounts(found.Variant) || Cache.IsCachedVersionUpToDate(AssetsUtility.GetVariantCachePath(found.Resource, found.Variant), found.Variant.requiredVersion));

    private static void DeleteCached(Found found)
    {
        if (IsUsable(found))
            Cache.DeleteFile(AssetsUtility.GetVariantCachePath(found.Resource, found.Variant), true);
    }

    private static string? CachedPath(Found found) =>
        IsUsable(found) ? FileUtility.GetGlobalPathToFile(AssetsUtility.GetVariantCachePath(found.Resource, found.Variant), Cache.CacheTargetDirectory) : null;

    private static string Label(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? string.Empty : string.Format(CultureInfo.InvariantCulture, " variant \"{0}\"", variant.identifier);

    private void Download(Found found, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var (resource, variant) = (found.Resource, found.Variant);
        var url = AssetsUtility.CombineUri(GetServerConfig(variant).url, variant.serverRelativePath);
        var label = Label(variant);
        var timeout = Section.timeout;
        if (!IsUsable(found))
        {
            progress?.Invoke(1f);
            failed?.Invoke(new FailedProcessingAssetFileDownloadRequest(url) { StatusCode = AssetsRequestStatusCode.BadWebRequest });
            return;
        }
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        if (!IsUpToDate(found))
        {
            var olderPath = AssetsUtility.GetFilePathInCache(variant.serverRelativePath);
            if (olderPath != cachePath && Cache.IsCachedVersionUpToDate(olderPath, variant.requiredVersion))
            {
                Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, label);
                Cache.MoveFile(olderPath, cachePath);
            }
            else if (variant.IsDownloading)
            {
                var refused = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, timeout, keepSavePath: true);
                refused.Refuse(AssetsRequestStatusCode.AlreadyDownloading, AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.AlreadyDownloading)!);
                progress?.Invoke(1f);
                failed?.Invoke(refused);
                return;
            }
            else
            {
                StartVariantDownload(found, url, cachePath, label, progress, succeeded, failed);
                return;
            }
        }
        var ready = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, timeout, keepSavePath: true);
        progress?.Invoke(1f);
        ready.FinalizeCached();
        succeeded?.Invoke(ready);
    }

    private void StartVariantDownload(Found found, string url, string cachePath, string label, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var variant = found.Variant;
        var marker = new AssetRequest { State = AssetRequestState.Downloading };
        var download = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, Section.timeout, keepSavePath: true);
        marker.FileDownloadRequest = download;
        variant.DownloadRequest = marker;
        var file = download.fileDownloadRequest;
        file.DownloadProgressChangedTo += p =>
        {
            if (ReferenceEquals(variant.DownloadRequest, marker))
                marker.Progress = p;
        };
        file.Succeded += () =>
        {
            marker.StatusCode = AssetsRequestStatusCode.Success;
            marker.Finish(true);
            marker.State = AssetRequestState.Idle;
            ClearMarker(variant, marker);
        };
        file.Failed += () =>
        {
            ClearMarker(variant, marker);
            // a cancelled marker has finished already (499); the cancelled download's report adds nothing
            if (marker.IsDone)
                return;
            marker.Error = file.Error;
            marker.StatusCode = AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(file.StatusCode);
            marker.State = AssetRequestState.Idle;
            marker.Finish(false);
        };
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", found.Resource.identifier, label);
        download.StartDownload(progress, succeeded, failed);
    }

    private static void ClearMarker(AssetsResourceVariant variant, AssetRequest marker)
    {
        if (ReferenceEquals(variant.DownloadRequest, marker))
            variant.DownloadRequest = null;
    }

    private void LoadConfiguredBundle(BundleRequest request, Found found)
    {
        var name = found.Variant.resourceName;
        if (!string.IsNullOrEmpty(name))
        {
            var loaded = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == name);
            if (loaded != null)
            {
                Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", name);
                request.Bundle = loaded;
                request.Finish(true);
                return;
            }
        }
        LoadConfigured(request, found);
    }

    private void LoadConfigured(AssetRequest request, Found found)
    {
        var (resource, variant) = (found.Resource, found.Variant);
        if (!IsUsable(found))
        {
            request.StatusCode = AssetsRequestStatusCode.BadWebRequest;
            request.Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.BadWebRequest);
            request.Finish(false);
            return;
        }
        var label = Label(variant);
        if (ShippedCopyCounts(variant))
        {
            if (variant.requiredVersion < variant.versionInStreamingAssets)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, label);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, label);
            AssetsResourcesLoader.LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        var olderPath = AssetsUtility.GetFilePathInCache(variant.serverRelativePath);
        if (Cache.IsCachedVersionUpToDate(olderPath, variant.requiredVersion))
        {
            if (olderPath != cachePath)
            {
                Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, label);
                Cache.MoveFile(olderPath, cachePath);
            }
        }
        else if (!Cache.IsCachedVersionUpToDate(cachePath, variant.requiredVersion))
        {
            if (variant.IsDownloading)
            {
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.State = AssetRequestState.Idle;
                request.Error = AlreadyDownloadingLoad;
                request.Finish(false);
                return;
            }
            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, label);
            AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, GetServerConfig(variant), resource, variant, Section.timeout);
            return;
        }
        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, label);
        AssetsResourcesLoader.LoadResourceFromFile(request, cachePath, Cache.CacheTargetDirectory);
    }

    private void LoadTemporary(AssetRequest request, string url, uint version)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            request.StatusCode = AssetsRequestStatusCode.BadWebRequest;
            request.Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.BadWebRequest);
            request.Finish(false);
            return;
        }
        var cached = Cache.GetCachedFilePathForUrl(url, version, out var upToDate);
        if (upToDate && cached != null)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cached);
            Cache.MarkAccessed(cached);
            AssetsResourcesLoader.LoadResourceFromFile(request, cached, Cache.CacheTargetDirectory);
            return;
        }
        var savePath = ClearStaleTemporaryFiles(url);
        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, savePath, url, version, Section.timeout);
    }

    /// <summary>
    /// The base name a new download of the URL saves under, with whatever an older copy left there
    /// (its record, its file with the recorded extension, a partial file) deleted first, so the new
    /// copy is named base + extension with its record at base + ".meta".
    /// </summary>
    private static string ClearStaleTemporaryFiles(string url)
    {
        var baseName = AssetsUtility.GetTemporaryBaseName(url);
        var previous = AssetsUtility.GetTemporaryCachePathForUrl(url);
        if (previous != baseName)
            Cache.DeleteFile(previous, false);
        Cache.DeleteFile(baseName, false);
        return baseName;
    }

    private static ITextureRequest StartTexture(ITextureLoadArgs? args, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated, Action<TextureRequest> start)
    {
        var request = new TextureRequest(args);
        if (ended != null)
            request.Finished += ended;
        if (progressUpdated != null)
            request.ProgressUpdated += progressUpdated;
        start(request);
        return request;
    }

    private static IBundleRequest StartBundle(Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated, Action<BundleRequest> start)
    {
        var request = new BundleRequest();
        if (ended != null)
            request.Finished += ended;
        if (progressUpdated != null)
            request.ProgressUpdated += progressUpdated;
        start(request);
        return request;
    }

    private void CancelAllDownloads()
    {
        if (configNode == null)
            return;
        foreach (var resource in configNode.resources)
        {
            if (resource == null)
                continue;
            if (resource.HasVariants)
            {
                foreach (var variant in resource.variants)
                {
                    if (variant is { IsDownloading: true })
                        CancelDownload(resource.identifier, variant.identifier);
                }
            }
            else if (resource.defaultVariant.IsDownloading)
            {
                CancelDownload(resource.identifier);
            }
        }
    }

    private readonly record struct Found(AssetsResource Resource, AssetsResourceVariant Variant);
}
