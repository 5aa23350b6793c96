using System.Globalization;
using Quarnel.CrossPromo;

namespace Sdk.Tests.Mechanisms;

/// <summary>Which interstitial each show takes (the provider's, the maker's own, or none), what readiness says, and the events of the maker's own ads.</summary>
public sealed class InterstitialMechanismTests
{
    static (string Key, object Value)[] Keys(string interval, string max, string first, string check = "", string delay = "") =>
        [("PruvoInterstitialInterval", interval), ("PruvoInterstitialMaxNumber", max), ("CpInterstitialPossibleFirst", first),
         ("CpInterstitialAvailabilityCheck", check), ("CpInterstitialPreFillDelay", delay)];

    /// <summary>Shows one after another, each ended before the next: "M" mediated, "CP" the maker's own, "F" the fail event.</summary>
    static string Run(AdsHost h, int shows)
    {
        var m = AdsHost.Interstitials;
        m.InterstitialFailEvent += () => h.Journal.Add("F");
        for (int i = 0; i < shows; i++)
        {
            int before = h.Journal.Count, fails = h.Journal.Count(e => e == "F");
            m.ShowInterstitial("I_COLLECT");
            Assert.Equal(fails, h.Journal.Count(e => e == "F")); // a failure is never reported inside the call
            h.Step();
            if (h.Journal.Count > before && h.Journal[^1] == "CP")
            {
                h.CrossPromo.Last(AdUnit.Interstitial).RaiseHidden();
                h.Step();
            }
            else if (h.Journal.Count > before && h.Journal[^1] == "M") h.Provider.Close();
        }
        return string.Join(" ", h.Journal);
    }

    [Theory]
    [InlineData("3", "", "TRUE", "", true, true, true, "M M CP M M CP")]
    [InlineData("0", "", "TRUE", "", true, true, true, "M M M")]
    [InlineData("0", "1", "TRUE", "", false, true, true, "CP CP CP")]  // a fallback never counts against the cap
    [InlineData("1", "2", "TRUE", "", true, true, true, "CP CP M M")]
    [InlineData("1", "2", "TRUE", "", false, true, true, "CP CP F F")]
    [InlineData("-1", "", "TRUE", "", false, true, false, "F F")]
    [InlineData("-1", "", "TRUE", "", true, true, true, "M M")]
    [InlineData("1", "0", "TRUE", "", false, true, true, "F F")]       // loaded and ready, yet capped at the show
    [InlineData("abc", "abc", "TRUE", "", false, true, true, "CP CP")] // interval 0, no cap
    [InlineData("1", "", "FALSE", "", false, true, false, "F F")]      // not yet allowed: no mediated show, no delay
    [InlineData("1", "", "FALSE", "", true, true, true, "M CP CP")]    // the first mediated show opens the way
    [InlineData("0", "", "TRUE", "", false, false, false, "F F")]      // none of the maker's own ads either
    [InlineData("0", "", "TRUE", "false", false, true, false, "CP")]   // readiness ignores them, a show still falls back
    public void Each_show_takes_its_turn(string interval, string max, string first, string check, bool providerReady, bool served, bool ready, string expected)
    {
        using var h = new AdsHost(Keys(interval, max, first, check));
        if (served) h.CrossPromo.Serve(AdUnit.Interstitial);
        h.StartAds();
        h.Provider.InterstitialReady = providerReady;
        h.Configure();

        Assert.Equal(ready, AdsHost.Interstitials.IsInterstitialReady("I_COLLECT"));
        Assert.Equal(expected, Run(h, expected.Split(' ').Length));
        if (interval == "-1") Assert.Equal(0, h.CrossPromo.Count(AdUnit.Interstitial));
        Assert.All(h.CrossPromo.Handed.SkipLast(1), ad => Assert.True(ad.Destroyed));
    }

    [Theory]
    [InlineData("5", null)]
    [InlineData("2.5", "de-DE")] // the key is read the same under every device language
    public void The_pre_fill_delay_holds_the_maker_s_own_ads_back_after_the_provider_starts(string delay, string? culture)
    {
        var old = CultureInfo.CurrentCulture;
        if (culture is not null) CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var h = new AdsHost(Keys("0", "", "FALSE", delay: delay));
            h.CrossPromo.Serve(AdUnit.Interstitial);
            h.Step(30);
            h.StartAds();
            h.Configure();
            float seconds = float.Parse(delay, CultureInfo.InvariantCulture);

            h.Seconds(seconds - 0.2);
            Assert.False(AdsHost.Interstitials.IsInterstitialReady("I_COLLECT"));
            Assert.Equal("F", Run(h, 1));
            h.Seconds(0.4);
            Assert.True(AdsHost.Interstitials.IsInterstitialReady("I_COLLECT"));
            h.Journal.Clear();
            Assert.Equal("CP", Run(h, 1));
            Assert.True(AdsHost.Interstitials.firstNonCPFired); // and it stays allowed
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_pre_fill_delay_read_before_the_provider_counts_from_one_second_after_the_start()
    {
        using var h = new AdsHost(Keys("0", "", "FALSE", delay: "5"));
        h.CrossPromo.Serve(AdUnit.Interstitial);
        h.Configure();
        h.Seconds(5.8 - Time.RealtimeSinceStartup);
        Assert.False(AdsHost.Interstitials.IsInterstitialReady("I_COLLECT"));
        h.Seconds(0.4);
        Assert.True(AdsHost.Interstitials.IsInterstitialReady("I_COLLECT"));
    }

    [Fact]
    public void A_failed_and_hidden_ad_in_one_frame_ends_its_show_once()
    {
        using var h = new AdsHost(Keys("1", "", "TRUE"));
        h.CrossPromo.Serve(AdUnit.Interstitial);
        h.StartAds();
        h.Configure();
        var events = new List<string>();
        var m = AdsHost.Interstitials;
        m.InterstitialFailEvent += () => events.Add("fail");
        m.InterstitialCloseEvent += () => events.Add("close");
        m.InterstitialDisplayEvent += p => events.Add("display " + p);
        m.InterstitialClickEvent += () => events.Add("click");

        m.ShowInterstitial("I_RETRY");
        var ad = h.CrossPromo.Last(AdUnit.Interstitial);
        ad.RaiseShowFailed();
        ad.RaiseHidden();
        Assert.Empty(events); // at the end of the frame, not inside the ad's call
        h.Step();
        Assert.Equal(["fail"], events);
        Assert.True(ad.Destroyed);
        Assert.False(ad.Listened);

        events.Clear();
        m.ShowInterstitial("I_COLLECT"); // a new ad for the next show
        var next = h.CrossPromo.Last(AdUnit.Interstitial);
        Assert.NotSame(ad, next);
        next.RaiseShown();
        next.RaiseClicked();
        next.RaiseHidden();
        next.RaiseShowFailed();
        h.Step();
        Assert.Equal(["display I_COLLECT", "click", "close"], events);
    }
}
