/*
 * Decides where a configured resource variant comes from: a copy shipped in streaming assets, a
 * cached copy, or the server. Download only makes sure a current copy exists and reports through
 * callbacks, while Load and LoadBundle finish an AssetRequest with the content. Both routes pass
 * IsUsable before a cache path is built, and both move a current file from the older URL-based
 * cache path to the variant's own path instead of downloading it again. The state they share is
 * variant.DownloadRequest, which StartDownload fills and ClearMarker empties.
 */
using System.Globalization;

namespace Quarnel.Assets;

/// <summary>
/// The configured resources' variants: whether a shipped or cached copy is up to date, and their
/// downloads and loads, at most one download per variant at a time.
/// </summary>
static class ConfiguredResources
{
    const string AlreadyDownloadingLoad = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";

    // Names from the configuration end up in cache paths, and a remote patch can change them.
    public static bool IsUsable(ResourceVariant found) =>
        AssetsUtility.IsUsableConfiguredPath(found.Resource.identifier, "resource identifier")
        && AssetsUtility.IsUsableConfiguredPath(found.Variant.identifier, "variant identifier")
        // a server path may start with '/': it is joined to the server address and to the cache folder without it
        && AssetsUtility.IsUsableConfiguredPath(found.Variant.serverRelativePath?.TrimStart('/'), "server path")
        && AssetsUtility.IsUsableConfiguredPath(found.Variant.streamingAssetsPath, "streaming-assets path");

    /// <summary>
    /// The shipped version may exceed the required one: with 5 required, shipped 5 or 7 counts and
    /// 4 does not. The disk is looked at last, only when path and version already fit.
    /// </summary>
    public static bool ShippedCopyCounts(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.streamingAssetsPath)
        && variant.versionInStreamingAssets >= variant.requiredVersion
        && FileUtility.FileExists(variant.streamingAssetsPath, TargetDirectory.StreamingAssets);

    /// <summary>
    /// IsUsable comes first, so no cache path is built from a refused name. A shipped copy that
    /// counts settles the answer without asking the cache.
    /// </summary>
    public static bool IsUpToDate(ResourceVariant found) =>
        IsUsable(found)
        && (ShippedCopyCounts(found.Variant) || Cache.IsCachedVersionUpToDate(AssetsUtility.GetVariantCachePath(found.Resource, found.Variant), found.Variant.requiredVersion));

    public static void DeleteCached(ResourceVariant found)
    {
        // A variant with refused names is skipped silently, so a delete cannot reach a path built
        // from them. A shipped copy is left alone.
        if (IsUsable(found))
            Cache.DeleteFile(AssetsUtility.GetVariantCachePath(found.Resource, found.Variant), true);
    }

    /// <summary>
    /// Null means the names were refused. A path says nothing about whether the file is there, as
    /// no such check is made here.
    /// </summary>
    public static string? CachedPath(ResourceVariant found) =>
        IsUsable(found) ? FileUtility.GetGlobalPathToFile(AssetsUtility.GetVariantCachePath(found.Resource, found.Variant), Cache.CacheTargetDirectory) : null;

    /// <summary>
    /// The leading space lets log formats put the label straight after the resource name:
    /// identifier "hd" gives ' variant "hd"', and an empty one leaves no gap.
    /// </summary>
    static string Label(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? string.Empty : string.Format(CultureInfo.InvariantCulture, " variant \"{0}\"", variant.identifier);

    /// <summary>
    /// Outcomes settled here report progress 1 first and then call either succeeded or failed
    /// before returning. A real download hands the callbacks on to StartDownload.
    /// </summary>
    public static void Download(ResourceVariant found, AssetsServerConfig server, int timeout, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var (resource, variant) = (found.Resource, found.Variant);
        // Built before the check because the failure object below also carries the address.
        var url = AssetsUtility.CombineUri(server.url, variant.serverRelativePath);
        var label = Label(variant);
        if (!IsUsable(found))
        {
            progress?.Invoke(1f);
            failed?.Invoke(new FailedProcessingAssetFileDownloadRequest(url) { StatusCode = AssetsRequestStatusCode.BadWebRequest });
            return;
        }
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        if (!IsUpToDate(found))
        {
            // The older path depends on the server path alone. If a current file lies there,
            // moving it saves a download; the inequality keeps a file from being moved onto
            // itself.
            var olderPath = AssetsUtility.GetFilePathInCache(variant.serverRelativePath);
            if (olderPath != cachePath && Cache.IsCachedVersionUpToDate(olderPath, variant.requiredVersion))
            {
                Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, label);
                // There is no return here: after the move, control reaches the ready request below
                // and reports success like any cached copy.
                Cache.MoveFile(olderPath, cachePath);
            }
            else if (variant.IsDownloading)
            {
                // This request is never started. It only carries the refusal to the second caller,
                // and the running download goes on undisturbed.
                var refused = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, timeout, keepSavePath: true);
                refused.Refuse(AssetsRequestStatusCode.AlreadyDownloading, AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.AlreadyDownloading)!);
                progress?.Invoke(1f);
                failed?.Invoke(refused);
                return;
            }
            else
            {
                StartDownload(found, url, cachePath, label, timeout, progress, succeeded, failed);
                return;
            }
        }
        // Describes a copy that is already there, so it is finalized without StartDownload being
        // called.
        var ready = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, timeout, keepSavePath: true);
        progress?.Invoke(1f);
        ready.FinalizeCached();
        succeeded?.Invoke(ready);
    }

    /// <summary>
    /// Expects a usable variant that is neither up to date nor downloading; Download has checked
    /// this. The marker represents the download on the variant, while the caller's callbacks go to
    /// the download itself.
    /// </summary>
    static void StartDownload(ResourceVariant found, string url, string cachePath, string label, int timeout, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var variant = found.Variant;
        var marker = new AssetRequest { State = AssetRequestState.Downloading };
        var download = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, timeout, keepSavePath: true);
        marker.FileDownloadRequest = download;
        // Set before the download starts, and the handlers below are attached before it too, so an
        // event raised during the start finds everything in place.
        variant.DownloadRequest = marker;
        var file = download.fileDownloadRequest;
        file.DownloadProgressChangedTo += p =>
        {
            // Progress counts only while this marker is still the variant's current one; a
            // replaced download reporting late changes nothing.
            if (ReferenceEquals(variant.DownloadRequest, marker))
                marker.Progress = p;
        };
        file.Succeded += () =>
        {
            // The status is set before Finish so that it is already there for whatever Finish
            // triggers. The variant lets go of the marker last.
            marker.StatusCode = AssetsRequestStatusCode.Success;
            marker.Finish(true);
            marker.State = AssetRequestState.Idle;
            ClearMarker(variant, marker);
        };
        file.Failed += () =>
        {
            // Runs before the early return, because a cancelled marker must leave the variant as
            // well; otherwise it would stay there after its download ended.
            ClearMarker(variant, marker);
            // a cancelled marker has finished already (499); the cancelled download's report adds nothing
            if (marker.IsDone)
                return;
            // Error, status and state are filled in before Finish(false), so the outcome is
            // complete when the request ends.
            marker.Error = file.Error;
            marker.StatusCode = AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(file.StatusCode);
            marker.State = AssetRequestState.Idle;
            marker.Finish(false);
        };
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", found.Resource.identifier, label);
        download.StartDownload(progress, succeeded, failed);
    }

    static void ClearMarker(AssetsResourceVariant variant, AssetRequest marker)
    {
        // Removes only its own marker. If download A ends after B has taken its place, A's handler
        // finds B here and leaves it.
        if (ReferenceEquals(variant.DownloadRequest, marker))
            variant.DownloadRequest = null;
    }

    public static void LoadBundle(BundleRequest request, ResourceVariant found, AssetsServerConfig server, int timeout)
    {
        var name = found.Variant.resourceName;
        if (!string.IsNullOrEmpty(name))
        {
            // A bundle already in memory under this name answers the request at once, without
            // Load's path and version checks. With no resource name there is nothing to match, so
            // Load does the work.
            var loaded = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == name);
            if (loaded != null)
            {
                Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", name);
                request.Bundle = loaded;
                request.Finish(true);
                return;
            }
        }
        Load(request, found, server, timeout);
    }

    /// <summary>
    /// Tries the shipped copy, then the older cache path, then the variant's cache path, and
    /// downloads only when none is current. The result arrives through the request: refusals finish
    /// it here, otherwise AssetsResourcesLoader takes it over.
    /// </summary>
    public static void Load(AssetRequest request, ResourceVariant found, AssetsServerConfig server, int timeout)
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
            // Only a warning: with 5 required and 7 shipped, the shipped copy is still loaded.
            if (variant.requiredVersion < variant.versionInStreamingAssets)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, label);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, label);
            AssetsResourcesLoader.LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        var olderPath = AssetsUtility.GetFilePathInCache(variant.serverRelativePath);
        // When both paths are the same, this one check covers them and nothing is moved. When the
        // older file is not current, the variant's own path is checked next.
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
            // A load that meets a running download fails at once; it does not wait for that
            // download or share its result.
            if (variant.IsDownloading)
            {
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.State = AssetRequestState.Idle;
                request.Error = AlreadyDownloadingLoad;
                request.Finish(false);
                return;
            }
            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, label);
            AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, server, resource, variant, timeout);
            return;
        }
        // Reached when the file was just moved, or when it was already current at cachePath.
        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, label);
        AssetsResourcesLoader.LoadResourceFromFile(request, cachePath, Cache.CacheTargetDirectory);
    }
}
