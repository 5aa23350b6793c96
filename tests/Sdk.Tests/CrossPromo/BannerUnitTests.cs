using Platform.CrossPromotion;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>Cross-promotion banners from the service, shown by the real web-view stand-in: impressions, failures, a banner over a live one, and the creatives a banner takes.</summary>
public sealed class BannerUnitTests
{
    /// <summary>
    /// GetAd answers null when no banner is ready, so the throw stops a test at its cause and not
    /// at a later null reference.
    /// </summary>
    static Banner NewBanner() => (Banner)(WebAdHost.Service.GetAd(AdUnit.Banner) ?? throw new InvalidOperationException("no banner"));

    [Fact]
    public void A_banner_shown_hidden_and_shown_again_counts_one_impression_and_raises_shown_each_time()
    {
        using var host = new WebAdHost(AdUnit.Banner);
        var banner = NewBanner();
        int shown = 0, hidden = 0;
        banner.Shown += () => shown++;
        banner.Hidden += () => hidden++;

        banner.Show();
        Assert.Equal(0, shown); // never inside the call
        host.Step(2);
        banner.Hide();
        host.Step(2);
        banner.Show();
        host.Step(2);

        Assert.Equal((2, 1), (shown, hidden)); // the view's own "hidden" raises nothing
        Assert.Equal(["shown true", "hidden", "shown true"], WebAdHost.Delivered(banner.Identifier));
        Assert.True(host.Host.RunUntil(() => host.Host.Server.Count("/impression/banner") == 1));
        // Ten more frames give a second impression time to reach the server; without them the
        // count of 1 could pass too early.
        host.Step(10);
        Assert.Equal(1, host.Host.Server.Count("/impression/banner"));
        // one listener for the banner view, whatever the number of shows
        Assert.Equal(1, WebAdHost.Views.Journal.Entries.Count(e => e.Method == "SetAdEventListener" && Equals(e.Arguments[0], WebViewKind.Banner)));
        Assert.Equal(1, WebAdHost.Views.Journal.Count("Initialize"));
        // the 320 x 50 picture fills the strip's height
        Assert.Equal(new System.Numerics.Vector2(960, 150), WebAdHost.Views.Banner!.PictureRect!.SizeDelta);
    }

    [Fact]
    public void A_failed_show_raises_show_failed_unloads_the_banner_and_refuses_a_later_show()
    {
        using var host = new WebAdHost(AdUnit.Banner);
        var banner = NewBanner();
        int shown = 0, failed = 0;
        banner.Shown += () => shown++;
        banner.ShowFailed += () => failed++;
        // Must be scripted before Show, as it applies to the next show only.
        WebAdHost.Views.Script.FailNextShow();

        banner.Show();
        host.Step(3);

        Assert.Equal((0, 1), (shown, failed));
        Assert.Equal(1, WebAdHost.Views.Journal.Count("UnloadBanner"));
        Assert.Equal(["shown false", "unloaded"], WebAdHost.Delivered(banner.Identifier));
        Assert.False(((BannerController)WebAdHost.Service.GetAdUnitController(AdUnit.Banner)).Banners.ContainsKey(banner.Identifier));
        var refused = Assert.Throws<InvalidOperationException>(banner.Show);
        Assert.Equal("This ad is disposed and should no longer be used. Request new ad through the service.", refused.Message);
        // Still 1 after two calls to Show: the refused one throws before it reaches the view.
        Assert.Equal(1, WebAdHost.Views.Journal.Count("ShowBanner"));
        Assert.Equal(0, host.Host.Server.Count("/impression/banner"));
    }

    [Fact]
    public void A_banner_shown_over_a_live_one_marks_that_one_destroyed_and_forgets_it_when_unloaded()
    {
        using var host = new WebAdHost(AdUnit.Banner);
        var controller = (BannerController)WebAdHost.Service.GetAdUnitController(AdUnit.Banner);
        var first = NewBanner();
        var second = NewBanner();
        first.Show();
        host.Step(2);

        second.Show();
        // Show alone does not drop the first banner; it leaves the controller's map once its
        // callbacks have run in the following frames.
        Assert.True(controller.Banners.ContainsKey(first.Identifier));
        host.Step(2);

        Assert.Equal(["shown true", "override", "unloaded"], WebAdHost.Delivered(first.Identifier));
        Assert.True(first.IsDestroyed);
        Assert.False(controller.Banners.ContainsKey(first.Identifier));
        // The view itself reports "override" and "unloaded" for the replaced banner, so no unload
        // call is made for it.
        Assert.Equal(0, WebAdHost.Views.Journal.Count("UnloadBanner"));
        Assert.True(host.Host.Sdk.Logged("[CP] You've shown another banner w/o properly destroying previous banner.", LogLevel.Warning));
        Assert.Equal(second.Identifier, WebAdHost.Views.Banner!.Id);
    }

    /// <summary>
    /// The test for video is case-sensitive and looks at the end of the whole address: ".MP4", a
    /// query after ".mp4" and a folder named "b.mp4" all pass.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/b/banner.mp4", false)]
    [InlineData("https://cdn.example/b/banner.MP4", true)]
    [InlineData("https://cdn.example/b/banner.mp4?x=1", true)]
    [InlineData("https://cdn.example/b.mp4/banner.png", true)]
    public void A_waterfall_entry_with_an_mp4_video_never_becomes_a_banner(string video, bool kept)
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        var controller = (BannerController)WebAdHost.Service.GetAdUnitController(AdUnit.Banner);

        controller.SetWaterfallsData([TestWaterfallSource.Entry("com.a", placement: "p", video: video)]);

        // "p" has this one entry, so when it is dropped no queue is made for the placement.
        Assert.Equal(kept, controller.Queues.ContainsKey("p"));
        Assert.Equal((320f, 50f), BannerController.GetSupportedBannerSize());
    }

    /// <summary>
    /// In a file address a "#" starts a fragment and a "%" an escape, so an unescaped path would
    /// point to another file.
    /// </summary>
    [Theory]
    [InlineData("cache dir")]
    [InlineData("cache#1")]
    [InlineData("100%cache")]
    public void A_banner_whose_cache_path_holds_a_blank_a_hash_or_a_percent_still_shows(string folder)
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        var dir = Path.Combine(host.Sdk.Folder, folder);
        Directory.CreateDirectory(dir);
        var page = Path.Combine(dir, "page.html");
        var picture = Path.Combine(dir, "banner #2.png");
        File.WriteAllText(page, WebAdHost.Page("Banner"));
        File.WriteAllBytes(picture, WebAdHost.Picture(320, 50));
        var banner = new Banner("b-1", page, picture, new DisplayedAdInfo());

        banner.Show();
        host.Sdk.Step(2);

        Assert.Equal(["shown true"], WebAdHost.Delivered("b-1"));
        // The page must get the plain path back, with the blank and the "#" of "banner #2.png"
        // intact.
        Assert.Equal(picture, WebAdHost.Views.LastPage(WebViewKind.Banner)!.CreativePath);
    }
}
