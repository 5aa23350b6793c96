namespace Quarnel.Privacy;

/// <summary>The "consent" section: which view asks for which kind of consent, and whether at start.</summary>
[Serializable]
public class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";

    public List<ConsentTypeViewConfiguration> consentTypeViewConfigurations = new();

    public override string Key => ConfigKey;
}

/// <summary>One configured pairing of a kind of consent with a view type.</summary>
[Serializable]
public class ConsentTypeViewConfiguration
{
    public ConsentType consentType = ConsentType.None;
    public string consentViewTypeName = "";
    public bool askForConsentAutomatically;
}
