namespace Platform.Attribution;

/// <summary>What the attribution SDK calls on its receiver, through the engine's messaging on the main thread.</summary>
public interface IConversionDataReceiver
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>What the purchase connector calls on its receiver when it validates a purchase.</summary>
public interface IPurchaseValidationReceiver
{
    void didReceivePurchaseRevenueValidationInfo(string validationInfo);
    void didReceivePurchaseRevenueError(string error);
}
