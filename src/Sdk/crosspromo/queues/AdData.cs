namespace Quarnel.CrossPromo;

/// <summary>One queue element: a promoted app with its creative's addresses and, once downloaded, their local files.</summary>
public class AdData
{
    public const string VideoKey = "video";

    public string? internalIdentifier;
    public string? name;
    public string? remoteHostAssetUrl;
    public string? remoteContentAssetUrl;
    public List<string>? impressionUrls;
    public List<string>? clickUrls;

    // written only by the download manager when a file has arrived
    public string? localContentAssetUrl;
    public string? localHostAssetUrl;

    public string? creationId;
    public string? mediaType;
    public string? appStoreProductPageId;
    public string? alternativeClickUrl;
    public string? bundleId;
    public string? vendorBundleId;
    public string? appStoreId;
    public bool useDefaultPage;
    public string? storeUrl;
    public string? webUrl;
    public string? utmSource;

    /// <summary>The queue that holds the element, so a failed download can hand its prefetch on to the next element.</summary>
    internal AdQueue? owner;

    public bool ContentAssetReady => string.IsNullOrEmpty(remoteContentAssetUrl) || !string.IsNullOrEmpty(localContentAssetUrl);

    public bool HostAssetReady => string.IsNullOrEmpty(remoteHostAssetUrl) || !string.IsNullOrEmpty(localHostAssetUrl);

    /// <summary>The element of an entry; an entry without a "video" address is refused with a missing-key error.</summary>
    public static AdData FromWaterfallEntry(WaterfallEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return new AdData
        {
            internalIdentifier = entry.internalId,
            name = entry.displayName,
            remoteHostAssetUrl = entry.hostAssetUrl,
            remoteContentAssetUrl = entry.contentAssetsUrl is { } assets ? assets[VideoKey] : throw new KeyNotFoundException($"The given key '{VideoKey}' was not present in the dictionary."),
            impressionUrls = entry.impressionUrls,
            clickUrls = entry.clickUrls,
            creationId = entry.creationId,
            mediaType = entry.mediaType,
            appStoreProductPageId = entry.appStoreProductPageId,
            alternativeClickUrl = entry.alternativeClickUrl,
            bundleId = entry.bundleId,
            appStoreId = entry.appStoreId,
            useDefaultPage = entry.useDefaultPage,
            storeUrl = entry.storeUrl,
            webUrl = entry.webUrl,
            utmSource = entry.utmSource,
            vendorBundleId = entry.vendorBundleId,
        };
    }

    /// <summary>The filter's question about this element's app.</summary>
    internal AdFilterArgs FilterArgs => new(internalIdentifier, internalIdentifier, null, null, name);
}
