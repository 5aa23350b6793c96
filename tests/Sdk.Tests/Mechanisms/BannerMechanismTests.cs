/*
 * Drives the banner strip through Zovrek on an AdsHost and reads what was shown from one journal
 * that both fakes write: "M" for the mediation, "CP" for the maker's own. Time passes by stepping
 * the host, so a turn's length is checked by looking just before and just after it should end.
 * Full-screen ads are ended by raising the fakes' events, after which the strip should fill again.
 * Serve, StartAds and ShowBanner come in that order, because a banner asked for before ads start
 * is ignored.
 */
using System.Globalization;
using Quarnel.CrossPromo;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mechanisms;

/// <summary>The bottom strip over stepped real time: its turns, their length, the held banner of the maker's own, and the strip around full-screen ads.</summary>
public sealed class BannerMechanismTests
{
    /// <summary>
    /// A null interval leaves the key out of the list, which is a different case from writing "0".
    /// </summary>
    static AdsHost Started(string? interval, string refresh)
    {
        var keys = new List<(string, object)> { ("BannerRefreshTime", refresh) };
        if (interval is not null) keys.Add(("PruvoBannerInterval", interval));
        var h = new AdsHost([.. keys]);
        h.CrossPromo.Serve(AdUnit.Banner);
        h.StartAds();
        return h;
    }

    [Theory]
    [InlineData(null, "2.5", null, 2.5, "M")]       // no rotation: the provider refreshes its own banner
    [InlineData("0", "2.5", null, 2.5, "M")]
    [InlineData("1", "2.5", null, 2.5, "CP CP CP CP")]
    [InlineData("3", "2.5", null, 2.5, "CP M M CP")]
    [InlineData("-1", "2.5", null, 2.5, "M M M M")]
    [InlineData("-1", "", null, 20.0, "M M M M")]
    [InlineData("-1", "0", null, 20.0, "M M M M")]
    [InlineData("-1", "x", null, 20.0, "M M M M")]   // with a warning; the period stays
    [InlineData("-1", "2.5", "de-DE", 2.5, "M M M M")]
    public void Each_turn_lasts_the_refresh_period_and_the_interval_picks_whose_it_is(string? interval, string refresh, string? culture, double period, string expected)
    {
        var old = CultureInfo.CurrentCulture;
        // In German the dot groups digits, so a culture-bound parse would read "2.5" as 25 and the
        // turns would come far too late.
        if (culture is not null) CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var h = Started(interval, refresh);
            Zovrek.ShowBanner();
            // Stops just short of the fourth turn. With a period of 2.5 that is 7.3 s, when turns
            // have begun at 0, 2.5 and 5 s.
            h.Seconds(period * 3 - 0.2);
            int turns = expected.Split(' ').Length;
            // Without rotation there is one entry however long the test runs, hence the minimum.
            Assert.Equal(Math.Min(turns, 3), h.Journal.Count);
            // Crosses the boundary: 7.7 s is past the turn due at 7.5 s, so the full pattern is
            // now in the journal.
            h.Seconds(0.4);
            Assert.Equal(expected, string.Join(" ", h.Journal));
            Assert.True(BannerMechanism.BannerOnScreen);
            Assert.Equal(refresh == "x", h.Sdk.Logged("pruvo banner time refresh parse error: ", LogLevel.Warning));
            if (interval == "1") Assert.True(h.Provider.Count("HideBanner") >= 4); // the mediation banner stays away
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_held_banner_comes_back_until_it_is_destroyed_or_fails_then_a_new_one_is_asked_for()
    {
        using var h = Started("1", "20");
        var strip = AdsHost.Banner;
        // Plays the start and end of a full-screen ad with no ad involved, which brings on the
        // next turn without waiting out the 20 s.
        void NextTurn()
        {
            strip.FullscreenAdShowed();
            strip.AfterFullscreenAd();
        }

        Zovrek.ShowBanner();
        var first = h.CrossPromo.Last(AdUnit.Banner);
        h.Seconds(5);
        NextTurn(); // shown for 5 s of its 20: kept and shown again
        Assert.Equal((1, 2, false), (h.CrossPromo.Count(AdUnit.Banner), first.Shows, first.Destroyed));

        // Marks the ad destroyed without raising an event, so the strip learns of it only when the
        // next Show throws.
        first.Override(); // another banner took the native view
        NextTurn();
        Assert.True(h.Sdk.Logged("the held cross-promotion banner can no longer be shown", LogLevel.Warning));
        Assert.True(BannerMechanism.BannerOnScreen); // an empty turn
        NextTurn();
        var second = h.CrossPromo.Last(AdUnit.Banner);
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Shows);

        // After a failed show the banner is not tried again: its Shows stays at 1 and the next
        // turn requests a third.
        second.RaiseShowFailed();
        NextTurn();
        var third = h.CrossPromo.Last(AdUnit.Banner);
        Assert.NotSame(second, third);
        Assert.Equal((1, 3), (second.Shows, h.CrossPromo.Count(AdUnit.Banner)));
        Assert.Equal(1, third.Shows);

        // shown past its period, a banner is destroyed at the turn's end and the next turn has a new one
        h.Seconds(20.5);
        Assert.True(third.Destroyed);
        Assert.Equal(4, h.CrossPromo.Count(AdUnit.Banner));
    }

    [Fact]
    public void A_banner_asked_before_ads_start_is_ignored_and_one_asked_before_the_provider_comes_with_it()
    {
        using var h = new AdsHost(("PruvoBannerInterval", "0"));
        h.CrossPromo.Serve(AdUnit.Banner);
        Zovrek.ShowBanner();
        h.Step();
        Assert.Empty(h.Provider.Calls);
        Assert.Equal(0, h.CrossPromo.Count(AdUnit.Banner));

        h.StartAds();
        var strip = AdsHost.Banner;
        strip.AdsProvider = null; // ads have started, the provider is not there yet
        Zovrek.ShowBanner();
        // Long enough to show that the request stays pending, with no provider to take it.
        h.Seconds(3);
        Assert.Equal(0, h.Provider.Count("ShowBanner"));
        strip.AdsProvider = h.Provider;
        float arrived = Time.RealtimeSinceStartup;
        Assert.True(h.Sdk.RunUntil(() => h.Provider.Count("ShowBanner") == 1));
        // The waiting request may notice the provider up to about a second late; the remainder
        // allows for frame time.
        Assert.True(Time.RealtimeSinceStartup - arrived <= 1.02f);
        h.Seconds(60);
        Assert.Equal(1, h.Provider.Count("ShowBanner")); // no rotation started on that path
    }

    [Theory]
    [InlineData("interstitial closes")]
    [InlineData("interstitial fails")]
    [InlineData("video pays")]
    [InlineData("video is cancelled")]
    [InlineData("video fails")]
    public void The_strip_is_empty_while_a_full_screen_ad_is_up_and_comes_back_when_it_ends(string end)
    {
        // Interval "0" means no rotation, so a second ShowBanner can come only from the ad ending.
        using var h = Started("0", "20");
        h.Provider.InterstitialReady = h.Provider.VideoReady = true;
        Zovrek.ShowBanner();
        Assert.True(BannerMechanism.BannerOnScreen);

        if (end.StartsWith("interstitial", StringComparison.Ordinal)) Zovrek.ShowInterstitial("I_COLLECT");
        else Zovrek.ShowRewarded("RV_COLLECT_X3");
        Assert.False(BannerMechanism.BannerOnScreen);
        Zovrek.ShowBanner(); // asked again while the ad is up: nothing
        Assert.Equal(1, h.Provider.Count("ShowBanner"));

        Action finish = end switch
        {
            "interstitial closes" => h.Provider.Close,
            "interstitial fails" => h.Provider.Fail,
            "video pays" => h.Provider.VideoSuccess,
            "video is cancelled" => h.Provider.VideoCancel,
            _ => () => h.Provider.VideoFail("RV_COLLECT_X3"),
        };
        finish();
        // Checked with no frame stepped in between: the strip is refilled inside the provider's
        // event.
        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.Equal(2, h.Provider.Count("ShowBanner"));
    }

    [Fact]
    public void One_of_the_maker_s_own_interstitials_hides_the_banner_and_brings_it_back_when_it_closes()
    {
        using var h = Started("0", "20");
        // The new list replaces the old one, so the banner key is repeated. Interval "1" gives
        // each interstitial show to the maker's own ads, and Configure below makes the mechanism
        // read it.
        h.Write(("PruvoBannerInterval", "0"), ("PruvoInterstitialInterval", "1"), ("CpInterstitialPossibleFirst", "TRUE"));
        h.CrossPromo.Serve(AdUnit.Interstitial);
        h.Configure();
        int closed = 0, shown = 0;
        Zovrek.InterstitialCloseEvent += () => closed++;
        Zovrek.InterstitialDisplayEvent += () => shown++;
        Zovrek.ShowBanner();

        Zovrek.ShowInterstitial("I_COLLECT");
        var ad = h.CrossPromo.Last(AdUnit.Interstitial);
        Assert.Equal(1, ad.Shows);
        ad.RaiseShown();
        Assert.Equal(1, shown);
        Assert.False(BannerMechanism.BannerOnScreen);
        ad.RaiseHidden();
        // The close is reported at the end of the frame, not inside the ad's own event, so one
        // step is needed.
        h.Step();
        Assert.Equal(1, closed);
        Assert.True(BannerMechanism.BannerOnScreen);
        // Mediation banner, own interstitial, then the mediation banner again.
        Assert.Equal(["M", "CP", "M"], h.Journal);
    }
}
