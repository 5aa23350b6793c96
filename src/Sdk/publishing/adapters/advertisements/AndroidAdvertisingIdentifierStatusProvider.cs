using Platform.AdvertisingId;

namespace Quarnel.Advertisements;

/// <summary>The identifier status from the device's older advertisements helper.</summary>
public class AndroidAdvertisingIdentifierStatusProvider : AdvertisingIdentifierStatusProvider
{
    protected override void RequestAdvertisingIdentifierStatus()
    {
        var native = AdvertisingIdStandIn.Shared;
        native.setEngineProxyListener(new AndroidAdvertisementsNativeProxy(this));
        native.determineAdvertisingInfo();
    }

    internal void OnStatusReceived(string adId, string errorMessage) => Complete(new AdvertisingIdentifierStatus
    {
        advertisingIdentifier = adId ?? "",
        errorMessage = errorMessage ?? "",
        isSupported = true,
    });
}

/// <summary>The listener handed to the older helper, bound to its provider; the answer is handled on the main thread.</summary>
public sealed class AndroidAdvertisementsNativeProxy(AndroidAdvertisingIdentifierStatusProvider provider) : AdvertisementsEngineProxyListener
{
    public void onAdvertisingIdentifierStatusReceived(string adId, string errorMessage, bool isLimitTrackingEnabled) =>
        ThreadUtility.ExecuteOnMainThread(() => provider.OnStatusReceived(adId, errorMessage));
}
