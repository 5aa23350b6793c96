namespace Platform.AdvertisingId;

/// <summary>What the advertising-id helper calls back with, on a thread of its own.</summary>
public interface EngineProxyListener
{
    void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string errorMessage);
}

/// <summary>What the older advertisements helper calls back with, on a thread of its own.</summary>
public interface AdvertisementsEngineProxyListener
{
    void onAdvertisingIdentifierStatusReceived(string adId, string errorMessage, bool isLimitTrackingEnabled);
}
