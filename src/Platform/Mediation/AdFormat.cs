namespace Platform.Mediation;

/// <summary>The kinds of ad the mediation serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
