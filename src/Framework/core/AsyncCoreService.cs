namespace Quarnel;

/// <summary>Base of an asynchronous service: it reports the outcome of its start through a callback.</summary>
public abstract class AsyncCoreService : IAsyncCoreService
{
    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public bool IsInitialized { get; private set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }

        WillInitialize?.Invoke();
        Initialize(OnInitializationFinished);
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            IsInitialized = false;
            Deinitialized?.Invoke();
            return;
        }

        WillDeinitialize?.Invoke();
        Deinitialize(OnDeinitialized);
    }

    /// <summary>Starts the service; call <paramref name="callback"/> once with the outcome.</summary>
    protected abstract void Initialize(Action<bool> callback);

    /// <summary>Stops the service; call <paramref name="callback"/> once when done.</summary>
    protected abstract void Deinitialize(Action callback);

    protected void OnInitializationFinished(bool result)
    {
        IsInitialized = result;
        if (result)
        {
            InitializationSucceeded?.Invoke();
        }
        else
        {
            InitializationFailed?.Invoke();
        }
    }

    void OnDeinitialized()
    {
        IsInitialized = false;
        Deinitialized?.Invoke();
    }
}

/// <summary>Older name of <see cref="AsyncCoreService"/>.</summary>
public abstract class AsyncCoreModule : AsyncCoreService
{
}
