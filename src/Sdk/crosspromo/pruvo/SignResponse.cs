/*
 * Carries a JSON answer to callers of IAdSignature: the reader fills the private fields by their
 * snake_case keys, and the properties expose them read-only.
 */
namespace Quarnel.CrossPromo.Pruvo;

/// <summary>The signature service's answer; only the JSON reader writes its members.</summary>
[Serializable]
public class SignResponse : IAdSignature
{
#pragma warning disable CS0649 // written by the JSON reader
    [SerializeToJson]
    [SerializeToJsonAs("promoted_app")]
    string? promotedAppId;

    [SerializeToJson]
    [SerializeToJsonAs("source_app")]
    string? promotingAppId;

    [SerializeToJson]
    [SerializeToJsonAs("nonce")]
    string? nonce;

    [SerializeToJson]
    [SerializeToJsonAs("signature")]
    string? signature;

    [SerializeToJson]
    [SerializeToJsonAs("campaign_id")]
    ushort campaignId;

    [SerializeToJson]
    [SerializeToJsonAs("timestamp")]
    long timestamp;
#pragma warning restore CS0649

    /// <summary>
    /// The "!" only quiets the compiler: a text the reader did not write comes back as null,
    /// despite the non-null type.
    /// </summary>
    public string Signature => signature!;

    public string Nonce => nonce!;

    public long Timestamp => timestamp;

    /// <summary>
    /// Unsigned 16 bits, so only 0 to 65535 fits.
    /// </summary>
    public ushort CampaignId => campaignId;

    public string PromotedAppId => promotedAppId!;

    public string PromotingAppId => promotingAppId!;
}
