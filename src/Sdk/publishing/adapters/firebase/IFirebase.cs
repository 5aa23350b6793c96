namespace Quarnel.Firebase;

/// <summary>The analytics adapter over the device's analytics SDK, shared by the analytics service and the remote-configuration handler.</summary>
public interface IFirebase
{
    void LogEvent(string eventName);
    void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);
    void LogEventOnce(string eventName);
    void SetConsent(bool hasConsent);
    void SetUserId(string userID);
    void SetUserPropertyString(string name, string propertyString);
    void SetSessionTimeoutDuration(long seconds);
    string AppInstanceId { get; set; }
    bool IsInitialized { get; }
    void Initialize();
    void Deinitialize();
}
