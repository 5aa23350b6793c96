namespace Quarnel.Advertisements;

/// <summary>Asks the platform for the identifier status; requests made while one is under way share it.</summary>
public abstract class AdvertisingIdentifierStatusProvider
{
    bool isGettingAdvertisingIdentifierStatus;
    TaskCompletionSource<IAdvertisingIdentifierStatus>? taskCompletionSource;

    public async Task<IAdvertisingIdentifierStatus> GetAdvertisingIdentifierStatus()
    {
        if (isGettingAdvertisingIdentifierStatus && taskCompletionSource is { } pending)
        {
            return await pending.Task;
        }

        isGettingAdvertisingIdentifierStatus = true;
        var created = new TaskCompletionSource<IAdvertisingIdentifierStatus>();
        taskCompletionSource = created;
        RequestAdvertisingIdentifierStatus();
        return await created.Task;
    }

    protected abstract void RequestAdvertisingIdentifierStatus();

    /// <summary>Completes the request under way (main thread).</summary>
    protected void Complete(IAdvertisingIdentifierStatus status)
    {
        var pending = taskCompletionSource;
        taskCompletionSource = null;
        isGettingAdvertisingIdentifierStatus = false;
        pending?.TrySetResult(status);
    }
}
