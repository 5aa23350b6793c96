/*
 * Runs the more-games page from its data to the click. SetMoreGamesData stores the page address
 * and product map and starts a download that later swaps the address for a local path.
 * GetAdForPlacement hands out one MoreGames object, whose Show comes back to ShowMoreGames here.
 * The plug-in answers through the static HandleAdEvent, which finds the instance in the controller
 * field and passes the event to OnShown, OnImpression, OnClick or OnHidden. Initialize must run
 * before clicks, as it creates the click target, and GetAdForPlacement before ShowMoreGames, which
 * refuses to open without a current ad.
 */
using System.Globalization;
using Platform.CrossPromotion;
using Quarnel.Assets;

namespace Quarnel.CrossPromo;

/// <summary>
/// The more-games unit: a page and its products, given by a more-games source, shown by the plug-in
/// with the installed products listed; each displayed product gets one impression for as long as its
/// data lives, and a tapped one its click tracking and store page. It has no placement queues.
/// </summary>
public class MoreGamesController : IAdUnitController, IMoreGamesController
{
    public const string LogPreamble = "[MoreGamesController] ";

    internal static MoreGamesController? controller;

    string? hostHtmlLocalPath;
    Dictionary<string, DisplayedAdInfo> adInfos = new(StringComparer.Ordinal);
    IClickTarget? clickTarget;
    /// <summary>
    /// The one object callers share; OnHidden clears it, and GetAdForPlacement replaces it once it
    /// is destroyed.
    /// </summary>
    MoreGames? currentAd;
    /// <summary>
    /// Set just before the native call and cleared by a hidden event, a failed show or an
    /// exception; while it is set, a second open is refused.
    /// </summary>
    bool isDisplaying;
    CrossPromoService? service;

    /// <summary>
    /// True as soon as SetMoreGamesData has stored an address, so the page can open from its remote
    /// address while the download is still running or after it has failed.
    /// </summary>
    public bool IsAvailable => !string.IsNullOrEmpty(hostHtmlLocalPath);

    /// <summary>The page: the source's address until its download is here, then the local file.</summary>
    internal string? HostHtmlLocalPath => hostHtmlLocalPath;

    internal bool IsDisplaying => isDisplaying;

    internal IReadOnlyDictionary<string, DisplayedAdInfo> AdInfos => adInfos;

    public void Initialize()
    {
        controller = this;
        clickTarget = new ClickTarget(100);
        clickTarget.Initialize();
        service = Core.GetService<CrossPromoService>();
    }

    public void Deinitialize() => controller = null;

    public IAd? GetAdForPlacement(string placement)
    {
        if (string.IsNullOrEmpty(hostHtmlLocalPath))
        {
            Log.InfoFormat("{0} hostHtmlLocalPath is null, MoreGames is not available, this can happen if MoreGames  queue failed to download, or if MoreGames are disabled in the waterfall source (check if UseMoreGames is true)", LogPreamble);
            return null;
        }

        // Callers share the same object whatever the placement, until Destroy or the closing of
        // the page marks it destroyed; the next request then makes one with a fresh id.
        if (currentAd is { isDestroyed: false })
            return currentAd;
        currentAd = new MoreGames(Guid.NewGuid().ToString());
        return currentAd;
    }

    public void SetWaterfallsData(List<WaterfallEntry> entries)
    {
    }

    public bool IsAdAvailableForPlacement(string placement) => IsAvailable;

    public void AdvanceQueue(string placement)
    {
    }

    public void SetMoreGamesData(string contentUrl, Dictionary<string, DisplayedAdInfo> adInfos)
    {
        if (adInfos is null)
        {
            Log.ErrorFormat("{0} Null click dictionary received ", LogPreamble);
            return;
        }

        if (string.IsNullOrEmpty(contentUrl))
        {
            Log.Error(LogPreamble + " empty content url !");
            return;
        }

        // Page and map are replaced together and only after both checks, so a rejected call leaves
        // the previous data in use.
        hostHtmlLocalPath = contentUrl;
        this.adInfos = adInfos;
        var assets = Core.GetService<IAssetsService>();
        if (assets is null)
            return;
        var url = contentUrl.Replace("http://", "https://", StringComparison.Ordinal);
        assets.DownloadTemporaryResource(url, 1, null, request =>
        {
            hostHtmlLocalPath = request.DestinationPath;
            Log.InfoFormat("{0} successfully downloaded html {1}", LogPreamble, request.DestinationPath);
        }, request =>
            Log.ErrorFormat("{0} Could not download asset {1} with error {2} status code {3}", LogPreamble, request.FileUrl, request.Error, request.StatusCode.ToString(CultureInfo.InvariantCulture)));
    }

    public void ShowMoreGames()
    {
        if (isDisplaying)
        {
            Log.WarningFormat("{0} The More Games ad is already being displayed. Calling {1} method while it is displayed won't do anything.", LogPreamble, nameof(ShowMoreGames));
            return;
        }

        if (currentAd is null)
        {
            Log.ErrorFormat("{0} currentAd==null", LogPreamble);
            return;
        }

        if (string.IsNullOrEmpty(hostHtmlLocalPath))
        {
            Log.ErrorFormat("{0} Asset not downloaded, aborting", LogPreamble);
            return;
        }

        isDisplaying = true;
        // The content is a JSON object with a single entry, the installed ids, worked out on each
        // open from the current product map.
        var content = Json.SerializeToString(new Dictionary<string, string> { [AdTexts.WhitelistKey] = CheckLocalFilter() });
        Log.InfoFormat("{0} Opening MoreGames, about to Call native, path={1}", LogPreamble, hostHtmlLocalPath);
        Log.InfoFormat("{0} Transfer content {1}", LogPreamble, content);
        try
        {
            WebViewMoreGames.ShowMoreGames(currentAd.uid, hostHtmlLocalPath, content);
            WebViewMoreGames.SetAdEventListener(new AndroidCallbackHandler(HandleAdEvent));
        }
        catch
        {
            // nothing is up: a later show must not be refused as a second one
            isDisplaying = false;
            throw;
        }
    }

    /// <summary>The installed products' ids in the product map's order, joined with ", ".</summary>
    public string CheckLocalFilter()
    {
        // The lookup is repeated when Initialize has stored no service. Without a filter the list
        // is empty, so no product is reported as installed.
        var filter = (service ?? Core.GetService<CrossPromoService>())?.AdFilter;
        if (filter is null)
            return "";
        var installed = new List<string>();
        foreach (var id in adInfos.Keys)
        {
            // The filter answers the negative question, so false means installed: with ids a, b
            // and c, of which only b is not installed, the result is "a, c".
            if (!filter.IsTargetAppNotInstalled(GetArgsFromString(id)))
                installed.Add(id);
        }

        return string.Join(", ", installed);
    }

    public static AdFilterArgs GetArgsFromString(string id) => new(id, id, "", "", "");

    /// <summary>Every event of the plug-in's more-games views.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        // Read once into a local, so that Deinitialize clearing the field cannot make it null
        // between the check and the calls. Events that arrive with no controller are dropped.
        var current = controller;
        if (current is null)
            return;
        Log.InfoFormat("{0} More Games callback eventId:{1} data:{2}  adId:{3} ", LogPreamble, eventId, data, adId);
        switch (eventId)
        {
            case "click":
                current.OnClick(data);
                break;
            case "hidden":
                current.OnHidden(false);
                break;
            case "impression":
                current.OnImpression(data);
                break;
            case "shown":
                // The data of "shown" is the success flag; text that does not parse is logged and
                // raises neither Shown nor ShowFailed.
                if (BooleanText.TryParse(data, out var success))
                    current.OnShown(success);
                else
                    Log.ErrorFormat("shown error parsing parameter {0}", data);
                break;
            default:
                Log.ErrorFormat("[MoreGames] Unrecognized ad event {0} for interstitial with id {1} and data: {2}", eventId, adId, data);
                break;
        }
    }

    /// <summary>
    /// A failed show clears isDisplaying but keeps the current ad undestroyed, so the same object
    /// can be shown again.
    /// </summary>
    public void OnShown(bool success)
    {
        Log.InfoFormat("{0} Shown with result of  {1}", LogPreamble, success ? "True" : "False");
        if (currentAd is null)
            return;
        if (success)
        {
            currentAd.InvokeShown();
        }
        else
        {
            currentAd.InvokeShowFailed();
            isDisplaying = false;
        }
    }

    /// <summary>
    /// The argument only reaches the log; either value ends the current ad.
    /// </summary>
    public void OnHidden(bool isTemporaryHide)
    {
        isDisplaying = false;
        Log.InfoFormat("{0} OnHidden isTemporaryHide= {1}", LogPreamble, isTemporaryHide ? "True" : "False");
        if (currentAd is null)
            return;
        // Hidden is raised while the ad is still current. Only then is it marked destroyed and let
        // go, so a caller that kept it gets an exception from Show, and the next GetAdForPlacement
        // makes a new one.
        currentAd.InvokeHidden();
        currentAd.isDestroyed = true;
        currentAd = null;
    }

    public void OnClick(string data)
    {
        Log.InfoFormat("{0} click {1} ", LogPreamble, data);
        var record = Read<MoreGamesClickCallbackData>(data);
        if (record is null)
        {
            Log.ErrorFormat("{0} error deserializing callback data {1}", LogPreamble, data);
            return;
        }

        // Not awaited, so Clicked is raised without waiting for the click tracking to finish;
        // HandleClick catches and logs what fails while the click is carried out.
        _ = HandleClick(record.platformId ?? "");
        currentAd?.InvokeClick();
    }

    public async Task HandleClick(string productId)
    {
        if (!adInfos.TryGetValue(productId, out var entry))
        {
            Log.ErrorFormat("{0} Could not find click target for {1}", LogPreamble, productId);
            return;
        }

        try
        {
            // The work is done on a copy, which goes into the map only after ExecuteClick has
            // returned; if anything throws, the old entry stays in place.
            var copy = entry.Copy();
            var filter = (service ?? Core.GetService<CrossPromoService>())?.AdFilter;
            // Without a filter the product counts as not installed.
            copy.isInstalled = filter is not null && !filter.IsTargetAppNotInstalled(GetArgsFromString(productId));
            Log.InfoFormat("{0} will await HandleClick {1}", LogPreamble, productId);
            var target = clickTarget ?? throw new InvalidOperationException("The more-games unit has not started.");
            // A false result still stores the copy, just without setting alreadyClicked here.
            if (await target.ExecuteClick(AdUnit.MoreGames, copy))
                copy.alreadyClicked = true;
            adInfos[productId] = copy;
        }
        catch (Exception e)
        {
            Log.Error(LogPreamble + " Exception of type " + e.GetType().Name + " message " + e.Message + " when calling HandleClickTracking for product " + productId);
        }
    }

    public void OnImpression(string data)
    {
        Log.InfoFormat("{0} impression {1} ", LogPreamble, data);
        var record = Read<MoreGamesImpressionCallbackData>(data);
        if (record is null)
        {
            Log.ErrorFormat("{0} error deserializing callback data {1}", LogPreamble, data);
            return;
        }

        HandleImpression(record.platformIds ?? []);
    }

    public void HandleImpression(List<string> productBundleIds)
    {
        ArgumentNullException.ThrowIfNull(productBundleIds);
        Log.InfoFormat("{0} impression data count = {1} first item {2}", LogPreamble, productBundleIds.Count.ToString(CultureInfo.InvariantCulture), productBundleIds.Count > 0 ? productBundleIds[0] : null);
        foreach (var id in productBundleIds)
        {
            // The try sits inside the loop so that one failing product is logged and the remaining
            // ones still get their impressions.
            try
            {
                if (!adInfos.TryGetValue(id, out var entry))
                {
                    Log.ErrorFormat("{0} could not find analytics data for {1}", LogPreamble, id);
                    continue;
                }

                // The flag lives in the map's entry, so it lasts until SetMoreGamesData brings new
                // entries. For the list a, a the first pass reports the impression and sets the
                // flag, and the second skips.
                if (entry.alreadyImpressed)
                    continue;
                var crossPromo = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
                crossPromo.ExecuteImpression(AdUnit.MoreGames, entry, doAdvanceQueue: true);
                // Set only after ExecuteImpression returns, so a product whose impression threw is
                // tried again the next time the page reports it.
                entry.alreadyImpressed = true;
                adInfos[id] = entry;
            }
            catch (Exception e)
            {
                Log.Error(LogPreamble + " Exception of type " + e.GetType().Name + " message " + e.Message + " when calling HandleImpressionTracking  " + id);
            }
        }
    }

    /// <summary>
    /// Blank text and text that cannot be deserialized both give null, so callers need a single
    /// check; running out of memory is let through.
    /// </summary>
    static T? Read<T>(string data)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(data))
            return null;
        try
        {
            return Json.DeserializeFromString<T>(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
