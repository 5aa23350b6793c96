/*
 * Analytics calls made through the service pass straight to the one adapter that FirebaseWrapper
 * holds, so the service keeps no state of its own. The service's start and stop also start and
 * stop that shared adapter. FirebaseRemoteConfigHandler may already have initialized it when
 * start-up waits for remote configuration.
 */
using Quarnel.Privacy;

namespace Quarnel.Firebase;

/// <summary>The analytics service over the program's one analytics adapter; every operation forwards to it.</summary>
[RequiredServices(typeof(IConsentService))]
public class FirebaseService : CoreService, IFirebaseService
{
    /// <summary>
    /// Looked up on every call, so after FirebaseWrapper.Reset the next call creates and uses a new
    /// adapter.
    /// </summary>
    static IFirebase Firebase => FirebaseWrapper.Firebase;

    public string AppInstanceId
    {
        get => Firebase.AppInstanceId;
        set => Firebase.AppInstanceId = value;
    }

    public void LogEvent(string eventName) => Firebase.LogEvent(eventName);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => Firebase.LogEvent(eventName, parameters);

    public void LogEventOnce(string eventName) => Firebase.LogEventOnce(eventName);

    public void SetConsent(bool hasConsent) => Firebase.SetConsent(hasConsent);

    public void SetUserId(string userID) => Firebase.SetUserId(userID);

    public void SetUserPropertyString(string name, string propertyString) => Firebase.SetUserPropertyString(name, propertyString);

    public void SetSessionTimeoutDuration(long seconds) => Firebase.SetSessionTimeoutDuration(seconds);

    protected override void Initialize() => Firebase.Initialize();

    protected override void Deinitialize() => Firebase.Deinitialize();
}
