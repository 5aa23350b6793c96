namespace Platform.Analytics;

/// <summary>What the analytics SDK calls back with, on a thread of its own.</summary>
public interface EngineProxyListener
{
    void AppInstanceIdReceived(string appInstanceId);
}
