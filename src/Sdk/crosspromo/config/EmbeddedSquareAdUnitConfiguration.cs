namespace Quarnel.CrossPromo;

/// <summary>The embedded square fetches two creatives ahead and, by default, moves on to the next video when tapped.</summary>
[Serializable]
public class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;

    /// <summary>Seconds before the next video.</summary>
    public float nextVideoDelay = 0.5f;

    public EmbeddedSquareAdUnitConfiguration() => adsDownloadedInAdvance = 2;
}
