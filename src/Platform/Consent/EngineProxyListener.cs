namespace Platform.Consent;

/// <summary>
/// What the consent platform's bridge calls back with, on a thread of its own: the platform's answer
/// as JSON text ("consents": template id and status, "shouldCollectConsent"), or a failure message.
/// </summary>
public interface EngineProxyListener
{
    void ResponseReceived(string responseJsonString);
    void ResponseFailed(string errorMessage);
}
