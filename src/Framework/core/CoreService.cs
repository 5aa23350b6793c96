/*
 * Guards the start and stop of a synchronous service: the interface methods check IsInitialized,
 * call the protected method of the same name, and change the flag only after it returns.
 */
namespace Quarnel;

/// <summary>Base of a synchronous service: it counts as started when <see cref="Initialize()"/> returns.</summary>
public abstract class CoreService : ICoreService
{
    public bool IsInitialized { get; private set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }

        // An exception here skips the next line, so the service still counts as not started and a
        // later call runs it again.
        Initialize();
        IsInitialized = true;
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            return;
        }

        Deinitialize();
        IsInitialized = false;
    }

    protected abstract void Initialize();

    protected abstract void Deinitialize();
}

/// <summary>Older name of <see cref="CoreService"/>.</summary>
public abstract class CoreModule : CoreService
{
}
