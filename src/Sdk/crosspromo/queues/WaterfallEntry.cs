namespace Quarnel.CrossPromo;

/// <summary>One promoted app for one placement, as a waterfall source hands it to a controller.</summary>
[Serializable]
public class WaterfallEntry
{
    /// <summary>The promoted app's package name; also what the installed-app test asks about.</summary>
    public string? internalId;
    public string? targetPlacement;
    public string? hostAssetUrl;

    /// <summary>Creative addresses by kind; "video" is the one shown.</summary>
    public Dictionary<string, string> contentAssetsUrl = new(StringComparer.Ordinal);
    public string? displayName;
    public string? creationId;
    public string? mediaType;
    public string? appStoreProductPageId;
    public string? appStoreId;
    public string? alternativeClickUrl;
    public string? bundleId;
    public string? vendorBundleId;
    public bool useDefaultPage;
    public string? storeUrl;
    public string? webUrl;
    public string? utmSource;
    public List<string> impressionUrls = new();
    public List<string> clickUrls = new();
}
