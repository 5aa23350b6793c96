/*
 * Calls the static Zovrek operations as the game does and reads the effect in the fake provider's
 * calls, the log, the settings and the device journal. The guard table puts a running AdsHost into
 * one state, clears what the set-up recorded, and lets Reached run one operation and say whether
 * it got through. The other ads tests follow state over time: the no-ads switch across Reset and
 * StartZovrek, and the banner while a more-games page is up. The operations are static and the
 * live object is found through AdsHost.Live, so each test creates its host first.
 */
using Platform.Device;
using Quarnel.CrossPromo;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mechanisms;

/// <summary>The SDK's public operations: their guards, the no-ads switch, more games and the device's settings screen.</summary>
public sealed class ZovrekApiTests
{
    const string Warning = Zovrek.UndefinedConsentMessage;

    /// <summary>Runs the operation and says whether it reached the ads below.</summary>
    static bool Reached(string operation, FakeProvider p)
    {
        // Needed by HideBanner alone, which counts as reached when the provider gets any new call.
        // The other provider checks expect a count of exactly one, so the caller must clear the
        // provider's calls first.
        int before = p.Calls.Count;
        switch (operation)
        {
            case "ShowRewarded": Zovrek.ShowRewarded("RV_REVIVE"); return p.Count("ShowVideo") == 1;
            case "ShowInterstitial": Zovrek.ShowInterstitial("I_COLLECT"); return p.Count("ShowAdWithLocation") == 1;
            case "ShowBanner": Zovrek.ShowBanner(); return p.Count("ShowBanner") == 1;
            case "HideBanner": Zovrek.HideBanner(); return p.Calls.Count > before;
            // The two readiness questions have no call to look for; their own answer is the
            // result, so the provider must be ready for true to be possible.
            case "IsInterstitialReady": return Zovrek.IsInterstitialReady("I_COLLECT");
            case "IsRewardedReady": return Zovrek.IsRewardedReady("RV_REVIVE", false);
            case "StartCachingInterstitial": Zovrek.StartCachingInterstitial(); return p.Count("StartCachingInterstitial") == 1;
            // A misspelt operation in a data row stops the test here instead of passing as "not
            // reached".
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [InlineData("ShowRewarded", "", true, 0)]
    [InlineData("ShowRewarded", "no ads", true, 0)]          // the player asked for it
    [InlineData("ShowRewarded", "destroyed", false, 0)]
    [InlineData("ShowRewarded", "consent unknown", true, 1)]
    [InlineData("ShowInterstitial", "", true, 0)]
    [InlineData("ShowInterstitial", "no ads", false, 0)]
    [InlineData("ShowInterstitial", "destroyed", false, 0)]
    [InlineData("ShowInterstitial", "consent unknown", true, 1)]
    [InlineData("ShowBanner", "no ads", false, 0)]
    [InlineData("ShowBanner", "destroyed", false, 0)]
    [InlineData("ShowBanner", "consent unknown", true, 1)]
    [InlineData("HideBanner", "", true, 0)]
    [InlineData("HideBanner", "no ads", false, 0)]          // a banner on screen stays
    [InlineData("HideBanner", "destroyed", false, 0)]
    [InlineData("HideBanner", "consent unknown", true, 0)]   // no consent check
    [InlineData("IsInterstitialReady", "no ads", true, 0)]   // readiness does not ask the switch
    [InlineData("IsInterstitialReady", "destroyed", false, 0)]
    [InlineData("IsInterstitialReady", "consent unknown", true, 1)]
    [InlineData("IsRewardedReady", "destroyed", false, 0)]
    [InlineData("IsRewardedReady", "consent unknown", true, 1)]
    [InlineData("StartCachingInterstitial", "", true, 0)]
    [InlineData("StartCachingInterstitial", "no ads", false, 0)]
    [InlineData("StartCachingInterstitial", "consent unknown", true, 0)]
    public void Each_operation_has_its_guards(string operation, string state, bool reached, int warnings)
    {
        // Unknown consent is not set by a call; it comes from starting the host with another set
        // of services.
        var services = state == "consent unknown" ? SdkHost.Adapters : null;
        using var h = new AdsHost(services, startAds: true, ("PruvoBannerInterval", "0"));
        // Both formats are ready, so a false answer or a missing show can only come from a guard.
        h.Provider.InterstitialReady = h.Provider.VideoReady = true;
        // A banner has to be up before hiding it means anything. It is shown before the state
        // changes, since the guards would refuse it afterwards.
        if (operation == "HideBanner") Zovrek.ShowBanner();
        switch (state)
        {
            case "no ads": Zovrek.DisableAds(false); break;
            case "destroyed":
                GameObject.Destroy(AdsHost.Live.GameObject);
                // Destroy takes effect at the end of the frame, so a frame must pass before the
                // object counts as gone.
                h.Step();
                break;
        }
        // Drops the calls made by the set-up, such as the ShowBanner above, which would otherwise
        // spoil the counts.
        h.Provider.Calls.Clear();
        h.Sdk.Log.Clear();

        Assert.Equal(reached, Reached(operation, h.Provider));
        Assert.Equal(warnings, h.Sdk.Log.Lines.Count(l => l.Message == Warning));
    }

    [Fact]
    public void Ads_off_for_the_run_come_back_after_a_restart_and_ads_off_for_good_stay_off()
    {
        using (var h = new AdsHost(null, startAds: true))
        {
            h.Provider.InterstitialReady = true;
            Zovrek.DisableAds(false);
            Zovrek.ShowInterstitial("I_COLLECT");
            h.Step();
            Assert.Equal(0, h.Provider.Count("ShowAdWithLocation"));
            // The switch for this run leaves no trace in the settings, which is why the restart
            // below finds ads on again.
            Assert.Equal(0, Settings.GetInt(Zovrek.NoAdsKey, 0));

            // a restart of the SDK in the same installation
            Zovrek.Reset();
            h.Step();
            Zovrek.StartZovrek();
            Assert.False(AdsHost.Live.noAds);
            Zovrek.DisableAds(true);
            Assert.Equal(1, Settings.GetInt(Zovrek.NoAdsKey, 0));
            Zovrek.Reset();
            h.Step();
            Zovrek.StartZovrek();
            // A new live object starts with noAds false, as seen above, so true here must come
            // from the stored key.
            Assert.True(AdsHost.Live.noAds);
        }
    }

    [Fact]
    public void More_games_open_through_their_unit_and_the_banner_steps_aside_while_they_are_up()
    {
        // With this interval both banner shows go to the provider, and the last count relies on
        // that.
        using var h = new AdsHost(null, startAds: true, ("PruvoBannerInterval", "0"));
        Zovrek.ShowMoreGames(); // no page: nothing shows
        Assert.Null(AdsHost.Live.currentlyDisplayedMoreGames);

        h.CrossPromo.Serve(AdUnit.MoreGames);
        Zovrek.ShowBanner();
        Zovrek.ShowMoreGames();
        var page = h.CrossPromo.Last(AdUnit.MoreGames);
        Assert.Equal(1, page.Shows);
        page.RaiseShown();
        Assert.False(BannerMechanism.BannerOnScreen);
        page.RaiseHidden();
        Assert.True(BannerMechanism.BannerOnScreen);
        // One call from ShowBanner and one made by the SDK itself when the page was hidden.
        Assert.Equal(2, h.Provider.Count("ShowBanner"));
    }

    [Fact]
    public void The_wifi_settings_open_on_the_device_with_a_log_line()
    {
        using var h = new AdsHost();
        Zovrek.ShowWifiSettings();
        // The first argument of startActivity is the intent's action, here Android's own name for
        // the Wi-Fi settings screen.
        Assert.Equal("android.settings.WIFI_SETTINGS", DeviceStandIn.Shared.Journal.Last("startActivity")!.Arguments[0]);
        Assert.True(h.Sdk.Logged("Zovrek :: ShowWifiSettings"));
    }
}
