using Quarnel.CrossPromo.InteractiveIconsUI;

namespace Quarnel.CrossPromo.InteractiveIcons;

/// <summary>
/// A promoted app's picture for the game's own screens: <see cref="Show"/> loads it from its file,
/// the first time it is seen counts its impression, a tap runs the click handling. Destroying it
/// frees the app for another icon.
/// </summary>
public class InteractiveIcon : IAd
{
    public readonly string id;
    public readonly string asset;
    public DisplayedAdInfo adInfo;
    IconDisplay? iconDisplay;
    bool impressionTracked;
    readonly InteractiveIconsController controller;

    public InteractiveIcon(string identifier, string assetUrl, DisplayedAdInfo adInfo, InteractiveIconsController controller)
    {
        id = identifier;
        asset = assetUrl;
        this.adInfo = adInfo;
        this.controller = controller;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>The picture is loaded and the icon counts as shown.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Destroyed; nothing checks it, a destroyed icon can still be shown again.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>The loader of the latest <see cref="Show"/>.</summary>
    public IconDisplay? Display => iconDisplay;

    public Texture? Tex
    {
        get
        {
            if (iconDisplay is null)
            {
                Log.Warning("Texture is not available before Show.");
                return null;
            }

            return iconDisplay.Tex;
        }
    }

    public bool IsReady => Tex is not null;

    /// <summary>Loads the picture again (a new loader replaces the last one).</summary>
    public void Show() => iconDisplay = new IconDisplay(Core.BehaviourHost, id, asset, OnIconDisplayed);

    /// <summary>Tracks the click and opens the store or the app; returns at once.</summary>
    public void Click() => _ = ClickTask();

    async Task ClickTask()
    {
        try
        {
            Log.InfoFormat("CP Interactive icon {0} has been clicked.", id);
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            adInfo.alreadyClicked = await service.ExecuteClickAsync(AdUnit.InteractiveIcon, adInfo);
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    public void Hide()
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        Hidden?.Invoke();
    }

    public void Destroy()
    {
        IsVisible = false;
        IsUnloaded = true;
        if (Tex is not null)
            iconDisplay!.Release();
        controller.OnAdUnloaded(id);
    }

    /// <summary>Counts the impression once, however often the icon is shown.</summary>
    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        Core.GetService<CrossPromoService>()?.ExecuteImpression(AdUnit.InteractiveIcon, adInfo, doAdvanceQueue: false);
    }

    void OnIconDisplayed(bool success)
    {
        if (success)
        {
            IsVisible = true;
            Impress();
            Shown?.Invoke();
        }
        else
        {
            IsVisible = false;
            ShowFailed?.Invoke();
        }
    }
}
