/*
 * Takes a core class through start-up and shutdown, finding by reflection the static members it
 * fills. Initialize loads the configuration, may wait for the remote configuration handler, then
 * has ServiceGraph order the services, creates the instances and starts them by index.
 * Deinitialize walks the same list backwards, stops the handler last and drops the configuration,
 * so that a later Initialize loads it again. Both may return before the work is done: the outcome
 * comes through the stored callback, and the state flags decide which late reports still count.
 */
using System.Globalization;
using System.Reflection;
using Quarnel.Plugins;

namespace Quarnel.Initialization;

/// <summary>
/// The start-up engine: has the service classes found and ordered by their declared dependencies
/// (<see cref="ServiceGraph"/>), creates and publishes every instance on the core class, then starts
/// them one at a time and stops them in reverse.
/// </summary>
public sealed class CoreInitializer
{
    readonly Type coreClassType;
    IRemoteConfigHandler? remoteConfigHandler;
    PropertyInfo? remoteConfigHandlerPropertyInfo;
    /// <summary>
    /// Null until InitializeServices has a sorted list, and null again after deinitialization.
    /// OnRemoteConfigIn takes a non-null value to mean that the services were already built.
    /// </summary>
    List<CoreServiceInitializer>? coreServiceInitializers;
    Action<bool>? initializationCallback;
    Action? deinitializationCallback;
    /// <summary>
    /// Index of the slot whose report is awaited; OnServiceReported ignores a report from another
    /// slot.
    /// </summary>
    int currentlyInitializedServiceIndex;
    List<PropertyInfo>? coreProperties;
    ServicesFacadeConfigNode? servicesFacadeConfigNode;

    public CoreInitializer(Type coreClassType)
    {
        ArgumentNullException.ThrowIfNull(coreClassType);
        this.coreClassType = coreClassType;
    }

    /// <summary>Where the service classes come from; by default every service type of the program.</summary>
    public Func<IEnumerable<Type>> ServiceTypesSource { get; set; } =
        static () => ReflectionUtility.GetInheritingTypes(typeof(ICoreService), includeAbstract: true, includeInterfaces: true);

    /// <summary>Where the configuration comes from; by default the packaged configuration.</summary>
    public Func<Config> ConfigSource { get; set; } = static () => ConfigTools.LoadConfig();

    /// <summary>
    /// Stays true while services are being stopped and turns false only in FinishDeinitialization.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Stays true across waits for the remote configuration and for services that report later.
    /// </summary>
    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    public Config? Config { get; private set; }

    public IRemoteConfigHandler? RemoteConfigHandler => remoteConfigHandler;

    /// <summary>The start-up slots in start-up order; none before the first start-up and after deinitialization.</summary>
    public IReadOnlyList<CoreServiceInitializer>? CoreServiceInitializers => coreServiceInitializers;

    /// <summary>The core class's writable static members, read once.</summary>
    public IReadOnlyList<PropertyInfo> CoreProperties => coreProperties ??= [.. coreClassType
        .GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(p => p.SetMethod is not null && p.GetIndexParameters().Length == 0)];

    public ServicesFacadeConfigNode? ServicesFacadeConfigNode
    {
        // Read on first use once Config is loaded. Before that the result is null and is not
        // remembered, so a later read tries again.
        get
        {
            if (servicesFacadeConfigNode is null && Config is not null)
            {
                servicesFacadeConfigNode = Config.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey);
            }

            return servicesFacadeConfigNode;
        }
    }

    /// <summary>
    /// Does nothing while a configuration is loaded, so Core can call it ahead of Initialize, which
    /// calls it again. The slot is looked up before loading, so an unfit core class throws without
    /// reading any configuration.
    /// </summary>
    public void InitializeLocalConfig()
    {
        if (Config is not null)
        {
            return;
        }

        var slot = FindCoreProperty(typeof(Config))
            ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Type '{0}' does not contain public static Config property and as such is not fit to be treated as 'Core' class.", coreClassType.FullName));
        var config = ConfigSource();
        slot.SetValue(null, config);
        Config = config;
    }

    /// <summary>
    /// Stops at the first slot whose class fits T, even when its instance is null; later matches
    /// are not tried. Before the slots exist the result is null.
    /// </summary>
    public T? GetService<T>()
        where T : class
    {
        var slots = coreServiceInitializers;
        if (slots is null)
        {
            return null;
        }

        foreach (var slot in slots)
        {
            if (slot.ServiceType is not null && typeof(T).IsAssignableFrom(slot.ServiceType))
            {
                return slot.ServiceInstance as T;
            }
        }

        return null;
    }

    /// <summary>
    /// A refused call returns without invoking its callback and leaves the running start-up's
    /// callback untouched.
    /// </summary>
    public void Initialize(Action<bool>? callback)
    {
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }

        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }

        // Must be set before the handler or any service starts, because reports that arrive while
        // it is false are dropped.
        IsInitializing = true;
        initializationCallback = callback;
        try
        {
            InitializeLocalConfig();
            // True means OnRemoteConfigIn starts the services, so starting them here as well would
            // build them twice.
            if (StartRemoteConfigHandler())
            {
                return;
            }

            InitializeServices();
            ReportConfigHashMismatch();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever breaks start-up ends it as a failure instead of leaving it half-way.
            Log.ErrorFormat("Core initialization failed:\n{0}", e);
            OnInitializationFinished(false);
        }
    }

    public void Deinitialize(Action? callback) => Deinitialize(true, callback);

    /// <summary>
    /// A refused call still invokes its callback at once, so a caller waiting on it is not left
    /// hanging. With clearServiceInstances false the slots are not asked to clear their instances,
    /// but the slot list is dropped either way.
    /// </summary>
    public void Deinitialize(bool clearServiceInstances, Action? callback)
    {
        if (!IsInitialized)
        {
            Log.Warning("Cannot start deinitialization process until Core is initialized.");
            callback?.Invoke();
            return;
        }

        if (IsDeinitializing)
        {
            Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.");
            callback?.Invoke();
            return;
        }

        IsDeinitializing = true;
        deinitializationCallback = callback;
        Log.InfoFormat("Deinitializing Core class of type '{0}'", coreClassType);
        DeinitializeFrom(coreServiceInitializers!.Count - 1, clearServiceInstances);
    }

    /// <summary>
    /// Returns true only when start-up has to wait for the handler. A missing slot, no usable
    /// handler class, or a handler started without waiting all give false, and the services start
    /// right away.
    /// </summary>
    bool StartRemoteConfigHandler()
    {
        remoteConfigHandlerPropertyInfo = FindCoreProperty(typeof(IRemoteConfigHandler));
        if (remoteConfigHandlerPropertyInfo is null)
        {
            return false;
        }

        var section = ServicesFacadeConfigNode;
        var handlerType = ReflectionUtility.GetProgramTypeIncludingFormerNames(section?.remoteConfigHandlerTypeName, typeof(IRemoteConfigHandler));
        if (handlerType is null || handlerType.IsAbstract || handlerType.IsInterface
            || ReflectionUtility.CreateInstance(handlerType) is not IRemoteConfigHandler handler)
        {
            return false;
        }

        // Stored and published before its Initialize runs, so code called from there already finds
        // it on the core class.
        remoteConfigHandler = handler;
        remoteConfigHandlerPropertyInfo.SetValue(null, handler);
        if (handler.IsAwaitable && section!.waitForRemoteConfig)
        {
            // The handler may report inside this call, in which case the services are started from
            // within it. The result is still true, which keeps Initialize from starting them
            // again.
            handler.Initialize(OnRemoteConfigIn);
            return true;
        }

        handler.Initialize(null);
        return false;
    }

    // A packaged configuration that is not the one the build hashed is worth knowing about in analytics.
    void ReportConfigHashMismatch()
    {
        if (!ConfigTools.IsConfigFileUnchanged && FindCoreProperty(typeof(IPluginsService))?.GetValue(null) is IPluginsService plugins)
        {
            plugins.Tracking?.LogEvent("core_config_hash_mismatch");
        }
    }

    void OnRemoteConfigIn()
    {
        // A report counts only while start-up is running and no services were built, so a repeated
        // report cannot build a second set.
        if (!IsInitializing || coreServiceInitializers is not null)
        {
            return;
        }

        // The report may arrive after Initialize has returned, outside its try block, so failures
        // are turned into a failed start-up here too.
        try
        {
            InitializeServices();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("Core initialization failed:\n{0}", e);
            OnInitializationFinished(false);
        }
    }

    void InitializeServices()
    {
        Exceptions.Initialize(Config?.GetPropertyTree(DiagnosticsConfig.ConfigKey, warn: false));

        var sorted = ServiceGraph.Build(ServiceTypesSource(), Config!, FindCoreProperty);
        if (sorted is null)
        {
            OnInitializationFinished(false);
            return;
        }

        // Assigned before the instances are made, so GetService can already search the slots while
        // constructors run.
        coreServiceInitializers = sorted;
        // Creation is finished for the whole list before the first service starts.
        foreach (var slot in sorted)
        {
            try
            {
                slot.CreateServiceInstance();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A service that cannot be built reports failure when its turn to start comes.
                Log.ErrorFormat("Cannot create service of type '{0}':\n{1}", slot.ServiceType?.FullName, e.InnerException ?? e);
            }
        }

        currentlyInitializedServiceIndex = 0;
        InitializeNextServices();
    }

    /// <summary>A slot is found by its class, by its identifying type, or through an obsolete related interface.</summary>
    public static bool Matches(CoreServiceInitializer slot, Type type) => ServiceGraph.Matches(slot, type);

    // Runs the start of each service in turn; services that report at once are handled in this loop,
    // a later report resumes it on the thread that delivers it.
    void InitializeNextServices()
    {
        var slots = coreServiceInitializers;
        // IsInitializing is checked on each pass because a service's start can itself end the
        // start-up.
        while (slots is not null && IsInitializing && currentlyInitializedServiceIndex < slots.Count)
        {
            var slot = slots[currentlyInitializedServiceIndex];
            // Tells a report made during the call from a later one. With slots A, B and C, if A
            // reports at once, the loop handles it and moves on; if B stays silent, the loop
            // returns, and B's later report raises the index from 1 to 2 and re-enters at C.
            // Handling immediate reports in the loop keeps the stack from growing with each
            // service.
            bool inCall = true;
            bool? immediate = null;
            slot.InitializeService(result =>
            {
                if (inCall)
                {
                    immediate = result;
                }
                else
                {
                    if (OnServiceReported(slot, result))
                    {
                        InitializeNextServices();
                    }
                }
            });
            inCall = false;
            if (immediate is null || !OnServiceReported(slot, immediate.Value))
            {
                return;
            }
        }

        // Reached once the index equals the slot count, so an empty list counts as success.
        if (slots is not null && IsInitializing)
        {
            OnInitializationFinished(true);
        }
    }

    /// <summary>Handles one service's report; true when start-up goes on with the next service.</summary>
    bool OnServiceReported(CoreServiceInitializer slot, bool result)
    {
        // Drops reports that are not awaited. If slot 1 reports again after the index has moved to
        // 2, slot 2 is compared with it and the repeat is ignored instead of skipping a service.
        if (!IsInitializing || coreServiceInitializers is null || currentlyInitializedServiceIndex >= coreServiceInitializers.Count
            || coreServiceInitializers[currentlyInitializedServiceIndex] != slot)
        {
            return false;
        }

        Log.InfoFormat("Initialize service of type '{0}'", slot.ServiceType?.FullName);
        // A failure ends start-up only if the slot demands it and the class's full name is not in
        // the configured ignore list; otherwise start-up goes on as after a success. A missing
        // list ignores nothing.
        if (!result && slot.FailCoreInitializationOnServiceInitializationFail
            && !(ServicesFacadeConfigNode?.ignoredInitializationFailureTypes?.Contains(slot.ServiceType?.FullName ?? string.Empty) ?? false))
        {
            Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", slot.ServiceType?.FullName);
            OnInitializationFinished(false);
            return false;
        }

        currentlyInitializedServiceIndex++;
        return true;
    }

    /// <summary>
    /// Config is kept after a failure, so another attempt reuses it.
    /// </summary>
    void OnInitializationFinished(bool result)
    {
        Log.InfoFormat("'{0}' initialization finished with {1}.", coreClassType.Name, result ? "success" : "failure");
        IsInitializing = false;
        IsInitialized = result;
        currentlyInitializedServiceIndex = 0;
        // Cleared before the call, so it runs at most once and a callback that starts Core again
        // does not have its new callback wiped.
        var callback = initializationCallback;
        initializationCallback = null;
        callback?.Invoke(result);
    }

    /// <summary>
    /// Stops slots from index down to 0, using the same immediate or later report scheme as
    /// start-up: with three slots the order is 2, 1, 0, and a later report from 2 resumes at 1.
    /// </summary>
    void DeinitializeFrom(int index, bool clearServiceInstances)
    {
        var slots = coreServiceInitializers!;
        while (index >= 0)
        {
            var slot = slots[index];
            Log.InfoFormat("Deinitialize service of type '{0}'", slot.ServiceType);
            // A service that could not be created has nothing to stop.
            if (slot.ServiceInstance is null)
            {
                index--;
                continue;
            }

            bool inCall = true;
            bool done = false;
            int next = index - 1;
            slot.DeinitializeService(() =>
            {
                if (inCall)
                {
                    done = true;
                }
                else
                {
                    DeinitializeFrom(next, clearServiceInstances);
                }
            });
            inCall = false;
            if (!done)
            {
                return;
            }

            index = next;
        }

        // The handler is stopped only after the last service has finished stopping.
        var handler = remoteConfigHandler;
        if (handler is null)
        {
            FinishDeinitialization(clearServiceInstances);
            return;
        }

        handler.Deinitialize(() =>
        {
            remoteConfigHandlerPropertyInfo?.SetValue(null, null);
            remoteConfigHandler = null;
            FinishDeinitialization(clearServiceInstances);
        });
    }

    void FinishDeinitialization(bool clearServiceInstances)
    {
        // A repeated completion report finds the flag already false and does not finish twice.
        if (!IsDeinitializing)
        {
            return;
        }

        if (clearServiceInstances && coreServiceInitializers is not null)
        {
            foreach (var slot in coreServiceInitializers)
            {
                slot.ClearServiceInstance();
            }
        }

        Config?.ClearAllCachedSections();
        FindCoreProperty(typeof(Config))?.SetValue(null, null);
        Config = null;
        // Derived from Config, so it must go with it, or the next start-up would use the old
        // section.
        servicesFacadeConfigNode = null;
        coreServiceInitializers = null;
        IsInitialized = false;
        IsDeinitializing = false;
        // Taken after the state is reset, so the callback may start Core again.
        var callback = deinitializationCallback;
        deinitializationCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Compares declared types exactly, so a member declared as a base or derived type is not
    /// found; the first match wins, and null means the core class has no such slot.
    /// </summary>
    PropertyInfo? FindCoreProperty(Type declaredType)
    {
        foreach (var property in CoreProperties)
        {
            if (property.PropertyType == declaredType)
            {
                return property;
            }
        }

        return null;
    }
}
