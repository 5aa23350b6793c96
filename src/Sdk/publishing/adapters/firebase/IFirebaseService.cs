namespace Quarnel.Firebase;

/// <summary>Analytics for the game, the SDK and the adapters: events follow the analytics consent.</summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IFirebaseService : ICoreService
{
    void LogEvent(string eventName);
    void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);
    void LogEventOnce(string eventName);
    void SetConsent(bool hasConsent);
    void SetUserId(string userID);
    void SetUserPropertyString(string name, string propertyString);
    string AppInstanceId { get; set; }
}
