namespace Platform.RemoteConfig;

/// <summary>What the remote-configuration SDK reports back; called on the native thread.</summary>
public interface IRemoteConfigListener
{
    void InitializeSucceeded();
    void FetchSucceeded();
    void FetchFailed();
}
