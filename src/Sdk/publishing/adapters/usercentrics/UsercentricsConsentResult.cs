namespace Quarnel.Privacy;

/// <summary>The consent platform's answer: a consent per template, and whether it asked the player.</summary>
[Serializable]
public class UsercentricsConsentResult
{
    public List<UsercentricsConsent> consents = new();
    public bool shouldCollectConsent;
}

/// <summary>One template's consent in the platform's answer; a true status is consent given.</summary>
[Serializable]
public class UsercentricsConsent
{
    public string templateId = "";
    public bool status;
}
