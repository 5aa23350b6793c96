using Quarnel.CrossPromo;

namespace App.Samples;

/// <summary>
/// The cross-promotion sample's waterfall source, also a more-games source: three promoted apps from
/// assets/CrossPromo, each with a banner picture, an interstitial and a rewarded page with its
/// video, the same video for the embedded square and an icon picture, and the more-games page
/// listing all three, every file served on 127.0.0.1.
/// </summary>
public sealed class CrossPromoSampleSource : IWaterfallsSource, IMoreGamesWaterfallSource
{
    public static readonly string TypeName = typeof(CrossPromoSampleSource).FullName!;

    /// <summary>Where the files are served; set by the sample before the service starts.</summary>
    internal static Func<string, string> Url { get; set; } = static file => file;

    // the local ad server promotes the same three apps from the same files
    static readonly (string Key, string Name, string Banner)[] Apps =
    [
        ("dump-truck-rush", "Dump Truck Rush", "banner_dump-truck-rush.png"),
        ("tow-rescue", "Tow Rescue", "banner_tow-rescue.jpg"),
        ("crane-yard", "Crane Yard", "banner_crane-yard.png"),
    ];

    static string PackageOf(string key) => "com.truckpark." + key.Replace('-', '.');

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController)
    {
        ArgumentNullException.ThrowIfNull(getAdController);
        getAdController(AdUnit.Banner).SetWaterfallsData([.. Apps.Select(a => Entry(a.Key, a.Name, "banner.html", a.Banner))]);
        getAdController(AdUnit.Interstitial).SetWaterfallsData([.. Apps.Select(a => Entry(a.Key, a.Name, "interstitial_" + a.Key + ".html", "video_" + a.Key + ".mp4"))]);
        getAdController(AdUnit.Rewarded).SetWaterfallsData([.. Apps.Select(a => Entry(a.Key, a.Name, "rewarded_" + a.Key + ".html", "video_" + a.Key + ".mp4"))]);
        // the game draws these two itself: the square plays the videos and the icons are pictures, neither with a page
        getAdController(AdUnit.EmbeddedSquare).SetWaterfallsData([.. Apps.Select(a => Entry(a.Key, a.Name, null, "video_" + a.Key + ".mp4"))]);
        getAdController(AdUnit.InteractiveIcon).SetWaterfallsData([.. Apps.Select(a => Entry(a.Key, a.Name, null, "icon_" + a.Key + ".png"))]);
    }

    public void Deinitialize()
    {
    }

    public void AttachMoreGamesController(IMoreGamesController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var products = new Dictionary<string, DisplayedAdInfo>(StringComparer.Ordinal);
        foreach (var app in Apps)
            products[PackageOf(app.Key)] = Info(app.Key, app.Name);
        controller.SetMoreGamesData(Url("more_games.html"), products);
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        throw new NotSupportedException("The sample signs nothing.");

    static WaterfallEntry Entry(string key, string name, string? page, string creative) => new()
    {
        internalId = PackageOf(key),
        targetPlacement = "default",
        displayName = name,
        hostAssetUrl = page is null ? null : Url(page),
        contentAssetsUrl = new() { [AdData.VideoKey] = Url(creative) },
        creationId = key + "-creative",
        bundleId = PackageOf(key),
        vendorBundleId = AndroidStore.GooglePlayVendor,
        impressionUrls = [Url("impression_" + key)],
        clickUrls = [Url("click_" + key)],
    };

    static DisplayedAdInfo Info(string key, string name) => new()
    {
        placementIdentifier = "default",
        promotedAppId = PackageOf(key),
        promotedAppName = name,
        bundleId = PackageOf(key),
        vendorBundleId = AndroidStore.GooglePlayVendor,
        impressionTrackingUrls = [Url("impression_" + key)],
        clickTrackingUrls = [Url("click_" + key)],
    };
}
