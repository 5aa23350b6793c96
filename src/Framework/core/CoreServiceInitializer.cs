/*
 * Carries one service through creation, start, stop and release, and gives synchronous and
 * event-driven services the same callback form. A subclass supplies the class and its identifying
 * type; CreateServiceInstance has to run before InitializeService, which otherwise reports false.
 * A synchronous service is judged by its own IsInitialized right after the call, an asynchronous
 * one by its events, whose handlers set IsServiceInitialized and fire the stored callback.
 */
using System.Globalization;
using System.Reflection;

namespace Quarnel.Initialization;

/// <summary>
/// The start-up slot of one service: its declarations, its instance and where that instance is
/// published on Core, and the running of its start and stop.
/// </summary>
public abstract class CoreServiceInitializer
{
    /// <summary>
    /// Pending only between the start of an asynchronous service and its first outcome; null at
    /// other times.
    /// </summary>
    Action<bool>? initializeCallback;
    Action? deinitializeCallback;

    public ICoreService? ServiceInstance { get; private set; }

    public PropertyInfo? CorePropertyInfo { get; set; }

    /// <summary>Resolved required services; none when the class declares nothing.</summary>
    public List<Type>? RequiredServices { get; private set; }

    /// <summary>Required names that resolve to no type; they can never be met.</summary>
    public List<string> UnresolvedRequiredServices { get; } = [];

    /// <summary>
    /// Null when nothing is declared. An empty list differs from null: for a class without required
    /// services, ServiceGraph then drops the default dependency on the facade services.
    /// </summary>
    public List<Type>? InitializeAfterServices { get; private set; }

    public bool IsServiceInitialized { get; private set; }

    public IAsyncCoreService? AsyncService { get; private set; }

    /// <summary>The implementation class.</summary>
    public abstract Type? ServiceType { get; }

    /// <summary>The interface (or class) the service is known by.</summary>
    public abstract Type? ServiceIdentifyingType { get; }

    public bool CanCreateInstance => ServiceType is not null;

    /// <summary>
    /// The attribute on the identifying type wins as a whole; the one on the class is read only
    /// when the identifying type has none.
    /// </summary>
    public ServiceInitializationConfigurationAttribute? ServiceInitializationConfiguration =>
        ServiceIdentifyingType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false)
        ?? ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false);

    public bool FailCoreInitializationOnServiceInitializationFail =>
        ServiceInitializationConfiguration?.FailCoreInitializationOnServiceInitializationFail ?? false;

    public override string ToString() => ServiceType?.FullName + " - " + GetType().FullName;

    public virtual void Initialize()
    {
    }

    public virtual void CreateServiceInstance()
    {
        // A second call keeps the existing instance, so its events are not subscribed twice.
        if (ServiceInstance is not null || ServiceType is null)
        {
            return;
        }

        var created = ReflectionUtility.CreateInstance(ServiceType);
        ServiceInstance = created as ICoreService;
        var identifying = ServiceIdentifyingType;
        // An instance that fails this check is neither subscribed to nor published on Core,
        // because the method ends before both steps.
        if (created is null || (identifying is not null && !identifying.IsInstanceOfType(created)))
        {
            Exceptions.Throw(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "'{0}' is not an implementation of '{1}'. Invalid 'Services Facade Config'.", created, identifying)));
            return;
        }

        // Subscribing at creation, ahead of any start, means an outcome raised inside Initialize
        // itself is heard.
        if (created is IAsyncCoreService asyncService)
        {
            AsyncService = asyncService;
            asyncService.InitializationSucceeded += OnAsyncInitializationSucceeded;
            asyncService.InitializationFailed += OnAsyncInitializationFailed;
            asyncService.Deinitialized += OnAsyncDeinitialized;
        }

        // The null target means the property is static. It is set last, when the event handlers
        // are already in place.
        CorePropertyInfo?.SetValue(null, created);
    }

    public virtual void ClearServiceInstance()
    {
        // Handlers come off before the reference is dropped, so a late event from the released
        // instance cannot change this slot.
        if (AsyncService is not null)
        {
            AsyncService.InitializationSucceeded -= OnAsyncInitializationSucceeded;
            AsyncService.InitializationFailed -= OnAsyncInitializationFailed;
            AsyncService.Deinitialized -= OnAsyncDeinitialized;
            AsyncService = null;
        }

        ServiceInstance = null;
        CorePropertyInfo?.SetValue(null, null);
    }

    /// <summary>Starts the service and reports the outcome once; an exception from the service counts as failure.</summary>
    public void InitializeService(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsServiceInitialized)
        {
            callback(true);
            return;
        }

        var instance = ServiceInstance;
        if (instance is null)
        {
            callback(false);
            return;
        }

        if (AsyncService is not null)
        {
            // Stored before the call because the service may raise its outcome event before
            // Initialize returns.
            initializeCallback = callback;
            Log.InfoFormat("Will initialize service asynchronously: {0}", ServiceIdentifyingType?.Name);
            try
            {
                instance.Initialize();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogStartFailure(e);
                // If the service raised an outcome event before it threw, the callback has already
                // been used and this reports nothing more.
                ReportInitialization(false);
            }

            return;
        }

        Log.InfoFormat("Will initialize service synchronously: {0}", ServiceIdentifyingType?.Name);
        try
        {
            instance.Initialize();
            // The flag is read from the service, not assumed, since Initialize can return without
            // an exception and still leave the service not started.
            IsServiceInitialized = instance.IsInitialized;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogStartFailure(e);
            IsServiceInitialized = false;
        }

        callback(IsServiceInitialized);
    }

    public void DeinitializeService(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var instance = ServiceInstance;
        if (instance is null)
        {
            return;
        }

        if (AsyncService is not null)
        {
            deinitializeCallback = callback;
            Guard(instance.Deinitialize, "deinitialize");
            return;
        }

        // Guard swallows the exception after logging it, so the callback runs either way. A
        // CoreService whose Deinitialize throws keeps IsInitialized true, and the slot copies
        // that.
        Guard(instance.Deinitialize, "deinitialize");
        IsServiceInitialized = instance.IsInitialized;
        callback();
    }

    /// <summary>Resolves the class's declarations; the older module declarations count only without the newer ones.</summary>
    protected void InitializeRequiredServicesTypesList()
    {
        var type = ServiceType;
        if (type is null)
        {
            return;
        }

        // Cleared first so that a repeated call replaces the earlier results and does not add to
        // them.
        RequiredServices = null;
        InitializeAfterServices = null;
        UnresolvedRequiredServices.Clear();
        var required = type.GetCustomAttribute<RequiredServicesAttribute>(false);
        var after = type.GetCustomAttribute<InitializeAfterServicesAttribute>(false);
#pragma warning disable CS0618 // the older declarations are still honoured
        // The fallback tests for null only: a newer attribute with an empty list still hides the
        // older one.
        List<string>? requiredNames = required?.RequiredServicesTypeNames
            ?? type.GetCustomAttribute<RequiredModulesAttribute>(false)?.RequiredModulesTypeNames;
        List<string>? afterNames = after?.ServicesTypeNames
            ?? type.GetCustomAttribute<InitializeAfterModulesAttribute>(false)?.ModulesTypeNames;
#pragma warning restore CS0618
        if (requiredNames is not null)
        {
            RequiredServices = Resolve(requiredNames, UnresolvedRequiredServices);
        }

        if (afterNames is not null)
        {
            // Unresolved names are dropped here, because a service to start after is optional and
            // its absence is no error.
            InitializeAfterServices = Resolve(afterNames, null);
        }
    }

    /// <summary>
    /// Keeps the order and any duplicates. For names A, X, B where X resolves to no type, it
    /// returns A and B and adds X to the unresolved list if one was passed.
    /// </summary>
    static List<Type> Resolve(List<string> names, List<string>? unresolved)
    {
        var types = new List<Type>(names.Count);
        foreach (var name in names)
        {
            var type = ReflectionUtility.GetTypeIncludingFormerNames(name);
            if (type is not null)
            {
                types.Add(type);
            }
            else
            {
                unresolved?.Add(name);
            }
        }

        return types;
    }

    void LogStartFailure(Exception e) =>
        Log.ErrorFormat("Service '{0}' failed to initialize: {1}", ServiceType?.FullName, e);

    void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("Service '{0}' failed to {1}: {2}", ServiceType?.FullName, what, e);
            // After an exception the Deinitialized event may never come, so the stop is completed
            // here; otherwise the stored callback would stay pending.
            if (AsyncService is not null && what == "deinitialize")
            {
                OnAsyncDeinitialized();
            }
        }
    }

    void OnAsyncInitializationSucceeded()
    {
        IsServiceInitialized = true;
        ReportInitialization(true);
    }

    void OnAsyncInitializationFailed()
    {
        IsServiceInitialized = false;
        ReportInitialization(false);
    }

    void ReportInitialization(bool result)
    {
        // Taken and cleared before the call, so one start reports at most once, and a callback
        // that starts the service again can store a new one without losing it.
        var callback = initializeCallback;
        initializeCallback = null;
        callback?.Invoke(result);
    }

    void OnAsyncDeinitialized()
    {
        IsServiceInitialized = false;
        // Null when the service stops on its own without DeinitializeService; then only the flag
        // changes.
        var callback = deinitializeCallback;
        deinitializeCallback = null;
        callback?.Invoke();
    }
}
