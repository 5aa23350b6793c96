namespace Quarnel.CrossPromo;

/// <summary>The web views' flag texts: "True" or "False" in any letter case, blanks around ignored.</summary>
static class BooleanText
{
    public static bool TryParse(string? text, out bool value) => bool.TryParse(text?.Trim(), out value);

    /// <summary>True only for a true text; anything unreadable counts as false.</summary>
    public static bool IsTrue(string? text) => TryParse(text, out var value) && value;
}
