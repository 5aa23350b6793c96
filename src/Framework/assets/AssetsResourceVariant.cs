namespace Quarnel.Assets;

/// <summary>One variant of a configured resource: where it is served, shipped and cached, and the version it needs.</summary>
[Serializable]
public class AssetsResourceVariant
{
    public string identifier = string.Empty;

    /// <summary>Name of a loaded bundle that can serve the variant from memory.</summary>
    public string resourceName = string.Empty;

    public uint requiredVersion = 1;

    /// <summary>Path on the content server; also the cache location of older releases.</summary>
    public string serverRelativePath = string.Empty;

    public AssetsServerConfig customServerConfig = new();

    public string streamingAssetsPath = string.Empty;

    public uint versionInStreamingAssets = 1;

    /// <summary>The request downloading this variant now; at most one at a time.</summary>
    [NonSerialized]
    [DontSerializeToJson]
    [DontSerializeToConfig]
    AssetRequest? downloadRequest;

    public AssetRequest? DownloadRequest
    {
        get => downloadRequest;
        set => downloadRequest = value;
    }

    public bool IsDownloading => downloadRequest != null;
}
