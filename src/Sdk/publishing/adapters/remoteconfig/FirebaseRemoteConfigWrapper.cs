namespace Quarnel.Firebase;

/// <summary>The program's one remote-configuration adapter: the first implementation of <see cref="IFirebaseRemoteConfig"/>, made on first use.</summary>
public static class FirebaseRemoteConfigWrapper
{
    static readonly object Gate = new();
    static IFirebaseRemoteConfig? remoteConfig;

    public static IFirebaseRemoteConfig FirebaseRemoteConfig
    {
        get
        {
            lock (Gate)
            {
                if (remoteConfig is not null)
                {
                    return remoteConfig;
                }

                var type = ReflectionUtility.GetInheritingTypes(typeof(IFirebaseRemoteConfig)).FirstOrDefault()
                    ?? throw new InvalidOperationException("No Firebase Remote Config implementation found.");
                remoteConfig = (IFirebaseRemoteConfig)ReflectionUtility.CreateInstance(type)!;
                Log.InfoFormat("Created: {0}", remoteConfig.GetType());
                return remoteConfig;
            }
        }
    }

    /// <summary>Forgets the adapter, as a new process has none (tests and tools that run many games).</summary>
    public static void Reset()
    {
        lock (Gate) remoteConfig = null;
    }
}
