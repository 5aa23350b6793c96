using Platform.CrossPromotion;

namespace Quarnel.CrossPromo;

/// <summary>
/// A cross-promotion banner: a small page of the plug-in's banner view promoting one app. It can be
/// hidden and shown again; it gets at most one impression; a destroyed banner refuses to show. The
/// plug-in's events reach it through <see cref="BannerController"/>.
/// </summary>
public class Banner : IAd
{
    static readonly object NativeGate = new();
    static bool nativeInitialized;
    static AndroidCallbackHandler? callbackHandler;

    bool isDestroyed;
    readonly string identifier;
    readonly string localHostAssetUrl;
    readonly string localContentAssetUrl;
    bool impressionTracked;
    readonly DisplayedAdInfo currentlyDisplayedAdInfo;

    public Banner(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo adInfo)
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

    /// <summary>The banner's id towards the plug-in.</summary>
    public string Identifier => identifier;

    internal bool IsDestroyed => isDestroyed;

    internal DisplayedAdInfo AdInfo => currentlyDisplayedAdInfo;

    /// <summary>Shows the banner; a failing native call reaches the caller.</summary>
    public void Show()
    {
        if (!CanBeUsed())
        {
            Exceptions.Throw(new InvalidOperationException(AdTexts.Disposed));
            return;
        }

        // an address, not a bare path: a cache path with a blank, "#" or "%" must still load
        var content = Json.SerializeToString(new Dictionary<string, string> { [AdTexts.AssetPathKey] = LocalFileUri.From(localContentAssetUrl) });
        Log.Info("[CP] Show banner with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        EnsureNative();
        CorShowBannerWithData(identifier, localHostAssetUrl, content);
    }

    public void Click() => _ = ClickRoutine();

    public void Hide()
    {
        Log.Info("[CP] Hide banner");
        CorHideBanner();
        Hidden?.Invoke();
    }

    public void Destroy()
    {
        isDestroyed = true;
        CorUnloadBanner();
    }

    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        Core.GetService<CrossPromoService>()?.ExecuteImpression(AdUnit.Banner, currentlyDisplayedAdInfo, doAdvanceQueue: true);
    }

    internal void OnBannerExecuted(bool success)
    {
        if (success)
        {
            Impress();
            Shown?.Invoke();
            return;
        }

        ShowFailed?.Invoke();
        Destroy();
    }

    /// <summary>Marks the banner destroyed without unloading the native view (another banner took its place there).</summary>
    internal void DestroyInternal() => isDestroyed = true;

    bool CanBeUsed() => !isDestroyed;

    async Task ClickRoutine()
    {
        try
        {
            Log.InfoFormat("CP Banner has been clicked.", []);
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            var clicked = await service.ExecuteClickAsync(AdUnit.Banner, currentlyDisplayedAdInfo);
            currentlyDisplayedAdInfo.alreadyClicked = clicked;
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("[CP] Exception during click.\n" + e);
        }
    }

    /// <summary>The banner view is set up and its one listener registered once per process, at the first show.</summary>
    static void EnsureNative()
    {
        lock (NativeGate)
        {
            if (!nativeInitialized)
            {
                WebViewBanner.Initialize();
                nativeInitialized = true;
            }

            if (callbackHandler is null)
            {
                callbackHandler = new AndroidCallbackHandler(BannerController.HandleAdEvent);
                WebViewBanner.SetAdEventListener(callbackHandler);
            }
        }
    }

    /// <summary>Forgets the process's banner view set-up (tests start each run on a fresh plug-in).</summary>
    internal static void ResetProcessState()
    {
        lock (NativeGate)
        {
            nativeInitialized = false;
            callbackHandler = null;
        }
    }

    static void CorShowBannerWithData(string bannerId, string htmlContentPath, string displayContent) =>
        WebViewBanner.ShowBanner(bannerId, htmlContentPath, displayContent);

    static void CorHideBanner() => WebViewBanner.HideBanner();

    static void CorUnloadBanner() => WebViewBanner.UnloadBanner();
}
