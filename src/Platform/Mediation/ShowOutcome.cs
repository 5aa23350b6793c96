namespace Platform.Mediation;

/// <summary>What happens once a full-screen ad is asked to show.</summary>
public enum ShowOutcome
{
    /// <summary>The card waits for the player: the countdown runs and the player presses close.</summary>
    ByPlayer,
    /// <summary>The player sits through the countdown, then closes (a rewarded video pays its reward).</summary>
    Watched,
    /// <summary>The player closes as soon as the card lets them (a rewarded video pays nothing).</summary>
    ClosedEarly,
    /// <summary>The ad cannot be shown: no card, a show-failed callback.</summary>
    Failed,
}
