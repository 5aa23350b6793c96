namespace Quarnel;

/// <summary>A service that reports the outcome of its start (and stop) later, through events.</summary>
public interface IAsyncCoreService : ICoreService
{
    event Action WillInitialize;

    event Action InitializationSucceeded;

    event Action InitializationFailed;

    event Action WillDeinitialize;

    event Action Deinitialized;
}

/// <summary>Older name of <see cref="IAsyncCoreService"/>.</summary>
public interface IAsyncCoreModule : IAsyncCoreService
{
}
