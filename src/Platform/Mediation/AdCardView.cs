namespace Platform.Mediation;

/// <summary>Draws an <see cref="AdCard"/> on screen; filled in once the UI toolkit is there.</summary>
internal static class AdCardView
{
    public static void Attach(AdCard card) { _ = card; }
}
