namespace Quarnel.Localization.Bidi;

/// <summary>The bidirectional character types our reordering distinguishes.</summary>
enum BidiClass : byte
{
    L,
    R,
    AL,
    EN,
    ES,
    ET,
    AN,
    CS,
    NSM,
    BN,
    B,
    S,
    WS,
    ON,
}
