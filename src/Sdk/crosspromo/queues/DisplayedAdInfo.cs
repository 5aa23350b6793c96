using System.Globalization;
using System.Text;

namespace Quarnel.CrossPromo;

/// <summary>What an ad on screen shows, for its impression and click tracking. The ad units write <see cref="alreadyClicked"/> after each click.</summary>
public class DisplayedAdInfo
{
    public string? placementIdentifier;
    public string? creationId;
    public string? promotedAppId;
    public string? promotedAppName;
    public List<string>? clickTrackingUrls;
    public List<string>? impressionTrackingUrls;
    public string? promotedMediaType;
    public string? appStoreProductPageId;
    public string? alternativeClickUrl;
    public string? bundleId;
    public string? vendorBundleId;
    public string? appStoreId;
    public bool useDefaultPage;
    public string? storeUrl;
    public string? webUrl;
    public string? utmSource;

    /// <summary>The last click was handled; while set, a click calls only the tracking addresses that redirect.</summary>
    public bool alreadyClicked;
    public bool alreadyImpressed;
    public string? schemaUri;
    public bool isInstalled;

    /// <summary>The record of an element shown at a placement; the lists are the element's own, which nothing changes.</summary>
    public static DisplayedAdInfo FromAdData(AdData adData, string? placement)
    {
        ArgumentNullException.ThrowIfNull(adData);
        return new DisplayedAdInfo
        {
            placementIdentifier = placement,
            creationId = adData.creationId,
            promotedAppId = adData.internalIdentifier,
            promotedAppName = adData.name,
            clickTrackingUrls = adData.clickUrls,
            impressionTrackingUrls = adData.impressionUrls,
            promotedMediaType = adData.mediaType,
            appStoreProductPageId = adData.appStoreProductPageId,
            alternativeClickUrl = adData.alternativeClickUrl,
            bundleId = adData.bundleId,
            vendorBundleId = adData.vendorBundleId,
            appStoreId = adData.appStoreId,
            useDefaultPage = adData.useDefaultPage,
            storeUrl = adData.storeUrl,
            webUrl = adData.webUrl,
            utmSource = adData.utmSource,
        };
    }

    /// <summary>A copy taken when the work on a shown ad starts, so later changes by the ad do not reach it; the lists are shared, as nothing changes them.</summary>
    public DisplayedAdInfo Copy() => (DisplayedAdInfo)MemberwiseClone();

    /// <summary>Every field in order as "name: value, " (a list as "name [ a, b], "), for the log.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        Field(text, nameof(placementIdentifier), placementIdentifier);
        Field(text, nameof(creationId), creationId);
        Field(text, nameof(promotedAppId), promotedAppId);
        Field(text, nameof(promotedAppName), promotedAppName);
        List(text, nameof(clickTrackingUrls), clickTrackingUrls);
        List(text, nameof(impressionTrackingUrls), impressionTrackingUrls);
        Field(text, nameof(promotedMediaType), promotedMediaType);
        Field(text, nameof(appStoreProductPageId), appStoreProductPageId);
        Field(text, nameof(alternativeClickUrl), alternativeClickUrl);
        Field(text, nameof(bundleId), bundleId);
        Field(text, nameof(vendorBundleId), vendorBundleId);
        Field(text, nameof(appStoreId), appStoreId);
        Field(text, nameof(useDefaultPage), useDefaultPage);
        Field(text, nameof(storeUrl), storeUrl);
        Field(text, nameof(webUrl), webUrl);
        Field(text, nameof(utmSource), utmSource);
        Field(text, nameof(alreadyClicked), alreadyClicked);
        Field(text, nameof(alreadyImpressed), alreadyImpressed);
        Field(text, nameof(schemaUri), schemaUri);
        Field(text, nameof(isInstalled), isInstalled);
        return text.ToString();
    }

    static void Field(StringBuilder text, string name, object? value) =>
        text.Append(name).Append(": ").Append(value is null ? "(null)" : Convert.ToString(value, CultureInfo.InvariantCulture)).Append(", ");

    static void List(StringBuilder text, string name, List<string>? items)
    {
        if (items is null)
        {
            Field(text, name, null);
            return;
        }

        text.Append(name).Append(" [ ").Append(string.Join(", ", items)).Append("], ");
    }
}
