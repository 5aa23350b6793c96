namespace Quarnel.CrossPromo.Pruvo;

/// <summary>A request to the signature service for an ad-network signed impression (never sent on this platform).</summary>
[Serializable]
public class SignRequest
{
    [SerializeToJsonAs("promoted_app_id")]
    public string? promotedAppId;

    [SerializeToJsonAs("source_app_id")]
    public string? promotingAppId;

    [SerializeToJsonAs("ad_unit")]
    public string? adUnit;

    [SerializeToJsonAs("api_version")]
    public string apiVersion = "2.1";

    [SerializeToJsonAs("fidelity_type")]
    public ushort fidelityType;
}
