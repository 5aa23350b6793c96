/*
 * Two core services that replace the real consent and advertising identifier services, so a test
 * decides what their callers hear. A test reaches the running instance through Live, sets its
 * answers or raises a change, and reads the counters afterwards. The two are independent: raising
 * a consent change does not alter the identifier service's Status or Answer.
 */
using Quarnel.AdvertisingId;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>A consent service whose changes the test raises; it counts who listens.</summary>
public sealed class ScriptedConsentService : CoreService, IConsentService
{
    /// <summary>
    /// Null while nobody listens, which is why Listeners and Raise both test for it.
    /// </summary>
    Action<ConsentType>? changed;

    public static ScriptedConsentService Live => Core.GetService<ScriptedConsentService>() ?? throw new InvalidOperationException("no scripted consent service");

    /// <summary>
    /// Counts subscriptions, not distinct listeners: a handler added twice counts as two, and one
    /// that was never removed stays visible here.
    /// </summary>
    public int Listeners => changed?.GetInvocationList().Length ?? 0;

    public event Action<ConsentType> ConsentChanged { add => changed += value; remove => changed -= value; }
    /// <summary>
    /// The empty accessors drop the handler, so subscribing works but is neither called nor counted
    /// in Listeners.
    /// </summary>
    public event Action<ConsentType, string, ConsentStatus> ConsentStatusChanged { add { } remove { } }
    public event Action<string> AskForConsentFailed { add { } remove { } }

    /// <summary>The player answered a kind of consent; the identifier's status is what the identifier service says.</summary>
    public void Raise(ConsentType type) => changed?.Invoke(type);

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => [];
    public ConsentStatus GetConsentStatus(string serviceId) => ConsentStatus.Unknown;
    public bool DidAskForConsent(ConsentType consentType) => false;
    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => Task.FromResult(new ConsentViewResult([]));
    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult([]));

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>An identifier service answering as the test sets it, at once; it counts the requests for the identifier.</summary>
public sealed class ScriptedAdvertisingIdService : CoreService, IAdvertisingIdService
{
    public const string DeviceId = "5f1c2b3a-9d8e-4f70-a1b2-c3d4e5f60718";

    public static ScriptedAdvertisingIdService Live => Core.GetService<ScriptedAdvertisingIdService>() ?? throw new InvalidOperationException("no scripted identifier service");

    /// <summary>
    /// Separate from the status inside Answer; a test that wants the two to agree must set both.
    /// </summary>
    public ConsentStatus Status { get; set; }

    public AdvertisingIdInfo Answer { get; set; } = new(true, DeviceId, ConsentStatus.Granted, "");

    public bool Throws { get; set; }

    public int Requests { get; private set; }

    public event Action<ConsentStatus> ConsentStatusChanged { add { } remove { } }

    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        // Counted before the outcome is chosen, so failed requests count as well. The failure
        // comes inside the returned task and reaches the caller at its await, not at the call.
        Requests++;
        return Throws ? Task.FromException<AdvertisingIdInfo>(new InvalidOperationException("the helper is gone")) : Task.FromResult(Answer);
    }

    public ConsentStatus GetCachedConsentStatus() => Status;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
