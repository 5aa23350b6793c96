namespace Quarnel.CrossPromo.Pruvo;

/// <summary>The body of a queue request: who asks, from where, and for which units.</summary>
[Serializable]
public class QueuePayload
{
    [SerializeToJsonAs("idfa")]
    public string? idfa;

    [SerializeToJsonAs("idfv")]
    public string? idfv;

    [SerializeToJsonAs("app_id")]
    public string? appId;

    [SerializeToJsonAs("device_region")]
    public string? regionCode;

    [SerializeToJsonAs("device_language")]
    public string? deviceLanguage;

    [SerializeToJsonAs("ad_units")]
    public List<string> adUnits = new();
}
