/*
 * Checks the queue request of PruvoWaterfallSource from the configured address to the entries that
 * each ad unit's controller receives. A test scripts the server's next answers, starts the source
 * through Query, and then reads three records: the requests at the server, the log lines by level,
 * and what the RecordingControllers were handed. Scripted answers are used up in order, and after
 * them the server gives its normal answer. Server errors and lost connections are retried, while a
 * bad request, an empty answer or an unreadable one ends the query after one attempt. Scripts,
 * overrides and the banner width therefore have to be set before Query is called.
 */
using AdServer;
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.Pruvo;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>The queue request against the loopback ad server: attempts, answers, and what each unit's controller is handed.</summary>
public sealed class PruvoQueryTests
{
    /// <summary>
    /// Shared start of the message for an answer that arrived but could not be read or mapped; the
    /// exception's own text may follow it.
    /// </summary>
    const string Exception = "[pruvo] Exception during communication with server.";

    /// <summary>
    /// The code is text because the source logs the status by name, such as InternalServerError,
    /// but "0" when no answer came.
    /// </summary>
    static string Warning(int attempt, string code) =>
        $"[pruvo] Could not fetch data from server on attempt {attempt} of 3. Http return code: {code}. Waiting 3 seconds to retry.";

    /// <summary>
    /// Returns only when the source's query has ended, so the caller can check controllers and log
    /// at once. It fails the test if the query is never started, so tests expecting that call Start
    /// themselves.
    /// </summary>
    static PruvoWaterfallSource Query(PruvoRig rig)
    {
        var source = rig.Start();
        rig.FinishQuery(source);
        return source;
    }

    static string Querying(PruvoRig rig, int attempt) => $"Querying {rig.Server.Url("/api/queue")} on attempt {attempt} of 3";

    [Fact]
    public void A_server_error_is_tried_three_times_three_seconds_apart_and_no_queue_is_set()
    {
        using var rig = new PruvoRig();
        // One answer for each allowed attempt. With fewer, a later attempt would get the normal
        // answer and the queue would be set.
        rig.Server.Script(AdServerHost.QueuePath, Answer.Status(500, "down"), Answer.Status(500, "down"), Answer.Status(500, "down"));
        Query(rig);

        Assert.Equal([Querying(rig, 1), Querying(rig, 2), Querying(rig, 3)], rig.Lines(LogLevel.Info).Where(l => l.StartsWith("Querying", StringComparison.Ordinal)));
        Assert.Equal([Warning(1, "InternalServerError"), Warning(2, "InternalServerError"), Warning(3, "InternalServerError")],
            rig.Lines(LogLevel.Warning).Where(l => l.Contains("Could not fetch", StringComparison.Ordinal)));
        Assert.Equal(["[pruvo] Could not fetch queue data after 3 failed attempts."], rig.Lines(LogLevel.Error));
        var times = rig.QueryTimes;
        Assert.Equal(3, times.Count);
        // The gap is measured between the "Querying" lines, so it covers the three seconds of
        // waiting plus the failed request and frame steps; the extra 0.2 leaves room for those.
        Assert.InRange(times[1] - times[0], 3.0, 3.2);
        Assert.InRange(times[2] - times[1], 3.0, 3.2);
        Assert.Equal(3, rig.Server.To(AdServerHost.QueuePath).Count);
        Assert.All(rig.Controllers.Values, c => Assert.False(c.IsAvailable));
    }

    [Fact]
    public void A_bad_request_is_not_retried_and_logs_both_bodies_with_the_identifier_shortened()
    {
        using var rig = new PruvoRig(identifier: true);
        // Scripted once only: a retry would succeed and show up as a second request.
        rig.Server.Script(AdServerHost.QueuePath, Answer.Status(400, "{\"error\":\"unknown app\"}"));
        Query(rig);

        var error = Assert.Single(rig.Lines(LogLevel.Error));
        Assert.StartsWith("[pruvo] Bad Request. No retry attempts will be made.\nRequest sent:{", error, StringComparison.Ordinal);
        // The request body is logged to help find the cause, with the identifier cut to four
        // characters, while other fields such as app_id stay whole.
        Assert.Contains("\"idfa\":\"5f1c…\"", error, StringComparison.Ordinal);
        Assert.Contains("\"app_id\":\"com.truckpark.game\"", error, StringComparison.Ordinal);
        Assert.EndsWith("\nResponse received:{\"error\":\"unknown app\"}", error, StringComparison.Ordinal);
        Assert.DoesNotContain(ScriptedAdvertisingIdService.DeviceId, error, StringComparison.Ordinal);
        Assert.Single(rig.Server.To(AdServerHost.QueuePath));
    }

    /// <summary>
    /// The last column lists the units that still end up with a queue. Units are handled in the
    /// order banner, embedded square, interstitial, rewarded, so broken interstitials also keep
    /// rewarded from being handed anything. In the last row the missing rewarded list is treated
    /// like an empty one: a warning, not an exception.
    /// </summary>
    public static TheoryData<string, Answer, string, LogLevel, AdUnit[]> Answers => new()
    {
        { "no content", Answer.NoContent, "[pruvo] queue request was successful, but no content is available for this app.", LogLevel.Info, [] },
        { "the JSON null", Answer.JsonNull, "[pruvo] Queue response was successful, but the response body is null!", LogLevel.Warning, [] },
        { "not JSON", Answer.Malformed, Exception, LogLevel.Error, [] },
        { "no ad_units", Answer.Ok("{\"app\":\"com.truckpark.game\"}"), Exception, LogLevel.Error, [] },
        {
            "another app is used all the same", Answer.OtherApp,
            "[pruvo] Queue response has a different app id than queried!. Queried: `com.truckpark.game` Got: `" + AdServer.Answer.OtherAppId + "`",
            LogLevel.Warning, [AdUnit.Banner, AdUnit.EmbeddedSquare, AdUnit.Interstitial, AdUnit.Rewarded]
        },
        // the units before the broken one keep what they were handed
        { "interstitials without assets", Answer.WithoutAssets("interstitial"), Exception, LogLevel.Error, [AdUnit.Banner, AdUnit.EmbeddedSquare] },
        { "empty lists", Answer.Ok("{\"app\":\"com.truckpark.game\",\"ad_units\":{\"banner\":[],\"interstitial\":[]}}"), "[pruvo] Response for rewarded was successful, but the queue is empty!", LogLevel.Warning, [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_has_its_outcome_after_one_attempt(string name, Answer answer, string line, LogLevel level, AdUnit[] handed)
    {
        using var rig = new PruvoRig();
        rig.Server.Script(AdServerHost.QueuePath, answer);
        Query(rig);

        // Compares only the start, since the text of an exception may follow. The row's name and
        // the lines found go into the failure message.
        Assert.True(rig.Lines(level).Exists(l => l.StartsWith(line, StringComparison.Ordinal)), name + ": " + string.Join(" | ", rig.Lines(level)));
        Assert.Single(rig.Server.To(AdServerHost.QueuePath));
        // Both sides are sorted because the dictionary's order is of no interest here, only the
        // set of units.
        Assert.Equal(handed.Order(), rig.Controllers.Where(c => c.Value.IsAvailable).Select(c => c.Key).Order());
        Assert.All(rig.Controllers.Values, c => Assert.True(c.Handed.Count <= 1));
    }

    [Fact]
    public void A_reset_connection_is_an_attempt_without_an_answer_and_the_next_one_is_used()
    {
        using var rig = new PruvoRig();
        // The connection breaks on the first attempt only, so the second one gets the normal
        // answer.
        rig.Server.Script(AdServerHost.QueuePath, Answer.Reset);
        Query(rig);

        // A broken connection has no HTTP status, so the warning reports code 0 and the retry
        // follows as after a server error.
        Assert.Equal([Warning(1, "0")], rig.Lines(LogLevel.Warning).Where(l => l.Contains("Could not fetch", StringComparison.Ordinal)));
        Assert.Equal(2, rig.Server.To(AdServerHost.QueuePath).Count);
        Assert.True(rig.Controllers[AdUnit.Rewarded].IsAvailable);
    }

    [Fact]
    public void Every_unit_is_handed_the_servers_order_mapped_from_its_elements()
    {
        using var rig = new PruvoRig();
        Query(rig);

        var body = rig.Server.To(AdServerHost.QueuePath).Single().Json!;
        // The request's names differ from the units' names: the embedded square is asked for as
        // "video". The array is compared as text, so its order counts as well.
        Assert.Equal("[\"banner\",\"video\",\"interstitial\",\"rewarded\"]", body["ad_units"]!.ToJsonString());
        Assert.Equal(("US", "en"), (body["device_region"]?.ToString(), body["device_language"]?.ToString()));
        var apps = rig.Server.Apps;
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.EmbeddedSquare, AdUnit.Interstitial, AdUnit.Rewarded })
        {
            // Single makes sure each controller was handed one complete list and not several
            // partial ones.
            var entries = Assert.Single(rig.Controllers[unit].Handed);
            Assert.Equal(apps.Select(a => a.AppId), entries.Select(e => e.internalId));
        }

        // The third app is used because it has impression and click addresses; the second, used
        // for the square below, has no impression address.
        var banner = rig.Controllers[AdUnit.Banner].Last[2];
        var third = apps[2];
        Assert.Equal(rig.Server.Url(AdServerHost.BannerContainerPath), banner.hostAssetUrl);
        // The asset's address doubles as the creation id. For a banner it is also stored under the
        // content key "video", while the host page is the shared banner container.
        Assert.Equal(rig.Server.Url(AdServerHost.FilePath(rig.Server.FileName(third, "banner"))), banner.creationId);
        Assert.Equal(banner.creationId, banner.contentAssetsUrl["video"]);
        // The server sends one app id, which fills both the bundle id and the store id.
        Assert.Equal(("default", third.Name, third.Type, third.AppId, third.AppId, false), (banner.targetPlacement, banner.displayName, banner.mediaType, banner.bundleId, banner.appStoreId, banner.useDefaultPage));
        Assert.Equal([rig.Server.Url(AdServerHost.ImpressionPath(third, "banner"))], banner.impressionUrls);
        Assert.Equal([rig.Server.Url(AdServerHost.ClickPath(third, "banner"))], banner.clickUrls);

        var square = rig.Controllers[AdUnit.EmbeddedSquare].Last[1];
        // A square has no host page, only its video, unlike the banner with its container and the
        // rewarded ad with its own host file.
        Assert.Null(square.hostAssetUrl);
        Assert.Equal(rig.Server.Url(AdServerHost.FilePath(rig.Server.FileName(apps[1], "video"))), square.creationId);
        // an app without an impression address keeps its one (empty) slot, for the display event
        Assert.Equal([null!], square.impressionUrls);

        var rewarded = rig.Controllers[AdUnit.Rewarded].Last[2];
        // A rewarded ad needs two files: its "rewarded" file becomes the host page and its "video"
        // file the content.
        Assert.Equal(rig.Server.Url(AdServerHost.FilePath(rig.Server.FileName(apps[2], "rewarded"))), rewarded.hostAssetUrl);
        Assert.Equal(rig.Server.Url(AdServerHost.FilePath(rig.Server.FileName(apps[2], "video"))), rewarded.contentAssetsUrl["video"]);
    }

    [Fact]
    public void A_unit_switched_off_is_neither_asked_for_nor_taken_from_the_answer()
    {
        // The section keeps the other three units on, so only banners may be missing from the
        // request.
        using var rig = new PruvoRig("{\"queryForBanners\": false}");
        // the server answers a banner list all the same
        rig.Server.Script(AdServerHost.QueuePath, Answer.Ok(
            "{\"app\":\"com.truckpark.game\",\"ad_units\":{\"banner\":[{\"app_id\":\"x\",\"assets\":{\"standard\":\"a\"}}],\"rewarded\":[{\"app_id\":\"y\",\"assets\":{\"video\":\"v\"}}]}}"));
        Query(rig);

        Assert.Equal("[\"video\",\"interstitial\",\"rewarded\"]", rig.Server.To(AdServerHost.QueuePath).Single().Json!["ad_units"]!.ToJsonString());
        Assert.False(rig.Controllers[AdUnit.Banner].IsAvailable);
        Assert.Equal("y", rig.Controllers[AdUnit.Rewarded].Last.Single().internalId);
        // A unit that is switched off must not be reported as having an empty queue either.
        Assert.DoesNotContain(rig.Lines(LogLevel.Warning), l => l.Contains("banners", StringComparison.Ordinal));
    }

    [Fact]
    public void With_every_unit_switched_off_nothing_is_asked()
    {
        using var rig = new PruvoRig("{\"queryForBanners\": false, \"queryForEmbeddedSquare\": false, \"queryForInterstitials\": false, \"queryForRewarded\": false}");
        var source = rig.Start();
        // Steps instead of waiting for the end of a query, because none is started here and
        // FinishQuery would run into its time limit.
        rig.Sdk.Step(5);

        Assert.Null(source.Query);
        Assert.Contains("[pruvo] There's no ad unit for which 'Use' is marked as 'true' in the Pruvo Config Node. Won't query service for ads.", rig.Lines(LogLevel.Warning));
        Assert.Empty(rig.Server.Journal);
    }

    /// <summary>
    /// The limit itself still counts as narrow: 700 gives "banner" and 701 "banner-wide". Null
    /// leaves the default width in use, which gives the narrow one here.
    /// </summary>
    [Theory]
    [InlineData(null, "banner")]
    [InlineData(700f, "banner")]
    [InlineData(701f, "banner-wide")]
    public void Wide_banners_only_above_700(float? width, string kind)
    {
        using var rig = new PruvoRig();
        // BannerWidth is static and has to be replaced before the query maps the answer; the rig's
        // Dispose puts the default back.
        if (width is { } w)
            PruvoWaterfallSource.BannerWidth = () => w;
        Query(rig);

        var banners = rig.Controllers[AdUnit.Banner].Last;
        Assert.Equal(rig.Server.Apps.Select(a => rig.Server.Url(AdServerHost.FilePath(rig.Server.FileName(a, kind)))), banners.Select(e => e.creationId));
    }

    [Fact]
    public void The_configured_address_keeps_its_query_and_gets_the_queue_path()
    {
        // The rig replaces "$server" with the loopback address, and ownAddress keeps its override
        // away. The path "/v2/base/" is then dropped for "/api/queue", while "key=abc" is kept.
        using var rig = new PruvoRig("{\"serviceUrl\": \"$server/v2/base/?key=abc\"}", ownAddress: true);
        Query(rig);

        var request = rig.Server.To(AdServerHost.QueuePath).Single();
        Assert.Equal("key=abc", request.Query);
        // the log names the address without its query, where keys travel
        Assert.Contains("Querying " + rig.Server.Url("/api/queue") + "?*** on attempt 1 of 3", rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_plain_http_address_away_from_this_machine_is_refused_without_a_request()
    {
        using var rig = new PruvoRig("{\"serviceUrl\": \"http://ads.truckpark-game.com/\"}", ownAddress: true);
        // The query still starts and completes, so FinishQuery works here. The loopback server is
        // not the configured address and could not show a request, so the missing "Querying" line
        // is the evidence.
        var source = rig.Start();
        rig.FinishQuery(source);

        Assert.Equal(["[pruvo] The ad server address `http://ads.truckpark-game.com/` is not https (plain http only to this machine). Won't contact the ad server."], rig.Lines(LogLevel.Error));
        Assert.DoesNotContain(rig.Lines(LogLevel.Info), l => l.StartsWith("Querying", StringComparison.Ordinal));
    }
}
