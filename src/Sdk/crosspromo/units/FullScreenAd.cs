using System.Collections;

namespace Quarnel.CrossPromo;

/// <summary>
/// What the interstitial and the rewarded ad share: a full-screen page of the plug-in promoting one
/// app. A show never fails towards its caller: a native failure is answered with
/// <see cref="ShowFailed"/> at the end of the frame. The plug-in's events reach it through its unit's
/// controller; once the plug-in reports it hidden, <see cref="Hidden"/> comes a frame later and the ad
/// is spent.
/// </summary>
public abstract class FullScreenAd : IAd
{
    bool isDestroyed;
    bool impressionTracked;
    readonly string kind;
    readonly AdUnit unit;
    readonly string identifier;
    readonly string localHostAssetUrl;
    readonly string localContentAssetUrl;
    readonly DisplayedAdInfo currentlyDisplayedAdInfo;

    /// <param name="kind">The unit's name in log lines ("interstitial", "rewarded").</param>
    protected FullScreenAd(string kind, AdUnit unit, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo adInfo)
    {
        this.kind = kind;
        this.unit = unit;
        this.identifier = identifier;
        this.localHostAssetUrl = localHostAssetUrl;
        this.localContentAssetUrl = localContentAssetUrl;
        currentlyDisplayedAdInfo = adInfo;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>The ad's id towards the plug-in.</summary>
    public string Identifier => identifier;

    internal bool IsDestroyed => isDestroyed;

    internal DisplayedAdInfo AdInfo => currentlyDisplayedAdInfo;

    /// <summary>Opens the plug-in's page of this kind and hangs the unit's event listener on it.</summary>
    protected abstract void ShowNative(string id, string hostAssetUrl, string content);

    /// <summary>Raised a frame after the plug-in's close, just before <see cref="Hidden"/>.</summary>
    protected virtual void OnHiding(bool grantReward) { }

    public void Show()
    {
        try
        {
            if (!CanBeUsed())
            {
                Exceptions.Throw(new InvalidOperationException(AdTexts.Disposed));
                return;
            }
        }
        catch (Exception e)
        {
            FullScreenShow.ReportUnhandled(kind, identifier, e);
            return;
        }

        var content = FullScreenShow.DisplayContent(localContentAssetUrl);
        Log.Info("[CP] Show " + kind + " with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        try
        {
            ShowNative(identifier, localHostAssetUrl, content);
        }
        catch (Exception e)
        {
            // the mechanism that owns the ad waits for an answer: it gets one, though not inside this call
            FullScreenShow.ReportUnhandled(kind, identifier, e);
            FullScreenShow.AtEndOfFrame(() => ShowFailed?.Invoke());
        }
    }

    public void Click() => _ = ClickRoutine();

    /// <summary>Hidden a frame from now (without reward); the plug-in's view is not touched.</summary>
    public void Hide() => HideAfterFrame(false);

    public void Destroy() => isDestroyed = true;

    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        Core.GetService<CrossPromoService>()?.ExecuteImpression(unit, currentlyDisplayedAdInfo, doAdvanceQueue: true);
    }

    internal void OnAdExecuted(bool success)
    {
        if (success)
        {
            Impress();
            Shown?.Invoke();
        }
        else
        {
            ShowFailed?.Invoke();
        }
    }

    protected void HideAfterFrame(bool grantReward) => FullScreenShow.Start(HideDelayed(grantReward));

    bool CanBeUsed() => !isDestroyed;

    IEnumerator HideDelayed(bool grantReward)
    {
        yield return null;
        // spent before anyone hears of the close, so no listener can show it again
        isDestroyed = true;
        OnHiding(grantReward);
        Hidden?.Invoke();
    }

    async Task ClickRoutine()
    {
        try
        {
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            var clicked = await service.ExecuteClickAsync(unit, currentlyDisplayedAdInfo);
            currentlyDisplayedAdInfo.alreadyClicked = clicked;
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("[CP] Exception during click.\n" + e);
        }
    }
}
