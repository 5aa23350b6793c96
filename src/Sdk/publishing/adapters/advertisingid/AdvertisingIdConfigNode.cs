using Quarnel.Privacy;

namespace Quarnel.AdvertisingId;

/// <summary>The "advertising_id" section: what an editor run would answer. Nothing in the game reads it.</summary>
[Serializable]
public class AdvertisingIdConfigNode : ConfigNode
{
    public const string ConfigKey = "advertising_id";

    public bool maskAdvertisingIdConsentValueWhenNotRequired = true;
    public ConsentStatus editorAdvertisingIdConsentStatus = ConsentStatus.Granted;

    [DontSerializeToJson]
    public string editorAdvertisingId = Guid.NewGuid().ToString("D");

    public override string Key => ConfigKey;
}
