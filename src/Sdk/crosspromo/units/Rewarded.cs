using Platform.CrossPromotion;

namespace Quarnel.CrossPromo;

/// <summary>
/// A cross-promotion rewarded ad, the interstitial's twin: when the plug-in reports the page closed it
/// says whether the reward was earned, and a frame later <see cref="GrantReward"/> holds that flag
/// before <see cref="HiddenWithResult"/> and <see cref="FullScreenAd.Hidden"/> are raised.
/// </summary>
public class Rewarded(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo adInfo)
    : FullScreenAd("rewarded", AdUnit.Rewarded, identifier, localHostAssetUrl, localContentAssetUrl, adInfo)
{
    /// <summary>Raised just before <see cref="FullScreenAd.Hidden"/>, with the grant flag.</summary>
    public event Action<bool>? HiddenWithResult;

    /// <summary>Whether the last hide granted the reward; false until then.</summary>
    public bool GrantReward { get; private set; }

    public void HideWithResult(bool grantReward) => HideAfterFrame(grantReward);

    protected override void ShowNative(string id, string hostAssetUrl, string content)
    {
        WebViewRewarded.ShowRewarded(id, hostAssetUrl, content);
        WebViewRewarded.SetAdEventListener(new AndroidCallbackHandler(RewardedController.HandleAdEvent));
    }

    protected override void OnHiding(bool grantReward)
    {
        GrantReward = grantReward;
        HiddenWithResult?.Invoke(grantReward);
    }
}
