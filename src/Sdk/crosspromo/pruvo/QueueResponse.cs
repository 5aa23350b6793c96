namespace Quarnel.CrossPromo.Pruvo;

/// <summary>The answer to a queue request: the app it is for and one list per unit.</summary>
[Serializable]
public class QueueResponse
{
    [SerializeToJsonAs("app")]
    public string? appId;

    [SerializeToJsonAs("ad_units")]
    public QueueAdUnits? queueAdUnits;
}
