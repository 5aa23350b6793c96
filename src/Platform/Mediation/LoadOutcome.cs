namespace Platform.Mediation;

/// <summary>How the simulated ad networks answer a load.</summary>
public enum LoadOutcome
{
    /// <summary>An ad arrives.</summary>
    Fill,
    /// <summary>No network has an ad: the load fails.</summary>
    NoFill,
    /// <summary>No answer until the test releases it (a network that hangs).</summary>
    Hold,
}
