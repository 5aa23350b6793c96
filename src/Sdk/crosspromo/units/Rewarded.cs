using System.Collections;
using Platform.CrossPromotion;

namespace Quarnel.CrossPromo;

/// <summary>
/// A cross-promotion rewarded ad, the interstitial's twin: when the plug-in reports the page closed it
/// says whether the reward was earned, and a frame later <see cref="GrantReward"/> holds that flag
/// before <see cref="HiddenWithResult"/> and <see cref="Hidden"/> are raised.
/// </summary>
public class Rewarded : IAd
{
    bool isDestroyed;
    bool impressionTracked;
    readonly string identifier;
    readonly string localHostAssetUrl;
    readonly string localContentAssetUrl;
    readonly DisplayedAdInfo currentlyDisplayedAdInfo;

    public Rewarded(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo adInfo)
    {
        this.identifier = identifier;
        this.localHostAssetUrl = localHostAssetUrl;
        this.localContentAssetUrl = localContentAssetUrl;
        currentlyDisplayedAdInfo = adInfo;
    }

    public event Action? Shown;

    public event Action? Hidden;

    /// <summary>Raised just before <see cref="Hidden"/>, with the grant flag.</summary>
    public event Action<bool>? HiddenWithResult;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>Whether the last hide granted the reward; false until then.</summary>
    public bool GrantReward { get; private set; }

    /// <summary>The ad's id towards the plug-in.</summary>
    public string Identifier => identifier;

    internal bool IsDestroyed => isDestroyed;

    internal DisplayedAdInfo AdInfo => currentlyDisplayedAdInfo;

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
            FullScreenShow.ReportUnhandled("rewarded", identifier, e);
            return;
        }

        var content = FullScreenShow.DisplayContent(localContentAssetUrl);
        Log.Info("[CP] Show rewarded with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        try
        {
            WebViewRewarded.ShowRewarded(identifier, localHostAssetUrl, content);
            WebViewRewarded.SetAdEventListener(new AndroidCallbackHandler(RewardedController.HandleAdEvent));
        }
        catch (Exception e)
        {
            // the mechanism that owns the ad waits for an answer: it gets one, though not inside this call
            FullScreenShow.ReportUnhandled("rewarded", identifier, e);
            FullScreenShow.AtEndOfFrame(() => ShowFailed?.Invoke());
        }
    }

    public void Click() => _ = ClickRoutine();

    /// <summary>Hidden without reward a frame from now; the plug-in's view is not touched.</summary>
    public void Hide() => HideWithResult(false);

    public void HideWithResult(bool grantReward) => FullScreenShow.Start(HideDelayed(grantReward));

    public void Destroy() => isDestroyed = true;

    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        Core.GetService<CrossPromoService>()?.ExecuteImpression(AdUnit.Rewarded, currentlyDisplayedAdInfo, doAdvanceQueue: true);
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

    bool CanBeUsed() => !isDestroyed;

    IEnumerator HideDelayed(bool grantReward)
    {
        yield return null;
        isDestroyed = true;
        GrantReward = grantReward;
        HiddenWithResult?.Invoke(grantReward);
        Hidden?.Invoke();
    }

    async Task ClickRoutine()
    {
        try
        {
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            var clicked = await service.ExecuteClickAsync(AdUnit.Rewarded, currentlyDisplayedAdInfo);
            currentlyDisplayedAdInfo.alreadyClicked = clicked;
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("[CP] Exception during click.\n" + e);
        }
    }
}
