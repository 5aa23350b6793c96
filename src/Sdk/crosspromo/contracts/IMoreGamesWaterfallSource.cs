namespace Quarnel.CrossPromo;

/// <summary>A source that also feeds the more-games page.</summary>
public interface IMoreGamesWaterfallSource
{
    void AttachMoreGamesController(IMoreGamesController controller);
}
