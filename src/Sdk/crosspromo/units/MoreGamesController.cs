namespace Quarnel.CrossPromo;

/// <summary>The more-games page's queues and products; it hands out no page yet.</summary>
public class MoreGamesController : AdUnitControllerBase, IMoreGamesController
{
    public override AdUnit SupportedAdUnit => AdUnit.MoreGames;

    public void SetMoreGamesData(string contentUrl, Dictionary<string, DisplayedAdInfo> adInfos)
    {
    }
}
