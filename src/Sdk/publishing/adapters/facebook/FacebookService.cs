/*
 * Drives the social SDK from start to shutdown and carries the game's calls to it. Start requests
 * from consent changes, the identifier fetch or a direct call meet in InitializeSdk, and the SDK's
 * completion callback leads to Complete, which applies consents, activates the app and drains the
 * event queue. Calls that need the SDK pass through Ready, which also detects an initialization
 * made elsewhere. The flags initStarted and completed keep the start and its follow-up work to one
 * run, and background work returns to the main thread before it touches the SDK.
 */
using System.Collections;
using Platform.Social;
using Quarnel.AdvertisingId;
using Quarnel.Engine;
using Quarnel.Privacy;

namespace Quarnel.Facebook;

/// <summary>
/// The social SDK service. The SDK is initialized once the advertising-identifier consent is known
/// (or the identifier was fetched after a failed ask); app events logged before that wait in a queue
/// and go out, in order, right after the SDK is up. The legal consent of the social features and the
/// advertising-identifier consent are applied to the SDK's switches at start and on later changes.
/// When something else initialized the SDK first, the service notices it at its next call or consent
/// change and then does what its own start would have: consents, queued events, <see cref="SdkInitialized"/>.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IBehaviourHostService))]
public class FacebookService : CoreService, IFacebookService
{
    public const string LegalConsentTemplateId = "ocv9HNX_g";
    public const string NotInitializedWarning = "Facebook is not Initialized, check if method is not invoked too fast and if configuration is correct.";
    const string Name = nameof(FacebookService);

    /// <summary>
    /// Starts as a default node, so AutoStart can be read before Initialize has loaded the
    /// configuration; a missing section gives the same defaults, with automatic start on.
    /// </summary>
    FacebookConfigNode configNode = new();
    IConsentService? consentService;
    IAdvertisingIdService? advertisingIdService;
    Queue<FbEvent>? eventsQueue;
    /// <summary>
    /// initStarted means Init was called, completed means the follow-up work has begun; between the
    /// two the SDK is still starting and app events go to the queue.
    /// </summary>
    bool initStarted, completed, advertisingIdSubscribed;

    public event Action? SdkInitialized;
    public event Action? ViewWillShow;
    public event Action? ViewClosed;

    /// <summary>
    /// Reads the SDK itself, not the completed flag, so it can already be true when another caller
    /// initialized the SDK and this service has not yet applied consents or sent its queue.
    /// </summary>
    public bool IsSdkInitialized => Native.IsInitialized;

    public bool IsLoggedIn => Native.IsLoggedIn;

    static SocialSdk Native => SocialSdk.Shared;

    bool AutoStart => configNode.initializeAutomatically;

    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<FacebookConfigNode>(FacebookConfigNode.ConfigKey) ?? new FacebookConfigNode();
        consentService = Core.GetService<IConsentService>();
        advertisingIdService = Core.GetService<IAdvertisingIdService>();
        if (consentService is not null)
        {
            // Subscribed before the early return below, because consent changes must reach the
            // service also when the SDK is already up or automatic start is off.
            consentService.AskForConsentFailed += OnAskForConsentFailed;
            consentService.ConsentChanged += OnConsentChanged;
        }

        // The catch-up returns true only when it did the work just now; the separate IsInitialized
        // test covers an SDK that is up and already completed.
        if (CatchUpWithOtherInitialization() || Native.IsInitialized || !AutoStart)
        {
            return;
        }

        // Granted and Denied both allow the start, since Complete passes either answer on to the
        // tracking switch; only Unknown has to wait.
        if (AdvertisingIdStatus != ConsentStatus.Unknown)
        {
            InitializeSdk();
        }
        else
        {
            Core.BehaviourHost?.StartCoroutine(FetchAdvertisingIdIfOnlyLegalWasAsked());
        }
    }

    protected override void Deinitialize()
    {
        if (consentService is not null)
        {
            consentService.AskForConsentFailed -= OnAskForConsentFailed;
            consentService.ConsentChanged -= OnConsentChanged;
        }

        if (advertisingIdService is not null)
        {
            // Removing a handler that is not attached does nothing, so this needs no check of
            // advertisingIdSubscribed.
            advertisingIdService.ConsentStatusChanged -= OnAdvertisingIdStatusChanged;
        }

        advertisingIdSubscribed = false;
    }

    ConsentStatus AdvertisingIdStatus => advertisingIdService?.GetCachedConsentStatus() ?? ConsentStatus.Unknown;

    IEnumerator FetchAdvertisingIdIfOnlyLegalWasAsked()
    {
        // Resumes a frame later, so the questions below see the consent state of that moment and
        // not the one during Initialize.
        yield return null;
        // With legal consent asked but the identifier not, the status is still open, so the fetch
        // is used to get the start going. If neither was asked, nothing happens here and a later
        // consent change or failed ask triggers the start.
        if (consentService is { } consent && consent.DidAskForConsent(ConsentType.Legal) && !consent.DidAskForConsent(ConsentType.AdvertisingIdentifier))
        {
            FetchAdvertisingId();
        }
    }

    /// <summary>
    /// Checks neither AutoStart nor the consent status, so game code can call it to start by hand
    /// when automatic start is off; the automatic paths test AutoStart before they come here.
    /// Repeated calls are harmless: once a start is under way or the SDK is up, they return.
    /// </summary>
    public void InitializeSdk()
    {
        if (CatchUpWithOtherInitialization() || Native.IsInitialized || initStarted)
        {
            return;
        }

        // Set before Init is called, so that a second request arriving before completion, even
        // from within Init, cannot start the SDK twice.
        initStarted = true;
        Native.Init(configNode.appId, configNode.clientToken, configNode.cookie, Log.CanDisplayLog(Severity.Info), configNode.status, configNode.xfbml,
            frictionlessRequests: true, locale: "en_US", onHideUnity: OnHideOstrand, onInitComplete: OnInitComplete);
    }

    void OnInitComplete()
    {
        Log.InfoFormat("{0} :: {1}", Name, nameof(OnInitComplete));
        Complete();
    }

    /// <summary>
    /// True when the SDK turned out to be up without this service's start having completed (another
    /// caller initialized it); the start's work is then done now.
    /// </summary>
    bool CatchUpWithOtherInitialization()
    {
        // Example: our Init is still pending when another caller brings the SDK up. The next call
        // finds completed false and IsInitialized true, runs Complete and returns true; our own
        // OnInitComplete then finds completed set and does nothing more.
        if (completed || !Native.IsInitialized)
        {
            return false;
        }

        Log.InfoFormat("{0} :: {1} :: the SDK was initialized by another caller", Name, nameof(CatchUpWithOtherInitialization));
        Complete();
        return true;
    }

    void Complete()
    {
        if (completed)
        {
            return;
        }

        // Set before the work below, because a listener of SdkInitialized that logs an event comes
        // back through Ready and the catch-up, which would otherwise run all of this again.
        completed = true;
        // Both consents go in before the app is activated and the queue is sent, so that those
        // calls already run under the player's choices.
        SetLegalConsent();
        SetAdvertisingIdConsent(AdvertisingIdStatus);
        Native.ActivateApp();
        // Null when no event was logged early. Dequeuing from the front keeps the order in which
        // the events were logged.
        if (eventsQueue is { } queue)
        {
            while (queue.TryDequeue(out var e))
            {
                Native.LogAppEvent(e.eventName, e.eventValue, e.parameters);
            }
        }

        // Raised last, so events that listeners log come after the queued ones.
        Raise(SdkInitialized);
    }

    void OnHideOstrand(bool isOstrandHidden)
    {
        Log.InfoFormat("{0} :: {1} :: isOstrandHidden={2}", Name, nameof(OnHideOstrand), isOstrandHidden);
        // The SDK reports the game as hidden when its own view comes up, hence true maps to
        // ViewWillShow and false to ViewClosed.
        Raise(isOstrandHidden ? ViewWillShow : ViewClosed);
    }

    void SetLegalConsent()
    {
        // A missing service counts as Unknown, and Unknown is handled like Denied: automatic event
        // logging stays off until the consent is granted.
        var status = consentService?.GetConsentStatus(LegalConsentTemplateId) ?? ConsentStatus.Unknown;
        Log.InfoFormat("{0} :: {1} :: {2}", Name, nameof(SetLegalConsent), status);
        if (status == ConsentStatus.Granted)
        {
            Native.SetDataProcessingOptions([]);
            Native.SetAutoLogAppEventsEnabled(true);
        }
        else
        {
            Native.SetAutoLogAppEventsEnabled(false);
        }
    }

    void SetAdvertisingIdConsent(ConsentStatus status)
    {
        Log.InfoFormat("{0} :: {1} :: {2}", Name, nameof(SetAdvertisingIdConsent), status);
        // Unknown has no case on purpose of the flow: the tracking switch keeps its present value
        // until there is an answer.
        switch (status)
        {
            case ConsentStatus.Granted:
                Native.SetAdvertiserTrackingEnabled(true);
                break;
            case ConsentStatus.Denied:
                Native.SetAdvertiserTrackingEnabled(false);
                break;
        }
    }

    void OnConsentChanged(ConsentType kind)
    {
        // a catch-up applies every consent as they stand now
        if (CatchUpWithOtherInitialization())
        {
            return;
        }

        // Once the SDK is up, a legal change is applied here, while a changed identifier status
        // arrives through OnAdvertisingIdStatusChanged. Before that, a legal change needs no
        // action, because Complete reads the status afresh.
        if (Native.IsInitialized)
        {
            if (kind == ConsentType.Legal)
            {
                SetLegalConsent();
            }
        }
        else if (kind == ConsentType.AdvertisingIdentifier && AutoStart && AdvertisingIdStatus != ConsentStatus.Unknown)
        {
            InitializeSdk();
        }
    }

    /// <summary>
    /// A failed ask does not block the start: the error is only logged, and the identifier fetch
    /// takes over as the trigger.
    /// </summary>
    void OnAskForConsentFailed(string error)
    {
        Log.InfoFormat("{0} :: {1} :: {2}", Name, "ConsentFailed", error);
        FetchAdvertisingId();
    }

    void FetchAdvertisingId()
    {
        if (advertisingIdService is not { } service)
        {
            return;
        }

        // Keeps the handler attached at most once when several asks fail in a row; the handler
        // detaches itself and clears the flag at the first status it receives.
        if (!advertisingIdSubscribed)
        {
            advertisingIdSubscribed = true;
            service.ConsentStatusChanged += OnAdvertisingIdStatusChanged;
        }

        // The continuation runs on the default scheduler, away from the main thread, so the SDK is
        // only touched inside the action posted below. A failed or cancelled fetch is logged and
        // still leads to the start.
        service.GetAdvertisingIdInfoAsync().ContinueWith(fetch =>
        {
            Log.InfoFormat("{0} :: {1} :: After GetAdvertisingIdInfoAsync", Name, nameof(FetchAdvertisingId));
            if (!fetch.IsCompletedSuccessfully)
            {
                Log.ErrorFormat("{0} :: {1} :: Fail to async ask for Advertising Id", Name, nameof(FetchAdvertisingId));
            }

            ThreadUtility.ExecuteOnMainThread(() =>
            {
                // Tested when the action runs, not when it is posted, because the status event may
                // have started the SDK in between; a start still pending is caught by initStarted
                // in InitializeSdk.
                if (!Native.IsInitialized && AutoStart)
                {
                    InitializeSdk();
                }
            });
        }, TaskScheduler.Default);
    }

    void OnAdvertisingIdStatusChanged(ConsentStatus status)
    {
        if (advertisingIdService is not null)
        {
            advertisingIdService.ConsentStatusChanged -= OnAdvertisingIdStatusChanged;
        }

        // Cleared together with the removal above, so that a later failed ask can subscribe again.
        advertisingIdSubscribed = false;
        if (CatchUpWithOtherInitialization())
        {
            return;
        }

        if (Native.IsInitialized)
        {
            SetAdvertisingIdConsent(status);
        }
        else if (AutoStart)
        {
            InitializeSdk();
        }
    }

    // ----- app events -----

    public void LogEvent(string logEventName) => LogOrQueue(nameof(LogEvent), logEventName, null, null);

    public void LogEvent(string logEventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        LogOrQueue(nameof(LogEvent), logEventName, valueToSum, parameters);

    /// <summary>
    /// Level 7, for instance, goes out as "fb_mobile_level_achieved" with fb_level = 7 and no value
    /// to sum.
    /// </summary>
    public void LogLevelEvent(int level) =>
        LogOrQueue(nameof(LogLevelEvent), "fb_mobile_level_achieved", null, new Dictionary<string, object?> { ["fb_level"] = level });

    public void LogCompletedTutorial(string contentId, bool success) =>
        LogOrQueue(nameof(LogCompletedTutorial), "fb_mobile_tutorial_completion", null, new Dictionary<string, object?>
        {
            ["fb_content_id"] = contentId,
            ["fb_success"] = success ? 1 : 0,
        });

    /// <summary>
    /// The amount travels as the event's value to sum, not as a parameter.
    /// </summary>
    public void LogSpentCreditsEvent(string contentId, string contentType, float totalValue) =>
        LogOrQueue(nameof(LogSpentCreditsEvent), "fb_mobile_spent_credits", totalValue, new Dictionary<string, object?>
        {
            ["fb_content_id"] = contentId,
            ["fb_content_type"] = contentType,
        });

    void LogOrQueue(string operation, string name, float? value, IReadOnlyDictionary<string, object?>? parameters)
    {
        // Ready may catch up first and send the queue, so this event still follows the older ones.
        // When the SDK is not up, the warning is logged even though the event is kept.
        if (Ready(operation))
        {
            Native.LogAppEvent(name, value, parameters);
            return;
        }

        eventsQueue ??= new Queue<FbEvent>();
        // Copies the parameters, because the caller may change its dictionary before the queue is
        // sent; null stays null. FbEvent takes the parameters before the value, the reverse of
        // LogAppEvent.
        eventsQueue.Enqueue(new FbEvent(name, parameters is null ? null : new Dictionary<string, object?>(parameters, StringComparer.Ordinal), value));
    }

    public void LogPurchase(float purchaseValue, string currency) => LogPurchase(purchaseValue, currency, null);

    /// <summary>
    /// Before the SDK is up a purchase is dropped with the warning, so the caller has to wait for
    /// SdkInitialized if it must arrive.
    /// </summary>
    public void LogPurchase(float purchaseValue, string currency, IReadOnlyDictionary<string, object?>? parameters)
    {
        // purchases are not queued
        if (Ready(nameof(LogPurchase)))
        {
            Native.LogPurchase(purchaseValue, currency, parameters);
        }
    }

    /// <summary>Whether the SDK is up; when not, the not-initialized warning names the operation.</summary>
    bool Ready(string operation)
    {
        // The return value does not matter here: the SDK's own state below decides, whether the
        // catch-up ran now, ran earlier or had nothing to do.
        CatchUpWithOtherInitialization();
        if (Native.IsInitialized)
        {
            return true;
        }

        Log.WarningFormat("{0} :: {1} :: {2}", Name, operation, NotInitializedWarning);
        return false;
    }

    // ----- login, Graph, share, invite -----

    public void FacebookLogin(IEnumerable<string> permissions, Action<ILoginResult>? callback) => FacebookLogin(permissions, true, callback);

    /// <summary>
    /// When the SDK is not up, the request ends with the warning and the callback is not invoked;
    /// callers must not wait for it. The Graph, share and invite calls behave the same way.
    /// </summary>
    public void FacebookLogin(IEnumerable<string> permissions, bool readPermission, Action<ILoginResult>? callback)
    {
        if (!Ready(nameof(FacebookLogin)))
        {
            return;
        }

        // The login state is read when the answer arrives, not when the login is requested.
        Action<SocialResult> done = answer => Call(callback, new FacebookLoginResult(answer, Native.IsLoggedIn));
        if (readPermission)
        {
            Native.LogInWithReadPermissions(permissions, done);
        }
        else
        {
            Native.LogInWithPublishPermissions(permissions, done);
        }
    }

    public void FacebookLogout()
    {
        if (Ready(nameof(FacebookLogout)))
        {
            Native.LogOut();
        }
    }

    public void GraphApiCall(string query, HttpMethod httpMethod, Action<IGraphApiResult>? callback) =>
        GraphApiCall(query, httpMethod, new Dictionary<string, string>(), callback);

    public void GraphApiCall(string query, HttpMethod httpMethod, WebForm form, Action<IGraphApiResult>? callback)
    {
        if (Ready(nameof(GraphApiCall)))
        {
            // The form and the form data are alternatives: each overload passes null for the
            // other. The cast sends the enum's number, so Post goes out as 1.
            Native.API(query, (int)httpMethod, null, form, answer => Call(callback, new FacebookGraphApiResult(answer)));
        }
    }

    public void GraphApiCall(string query, HttpMethod httpMethod, IReadOnlyDictionary<string, string> formData, Action<IGraphApiResult>? callback)
    {
        if (Ready(nameof(GraphApiCall)))
        {
            Native.API(query, (int)httpMethod, formData, null, answer => Call(callback, new FacebookGraphApiResult(answer)));
        }
    }

    public void ShareLink(Uri link, Action<IShareResult>? callback)
    {
        if (Ready(nameof(ShareLink)))
        {
            Native.ShareLink(link, "", "", null, answer => Call(callback, new FacebookShareResult(answer)));
        }
    }

    public void Invite(string message, Action<IInviteResult>? callback)
    {
        if (Ready(nameof(Invite)))
        {
            Native.AppRequest(message, answer => Call(callback, new FacebookInviteResult(answer)));
        }
    }

    /// <summary>
    /// Keeps a failing callback from throwing into the SDK code that delivers the answer; the
    /// failure is logged, and only an OutOfMemoryException passes through. A null callback means
    /// the caller wants no answer.
    /// </summary>
    static void Call<T>(Action<T>? callback, T result)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(result);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("A callback of {0} failed with {1}:\n{2}", Name, result, e);
        }
    }

    static void Raise(Action? listeners) =>
        Listeners.Raise(listeners, e => Log.ErrorFormat("A listener of {0} failed:\n{1}", Name, e));
}
