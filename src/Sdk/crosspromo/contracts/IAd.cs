namespace Quarnel.CrossPromo;

/// <summary>A cross-promotion ad handed out by a unit's controller. Subscribe to its events before <see cref="Show"/>.</summary>
public interface IAd
{
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    event Action? Clicked;

    void Show();

    void Click();

    void Hide();

    /// <summary>Ends the ad; a destroyed ad refuses further use.</summary>
    void Destroy();

    /// <summary>Reports the ad's impression through the service.</summary>
    void Impress();
}
