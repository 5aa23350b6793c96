namespace Game.Rewards;

/// <summary>Runs the transfers whose answers must outlive the level they were sent from; made on first use, kept across loads.</summary>
public sealed class ZBDPersistentHost : Behaviour
{
    public const string ObjectName = "_ZBDTransfers";

    static SceneRef<ZBDPersistentHost> instanceRef;

    public static ZBDPersistentHost Instance
    {
        get
        {
            if (instanceRef.Value is { } existing) return existing;
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            var host = go.AddComponent<ZBDPersistentHost>();
            instanceRef.Set(host);
            return host;
        }
    }
}
