/*
 * Patches the core configuration from one remote entry during start-up. Initialize picks the
 * moment to fetch: after the adapter reports that it is ready when start-up waits, at once when
 * the core is already running, else when core initialization succeeds. All three lead to Fetch,
 * whose answer arrives in OnSucceeded or OnFailed, and both end in Complete, which calls the
 * stored callback. The adapter's events are shared with other users, so the handler listens to
 * fetch results only while its own fetch is open.
 */
using Quarnel.Initialization;

namespace Quarnel.Firebase;

/// <summary>
/// The framework's remote-configuration handler over the remote-configuration adapter: it fetches the
/// remote entries once per start and applies the entry named by "coreDiffKey" as a permanent patch of
/// the configuration, which the next start applies again. Its callback is called once in every outcome,
/// so a start that waits for it always goes on.
/// </summary>
public class FirebaseRemoteConfigHandler : IRemoteConfigHandler
{
    const string EmptyKey = "Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.";

    /// <summary>
    /// Both adapters are captured at construction, so a later Reset of the wrappers does not change
    /// what this instance uses.
    /// </summary>
    readonly IFirebase firebase = FirebaseWrapper.Firebase;
    readonly IFirebaseRemoteConfig firebaseRemoteConfig = FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;
    string coreDiffKey = "";
    Action? coreConfigPatchingCompletedCallback;
    MainThreadQueuePump? pump;

    public bool IsAwaitable => true;

    public void Initialize(Action? configDownloadedCallback)
    {
        coreConfigPatchingCompletedCallback = configDownloadedCallback;
        var config = Core.Config;
        coreDiffKey = config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey)?.coreDiffKey ?? "";
        bool wait = config?.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey)?.waitForRemoteConfig ?? false;
        if (string.IsNullOrEmpty(coreDiffKey))
        {
            if (wait)
            {
                // A start that is told to wait cannot go on without a key, so this case throws,
                // while a start that does not wait only logs a warning and completes.
                throw new InvalidOperationException(EmptyKey);
            }

            Log.Warning(EmptyKey);
            Complete();
            return;
        }

        if (wait)
        {
            Log.Info("Waiting for config.");
            // the answers come through the main-thread queue, whose per-frame host starts after this wait
            if (World.IsRunning)
            {
                pump = MainThreadQueuePump.Run();
            }

            firebase.Initialize();
            // Subscribed before Initialize so that the ready event cannot be missed, however soon
            // it is raised.
            firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful += Fetch;
            firebaseRemoteConfig.Initialize();
        }
        else if (Core.IsInitialized)
        {
            Fetch();
        }
        else
        {
            // AndroidFirebaseRemoteConfig reports a fetch made before its Initialize as failed, so
            // the fetch is put off until the core has started.
            Core.InitializationSucceeded += Fetch;
        }
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= Fetch;
        firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        firebaseRemoteConfig.RemoteConfigLoadingSucceeded -= OnSucceeded;
        firebaseRemoteConfig.RemoteConfigLoadingFailed -= OnFailed;
        pump?.Stop();
        pump = null;
        callback?.Invoke();
    }

    void Fetch()
    {
        // Removing a handler that was not added does nothing, so both are removed whichever event
        // led here, and a later raise cannot start a second fetch.
        Core.InitializationSucceeded -= Fetch;
        firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        // The results are subscribed first because the adapter can raise the failure event inside
        // FetchRemoteConfig itself.
        firebaseRemoteConfig.RemoteConfigLoadingSucceeded += OnSucceeded;
        firebaseRemoteConfig.RemoteConfigLoadingFailed += OnFailed;
        Log.Info("Fetching remote config.");
        firebaseRemoteConfig.FetchRemoteConfig();
    }

    void OnSucceeded(IReadOnlyDictionary<string, string> entries)
    {
        // Other code can fetch through the same adapter; without this, its later results would
        // apply the patch and call the callback again.
        Unsubscribe();
        // With the key "CORE_CONFIG_DIFF", only the entry of that exact name is used; if it is
        // present but empty, ApplyPatch is not called.
        if (entries.TryGetValue(coreDiffKey, out var patch))
        {
            if (!string.IsNullOrEmpty(patch))
            {
                try
                {
                    ConfigTools.ApplyPatch(patch, true);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // the start goes on with the configuration it has
                    Log.ErrorFormat("Applying the remote diff from Firebase Remote Config failed:\n{0}", e);
                }
            }

            Log.Info("Core Config patched with remote diff from Firebase Remote Config.");
        }
        else
        {
            Log.Warning("Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: " + coreDiffKey);
        }

        Complete();
    }

    void OnFailed()
    {
        Unsubscribe();
        Log.Error("Downloading Firebase Remote Config failed.");
        Complete();
    }

    void Unsubscribe()
    {
        firebaseRemoteConfig.RemoteConfigLoadingSucceeded -= OnSucceeded;
        firebaseRemoteConfig.RemoteConfigLoadingFailed -= OnFailed;
    }

    void Complete()
    {
        // The pump is null when start-up did not wait, or when the key was empty.
        pump?.Stop();
        pump = null;
        coreConfigPatchingCompletedCallback?.Invoke();
    }
}
