namespace Quarnel.Attribution;

/// <summary>The "appsFlyer" section: the attribution SDK's key, when tracking starts and which connectors run.</summary>
[Serializable]
public class AppsFlyerConfigNode : ConfigNode
{
    public const string ConfigKey = "appsFlyer";

    /// <summary>The SDK's developer key, one for every platform; required.</summary>
    public string devKey = "";
    public bool startAutomatically = true;
    public bool startRequiresCustomUserId;
    public bool usePurchaseConnector = true;
    public bool useAdRevenueConnector = true;
    public bool debugMode;
    public bool purchaseConnectorSandbox;
    public bool adRevenueConnectorSandbox;
    public Store storeVariant = Store.ios;

    public override string Key => ConfigKey;
}
