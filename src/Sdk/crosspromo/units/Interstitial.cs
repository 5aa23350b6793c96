using System.Collections;
using Platform.CrossPromotion;

namespace Quarnel.CrossPromo;

/// <summary>
/// A cross-promotion interstitial: a full-screen page of the plug-in promoting one app. A show never
/// fails towards its caller: a native failure is answered with <see cref="ShowFailed"/> at the end of
/// the frame. The plug-in's events reach it through <see cref="InterstitialController"/>; once the
/// plug-in reports it hidden, <see cref="Hidden"/> comes a frame later and the ad is spent.
/// </summary>
public class Interstitial : IAd
{
    bool isDestroyed;
    bool impressionTracked;
    readonly string identifier;
    readonly string localHostAssetUrl;
    readonly string localContentAssetUrl;
    readonly DisplayedAdInfo currentlyDisplayedAdInfo;

    public Interstitial(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo adInfo)
    {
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
            FullScreenShow.ReportUnhandled("interstitial", identifier, e);
            return;
        }

        var content = FullScreenShow.DisplayContent(localContentAssetUrl);
        Log.Info("[CP] Show interstitial with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        try
        {
            WebViewInterstitial.ShowInterstitial(identifier, localHostAssetUrl, content);
            WebViewInterstitial.SetAdEventListener(new AndroidCallbackHandler(InterstitialController.HandleAdEvent));
        }
        catch (Exception e)
        {
            // the mechanism that owns the ad waits for an answer: it gets one, though not inside this call
            FullScreenShow.ReportUnhandled("interstitial", identifier, e);
            FullScreenShow.AtEndOfFrame(() => ShowFailed?.Invoke());
        }
    }

    public void Click() => _ = ClickRoutine();

    /// <summary>Hidden a frame from now; the plug-in's view is not touched.</summary>
    public void Hide() => FullScreenShow.Start(HideDelayed());

    public void Destroy() => isDestroyed = true;

    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        Core.GetService<CrossPromoService>()?.ExecuteImpression(AdUnit.Interstitial, currentlyDisplayedAdInfo, doAdvanceQueue: true);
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

    IEnumerator HideDelayed()
    {
        yield return null;
        Hidden?.Invoke();
        isDestroyed = true;
    }

    async Task ClickRoutine()
    {
        try
        {
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            var clicked = await service.ExecuteClickAsync(AdUnit.Interstitial, currentlyDisplayedAdInfo);
            Clicked?.Invoke();
            currentlyDisplayedAdInfo.alreadyClicked = clicked;
        }
        catch (Exception e)
        {
            Log.Error("[CP] Exception during click.\n" + e);
        }
    }
}
