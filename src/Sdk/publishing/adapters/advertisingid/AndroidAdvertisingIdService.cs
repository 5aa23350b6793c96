/*
 * Starts the fetch by handing a new native proxy to the shared helper; that call's result is not
 * used here, and the override itself returns nothing.
 */
using Platform.AdvertisingId;
using Quarnel.Privacy;

namespace Quarnel.AdvertisingId;

/// <summary>The advertising-identifier service over the device's advertising-id helper.</summary>
[RequiredServices]
[InitializeAfterServices(typeof(IConsentService))]
public class AndroidAdvertisingIdService : AdvertisingIdService
{
    protected override void FetchAdvertisingIdInfo()
    {
        Log.InfoFormat("{0}::FetchAdvertisingIdInfo", GetType().Name);
        AdvertisingIdStandIn.Shared.fetchAdvertisingIdInfo(new AndroidAdvertisingIdNativeProxy());
    }
}
