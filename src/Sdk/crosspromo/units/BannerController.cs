/*
 * Hands out banners and keeps each in a dictionary under a fresh GUID, so that later native
 * events, which carry that id, can find it. Initialize publishes the instance in a static field,
 * through which the static HandleAdEvent reaches it; events arriving while the field is null are
 * logged and dropped. An entry lives from GetAdForPlacement until OnBannerUnloaded removes it. The
 * banner size is static, apart from that state, and has its own lock.
 */
namespace Quarnel.CrossPromo;

/// <summary>
/// The banner unit: banners made from ready queue elements (never a video creative), the size the
/// ad server's banner assets are chosen by, and the banner view's events routed to their banner by id.
/// </summary>
public class BannerController : AdUnitControllerBase
{
    static readonly object SizeGate = new();
    static (float Width, float Height) supportedBannerSize;

    internal static BannerController? controller;

    readonly Dictionary<string, Banner> banners = new(StringComparer.Ordinal);

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>Banners handed out and not yet reported unloaded, by id.</summary>
    internal IReadOnlyDictionary<string, Banner> Banners => banners;

    public override void Initialize()
    {
        controller = this;
        GetSupportedBannerSize();
    }

    public override void Deinitialize() => controller = null;

    /// <summary>The banner size, (320, 50).</summary>
    public static (float Width, float Height) GetSupportedBannerSize()
    {
        lock (SizeGate)
        {
            // The unset field is (0, 0), whose squared length 0 is below 1e-10, so the first call
            // stores the size; afterwards the sum is 102400 + 2500 = 104900 and the stored value
            // is returned.
            if ((supportedBannerSize.Width * supportedBannerSize.Width) + (supportedBannerSize.Height * supportedBannerSize.Height) < 1e-10f)
                supportedBannerSize = (320f, 50f);
            return supportedBannerSize;
        }
    }

    /// <summary>Entries whose "video" file ends exactly in ".mp4" are left out: a banner shows a picture.</summary>
    public override void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // Filters the caller's own list in place, and does so before the base class receives it.
        entries.RemoveAll(IsVideo);
        base.SetWaterfallsData(entries);
    }

    static bool IsVideo(WaterfallEntry entry)
    {
        if (entry.contentAssetsUrl is null || !entry.contentAssetsUrl.TryGetValue(AdData.VideoKey, out var url) || url is null)
            return false;
        // Cuts after the last slash of either kind, so a dot in a folder name can't pass for the
        // extension: "/ads.v2/clip.mp4" gives ".mp4" and is dropped, while "/ads.v2/clip",
        // "clip.MP4" and "clip.mp4?x=1" stay.
        var name = url[(url.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = name.LastIndexOf('.');
        return dot >= 0 && string.Equals(name[dot..], ".mp4", StringComparison.Ordinal);
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || GetQueue(placement) is not { } adQueue)
            return null;
        // Both local files are demanded here; the null-forgiving operators on the two asset
        // addresses below rely on it.
        var element = adQueue.GetNextReadyQueueElement(requireHostContent: true, requireAssetContent: true);
        if (element is null)
            return null;
        var id = Guid.NewGuid().ToString();
        var banner = new Banner(id, element.localHostAssetUrl!, element.localContentAssetUrl!, DisplayedAdInfo.FromAdData(element, placement));
        // Registered before the caller gets the banner, so an event raised by showing it already
        // finds its entry.
        banners[id] = banner;
        Log.InfoFormat("[CP] Add banner id to banners. Id: {0}", id);
        return banner;
    }

    /// <summary>Every event of the plug-in's banner view.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        // Read once into a local, so a Deinitialize during the event can't make it null between
        // the check and the calls.
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Banner event received, but the controller is not set!");
            return;
        }

        Log.InfoFormat("[CP] Native callback from banner ad. adId: {0}, eventId: {1}, data: {2}", adId, eventId, data);
        switch (eventId)
        {
            case "click":
                current.OnAdClicked(adId);
                break;
            case "hidden":
                current.OnAdHidden(adId);
                break;
            case "override":
                current.OnAdOverriden(adId);
                break;
            case "unloaded":
                current.OnBannerUnloaded(adId);
                break;
            case "shown":
                // The data is read as a flag here: "true" or " True " is success, while null,
                // empty or "1" counts as a failed show.
                current.OnAdExecuted(adId, BooleanText.IsTrue(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for banner with id " + adId + " and data: " + data);
                break;
        }
    }

    public void OnAdClicked(string bannerId)
    {
        if (banners.TryGetValue(bannerId, out var banner))
            banner.Click();
        else
            Log.ErrorFormat("[CP] Couldn't match banner on click event! Id: {0}", bannerId);
    }

    /// <summary>The view went away; <see cref="IAd.Hidden"/> belongs to <see cref="Banner.Hide"/> alone.</summary>
    public void OnAdHidden(string bannerId) => Log.InfoFormat("[CP] Banner with id {0} hidden.", bannerId);

    public void OnAdOverriden(string bannerId)
    {
        if (!banners.TryGetValue(bannerId, out var banner))
        {
            Log.WarningFormat("[CP] Couldn't match banner on overriden event! Id: {0}", bannerId);
            return;
        }

        Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
        // The entry is not removed here; that is left to OnBannerUnloaded.
        banner.DestroyInternal();
    }

    public void OnBannerUnloaded(string bannerId)
    {
        Log.InfoFormat("[CP] Remove banner from banners. Id: {0}", bannerId);
        if (!banners.Remove(bannerId))
            Log.WarningFormat("[CP] Couldn't match banner on unload event! Id: {0}", bannerId);
    }

    public void OnAdExecuted(string bannerId, bool success)
    {
        if (banners.TryGetValue(bannerId, out var banner))
            banner.OnBannerExecuted(success);
        else
            Log.ErrorFormat("[CP] Couldn't match banner on shown event! Id: {0}", bannerId);
    }
}
