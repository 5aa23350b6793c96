/*
 * Carries the helper's answer to the service: the callback moves to the main thread, turns the
 * tracking switch into a consent status and passes the result to AndroidAdvertisingIdService.
 */
using Quarnel.Privacy;

namespace Quarnel.AdvertisingId;

/// <summary>The listener handed to the advertising-id helper; its answer is handled on the main thread.</summary>
public sealed class AndroidAdvertisingIdNativeProxy : Platform.AdvertisingId.EngineProxyListener
{
    public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string errorMessage) =>
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            Log.InfoFormat("{0}::AdvertisingIdInfoReceived isLimitAdTrackingEnabled: {1} id: {2} errorMessage: {3}",
                nameof(AndroidAdvertisingIdNativeProxy), isLimitAdTrackingEnabled, AdvertisingIdInfo.Shorten(id), errorMessage);
            // Looked up when the answer is handled, so an answer that finds no service is dropped.
            if (Core.GetService<AndroidAdvertisingIdService>() is not { } service)
            {
                return;
            }

            var status = isLimitAdTrackingEnabled ? ConsentStatus.Denied : ConsentStatus.Granted;
            // Null texts become empty ones before the record is built.
            service.OnAdvertisingIdInfoReceived(new AdvertisingIdInfo(true, id ?? "", status, errorMessage ?? ""));
        });
}
