namespace Platform.Browser;

/// <summary>What a scripted player does on the next browser card.</summary>
public enum BrowserStep
{
    /// <summary>Presses "Continue".</summary>
    Continue,
    /// <summary>Presses "Back to the game".</summary>
    Cancel,
    /// <summary>Leaves the card up until someone presses a button.</summary>
    Hold,
}
