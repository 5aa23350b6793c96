namespace Quarnel.CrossPromo.Pruvo;

/// <summary>Who reports to the ad server: the tracking identifiers and the reporting app.</summary>
[Serializable]
public abstract class PayloadBase
{
    [SerializeToJsonAs("tracking_idfa")]
    public string? idfa;

    [SerializeToJsonAs("tracking_idfv")]
    public string? idfv;

    [SerializeToJsonAs("app_id")]
    public string? appId;
}
