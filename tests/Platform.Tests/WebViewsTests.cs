/*
 * Shows banners, interstitials, rewarded pages and a more-games page through the plug-in's static
 * calls, and checks the events that come back. Those calls work on WebViews.Shared, which the
 * constructor replaces and Dispose resets, so every test has its own views, script and journal. A
 * test writes a page and usually a creative to disk, calls a show, steps a frame and only then
 * reads the listener, since events are never raised inside the call. The page contains a
 * placeholder, and the content JSON maps it to the creative's file address.
 */
using System.Buffers.Binary;
using Platform.CrossPromotion;
using StbImageWriteSharp;

namespace Platform.Tests;

/// <summary>The cross-promotion plug-in's web views on the headless host: what each call shows, the events it reports and when, the script and the player's hands.</summary>
public sealed class WebViewsTests : IDisposable
{
    readonly TestHost t = new();
    readonly WebViews views = new();
    readonly Listener listener = new();
    readonly string folder;

    public WebViewsTests()
    {
        // Set before the listeners are registered, so that they are registered with this instance
        // and not with an earlier one.
        WebViews.Shared = views;
        // The blank and the "#" are deliberate: an unescaped "#" in a file address would start a
        // fragment and cut the path short.
        folder = Path.Combine(t.Folder, "cache dir #1");
        Directory.CreateDirectory(folder);
        WebViewBanner.SetAdEventListener(listener);
        WebViewInterstitial.SetAdEventListener(listener);
        WebViewRewarded.SetAdEventListener(listener);
        WebViewMoreGames.SetAdEventListener(listener);
    }

    public void Dispose()
    {
        WebViews.ResetShared();
        t.Dispose();
    }

    /// <summary>Every event heard, as "adId eventId data", with the frame and thread it came on.</summary>
    sealed class Listener : WebViewAdEventListener
    {
        public readonly List<string> Heard = [];
        public readonly List<(int Frame, int Thread)> When = [];

        public void OnAdEventReceived(string adId, string eventId, string data)
        {
            // Trimming removes the blank left by empty data, so an event without data reads "b
            // hidden".
            Heard.Add((adId + " " + eventId + " " + data).TrimEnd());
            When.Add((Time.FrameCount, Environment.CurrentManagedThreadId));
        }
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the call below is fully
    /// qualified.
    /// </summary>
    string File(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The placeholder appears in both an image and a video element, so the same page serves either
    /// kind of creative.
    /// </summary>
    string Page(string name, string title = "Truck Promo") => File(name, System.Text.Encoding.UTF8.GetBytes(
        "<html><head><title>" + title + "</title></head><body><img src=\"$asset_path_0$\"><video id=\"main_video\" src=\"$asset_path_0$\"></video></body></html>"));

    /// <summary>
    /// UriBuilder escapes the path, so "cache dir #1" becomes "cache%20dir%20%231" in the address.
    /// </summary>
    static string Content(string creative) =>
        "{\"$asset_path_0$\":\"" + new UriBuilder { Scheme = "file", Host = "", Path = creative }.Uri.AbsoluteUri + "\"}";

    /// <summary>
    /// Four zero bytes per pixel are enough, as the tests need a picture that decodes and has the
    /// right size, not its content.
    /// </summary>
    static byte[] Png(int w, int h) => PngEncoder.Encode(w, h, new byte[w * h * 4]);

    static byte[] Jpeg(int w, int h)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Enumerable.Repeat((byte)200, w * h * 3).ToArray(), w, h, ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    /// <summary>
    /// Builds just enough of an MP4 to state its length: a "moov" box of 116 bytes around an "mvhd"
    /// box of 108, each size counting its own 8-byte header. There are no tracks or frames.
    /// </summary>
    static byte[] Mp4(int seconds)
    {
        var box = new byte[8 + 8 + 100];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        "moov"u8.CopyTo(box.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(box.AsSpan(8), 108);
        "mvhd"u8.CopyTo(box.AsSpan(12));
        // The "mvhd" content starts at byte 16, and its zero version byte means 32-bit fields.
        // Ticks per second come at offset 12 and the duration in ticks at 16, so 5 seconds is
        // stored as 5000 over 1000.
        BinaryPrimitives.WriteUInt32BigEndian(box.AsSpan(16 + 12), 1000);
        BinaryPrimitives.WriteUInt32BigEndian(box.AsSpan(16 + 16), (uint)(seconds * 1000));
        return box;
    }

    [Fact]
    public void Events_arrive_a_frame_later_on_the_main_thread_never_inside_the_call()
    {
        var video = File("clip.mp4", Mp4(5));
        int main = Environment.CurrentManagedThreadId;

        WebViewInterstitial.ShowInterstitial("i-1", Page("page.html"), Content(video));
        int called = Time.FrameCount;
        Assert.Empty(listener.Heard);
        t.Step();

        Assert.Equal(["i-1 shown true"], listener.Heard);
        Assert.True(listener.When[0].Frame > called);
        Assert.Equal(main, listener.When[0].Thread);
        var page = views.LastPage(WebViewKind.Interstitial)!;
        Assert.Equal(video, page.CreativePath); // the blank and "#" of the folder survive the address
        // Applied is the page text after the placeholder has been replaced by the creative's
        // address.
        Assert.Contains("src=\"file:///", page.Applied, StringComparison.Ordinal);
        Assert.Equal(5f, views.FullScreen!.Length, 3);
    }

    /// <summary>
    /// Each case spoils one thing in a show that would otherwise work, and all must end in the same
    /// "shown false" event.
    /// </summary>
    [Theory]
    [InlineData("no page")]
    [InlineData("no creative")]
    [InlineData("broken picture")]
    [InlineData("not a picture")]
    [InlineData("already up")]
    [InlineData("scripted")]
    public void A_full_screen_show_that_cannot_be_shown_reports_shown_false(string why)
    {
        var page = Page("page.html");
        var content = Content(File("clip.mp4", Mp4(5)));
        switch (why)
        {
            case "no page": page = Path.Combine(folder, "missing.html"); break;
            case "no creative": content = Content(Path.Combine(folder, "missing.png")); break;
            // Forty bytes keep the PNG signature but cut the file off before it is complete, so
            // the type is recognisable and the decoding fails.
            case "broken picture": content = Content(File("broken.png", [.. Png(4, 4).Take(40)])); break;
            case "not a picture": content = Content(File("notes.txt", "hello"u8.ToArray())); break;
            case "already up":
                // An interstitial is already up when the rewarded page is asked for, so the two
                // kinds share one full-screen place. The first keeps it.
                WebViewInterstitial.ShowInterstitial("first", page, content);
                t.Step();
                break;
            case "scripted": views.Script.FailNextShow(); break;
        }

        WebViewRewarded.ShowRewarded("r-1", page, content);
        t.Step();

        // Looks at the last event, because the "already up" case has heard "first shown true"
        // before it.
        Assert.Equal("r-1 shown false", listener.Heard[^1]);
        Assert.Equal(why == "already up" ? "first" : null, views.FullScreen?.Id);
    }

    [Fact]
    public void One_banner_at_a_time_a_new_one_overrides_and_unloads_the_live_one()
    {
        var page = Page("banner.html");
        var png = Content(File("banner.png", Png(320, 50)));
        var jpeg = Content(File("banner.jpg", Jpeg(320, 50)));

        WebViewBanner.ShowBanner("a", page, png);
        t.Step();
        WebViewBanner.ShowBanner("b", page, jpeg);
        t.Step();
        Assert.Equal("b", views.Banner!.Id);
        WebViewBanner.HideBanner();
        t.Step();
        // Hiding only deactivates the banner. It stays the live one until it is unloaded.
        Assert.False(views.Banner!.GameObject.ActiveSelf);
        WebViewBanner.UnloadBanner();
        WebViewBanner.UnloadBanner();
        t.Step();

        // The old banner's override and unload are reported before the new one is shown. The
        // second UnloadBanner finds nothing live and adds no event.
        Assert.Equal(["a shown true", "a override", "a unloaded", "b shown true", "b hidden", "b unloaded"], listener.Heard);
        Assert.Null(views.Banner);
    }

    [Fact]
    public void A_banner_that_failed_to_show_is_still_the_one_unloaded()
    {
        // A banner takes pictures and not video, so this show fails. Its id is still remembered,
        // and the unload is reported under "a".
        WebViewBanner.ShowBanner("a", Page("banner.html"), Content(File("clip.mp4", Mp4(5))));
        t.Step();
        WebViewBanner.UnloadBanner();
        t.Step();

        Assert.Equal(["a shown false", "a unloaded"], listener.Heard);
    }

    [Fact]
    public void The_script_holds_a_show_throws_on_a_call_and_injects_events()
    {
        var page = Page("page.html");
        var content = Content(File("clip.mp4", Mp4(5)));
        views.Script.HoldNextShow();
        WebViewInterstitial.ShowInterstitial("i-1", page, content);
        t.Step(3);
        // A held show reports neither success nor failure and puts nothing on screen until it is
        // released.
        Assert.Empty(listener.Heard);
        Assert.Null(views.FullScreen);

        views.ReleaseHeldShow();
        t.Step();
        Assert.Equal(["i-1 shown true"], listener.Heard);

        views.Script.ThrowOnNextCall(new InvalidOperationException("native"));
        Assert.Throws<InvalidOperationException>(WebViewBanner.HideBanner);
        WebViewBanner.HideBanner();
        // The call that threw is journalled as well, so both count. With no banner live, hiding
        // adds no event either.
        Assert.Equal(2, views.Journal.Count("HideBanner"));

        var last = new Listener();
        // A new listener replaces the earlier one for this kind, so the injected event reaches
        // only the new one.
        WebViewInterstitial.SetAdEventListener(last);
        views.Inject(WebViewKind.Interstitial, "x", "click", "");
        t.Step();
        Assert.Equal(["x click"], last.Heard);
        Assert.Equal(["i-1 shown true"], listener.Heard);
    }

    [Fact]
    public void The_player_taps_the_creative_and_closes_a_rewarded_page_after_its_countdown()
    {
        var driver = new UIDriver(t.Host);
        // A picture has no length of its own, so the script supplies the one second that the
        // countdown uses.
        views.Script.PictureSeconds = 1f;
        WebViewRewarded.ShowRewarded("r-1", Page("page.html"), Content(File("picture.jpg", Jpeg(540, 960))));
        t.Step();
        var view = views.FullScreen!;
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Reward in 1 s", view.Transform.Find("Countdown")!.GameObject.GetComponent<Text>()!.Value);

        // A tap on the creative is reported as a click and neither closes the page nor stops its
        // countdown.
        driver.Click(view.Transform.Find("Creative")!.GameObject);
        t.Step(60);
        Assert.Equal("Reward earned", view.Transform.Find("Countdown")!.GameObject.GetComponent<Text>()!.Value);
        driver.Click(view.Transform.Find("Close")!.GameObject);
        t.Step();

        // The hidden event's data goes with the finished countdown. It is spelled "True", unlike
        // the lower-case "true" of the shown event, and the comparison is exact.
        Assert.Equal(["r-1 shown true", "r-1 click", "r-1 hidden True"], listener.Heard);
        Assert.Null(views.FullScreen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_more_games_page_has_a_tile_per_product_marks_the_installed_ones_and_reports_what_it_shows()
    {
        var driver = new UIDriver(t.Host);
        // A product is any element with a data-platform-id, here a div and a list item. Its name
        // is the text inside without inner tags, so "Dump <i>Truck</i>" reads "Dump Truck".
        var page = File("more.html", System.Text.Encoding.UTF8.GetBytes(
            "<title>More</title><div data-platform-id=\"com.a\">Dump <i>Truck</i></div><li class=\"x\" data-platform-id=\"com.b\">Tow</li>"));

        // The whitelist names the installed products, so only com.b gets the installed mark.
        WebViewMoreGames.ShowMoreGames("m-1", page, "{\"$whitelist_0$\":\"com.b\"}");
        t.Step();
        var view = views.MoreGames!;
        Assert.Equal(["com.a", "com.b"], view.Tiles);
        Assert.Equal("Installed - play", view.Transform.Find("Tile com.b/Mark")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Dump Truck", views.LastPage(WebViewKind.MoreGames)!.Products[0].Name);
        driver.Click(view.Transform.Find("Tile com.a")!.GameObject);
        driver.Click(view.Transform.Find("Close")!.GameObject);
        t.Step();

        // Both clicks happen before the next frame, yet their events keep the order of the
        // actions. The impression comes once, right after the show, and lists the tiles in page
        // order.
        Assert.Equal(
            ["m-1 shown true", "m-1 impression {\"type\":\"impression\",\"platformIds\":[\"com.a\",\"com.b\"]}", "m-1 click {\"type\":\"click\",\"platformId\":\"com.a\"}", "m-1 hidden"],
            listener.Heard);
    }
}
