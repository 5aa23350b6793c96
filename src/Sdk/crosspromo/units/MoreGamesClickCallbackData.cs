namespace Quarnel.CrossPromo;

/// <summary>The data of the more-games page's "click" event: the tapped product.</summary>
[Serializable]
public class MoreGamesClickCallbackData
{
    public string? type;
    public string? platformId;
}
