namespace Platform.Mediation;

/// <summary>
/// The strip the bottom banner takes across the screen, in canvas units of the 1080 x 1920 layout.
/// Screens keep their controls above it, so a shown banner never covers what the player touches.
/// </summary>
public static class BannerArea
{
    public const float Height = 150f;
}
