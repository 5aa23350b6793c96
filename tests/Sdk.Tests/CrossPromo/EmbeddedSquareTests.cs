/*
 * Checks how an embedded square ad plays, rotates, takes taps and hides, using a started service
 * fed by a test source. Square is the fixture: its constructor registers entries and routes, waits
 * for downloads, takes the ad from the service and subscribes to its events. A test then sets
 * options, shows the ad and moves the stepped clock with Step, while RunUntil waits for whatever
 * depends on the loopback server. Results are read from the ordered Events list, the server's
 * click count and a static impression journal, which the constructor empties last.
 */
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// The embedded square over the registry's service and the test source: 2 s videos fetched from a
/// loopback server, played on the engine's player on the stepped clock (60 frames a second).
/// </summary>
public sealed class EmbeddedSquareTests
{
    /// <summary>
    /// 2 s at 60 frames a second; it must change together with the OfSeconds(2) fixture, as the
    /// step counts below are built on it.
    /// </summary>
    const int FramesPerVideo = 120;

    /// <summary>A started service whose square placement holds these apps, each with a 2 s video, ready to show.</summary>
    sealed class Square : IDisposable
    {
        public Square(string[] apps, string section = "", bool holdClicks = false)
        {
            Host = new CrossPromoHost(CrossPromoHost.WithTestSource(section), before: server =>
            {
                server.Route("/click").Status(200);
                // With the answer held, a tap stays pending until the test calls Release on this
                // route.
                if (holdClicks) server.Route("/click").HoldBeforeAnswer();
                TestWaterfallSource.Entries[AdUnit.EmbeddedSquare] = apps.Select(app =>
                {
                    var entry = TestWaterfallSource.Entry(app, video: server.Route("/" + app + ".mp4").Serve(Mp4Fixture.OfSeconds(2), "video/mp4").Url);
                    entry.clickUrls = [server.Url("/click")];
                    // an empty address is passed over, so each impression asks every target at once
                    entry.impressionUrls = [""];
                    return entry;
                }).ToList();
            });
            Object = new GameObject("Square");
            // the unit fetches two videos ahead, and one more each time the queue moves on
            Assert.True(Host.RunUntil(() => Downloaded() >= Math.Min(2, apps.Length)), "the videos did not arrive");
            Ad = (EmbeddedSquare)CrossPromoHost.Service.GetAd(AdUnit.EmbeddedSquare)!;
            Ad.Shown += () => Events.Add("shown " + Ad.AdInfo.promotedAppId);
            Ad.Hidden += () => Events.Add("hidden");
            Ad.ShowFailed += () => Events.Add("failed");
            Ad.Clicked += () => Events.Add("clicked");
            // The journal is static and outlives this fixture, so it is emptied here for
            // Impressions to count from the end of setup.
            CountingImpressionTarget.Journal.Clear();
        }

        public CrossPromoHost Host { get; }

        public EmbeddedSquare Ad { get; }

        public List<string> Events { get; } = new();

        public GameObject Object { get; } = null!;

        public RenderTexture Texture { get; } = new(64, 64);

        /// <summary>Impressions run so far: every one asks the zero-priority target once.</summary>
        public static int Impressions => CountingImpressionTarget.Journal.Count(line => line == "impression " + nameof(ZeroImpressionTarget));

        public int Clicks => Host.Server.Count("/click");

        /// <summary>
        /// An element counts once its local address is set, so this reads the controller's
        /// "default" queue and not the server's requests, which can arrive before a file is stored.
        /// </summary>
        static int Downloaded() =>
            ((AdUnitControllerBase)CrossPromoHost.Service.GetAdUnitController(AdUnit.EmbeddedSquare)).Queues["default"].queue.Count(element => element.localContentAssetUrl is not null);

        /// <summary>
        /// The callback writes to the same list as the events, which lets tests check its order
        /// against "hidden".
        /// </summary>
        public void Show() => Ad.Show(Texture, Object, _ => Events.Add("hide callback"));

        public void Step(int frames) => Host.Sdk.Step(frames);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(new[] { "com.a" }, "com.a com.a com.a")]
    [InlineData(new[] { "com.a", "com.b" }, "com.a com.b com.a")]
    public void At_each_end_the_next_creative_of_the_queue_plays_with_its_own_shown_and_impression(string[] apps, string order)
    {
        using var square = new Square(apps);
        square.Show();
        Assert.True(square.Ad.Player!.IsPlaying);
        Assert.Same(square.Texture, square.Ad.Player.TargetTexture);
        Assert.Equal(VideoAudioOutput.None, square.Ad.Player.AudioOutput);

        // 118 frames stay inside the first video. The next step adds 242, making 360 in all:
        // enough for the changes near frames 120 and 240, and the three expected events show that
        // no fourth showing has begun.
        square.Step(FramesPerVideo - 2);
        Assert.Equal((1, 1), (square.Events.Count, Square.Impressions));
        square.Step(2 * FramesPerVideo + 2);

        // With two apps the third entry is com.a again, so the queue wraps round; with one app the
        // same creative is shown anew, with its own event and impression.
        Assert.Equal(order.Split(' ').Select(app => "shown " + app), square.Events);
        Assert.Equal(3, Square.Impressions);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_rotation_the_video_loops_or_the_square_hides_at_its_end(bool loop, bool hides)
    {
        using var square = new Square(["com.a", "com.b"]);
        square.Ad.AutoDisplayNextCreation = false;
        square.Ad.LoopCreationInManualMode = loop;
        square.Show();
        // Three video lengths give a looping video time to restart, yet a restart must add neither
        // a "shown" nor an impression.
        square.Step(3 * FramesPerVideo);

        Assert.Equal(hides ? ["shown com.a", "hide callback", "hidden"] : ["shown com.a"], square.Events);
        Assert.Equal(hides, square.Ad.IsDestroyed);
        // The pattern is also false for a null Player, which covers the row where the square has
        // hidden itself.
        Assert.Equal(loop, square.Ad.Player is { IsPlaying: true, IsLooping: true });
        Assert.Equal(1, Square.Impressions);
    }

    [Fact]
    public void With_manual_impressions_showing_runs_none_and_every_impress_runs_one()
    {
        using var square = new Square(["com.a"]);
        square.Ad.AutoExecuteImpression = false;
        square.Show();
        square.Step(2);
        Assert.Equal(0, Square.Impressions);

        // Two calls in a row must count as two: Impress does not merge repeated calls for the same
        // showing.
        square.Ad.Impress();
        square.Ad.Impress();
        square.Step(2);
        Assert.Equal(2, Square.Impressions);
    }

    /// <summary>
    /// At 60 frames a second 0.5 s is 30 frames. Zero and negative delays both move on at once, and
    /// the negative one also logs a warning.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, false)]
    [InlineData(-1f, 0, true)]
    [InlineData(0.5f, 30, false)]
    public void The_next_creative_comes_after_the_delay_and_once(float delay, int frames, bool warns)
    {
        using var square = new Square(["com.a", "com.b", "com.c"]);
        square.Show();
        square.Step(1);

        square.Ad.DelayedNext(delay);
        if (frames > 0)
        {
            // 29 frames must leave com.a in place, and two more reach frame 31, just past the 30
            // of the delay. Rows with no frames skip this, so the change must have happened inside
            // DelayedNext itself.
            square.Step(frames - 1);
            Assert.Equal(["shown com.a"], square.Events);
            square.Step(2);
        }

        Assert.Equal(["shown com.a", "shown com.b"], square.Events);
        // Ten more frames would reveal a second advance to com.c, and they are too few for com.b
        // to reach its own end.
        square.Step(10);
        Assert.Equal(2, square.Events.Count);
        Assert.Equal(warns, square.Host.Sdk.Logged("[CP] Delay has been set to be less than 0!", LogLevel.Warning));
    }

    [Fact]
    public void The_first_tap_only_tracks_and_the_second_moves_on_after_the_configured_delay()
    {
        using var square = new Square(["com.a", "com.b"]);
        square.Show();
        square.Ad.Click();
        Assert.True(square.Host.RunUntil(() => !square.Ad.IsClickPending));
        // A full second passes without a change, which shows that the first tap started no delay.
        square.Step(60);
        Assert.Equal(["shown com.a", "clicked"], square.Events);
        Assert.Equal(1, square.Clicks);

        // the delay runs from the tap, on the stepped clock, whenever the tracker answers
        square.Ad.Click();
        // 28 frames are too few and 32 are enough, so the configured delay ends between them. The
        // counted steps add up to 60 + 28 + 4 = 92, below the 120 of a video, so the change is put
        // down to the tap and not to the video's end.
        square.Step(28);
        Assert.Equal(["shown com.a", "clicked", "clicked"], square.Events);
        square.Step(4);
        Assert.Equal(["shown com.a", "clicked", "clicked", "shown com.b"], square.Events);
        Assert.True(square.Host.RunUntil(() => square.Clicks == 2));
    }

    [Fact]
    public void A_tap_while_the_last_one_is_tracked_is_ignored()
    {
        using var square = new Square(["com.a"], holdClicks: true);
        square.Show();
        square.Ad.Click();
        // The first request must have reached the server before the second tap, so that the tap
        // surely falls while tracking is under way.
        Assert.True(square.Host.RunUntil(() => square.Clicks == 1));
        square.Ad.Click();
        square.Step(5);

        Assert.Equal(["shown com.a", "clicked"], square.Events);
        Assert.Equal(1, square.Clicks);
        square.Host.Server.Route("/click").Release();
        Assert.True(square.Host.RunUntil(() => !square.Ad.IsClickPending));
    }

    [Fact]
    public void A_tap_whose_section_cannot_be_read_is_logged_and_the_next_tap_still_works()
    {
        using var square = new Square(["com.a"], section: "\"embeddedSquareConfiguration\": {\"behaviourOnClick\": 0}");
        // The working reader is kept so that it can be put back after the failing tap.
        var section = square.Ad.ReadSection;
        square.Show();
        square.Ad.ReadSection = static () => null;
        square.Ad.Click();
        // The pending flag must clear after an exception too, or later taps would be ignored.
        Assert.True(square.Host.RunUntil(() => !square.Ad.IsClickPending));
        Assert.True(square.Host.Sdk.Logged("[CP] Exception during click.\nSystem.NullReferenceException", LogLevel.Error));

        square.Ad.ReadSection = section;
        square.Ad.Click();
        // Two requests but one "clicked": the failing tap still reached the tracker, and its
        // exception came before the event was raised.
        Assert.True(square.Host.RunUntil(() => !square.Ad.IsClickPending && square.Clicks == 2));
        Assert.Equal(["shown com.a", "clicked"], square.Events);
    }

    /// <summary>
    /// Each row names the first missing argument in checking order. With all three missing the
    /// callback is reported, and with host and texture missing it is the host.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, null)]
    [InlineData(false, false, false, "hideElementDisplayingAdHandler")]
    [InlineData(true, false, false, "host")]
    [InlineData(true, true, false, "targetTexture")]
    public void Show_checks_the_callback_then_the_host_then_the_texture(bool callback, bool host, bool texture, string? missing)
    {
        using var square = new Square(["com.a"]);
        var dead = new GameObject("Gone");
        // A destroyed object is still a non-null C# reference, so this row shows that Show tests
        // whether the host is alive.
        EngineObject.DestroyImmediate(dead);
        void Show() => square.Ad.Show(texture ? square.Texture : null, host ? square.Object : dead, callback ? _ => { } : null);

        if (missing is null)
        {
            Show();
            Assert.Equal(["shown com.a"], square.Events);
            return;
        }

        Assert.Equal(missing, Assert.Throws<ArgumentNullException>(Show).ParamName);
        Assert.Empty(square.Events);
        // No player exists after a refusal, so the checks come before any playback is set up.
        Assert.Null(square.Ad.Player);
    }

    [Fact]
    public void Hiding_calls_the_owner_back_before_hidden_then_drops_the_listeners_and_refuses_more_use()
    {
        using var square = new Square(["com.a"]);
        square.Show();
        // The player is kept in a local so that its end can be checked after the ad has been
        // hidden.
        var player = square.Ad.Player!;
        square.Ad.Hide();
        square.Step(1);

        Assert.Equal(["shown com.a", "hide callback", "hidden"], square.Events);
        Assert.False(player.IsAlive());
        Assert.Equal("This ad is disposed and should no longer be used. Request new ad through the service.",
            Assert.Throws<InvalidOperationException>(square.Ad.Hide).Message);
        Assert.Throws<InvalidOperationException>(square.Show);
        // The refused Hide and Show raise no event, so the count stays at the three from before.
        Assert.Equal(3, square.Events.Count);
    }

    [Fact]
    public void The_plain_show_of_an_ad_is_not_supported()
    {
        using var square = new Square(["com.a"]);
        // The cast picks the parameterless Show of IAd, which has no texture, host or callback to
        // work with; the public overload takes all three.
        var error = Assert.Throws<NotSupportedException>(((IAd)square.Ad).Show);
        Assert.Contains("not supported for EmbeddedSquare", error.Message, StringComparison.Ordinal);
        Assert.Null(square.Ad.Player);
    }
}
