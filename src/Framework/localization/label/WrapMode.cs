namespace Quarnel.Localization.Internal;

/// <summary>Whether a label's lines may be re-wrapped to fit.</summary>
public enum WrapMode
{
    NotAllowed = 0,
    Allowed = 1,
}
