using System.Globalization;
using Platform.Links;

namespace Quarnel.CrossPromo;

/// <summary>
/// A tap on an ad: calls its click tracking addresses, opens the store page a tracker redirects to,
/// and otherwise the ad's web or store address, the promoted app's store page or the app itself.
/// The result is what the ad keeps as "already clicked": false after a store page opened by a
/// redirect, so the next tap calls every tracker again.
/// </summary>
public sealed class ClickTarget : IClickTarget
{
    public const string RedirectTrue = "redirect=true";

    /// <summary>Raised at the start of every click.</summary>
    public static event Action<DisplayedAdInfo>? Click;

    public ClickTarget(int priority = 100) => Priority = priority;

    public int Priority { get; }

    public void Initialize()
    {
        // trackers are called with redirects off (a 301 or 302 comes back as it is); the engine's client is shared
    }

    public void Deinitialize()
    {
    }

    public Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        Click?.Invoke(adInfo);
        return ExecuteClickAndroid(adInfo);
    }

    async Task<bool> ExecuteClickAndroid(DisplayedAdInfo adInfo)
    {
        Log.Info("[CP] Opening store for " + Json.SerializeToString(adInfo) + ".");
        bool hasWebUrl = !string.IsNullOrEmpty(adInfo.webUrl);
        bool openRedirects = !hasWebUrl && !adInfo.isInstalled;
        try
        {
            if (await HandleClickTrackingUrlsAndroid(adInfo, openRedirects))
                return false;

            var target = hasWebUrl ? adInfo.webUrl : adInfo.storeUrl;
            if (!string.IsNullOrEmpty(target))
            {
                AddressOpener.Shared.OpenURL(new UriBuilder(target).Uri.ToString());
                return true;
            }

            if (adInfo.isInstalled)
                AndroidStore.OpenAppDirectly(adInfo.bundleId);
            else
                AndroidStore.OpenStore(adInfo.bundleId, adInfo.vendorBundleId, adInfo.utmSource);
            return true;
        }
        catch (HttpRequestException e)
        {
            Log.Error("[CP] http request error " + e);
            return false;
        }
        catch (Exception e)
        {
            Log.Error("[CP] Exception " + e);
            return false;
        }
    }

    async Task<bool> HandleClickTrackingUrlsAndroid(DisplayedAdInfo adInfo, bool openRedirects)
    {
        bool storeOpened = false;
        foreach (var thisTrackingUrl in adInfo.clickTrackingUrls!)
        {
            string? link = null;
            if (IsRedirect(thisTrackingUrl) || !adInfo.alreadyClicked)
                link = await MakeRequestAndCheckForRedirect(thisTrackingUrl, openRedirects);
            // with nothing to open from a tracker, only the first one is called
            if (!openRedirects)
                return false;
            if (string.IsNullOrEmpty(link))
                continue;
            if (storeOpened)
            {
                Log.Info("[CP] Multiple links redirecting to the store found, ignoring " + WebAddressRules.Redact(thisTrackingUrl ?? ""));
                continue;
            }

            Log.Info("[CP] found redirect, opening " + link);
            AddressOpener.Shared.OpenURL(link);
            storeOpened = true;
        }

        return storeOpened;
    }

    static bool IsRedirect(string? thisTrackingUrl) => thisTrackingUrl is not null && thisTrackingUrl.Contains(RedirectTrue, StringComparison.Ordinal);

    static async Task<string?> MakeRequestAndCheckForRedirect(string? trackingUrl, bool checkForRedirect)
    {
        var shown = WebAddressRules.Redact(trackingUrl ?? "");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[CP] Checking checkForRedirect={0} url={1}", checkForRedirect, shown));
        var request = new WebRequest(trackingUrl ?? "") { FollowRedirects = false, Timeout = TrackingSettings.RequestTimeout };
        await request.SendAsync();
        if (request.TimedOut)
        {
            Log.Warning("[CP] Request for redirect has been canceled.");
            return null;
        }

        if (!request.Answered)
            return Malformed(request.Error, shown);
        if (!checkForRedirect)
        {
            Log.Info("[CP] link was not redirect " + shown);
            return null;
        }

        if (request.StatusCode is not (301 or 302))
        {
            Log.Info("[CP] link was not redirect " + shown);
            return null;
        }

        Log.Info("[CP] link " + shown + " was redirect");
        if (!request.ResponseHeaders.TryGetValue("Location", out var locationText)
            || !Uri.TryCreate(locationText, UriKind.RelativeOrAbsolute, out var location))
            return Malformed("The redirect has no valid Location.", shown);

        // the address comes from an outside server and goes to the system's opener: only web and store links
        var resolved = WebAddressRules.ResolveLocation(new Uri(request.FinalUrl ?? trackingUrl!), location);
        if (!IsOpenable(resolved))
        {
            Log.Warning("[CP] Redirect to a " + resolved.Scheme + ": link not opened, only http, https and market links are: " + shown);
            return null;
        }

        var link = resolved.AbsoluteUri;
        if (resolved.Host.Contains(TrackingSettings.GooglePlayWebHost, StringComparison.OrdinalIgnoreCase))
        {
            link = "market://details" + resolved.Query;
            Log.Info("[CP] returning redirection link " + link + " from uri " + resolved.AbsoluteUri);
        }

        return link;
    }

    static bool IsOpenable(Uri link) => WebAddressRules.IsHttp(link) || (link.IsAbsoluteUri && link.Scheme == "market");

    static string? Malformed(string? error, string shown)
    {
        Log.Info("[CP] Exception while trying to execute click (malformed uri?) " + error + " " + shown);
        return null;
    }
}
