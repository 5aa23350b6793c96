/*
 * Settings for remote configuration, of which FirebaseRemoteConfigHandler reads only the name of
 * the entry that holds the patch.
 */
namespace Quarnel.Firebase;

/// <summary>The "core_firebaseRemoteConfig" section: which remote entry carries the configuration patch.</summary>
[Serializable]
public class FirebaseRemoteConfigConfigNode : ConfigNode
{
    public const string ConfigKey = "core_firebaseRemoteConfig";

    public RemoteConfigEditorMode remoteConfigEditorMode = RemoteConfigEditorMode.Disabled;
    public string appId = "";
    public string apiKey = "";
    public string projectId = "";
    /// <summary>
    /// An empty value makes the handler skip the fetch, or throw when waitForRemoteConfig is set.
    /// </summary>
    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public override string Key => ConfigKey;
}

public enum RemoteConfigEditorMode
{
    Disabled = 0,
    UseAndroidConfiguration = 1,
    UseWebglConfiguration = 2,
    UseIosConfiguration = 3,
}
