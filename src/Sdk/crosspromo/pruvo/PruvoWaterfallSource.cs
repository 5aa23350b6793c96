/*
 * Turns a start of the ad service into one queue request and its answer into waterfall entries.
 * Initialize stores the controller lookup, configuration and app id, then the consent status
 * decides whether to wait, fetch the identifier first or ask at once; these paths meet in
 * QueryServiceForAds. That builds the body and starts a worker task, which posts with retries and
 * returns to the main thread before ProcessQueueResponse passes each unit's list through Hand.
 * Deinitialize clears the fields that Initialize set up, and work still under way notices this by
 * finding null.
 */
using System.Net;
using Quarnel.AdvertisingId;
using Quarnel.Privacy;

namespace Quarnel.CrossPromo.Pruvo;

/// <summary>
/// Asks the maker's ad server, once per start, which apps to promote in each unit, and hands every
/// unit's controller its queue in the server's order. The advertising identifier goes along only
/// once consent allows it; until the player has answered, nothing is asked.
/// </summary>
public class PruvoWaterfallSource : IWaterfallsSource
{
    /// <summary>Stands for "no advertising identifier" towards the ad server.</summary>
    public const string ZeroGuid = "00000000-0000-0000-0000-000000000000";

    /// <summary>
    /// Counts the first request too, so 3 means one request and at most two repeats.
    /// </summary>
    public const int Attempts = 3;

    /// <summary>Wide banners only for screens wider than this.</summary>
    public const float WideBannerWidth = 700f;

    /// <summary>
    /// Comes between attempts and not after the last: three failures include two pauses, 6 seconds
    /// of waiting in all besides the requests themselves.
    /// </summary>
    static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Null before Initialize and after Deinitialize; QueryServiceForAds takes null as the sign
    /// that the source was stopped.
    /// </summary>
    PruvoConfigNode? configNode;
    string idfa = ZeroGuid;
    string? idfv;
    string? appId;
    readonly HttpClient client = new();
    /// <summary>
    /// Set only while the consent handler is subscribed, which lets StopWaitingForConsent run at
    /// any time, even when nothing was subscribed.
    /// </summary>
    IConsentService? consentService;

    public Func<AdUnit, IAdUnitController>? GetAdController { get; private set; }

    /// <summary>The engine's real-time clock; retries wait on it, so they run at the game's frame pace.</summary>
    internal Func<double> RealTime { get; set; } = static () => Time.RealtimeSinceStartup;

    /// <summary>The banner width the creatives are chosen for.</summary>
    internal static Func<float> BannerWidth { get; set; } = DefaultBannerWidth;

    /// <summary>The last query's work, for tests that wait for it.</summary>
    internal Task? Query { get; private set; }

    internal string Idfa => idfa;

    internal static float DefaultBannerWidth() => BannerController.GetSupportedBannerSize().Width;

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController)
    {
        GetAdController = getAdController;
        // Read once per start and passed along with the query, so a configuration changed later
        // counts from the next Initialize.
        configNode = PruvoConfigNode.Read();
        // Stays null when there is no metadata service; QueryServiceForAds then logs a warning and
        // sends nothing.
        appId = Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier;
        idfv = null;
        Log.Info("Initializing PRUVO waterfall source");
        var consent = Core.GetService<IConsentService>();
        var advertisingId = Core.GetService<IAdvertisingIdService>();
        // Both services are needed here: one holds the status, the other announces its changes.
        // With either missing, the identifier is fetched without waiting for an answer.
        if (consent is not null && advertisingId is not null)
        {
            // warms the identifier up; the answer is read again once consent allows it
            _ = advertisingId.GetAdvertisingIdInfoAsync();
            ProcessConsentStatus(advertisingId.GetCachedConsentStatus());
        }
        else
        {
            Log.Warning("[pruvo] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            _ = GetIdfaAndRequestAds();
        }
    }

    public void Deinitialize()
    {
        GetAdController = null;
        configNode = null;
        // Ends the wait for consent but does not cancel a running query; an answer that arrives
        // later finds no controller lookup and ends in Hand's error line.
        StopWaitingForConsent();
    }

    /// <summary>Not used on this platform: completes at once with an empty signature, asking no one.</summary>
    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    void ProcessConsentStatus(ConsentStatus status)
    {
        // Unknown waits for a change, Granted fetches the identifier and then asks, Denied asks
        // without fetching, which on a new instance sends the zero GUID.
        switch (status)
        {
            case ConsentStatus.Unknown:
                // The instance is kept so that the handler is later removed from the same object
                // it was added to.
                consentService = Core.GetService<IConsentService>();
                if (consentService is not null)
                    consentService.ConsentChanged += ConsentServiceOnConsentStatusChanged;
                break;
            case ConsentStatus.Granted:
                _ = GetIdfaAndRequestAds();
                break;
            case ConsentStatus.Denied:
                QueryServiceForAds();
                break;
        }
    }

    void ConsentServiceOnConsentStatusChanged(ConsentType consentType)
    {
        if (consentType != ConsentType.AdvertisingIdentifier)
            return;
        // Must come before the status is processed: a status that is still Unknown subscribes
        // again, and without this step the handler would be registered twice and could start two
        // queries.
        StopWaitingForConsent();
        var advertisingId = Core.GetService<IAdvertisingIdService>();
        if (advertisingId is null)
        {
            // gone since the start: ask without an identifier rather than wait for ever
            QueryServiceForAds();
            return;
        }

        ProcessConsentStatus(advertisingId.GetCachedConsentStatus());
    }

    void StopWaitingForConsent()
    {
        if (consentService is not null)
            consentService.ConsentChanged -= ConsentServiceOnConsentStatusChanged;
        consentService = null;
    }

    async Task GetIdfaAndRequestAds()
    {
        try
        {
            var advertisingId = Core.GetService<IAdvertisingIdService>();
            if (advertisingId is null)
            {
                Log.Warning("[pruvo] Advertisements service is not available in the project, and the advertising identifier can't be fetched");
                idfa = ZeroGuid;
            }
            else
            {
                idfa = await AdvertisingIdentifierFetch.FetchAsync(advertisingId);
            }

            // A fetch that reports an error or no support still gets here, with the zero GUID. A
            // fetch that throws skips this call, so no request is made in that start.
            QueryServiceForAds();
        }
        catch (Exception e)
        {
            Log.Error("[pruvo] Error fetching Advertising Identifier. " + e.Message);
        }
    }

    void QueryServiceForAds()
    {
        var node = configNode;
        if (node is null)
            return; // stopped while the identifier was on its way
        if (string.IsNullOrEmpty(appId))
        {
            Log.Warning("[pruvo] App Id is not set in Pruvo Config Node. Won't query service for ads.");
            return;
        }

        if (!node.queryForBanners && !node.queryForEmbeddedSquare && !node.queryForInterstitials && !node.queryForRewarded)
        {
            Log.Warning("[pruvo] There's no ad unit for which 'Use' is marked as 'true' in the Pruvo Config Node. Won't query service for ads.");
            return;
        }

        // The fields are copied into the body before the worker starts, so every attempt sends the
        // same values.
        var payload = new QueuePayload
        {
            idfa = idfa,
            idfv = idfv,
            appId = appId,
            regionCode = DeviceLocaleCodes.Region,
            deviceLanguage = DeviceLocaleCodes.Language,
        };
        // These names match the keys read back in QueueAdUnits; the embedded square goes by
        // "video". With banners and rewarded switched on, the list is "banner", "rewarded".
        if (node.queryForBanners) payload.adUnits.Add("banner");
        if (node.queryForEmbeddedSquare) payload.adUnits.Add("video");
        if (node.queryForInterstitials) payload.adUnits.Add("interstitial");
        if (node.queryForRewarded) payload.adUnits.Add("rewarded");
        // the attempts run on a worker: they come seconds apart, while the player drives too, and must
        // cost the frames nothing; the waits count the game's frames and an answer is used on the main thread
        var main = World.Current.Context;
        // The main thread's context is taken before the switch to the worker, which uses it to get
        // back. The query catches its own exceptions, so dropping the task loses none.
        Query = Task.Run(() => QueryForAdUnitsQueue(payload, node, main));
    }

    async Task QueryForAdUnitsQueue(QueuePayload payload, PruvoConfigNode node, MainThreadContext main)
    {
        try
        {
            // Resolve has already logged the reason when it returns null.
            var address = PruvoEndpoint.Resolve(node.serviceUrl, PruvoEndpoint.QueuePath);
            if (address is null)
                return;
            using var body = new JsonHttpContent(payload);
            // When every attempt fails, the order is request 1, pause, request 2, pause, request
            // 3, error line. A 400, a 2xx status or an exception not caught around the post ends
            // the loop early.
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                Log.InfoFormat("Querying {0} on attempt {1} of {2}", WebAddressRules.Redact(address), attempt, Attempts);
                HttpResponseMessage? answer = null;
                try
                {
                    answer = await client.PostAsync(address, body);
                }
                catch (HttpRequestException)
                {
                    // no connection and the like: an attempt without an answer
                }
                catch (TaskCanceledException e) when (e.InnerException is TimeoutException)
                {
                    // the client's own time limit: an attempt without an answer as well
                }

                // A using statement accepts null, so an attempt without an answer passes through
                // here too.
                using (answer)
                {
                    // 0 stands for no answer. Like a 503, it matches neither test below and goes
                    // on to the retry.
                    int status = answer is null ? 0 : (int)answer.StatusCode;
                    // A repeat would send the same body, so a refusal of the body itself ends the
                    // query.
                    if (status == (int)HttpStatusCode.BadRequest)
                    {
                        var sent = answer!.RequestMessage?.Content is { } content ? await content.ReadAsStringAsync() : "";
                        var received = await answer.Content.ReadAsStringAsync();
                        Log.Error("[pruvo] Bad Request. No retry attempts will be made.\nRequest sent:" + PruvoText.MaskIdentifiers(sent) + "\nResponse received:" + received);
                        return;
                    }

                    if (status is >= 200 and < 300)
                    {
                        // Tested before the body is read, because 204 is within the success range
                        // but has no JSON to parse.
                        if (status == (int)HttpStatusCode.NoContent)
                        {
                            Log.Info("[pruvo] queue request was successful, but no content is available for this app.");
                            return;
                        }

                        var text = await answer!.Content.ReadAsStringAsync();
                        // Everything after this runs on the main thread, where the banner width is
                        // read and the controllers are called.
                        await new NextFrameAwaitable(main);
                        // Malformed JSON throws from here to the outer catch, so a bad answer is
                        // logged and not asked for again.
                        ProcessQueueResponse(text, node);
                        return;
                    }

                    Log.WarningFormat("[pruvo] Could not fetch data from server on attempt {0} of {1}. Http return code: {2}. Waiting {3} seconds to retry.",
                        attempt, Attempts, PruvoText.StatusName(status), (int)RetryPause.TotalSeconds);
                }

                if (attempt == Attempts)
                {
                    Log.Error("[pruvo] Could not fetch queue data after 3 failed attempts.");
                    return;
                }

                await WaitRealSeconds(RetryPause.TotalSeconds, main);
                // The wait resumes on the game's frames, so without this hop the next request
                // would start on the main thread.
                await toWorker;
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[pruvo] Exception during communication with server.\n{0}", e);
        }
    }

    async Task WaitRealSeconds(double seconds, MainThreadContext main)
    {
        // The clock is checked once per frame, so the wait ends on the first frame at or past the
        // deadline: started at 10.0 for 3 seconds, it passes a frame at 12.99 and ends at one at
        // 13.01.
        var until = RealTime() + seconds;
        while (RealTime() < until)
            await new NextFrameAwaitable(main);
    }

    readonly WorkerHop toWorker = new();

    void ProcessQueueResponse(string responseText, PruvoConfigNode node)
    {
        // the framework's reader refuses a bare null at the top; for the server it means "no answer"
        var response = responseText.Trim() == "null" ? null : Json.DeserializeFromString<QueueResponse>(responseText);
        if (response is null)
        {
            Log.Warning("[pruvo] Queue response was successful, but the response body is null!");
            return;
        }

        // A different app id is only logged; the queue is used all the same.
        if (!string.Equals(response.appId, appId, StringComparison.Ordinal))
            Log.WarningFormat("[pruvo] Queue response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, response.appId);
        // a missing "ad_units" fails here like any other malformed answer
        var units = response.queueAdUnits ?? throw new InvalidJsonFormatException("The queue response has no \"ad_units\".");
        // Each unit is handled only if it was asked for. A missing or empty list leaves that
        // controller uncalled, so it keeps what it had. An exception in one unit also skips the
        // units after it.
        if (node.queryForBanners)
        {
            if (units.banners is { Count: > 0 }) ProcessBannersResponse(units.banners, node);
            else Log.Warning("[pruvo] Response for banners was successful, but the queue is empty!");
        }

        if (node.queryForEmbeddedSquare)
        {
            if (units.embeddedSquares is { Count: > 0 }) ProcessEmbeddedSquaresResponse(units.embeddedSquares);
            else Log.Warning("[pruvo] Response for embedded squares was successful, but the queue is empty!");
        }

        if (node.queryForInterstitials)
        {
            if (units.interstitials is { Count: > 0 }) ProcessInterstitialsResponse(units.interstitials);
            else Log.Warning("[pruvo] Response for interstitials was successful, but the queue is empty!");
        }

        if (node.queryForRewarded)
        {
            if (units.rewarded is { Count: > 0 }) ProcessRewardedResponse(units.rewarded);
            else Log.Warning("[pruvo] Response for rewarded was successful, but the queue is empty!");
        }
    }

    void ProcessBannersResponse(List<BannerQueueResponseElement> elements, PruvoConfigNode node)
    {
        // Read once per answer, so all banners in a queue get the same size. The comparison is
        // strict: 700 takes the standard picture, 701 the wide one.
        bool wide = BannerWidth() > WideBannerWidth;
        Hand(AdUnit.Banner, elements, e =>
        {
            var creative = wide ? e.assets!.ipadBannerUrl : e.assets!.standardBannerUrl;
            return Entry(e, node.bannerHtmlContainer, creative);
        });
    }

    /// <summary>
    /// Embedded squares have no host page, only the video.
    /// </summary>
    void ProcessEmbeddedSquaresResponse(List<EmbeddedSquareQueueResponseElement> elements) =>
        Hand(AdUnit.EmbeddedSquare, elements, e => Entry(e, null, e.assets!.videoUrl));

    void ProcessInterstitialsResponse(List<InterstitialQueueResponseElement> elements) =>
        Hand(AdUnit.Interstitial, elements, e => Entry(e, e.assets!.htmlUrl, e.assets.videoUrl));

    void ProcessRewardedResponse(List<RewardedQueueResponseElement> elements) =>
        Hand(AdUnit.Rewarded, elements, e => Entry(e, e.assets!.htmlUrl, e.assets.videoUrl));

    void Hand<TElement>(AdUnit unit, List<TElement> elements, Func<TElement, WaterfallEntry> toEntry)
    {
        // The lookup is null once the source is stopped, so a late answer ends here.
        var controller = GetAdController?.Invoke(unit);
        if (controller is null)
        {
            Log.Error("[pruvo] Could not communicate with Ad Controller to set waterfalls data");
            return;
        }

        // Select keeps the server's order, and ToList converts every element before the call, so a
        // conversion that throws hands over no partial list.
        controller.SetWaterfallsData(elements.Select(toEntry).ToList());
    }

    /// <summary>
    /// The creative is stored under "video" for every unit, banner pictures included, and serves as
    /// the creation id as well. The server's app id fills three fields. Both address lists have
    /// exactly one item, which is null when the server sent none, so a reader has to check the item
    /// and not just the count.
    /// </summary>
    static WaterfallEntry Entry<TAssets>(QueueResponseElement<TAssets> element, string? host, string? creative)
        where TAssets : class => new()
        {
            internalId = element.appId,
            targetPlacement = "default",
            hostAssetUrl = host,
            contentAssetsUrl = new(StringComparer.Ordinal) { ["video"] = creative! },
            displayName = element.appName,
            creationId = creative,
            mediaType = element.mediaType,
            appStoreProductPageId = element.appStoreProductPageId,
            appStoreId = element.appId,
            alternativeClickUrl = element.alternativeClickUrl,
            bundleId = element.appId,
            useDefaultPage = false,
            impressionUrls = [element.impressionUrl!],
            clickUrls = [element.clickUrl!],
        };
}
