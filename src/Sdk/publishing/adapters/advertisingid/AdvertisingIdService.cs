using Quarnel.Privacy;

namespace Quarnel.AdvertisingId;

/// <summary>
/// Fetches the advertising identifier through the platform part and turns the limit-ad-tracking
/// switch into a consent status (limited is <see cref="ConsentStatus.Denied"/>). Requests made while
/// one is under way share it; the last status seen is cached and its changes raised. Answers are
/// handled on the main thread.
/// </summary>
public abstract class AdvertisingIdService : CoreService, IAdvertisingIdService
{
    bool awaitingNativeResponse;
    TaskCompletionSource<AdvertisingIdInfo>? taskCompletionSource;
    AdvertisingIdInfo? cachedAdvertisingIdInfo;

    public event Action<ConsentStatus>? ConsentStatusChanged;

    public async Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        Log.InfoFormat("{0}::GetAdvertisingIdInfo", GetType().Name);
        if (awaitingNativeResponse && taskCompletionSource is { } pending)
        {
            return await pending.Task;
        }

        awaitingNativeResponse = true;
        var created = new TaskCompletionSource<AdvertisingIdInfo>();
        taskCompletionSource = created;
        FetchAdvertisingIdInfo();
        return await created.Task;
    }

    public ConsentStatus GetCachedConsentStatus() => cachedAdvertisingIdInfo?.ConsentStatus ?? ConsentStatus.Unknown;

    /// <summary>Starts the native request; the platform part answers through <see cref="OnAdvertisingIdInfoReceived"/>.</summary>
    protected abstract void FetchAdvertisingIdInfo();

    /// <summary>Handles an answer on the main thread.</summary>
    public void OnAdvertisingIdInfoReceived(AdvertisingIdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Log.InfoFormat("{0}::OnAdvertisingIdInfoReceived AdvertisingIdInfo.ConsentStatus: {1} AdvertisingIdInfo.Id: {2}", GetType().Name, info.ConsentStatus, AdvertisingIdInfo.Shorten(info.Id));
        if (cachedAdvertisingIdInfo is null || cachedAdvertisingIdInfo.ConsentStatus != info.ConsentStatus)
        {
            cachedAdvertisingIdInfo = info;
            try
            {
                ConsentStatusChanged?.Invoke(info.ConsentStatus);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("A listener of {0}.ConsentStatusChanged failed:\n{1}", GetType().Name, e);
            }
        }

        var pending = taskCompletionSource;
        taskCompletionSource = null;
        awaitingNativeResponse = false;
        pending?.TrySetResult(info);
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
