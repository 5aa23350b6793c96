/*
 * Keeps a running total of ad revenue in settings and compares it with three ascending lists of
 * floors, each paired with the index of the last floor passed. Initialize has to run before the
 * first impression: it loads the total and derives the indexes from it, so floors passed in an
 * earlier run are not sent again. TrackImpression then reports the single impression, adds its
 * revenue and walks the floors. Remote configuration supplies the source lists and the flags,
 * while the acquisition source comes from the setting that AppsFlyerProvider writes.
 */
using System.Globalization;
using Quarnel;
using Quarnel.Attribution;
using Quarnel.Facebook;
using Quarnel.Firebase;

namespace Vaskor.Mirelund;

/// <summary>
/// Adds every impression's revenue to the lifetime ad revenue "Mire_LIFETIME_REVENUE" and reports
/// each milestone of it once: to analytics, to attribution (remote flag and source lists) and to
/// the social SDK (source lists; the first ten also as a 0.1 purchase under a remote flag).
/// </summary>
public sealed class AdImpressionTracker : Behaviour
{
    /// <summary>
    /// Exclusive bound on the index into fbImpressionFloors: indexes 1 to 10, the floors 0.1 to 1,
    /// can also log a purchase, and 1.5 at index 11 is the first that cannot.
    /// </summary>
    public const int MaxFbEventFloor = 11;
    public const string LifetimeRevenueKey = "Mire_LIFETIME_REVENUE";
    const string P = nameof(AdImpressionTracker) + " :: ";

    /// <summary>
    /// Floor lists must ascend, because the searches stop at the first floor not reached. The
    /// leading 0 is only a starting position and is never reported, as the loops begin one past the
    /// current index.
    /// </summary>
    readonly List<double> revenueFloors = [0, 0.1, 0.2, 0.3, 0.4, 0.5, 1, 2];
    int actualFloor;
    readonly List<double> revenueAppsFlyerFloors = [0, 0.3, 0.4, 0.5, 0.7, 1, 2];
    int actualAppsFlyerFloor;
    readonly HashSet<string> appsFlyerWhitelist = new(StringComparer.Ordinal);
    readonly HashSet<string> appsFlyerBlacklist = new(StringComparer.Ordinal);
    readonly HashSet<string> facebookWhitelist = new(StringComparer.Ordinal);
    readonly HashSet<string> facebookBlacklist = new(StringComparer.Ordinal);
    readonly List<double> fbImpressionFloors = [0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1, 1.5, 2, 2.5, 3, 3.5, 4, 4.5, 5, 10, 20, 50];
    int actualFbFloor;
    double lifetimeRevenue;
    bool bound, coreSubscribed;

    public double LifetimeRevenue => lifetimeRevenue;

    static IFirebaseRemoteConfigService? RemoteConfig => Core.GetService<IFirebaseRemoteConfigService>();

    public void Initialize()
    {
        // A core that is already running is bound at once; otherwise the subscription below does
        // it when initialization succeeds.
        if (Core.IsInitialized) BindFirebaseRemoteConfigEvents();
        Core.InitializationSucceeded += OnCoreInitializationSucceeded;
        Core.WillDeinitialize += OnCoreWillDeinitialize;
        coreSubscribed = true;
        lifetimeRevenue = GetLifetimeRevenue();
        // Both index calculations read lifetimeRevenue, so the stored total has to be loaded
        // first.
        CalculateActualFloors();
        CalculateActualFbFloor();
    }

    internal void OnCoreInitializationSucceeded() => BindFirebaseRemoteConfigEvents();

    internal void OnCoreWillDeinitialize() => UnbindCoreIapEvents();

    internal void BindFirebaseRemoteConfigEvents()
    {
        // A missing service leaves bound false, so the next core initialization can try again.
        // Once set, the flag prevents a second subscription.
        if (bound || RemoteConfig is not { } remote) return;
        bound = true;
        // A configuration that is already loaded is read directly instead of waiting for the next
        // loading event.
        if (remote.IsRemoteConfigLoaded) GetConfiguration(remote.RemoteConfig);
        remote.RemoteConfigLoadingSucceeded += GetConfiguration;
    }

    internal void UnbindCoreIapEvents()
    {
        if (!bound) return;
        bound = false;
        if (RemoteConfig is { } remote) remote.RemoteConfigLoadingSucceeded -= GetConfiguration;
    }

    public override void OnDestroy()
    {
        UnbindCoreIapEvents();
        if (!coreSubscribed) return;
        Core.InitializationSucceeded -= OnCoreInitializationSucceeded;
        Core.WillDeinitialize -= OnCoreWillDeinitialize;
    }

    internal void GetConfiguration(IReadOnlyDictionary<string, string> config)
    {
        ReadWhitelist(facebookWhitelist, "FB_REVENUE_WHITELIST", config);
        ReadWhitelist(facebookBlacklist, "FB_REVENUE_BLACKLIST", config);
        ReadWhitelist(appsFlyerWhitelist, "AF_REVENUE_WHITELIST", config);
        ReadWhitelist(appsFlyerBlacklist, "AF_REVENUE_BLACKLIST", config);
    }

    internal static void ReadWhitelist(HashSet<string> set, string key, IReadOnlyDictionary<string, string> config)
    {
        // Clearing first makes each configuration replace the last: a missing key leaves the set
        // empty instead of keeping old names. The text "a, b,," gives a and b, trimmed and
        // case-sensitive.
        set.Clear();
        if (!config.TryGetValue(key, out var text) || text is null) return;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = part.Trim();
            if (name.Length > 0) set.Add(name);
        }
    }

    internal static bool IsWhitelisted(string source, HashSet<string> whitelist, HashSet<string> blacklist)
    {
        // The blacklist wins when a source is in both sets, and an empty whitelist admits every
        // source that is not blacklisted.
        if (blacklist.Contains(source)) return false;
        return whitelist.Count == 0 || whitelist.Contains(source);
    }

    /// <summary>
    /// Read at each check, so a source stored during the session counts from the next milestone on.
    /// With nothing stored it is "unknown", which the lists can name like any other source.
    /// </summary>
    static string Source => Settings.GetString(AppsFlyerProvider.AdSourceKey, "unknown");

    internal bool IsFbWhitelisted()
    {
        var source = Source;
        bool ok = IsWhitelisted(source, facebookWhitelist, facebookBlacklist);
        Log.InfoFormat(P + "IsFbWhitelisted :: source=>{0} :: isWhitelisted=>{1}", source, ok.ToString());
        return ok;
    }

    internal bool IsAfWhitelisted()
    {
        var source = Source;
        bool ok = IsWhitelisted(source, appsFlyerWhitelist, appsFlyerBlacklist);
        Log.InfoFormat(P + "IsAfWhitelisted :: source=>{0} :: isWhitelisted=>{1}", source, ok.ToString());
        return ok;
    }

    internal static double GetLifetimeRevenue()
    {
        if (!Settings.HasKey(LifetimeRevenueKey)) return 0;
        // Unreadable or non-finite text counts as 0. A NaN total would stay NaN after every
        // addition and fail every floor comparison, so no milestone would be reached again.
        return double.TryParse(Settings.GetString(LifetimeRevenueKey, ""), NumberStyles.Any, CultureInfo.InvariantCulture, out var stored) && double.IsFinite(stored)
            ? stored : 0;
    }

    void SaveLifetimeRevenue() => Settings.SetString(LifetimeRevenueKey, lifetimeRevenue.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Finds the last floor not above the total. For 0.35 in revenueFloors it steps past 0.1, 0.2
    /// and 0.3 and returns 3, so 0.4 is the next to report; a total below the second floor returns
    /// 0.
    /// </summary>
    static int StartIndex(List<double> floors, double total)
    {
        int index = 0;
        while (index + 1 < floors.Count && floors[index + 1] <= total) index++;
        return index;
    }

    internal void CalculateActualFloors()
    {
        actualFloor = StartIndex(revenueFloors, lifetimeRevenue);
        actualAppsFlyerFloor = StartIndex(revenueAppsFlyerFloors, lifetimeRevenue);
    }

    internal void CalculateActualFbFloor() => actualFbFloor = StartIndex(fbImpressionFloors, lifetimeRevenue);

    /// <summary>
    /// True only when a loaded configuration holds "true" in any letter case. A missing service,
    /// key or value counts as off, and so does " true", because the text is not trimmed.
    /// </summary>
    static bool RemoteFlag(string key)
    {
        var remote = RemoteConfig;
        return remote is not null && remote.IsRemoteConfigLoaded && remote.RemoteConfig.TryGetValue(key, out var value)
            && value is not null && value.ToUpperInvariant() == "TRUE";
    }

    static string FloorName(double floor) => floor.ToString(CultureInfo.InvariantCulture).Replace(".", "_");

    public void TrackImpression(string adMediation, double? revenue)
    {
        // This call needs only the single revenue, but the last one compares the total with the
        // Facebook floors and so has to follow the addition.
        SentAdImpressionEventToFacebook(revenue is { } r ? (float)r : null);
        IncreaseLifetimeRevenue(revenue);
        TrackImpressionInFacebook();
    }

    internal void SentAdImpressionEventToFacebook(float? revenue)
    {
        if (!RemoteFlag("FB_TRACKING_AD_IMPRESSION") || Core.GetService<IFacebookService>() is not { IsSdkInitialized: true } social) return;
        Log.Info(P + "SentAdImpressionEventToFacebook :: AdImpression with revenue = " + (revenue?.ToString(CultureInfo.InvariantCulture) ?? ""));
        social.LogEvent("AdImpression", revenue, new Dictionary<string, object?> { ["fb_currency"] = "USD" });
    }

    internal void IncreaseLifetimeRevenue(double? revenue)
    {
        // A missing or non-finite revenue leaves the total as it was; the floor checks and the
        // save still run.
        if (revenue is { } r && double.IsFinite(r)) lifetimeRevenue += r;

        // One impression can cross several floors: a total of 0.05 plus 0.3 sends
        // ad_revenue_over_0_1, ad_revenue_over_0_2 and ad_revenue_over_0_3 in turn.
        for (int i = actualFloor + 1; i < revenueFloors.Count && lifetimeRevenue > revenueFloors[i]; i++)
        {
            actualFloor = i;
            Core.GetService<IFirebaseService>()?.LogEventOnce("ad_revenue_over_" + FloorName(revenueFloors[i]));
        }

        for (int i = actualAppsFlyerFloor + 1; i < revenueAppsFlyerFloors.Count && lifetimeRevenue > revenueAppsFlyerFloors[i]; i++)
        {
            // The index moves before the flag and the source are checked, so a milestone passed
            // while either refuses is skipped, not sent later.
            actualAppsFlyerFloor = i;
            if (RemoteFlag("AF_TRACKING_IMPRESSION") && IsAfWhitelisted())
                Core.GetService<IAttributionService>()?.SendEvent("ad_revenue_over_" + FloorName(revenueAppsFlyerFloors[i]));
        }

        // The next Initialize takes its starting indexes from this stored value.
        SaveLifetimeRevenue();
    }

    internal void TrackImpressionInFacebook()
    {
        for (int i = actualFbFloor + 1; i < fbImpressionFloors.Count && lifetimeRevenue >= fbImpressionFloors[i]; i++)
        {
            // SentImpressionToFacebook reads its floor through this index, so it is set before the
            // call.
            actualFbFloor = i;
            SentImpressionToFacebook();
        }
    }

    internal void SentImpressionToFacebook()
    {
        // Two fixed decimals give names of one shape: 0.1 becomes ad_revenue_0_10_usd and 20
        // becomes ad_revenue_20_00_usd. The invariant culture guarantees the point that Split
        // relies on.
        var parts = fbImpressionFloors[actualFbFloor].ToString("F2", CultureInfo.InvariantCulture).Split('.');
        var name = "ad_revenue_" + parts[0] + "_" + parts[1] + "_usd";
        if (IsFbWhitelisted()) Core.GetService<IFacebookService>()?.LogEvent(name);

        // The source lists govern only the event above; the purchase depends on the index, the
        // remote flag and an initialized SDK.
        if (actualFbFloor < MaxFbEventFloor && RemoteFlag("FB_TRACKING_IMPRESSION") && Core.GetService<IFacebookService>() is { IsSdkInitialized: true } social)
        {
            social.LogPurchase(0.1f, "USD");
            Log.Info(P + "SentImpressionToFacebook :: Log :: Purchase 0.1$");
        }
    }
}
