/*
 * Listens to the attribution service and passes what it learns to settings, analytics and its own
 * listeners. Initialize subscribes to the core's events and, when the core already runs, also
 * catches up on a tracking start or conversion result that came earlier. Success and failure both
 * set HasConversionData and raise ReceivedConversionData, so a waiting listener is released either
 * way. The source saved under AdSourceKey is what AdImpressionTracker checks against its source
 * lists.
 */
using Platform.Mediation;
using Quarnel;
using Quarnel.Attribution;
using Quarnel.Firebase;

namespace Vaskor.Mirelund;

/// <summary>
/// The SDK's bridge to the attribution service: the install's conversion data become the stored
/// acquisition source "Zovrek_ad_source" and the analytics user properties "ad_network" and
/// "campaign", the SDK hears <see cref="ReceivedConversionData"/> once they arrived or failed, and
/// the SDK's and its modules' versions go to attribution as additional data once tracking started.
/// </summary>
public class AppsFlyerProvider : Behaviour
{
    public const string AdSourceKey = "Zovrek_ad_source";
    /// <summary>
    /// Looked up as text at run time, so the compiler does not notice when the class is renamed or
    /// moved; AdditionalData reports "IS" or "AL" by the result.
    /// </summary>
    public const string MediationProviderTypeName = "Vaskor.Mirelund.IronSourceProvider";
    const string Prefix = nameof(AppsFlyerProvider);

    /// <summary>
    /// True while the three attribution handlers are attached; it keeps repeated binding from
    /// attaching them twice.
    /// </summary>
    bool bound;

    public event Action? ReceivedConversionData;

    /// <summary>
    /// Also true after a failure: it says that the outcome is known, not that there are data.
    /// </summary>
    public bool HasConversionData { get; private set; }

    /// <summary>Read by the SDK's start-up; nothing fills it.</summary>
    public IDictionary<string, object?> ConversionData { get; } = new Dictionary<string, object?>();

    static IAttributionService? Attribution => Core.GetService<IAttributionService>();

    static IFirebaseService? Analytics => Core.GetService<IFirebaseService>();

    public void Initialize()
    {
        if (Core.IsInitialized)
        {
            BindCoreIapEvents();
            if (Attribution is { } attribution)
            {
                // Tracking may have started before the handlers were attached, so the current
                // state is checked as well as the event.
                if (attribution.IsAttributionProviderStarted)
                {
                    SendAdditionalData();
                }

                // A result that is already there is replayed through the same handlers; with any
                // other status the events bring it later.
                switch (attribution.ConversionDataStatus)
                {
                    case ConversionStatus.Received:
                        OnConversionDataSuccess(attribution.ConversionData);
                        break;
                    case ConversionStatus.Failed:
                        OnConversionDataFail("");
                        break;
                }
            }
        }

        Core.InitializationSucceeded += OnCoreInitializationSucceeded;
        Core.WillDeinitialize += OnCoreWillDeinitialize;
    }

    public override void OnDestroy()
    {
        Core.InitializationSucceeded -= OnCoreInitializationSucceeded;
        Core.WillDeinitialize -= OnCoreWillDeinitialize;
        UnbindCoreIapEvents();
    }

    internal void OnCoreInitializationSucceeded() => BindCoreIapEvents();

    internal void OnCoreWillDeinitialize() => UnbindCoreIapEvents();

    internal void BindCoreIapEvents()
    {
        // Without an attribution service bound stays false, so a later core initialization can try
        // again.
        if (bound || Attribution is not { } attribution)
        {
            return;
        }

        bound = true;
        attribution.AttributionProviderStarted += SendAdditionalData;
        attribution.ConversionDataReceived += OnConversionDataSuccess;
        attribution.ConversionDataFailed += OnConversionDataFail;
    }

    internal void UnbindCoreIapEvents()
    {
        if (!bound)
        {
            return;
        }

        // Cleared even when the service is already gone, so the next core initialization can bind
        // anew.
        bound = false;
        if (Attribution is { } attribution)
        {
            attribution.AttributionProviderStarted -= SendAdditionalData;
            attribution.ConversionDataReceived -= OnConversionDataSuccess;
            attribution.ConversionDataFailed -= OnConversionDataFail;
        }
    }

    public void OnConversionDataSuccess(IReadOnlyDictionary<string, object?>? conversionDict)
    {
        try
        {
            // Without an af_status neither the stored source nor "ad_network" changes.
            if (conversionDict is not null && conversionDict.TryGetValue("af_status", out var status) && status is not null)
            {
                string source = "organic";
                // Only the exact text "Non-organic" together with a media_source replaces the
                // default: with media_source "x" the source is "x", without one it stays
                // "organic".
                if ("Non-organic".Equals(status) && conversionDict.TryGetValue("media_source", out var media) && media is not null)
                {
                    source = Convert.ToString(media, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                }

                Analytics?.SetUserPropertyString("ad_network", source);
                Settings.SetString(AdSourceKey, source);
            }

            // The campaign does not depend on af_status and goes to analytics alone; it is not
            // stored.
            if (conversionDict is not null && conversionDict.TryGetValue("campaign", out var campaign) && campaign is not null && Analytics is { } analytics)
            {
                analytics.SetUserPropertyString("campaign", Convert.ToString(campaign, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning(Prefix + " :: onConversionDataSuccess :: " + e.Message);
        }

        // Placed after the try block, so an exception while storing the data still releases the
        // listeners. The flag is set first, so a listener that reads it sees true.
        HasConversionData = true;
        OnReceivedConversionData();
    }

    public void OnConversionDataFail(string error)
    {
        // Only the analytics property becomes "unknown"; the stored source keeps the value of an
        // earlier success, if there was one.
        Analytics?.SetUserPropertyString("ad_network", "unknown");
        HasConversionData = true;
        OnReceivedConversionData();
    }

    /// <summary>
    /// An override has to call this base method, or the listeners of ReceivedConversionData hear
    /// nothing.
    /// </summary>
    protected virtual void OnReceivedConversionData() => ReceivedConversionData?.Invoke();

    internal void SendAdditionalData()
    {
        Log.Info(Prefix + " :: SendAdditionalData");
        try
        {
            // With no attribution service the dictionary is not even built. Exceptions end in the
            // log, so they reach neither Initialize nor the service that raised the event.
            Attribution?.SetAdditionalData(AdditionalData(MireCoreModules.Modules));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(Prefix + " :: SendAdditionalData Problem with ");
            Log.ErrorFormat("Error while sending AppsFlyer Additional Metadata.\n{0}\n{1}", e.Message, e.StackTrace);
        }
    }

    /// <summary>The SDK's version with its mediation, and the versions of the purchase, cross-promotion, ads and mediation modules.</summary>
    internal static Dictionary<string, string> AdditionalData(IReadOnlyDictionary<string, string> modules)
    {
        // Keeps the part before the first slash, so "1.2.0/5" gives "1.2.0". A missing module
        // gives an empty text, which leaves its place between the commas intact.
        string V(string key) => modules.TryGetValue(key, out var value) ? value.Split('/')[0] : "";
        var mediation = ReflectionUtility.GetTypeIncludingFormerNames(MediationProviderTypeName) is not null ? "IS" : "AL";
        return new Dictionary<string, string>
        {
            ["zovrek"] = ZovrekVersion.Version + " " + mediation,
            ["iap"] = V("inapp_purchases") + "," + V("inapp_purchases") + "," + V("inapp_purchases_android_gp"),
            ["cp"] = V("velmount_cross_promotion") + "," + V("cross_promo_pruvo"),
            ["ads"] = V("advertisements"),
            ["med"] = MediationSdk.PluginVersion,
        };
    }
}
