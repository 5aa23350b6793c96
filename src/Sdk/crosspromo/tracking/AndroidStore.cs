/*
 * Turns an ad's app id, store app and campaign source into a store link and passes it to the
 * plug-in. The DisplayedAdInfo overload only unpacks its fields into the three-text one, which
 * checks the platform, builds the link and opens it. ClickTarget comes here when an ad has neither
 * web nor store address; an installed app is started directly, with no link.
 */
using System.Globalization;
using PluginStore = Platform.CrossPromotion.Store;

namespace Quarnel.CrossPromo;

/// <summary>Store pages of promoted apps, by the store app that the ad names, opened through the plug-in's store class.</summary>
public static class AndroidStore
{
    public const string AmazonVendor = "com.amazon.venezia";
    public const string GooglePlayVendor = "com.android.vending";
    public const string SamsungVendor = "com.sec.android.app.samsungapps";

    /// <summary>The store page's link in the store app <paramref name="vendorBundleId"/>; an unknown store is an argument error.</summary>
    public static string GetStoreLink(string? bundleId, string? vendorBundleId, string? utmSource)
    {
        // Starts with "&" because it follows a query: id "a.b" with source "news" ends in
        // "?id=a.b&utm_source=news" on Google Play.
        var suffix = string.IsNullOrEmpty(utmSource) ? "" : "&utm_source=" + utmSource;
        // Matching is exact and case-sensitive; null also reaches the throw.
        return vendorBundleId switch
        {
            AmazonVendor => "https://" + TrackingSettings.AmazonAppStoreWebHost + "/gp/mas/dl/android?p=" + bundleId + suffix,
            GooglePlayVendor => "https://" + TrackingSettings.GooglePlayWebHost + "/store/apps/details?id=" + bundleId + suffix,
            SamsungVendor => "samsungapps://ProductDetail/" + bundleId + suffix,
            _ => throw new ArgumentException("Store no supported! Vendor bundle id: " + vendorBundleId + "."),
        };
    }

    public static void OpenStore(string? bundleId, string? vendorBundleId, string? utmSource)
    {
        Log.Info("[CP] Opening using store details " + bundleId);
        // Tested before the link is built, so elsewhere an unknown store only logs.
        if (AppInfo.Platform != RuntimePlatform.Android)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[CP] On Android platform native store would be opened. Not supported here. Platform: {0}", AppInfo.Platform));
            return;
        }

        // The link is built first, so an unknown store throws before the plug-in is called.
        PluginStore.Shared.Open(vendorBundleId ?? "", GetStoreLink(bundleId, vendorBundleId, utmSource));
    }

    public static void OpenStore(DisplayedAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        OpenStore(adInfo.bundleId, adInfo.vendorBundleId, adInfo.utmSource);
    }

    public static void OpenAppDirectly(string? bundleId) => PluginStore.Shared.OpenAppDirectly(bundleId ?? "");
}
