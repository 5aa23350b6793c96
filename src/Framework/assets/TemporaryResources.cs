namespace Quarnel.Assets;

/// <summary>
/// Files addressed by URL alone: downloaded on demand, reused while their version is high enough.
/// URLs are logged without their login or query, where tracking tokens travel.
/// </summary>
static class TemporaryResources
{
    public static void Download(string url, uint resourceVersion, int timeout, Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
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
            var hit = new AssetFileDownloadRequest(url, cached, resourceVersion, timeout);
            hit.FinalizeCached();
            succeeded?.Invoke(hit);
            return;
        }
        var savePath = ClearStaleFiles(url);
        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", WebAddressRules.Redact(url));
        new AssetFileDownloadRequest(url, savePath, resourceVersion, timeout).StartDownload(progress, succeeded, failed);
    }

    public static void Load(AssetRequest request, string url, uint version, int timeout)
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
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", WebAddressRules.Redact(url), cached);
            Cache.MarkAccessed(cached);
            AssetsResourcesLoader.LoadResourceFromFile(request, cached, Cache.CacheTargetDirectory);
            return;
        }
        var savePath = ClearStaleFiles(url);
        Log.InfoFormat("Will download resource '{0}' from remote server.", WebAddressRules.Redact(url));
        AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, savePath, url, version, timeout);
    }

    /// <summary>
    /// The base name a new download of the URL saves under, with whatever an older copy left there
    /// (its record, its file with the recorded extension, a partial file) deleted first, so the new
    /// copy is named base + extension with its record at base + ".meta".
    /// </summary>
    public static string ClearStaleFiles(string url)
    {
        var baseName = AssetsUtility.GetTemporaryBaseName(url);
        var previous = AssetsUtility.GetTemporaryCachePathForUrl(url);
        if (previous != baseName)
            Cache.DeleteFile(previous, false);
        Cache.DeleteFile(baseName, false);
        return baseName;
    }
}
