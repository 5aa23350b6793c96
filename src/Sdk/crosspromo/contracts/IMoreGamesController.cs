namespace Quarnel.CrossPromo;

/// <summary>Takes the more-games page's address and its products, by product id.</summary>
public interface IMoreGamesController
{
    void SetMoreGamesData(string contentUrl, Dictionary<string, DisplayedAdInfo> adInfos);
}
