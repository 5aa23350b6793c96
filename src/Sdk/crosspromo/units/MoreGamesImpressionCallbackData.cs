namespace Quarnel.CrossPromo;

/// <summary>The data of the more-games page's "impression" event: the products it displayed.</summary>
[Serializable]
public class MoreGamesImpressionCallbackData
{
    public string? type;
    public List<string>? platformIds;
}
