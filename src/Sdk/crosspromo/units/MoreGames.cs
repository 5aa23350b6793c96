namespace Quarnel.CrossPromo;

/// <summary>
/// The more-games page as an ad: one object is handed out until the page is closed, when it is
/// spent; its events come from <see cref="MoreGamesController"/>. A spent object throws on show.
/// </summary>
public class MoreGames : IAd
{
    public MoreGames(string uid) => this.uid = uid;

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>The page's id towards the plug-in.</summary>
    public readonly string uid;

    internal bool isDestroyed;

    public void Show()
    {
        if (isDestroyed)
            throw new InvalidOperationException("Ad is already destroyed, cannot reuse");
        MoreGamesController.controller?.ShowMoreGames();
    }

    public void Click() => InvokeClick();

    public void Hide()
    {
    }

    public void Destroy() => isDestroyed = true;

    public void Impress()
    {
    }

    public void InvokeClick() => Clicked?.Invoke();

    public void InvokeHidden()
    {
        Log.InfoFormat("MoreGames invoking hidden {0}", uid);
        Hidden?.Invoke();
    }

    public void InvokeShown()
    {
        Log.InfoFormat("MoreGames invoking shown {0}", uid);
        Shown?.Invoke();
    }

    public void InvokeShowFailed()
    {
        Log.InfoFormat("MoreGames invoking show failed {0}", uid);
        ShowFailed?.Invoke();
    }
}
