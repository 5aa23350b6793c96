using Quarnel;
using Quarnel.Advertisements;
using Quarnel.Assets;
using Quarnel.Audio;
using Quarnel.Data;
using Quarnel.Engine;
using Quarnel.FilteredLoggerConfigurator;
using Quarnel.Initialization;
using Quarnel.Input;
using Quarnel.Localization;
using Quarnel.Plugins;
using Quarnel.States;
using Quarnel.Store;
using Quarnel.UI;

/// <summary>
/// The framework's service registry: every service, the loaded configuration and the start-up events.
/// Each settable member is a slot the start-up engine fills by its declared type.
/// </summary>
public static class Core
{
    static Action? willInitialize;
    static Action? initializationSucceeded;
    static Action? initializationFailed;
    static Action? willDeinitialize;
    static Action? deinitialized;
    static Scene? scene;

    /// <summary>The name of <see cref="Scene"/>.</summary>
    public const string SceneName = "Core";

    static Core()
    {
        CoreInitializer = new CoreInitializer(typeof(Core));
    }

    public static event Action WillInitialize
    {
        add => willInitialize += value;
        remove => willInitialize -= value;
    }

    /// <summary>Raised once per start-up, after every service has reported.</summary>
    public static event Action InitializationSucceeded
    {
        add => initializationSucceeded += value;
        remove => initializationSucceeded -= value;
    }

    public static event Action InitializationFailed
    {
        add => initializationFailed += value;
        remove => initializationFailed -= value;
    }

    public static event Action WillDeinitialize
    {
        add => willDeinitialize += value;
        remove => willDeinitialize -= value;
    }

    public static event Action Deinitialized
    {
        add => deinitialized += value;
        remove => deinitialized -= value;
    }

    public static CoreInitializer CoreInitializer { get; }

    public static Config? Config { get; private set; }

    public static IDataService? Data { get; private set; }

    public static IBehaviourHostService? BehaviourHost { get; private set; }

    public static IActivityService? Activity { get; private set; }

    public static IStateService? States { get; private set; }

    public static IInputService? Input { get; private set; }

    public static IAssetsService? Assets { get; private set; }

    public static IAdvertsService? Adverts { get; private set; }

    public static IAudioService? Audio { get; private set; }

    public static ILocalizationService? Localization { get; private set; }

    public static IPluginsService? Plugins { get; private set; }

    public static IStoreService? Store { get; private set; }

    public static IUIService? UI { get; private set; }

    public static ILoggerConfiguratorService? LoggerConfigurator { get; private set; }

    public static IRemoteConfigHandler? RemoteConfigHandler { get; private set; }

    public static bool IsShuttingDown { get; private set; }

    public static bool IsDeinitializing { get; private set; }

    /// <summary>
    /// The registry's own scene "Core", made on first use: objects moved into it outlive every scene
    /// load and are destroyed when the registry shuts down.
    /// </summary>
    public static Scene Scene
    {
        get
        {
            if (scene is null || !scene.IsValid)
            {
                var scenes = SceneManager.Current;
                scene = scenes.GetSceneByName(SceneName) ?? scenes.CreateScene(SceneName);
            }

            return scene;
        }
    }

    /// <summary>Second name of <see cref="Localization"/>.</summary>
    public static ILocalizationService? Locale => Localization;

    public static bool IsInitialized => CoreInitializer.IsInitialized;

    public static bool IsInitializing => CoreInitializer.IsInitializing;

    /// <summary>Loads the configuration and, unless "servicesFacade/initializeCoreAutomatically" is false, starts every service.</summary>
    public static void TryInitializeAutomatically()
    {
        CoreInitializer.InitializeLocalConfig();
        var section = CoreInitializer.ServicesFacadeConfigNode;
        if (section is not null && !section.initializeCoreAutomatically)
        {
            return;
        }

        Initialize(null);
    }

    public static void Initialize() => Initialize(null);

    public static void Initialize(Action<bool>? callback)
    {
        if (CoreInitializer.IsInitialized || CoreInitializer.IsInitializing)
        {
            return;
        }

        Raise(willInitialize, nameof(WillInitialize));
        CoreInitializer.InitializeLocalConfig();
        CoreInitializer.Initialize(result =>
        {
            if (result)
            {
                States?.StartUp();
                Raise(initializationSucceeded, nameof(InitializationSucceeded));
            }
            else
            {
                Raise(initializationFailed, nameof(InitializationFailed));
            }

            callback?.Invoke(result);
        });
    }

    /// <summary>The first started service, in start-up order, whose class is a <typeparamref name="T"/>.</summary>
    public static T? GetService<T>()
        where T : class => CoreInitializer.GetService<T>();

    /// <summary>Older name of <see cref="GetService{T}"/>.</summary>
    public static T? GetModule<T>()
        where T : class => CoreInitializer.GetService<T>();

    public static void Deinitialize() => Deinitialize(null);

    public static void Deinitialize(Action? callback)
    {
        Raise(willDeinitialize, nameof(WillDeinitialize));
        IsDeinitializing = true;
        if (States is { } states)
        {
            states.ShutDown(callback);
            return;
        }

        DestroySceneObjects();
        CoreInitializer.Deinitialize(true, () =>
        {
            IsDeinitializing = false;
            Raise(deinitialized, nameof(Deinitialized));
            callback?.Invoke();
        });
    }

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    public static void ShutDown(bool clearServiceInstances, Action? callback)
    {
        IsShuttingDown = true;
        Raise(willDeinitialize, nameof(WillDeinitialize));
        IsDeinitializing = true;
        CoreInitializer.Deinitialize(clearServiceInstances, () =>
        {
            IsShuttingDown = false;
            IsDeinitializing = false;
            Raise(deinitialized, nameof(Deinitialized));
            callback?.Invoke();
        });
    }

    /// <summary>Hands a back request to the UI service, or lacking one to the state service.</summary>
    public static void RequestBack()
    {
        if (UI is { } ui)
        {
            ui.RequestBack();
        }
        else
        {
            States?.RequestBack();
        }
    }

    // The scene's objects go before the services they may still use; a scene never made is not made now.
    static void DestroySceneObjects()
    {
        if (scene is null || !scene.IsValid)
        {
            return;
        }

        foreach (var root in scene.GetRootObjects())
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    // Each listener runs on its own: one that throws is logged and the others still hear the event.
    static void Raise(Action? listeners, string name)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("A listener of Core.{0} failed:\n{1}", name, e);
            }
        }
    }
}
