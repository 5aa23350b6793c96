namespace Quarnel.Privacy;

/// <summary>The kinds of consent, as flags.</summary>
[Flags]
public enum ConsentType
{
    None = 0,
    Legal = 1,
    AdvertisingIdentifier = 2,
    All = 3,
}
