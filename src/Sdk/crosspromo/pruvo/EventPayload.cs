namespace Quarnel.CrossPromo.Pruvo;

/// <summary>One ad event for the ad server: what was shown, where, and its creative.</summary>
[Serializable]
public class EventPayload : PayloadBase
{
    public const string DisplayEvent = "display";

    [SerializeToJsonAs("event_type")]
    public string eventType = DisplayEvent;

    [SerializeToJsonAs("placement_name")]
    public string? adUnitType;

    [SerializeToJsonAs("promoted_app_name")]
    public string? promotedAppName;

    [SerializeToJsonAs("promoted_app_id")]
    public string? promotedAppId;

    [SerializeToJsonAs("promoted_app_type")]
    public string? promotedAppType;

    [SerializeToJsonAs("url")]
    public string? clickTrackingUrl;

    [SerializeToJsonAs("asset")]
    public string? assetUrl;
}
