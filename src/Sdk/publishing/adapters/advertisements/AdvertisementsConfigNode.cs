namespace Quarnel.Advertisements;

/// <summary>The "ads" section: what an editor run would answer. Nothing in the game reads it.</summary>
[Serializable]
public class AdvertisementsConfigNode : ConfigNode
{
    public const string ConfigKey = "ads";

    public AdvertisingIdentifierStatus editorAdvertisementIdentifierStatus = new()
    {
        advertisingIdentifier = Guid.NewGuid().ToString("D"),
        errorMessage = "",
        isSupported = true,
    };

    public override string Key => ConfigKey;
}
