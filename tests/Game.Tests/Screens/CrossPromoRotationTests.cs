/*
 * Plays level 1 with the maker's own ads in rotation and checks that they replace the mediation's
 * banner, interstitial and rewarded video. Both tests pass the remote values and a beforeStart
 * callback to WonLevel; the callback fills the local fake, so it can be read once the constructor
 * has returned. The test then acts as the ad itself, raising shown, hidden or a result, and
 * follows the effect through the Ads state, the coins and the screen. The journals of the
 * mediation and the web views tell which side served the ad.
 */
using Platform.CrossPromotion;
using Platform.RemoteConfig;
using Quarnel.CrossPromo;
using Vaskor.Mirelund;

namespace Game.Tests.Screens;

/// <summary>The maker's own ads taking their turns in the game: remote values turn the rotation on, the fake serves them.</summary>
public class CrossPromoRotationTests
{
    /// <summary>
    /// Static and shared by both tests, so a case that needs other values should build its own
    /// dictionary instead of editing this one.
    /// </summary>
    static readonly Dictionary<string, string> Rotation = new()
    {
        ["PruvoBannerInterval"] = "1",
        ["PruvoInterstitialInterval"] = "1",
        ["CpInterstitialPossibleFirst"] = "TRUE",
        ["PruvoRewardedInterval"] = "1",
        ["CpRewardedPossibleFirst"] = "TRUE",
    };

    static Button CollectButton(UILevelComplete s) => s.Skip_Button!.GetComponent<Button>()!;

    [Fact]
    public void Level_one_s_collect_shows_one_of_the_maker_s_interstitials_with_the_banner_gone_until_it_closes()
    {
        CrossPromoFake? fake = null;
        using var won = new WonLevel(1, _ => RemoteConfigStandIn.Shared.Script.Values = Rotation,
            beforeStart: () => fake = CrossPromoFake.Serve(AdUnit.Banner, AdUnit.Interstitial));
        var f = won.Fixture;
        Assert.True(f.RunToControl());
        Assert.True(f.Game.RunUntil(() => Zovrek.InitializationComplete && AdsHostReady()));
        Ads.ShowBanner();
        var banner = fake!.Last(AdUnit.Banner)!;
        Assert.Equal(1, banner.Shows);
        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.False(won.Sdk.IsBannerVisible); // the mediation's banner stays away on the maker's turn

        // Sixty here also makes the reset to zero after the close visible.
        Ads.timeFromLastInterstitial = 60;
        var screen = won.PlayToCollect();
        // Taken before the click, so the final count measures the one return of the banner and not
        // its earlier showings.
        int closed = 0, bannerShows = BannerShows(fake);
        Zovrek.InterstitialCloseEvent += () => closed++;
        f.Click(CollectButton(screen));
        var interstitial = fake.Last(AdUnit.Interstitial)!;
        Assert.Equal(1, interstitial.Shows);
        Assert.Equal(0, won.Sdk.Journal.Count("ShowInterstitial"));
        Assert.False(BannerMechanism.BannerOnScreen); // the strip is empty while it is up

        interstitial.RaiseShown();
        Assert.True(Ads.IsWatchingAd);
        interstitial.RaiseHidden();
        Assert.True(f.Game.RunUntil(() => closed == 1));
        Assert.True(interstitial.Destroyed);
        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.Equal(bannerShows + 1, BannerShows(fake)); // back once, after the close
        Assert.Equal((0, 0), (Ads.timeFromLastInterstitial, Ads.interstitialChances)); // the close resets the pacing
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collect_x3_through_one_of_the_maker_s_videos_triples_only_when_it_grants(bool granted)
    {
        CrossPromoFake? fake = null;
        using var won = new WonLevel(1, _ => RemoteConfigStandIn.Shared.Script.Values = Rotation,
            beforeStart: () => fake = CrossPromoFake.Serve(AdUnit.Rewarded));
        var f = won.Fixture;
        var screen = won.PlayToCollect();
        int ts = screen.TS;
        Assert.True(f.Game.RunUntil(() => screen.RVButton!.Interactable));
        var before = f.Manager;
        // Coins and shows are compared with these starting values, because the level itself may
        // already have paid picked-up coins.
        int picked = Settings.GetInt("Coin", 0), shows = WebViews.Shared.Journal.Count("ShowRewarded");

        screen.OnClickCollectx3();
        var video = fake!.Videos.Last();
        Assert.Equal(shows + 1, WebViews.Shared.Journal.Count("ShowRewarded"));
        Assert.Equal(0, won.Sdk.Journal.Count("ShowRewardedVideo"));
        video.HideWithResult(granted);
        if (granted)
        {
            Assert.True(won.ContinuePastUnlockProgress());
            Assert.True(won.RunToNextScene(before));
            // With 50 coins before and a score of 200 this expects 650. The default of -1 makes a
            // missing key fail.
            Assert.Equal(picked + 3 * ts, Settings.GetInt("Coin", -1));
            return;
        }
        // Thirty steps leave time for a late payout or scene change to show itself.
        f.Steps(30);
        Assert.Equal(picked, Settings.GetInt("Coin", 0));
        Assert.True(screen.isVisible);
        Assert.NotSame(video, fake.Videos.Last()); // a new one waits for the next try
    }

    /// <summary>
    /// Sums over all banners handed out, so a return counts whether the old banner is shown again
    /// or a new one is.
    /// </summary>
    static int BannerShows(CrossPromoFake fake) => fake.Handed.Where(a => a.Unit == AdUnit.Banner).Sum(a => a.Shows);

    static bool AdsHostReady() => Zovrek.Instance?.adsProvider is not null && BannerMechanism.Instance is not null;
}
