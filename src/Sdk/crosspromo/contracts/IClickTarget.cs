namespace Quarnel.CrossPromo;

/// <summary>Handles a click on an ad: its tracking and the store it opens.</summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo);
}
