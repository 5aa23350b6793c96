namespace Quarnel.CrossPromo;

/// <summary>A more-games page with where each of its products leads and what each reports; a source may send it, nothing here reads it.</summary>
[Serializable]
public class MoreGamesClickInfos
{
    public string? htmlUrl;
    public Dictionary<string, CrossPromoClickTarget>? clickTargets;
    public Dictionary<string, CrossPromoAnalytics>? analytics;
}
