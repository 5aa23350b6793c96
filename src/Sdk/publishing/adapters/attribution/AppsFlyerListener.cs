using Platform.Attribution;

namespace Quarnel.Attribution;

/// <summary>
/// The persistent receiver of the attribution SDK's callbacks, on a scene object of its own name. The
/// SDK calls it on the main thread; it hands each callback on as an event with the text.
/// </summary>
public sealed class AppsFlyerListener : Behaviour, IConversionDataReceiver, IPurchaseValidationReceiver
{
    public const string ObjectName = nameof(AppsFlyerListener);

    public event Action<string>? ConversionDataSuccess;
    public event Action<string>? ConversionDataFail;
    public event Action<string>? AppOpenAttribution;
    public event Action<string>? AppOpenAttributionFailure;

    /// <summary>Creates the persistent object with its listener.</summary>
    public static AppsFlyerListener Create()
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<AppsFlyerListener>();
    }

    public void onConversionDataSuccess(string conversionData) => ConversionDataSuccess?.Invoke(conversionData);

    public void onConversionDataFail(string error) => ConversionDataFail?.Invoke(error);

    public void onAppOpenAttribution(string attributionData) => AppOpenAttribution?.Invoke(attributionData);

    public void onAppOpenAttributionFailure(string error) => AppOpenAttributionFailure?.Invoke(error);

    public void didReceivePurchaseRevenueValidationInfo(string validationInfo) =>
        Log.InfoFormat("{0} :: {1} :: {2}", ObjectName, nameof(didReceivePurchaseRevenueValidationInfo), validationInfo);

    public void didReceivePurchaseRevenueError(string error) =>
        Log.InfoFormat("{0} :: {1} :: {2}", ObjectName, nameof(didReceivePurchaseRevenueError), error);
}
