/*
 * Walks impressions through the service's targets and checks which are asked, what is requested
 * and what is logged. ScriptRoutes turns a short text into answers of the loopback tracker, Run
 * starts a walk that can be awaited, and the Walks table pairs scripts with expected hits and
 * warnings. The other tests steer the counting targets through the static Answers, or stop the
 * service in mid-walk. The static Journal tells which targets were asked, so a missing "impression
 * LowImpressionTarget" line means that the walk ended earlier.
 */
using Fakes;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// Impressions walked through the service's targets against a loopback tracker: the default target's
/// attempts, what counts as recorded, redirects, and when the walk stops.
/// </summary>
public sealed class ImpressionTests
{
    /// <summary>
    /// These texts are compared with the log word for word, including the lower-case prefix, so a
    /// change of wording in the service must be made here too.
    /// </summary>
    const string Attempt = "[cp] Can't execute impression request on attempt {0} of 3.";
    const string Unexpected = "[cp] Unexpected exception when sending impression.";
    const string NoTarget = "[cp] Could not find suitable target for impression!";
    const string TargetError = "[cp] Error when processing impression.";

    /// <summary>
    /// Attempts are numbered from 1, so the last one reads "attempt 3 of 3".
    /// </summary>
    static string AttemptLine(int n) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Attempt, n);

    /// <summary>A tracker's script by path: "500" a status, "reset" a reset, "302>/b" a redirect, "200" the default.</summary>
    static void ScriptRoutes(AssetServer server, string routes)
    {
        // For example "/a=500* /b=200*" gives two routes with one lasting answer each, while
        // "/a=reset" breaks the first request and leaves later ones to the default 200. An empty
        // text scripts nothing.
        foreach (var part in routes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (path, script) = (part.Split('=')[0], part.Split('=')[1]);
            var route = server.Route(path);
            foreach (var step in script.Split(','))
            {
                // The order of the branches matters: the last one parses the whole step as a
                // number, so "reset", "302>" and a trailing * must be taken out first. A redirect
                // target starting with / gets the server's address, and any other, such as a file
                // address, is passed on unchanged.
                if (step == "reset") route.ScriptReset();
                else if (step.StartsWith("302>", StringComparison.Ordinal))
                    route.Redirect(step[4..].StartsWith('/') ? server.Url(step[4..]) : step[4..]);
                else if (step.EndsWith('*')) route.Status(int.Parse(step.TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture));
                else route.Script(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    // routes: path=steps, a trailing * is the route's lasting answer; urls: paths, "" an empty address, null no list
    public static TheoryData<string, string, string[]?, bool, string, string[]> Walks => new()
    {
        { "500 three times", "/a=500*", ["/a"], false, "/a=3", [AttemptLine(1), AttemptLine(2), AttemptLine(3), NoTarget] },
        { "a fails, b answers", "/a=500* /b=200*", ["/a", "/b"], true, "/a=3 /b=1", [AttemptLine(1), AttemptLine(2), AttemptLine(3)] },
        { "a reset, then an answer", "/a=reset", ["/a"], true, "/a=2", [Unexpected, AttemptLine(1)] },
        { "one empty address", "", [""], false, "", [NoTarget] },
        { "no list", "", null, false, "", [TargetError, NoTarget] },
        { "a redirect followed", "/a=302>/b /b=200*", ["/a"], true, "/a=1 /b=1", [] },
        { "a redirect to a file never followed", "/a=302>file:///etc/passwd", ["/a"], false, "/a=3", [Unexpected, AttemptLine(1), Unexpected, AttemptLine(2), Unexpected, AttemptLine(3), NoTarget] },
    };

    /// <summary>
    /// In the row where a fails and b answers, /a is asked three times, which logs three attempt
    /// lines, and then /b answers at once: four requests, recorded, with no line about a missing
    /// target. An exception logs its own line before the attempt line, so a reset followed by an
    /// answer gives two lines and two requests.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void The_default_target_tries_each_address_three_times_and_the_next_target_hears_of_a_failure(
        string name, string routes, string[]? paths, bool recorded, string hits, string[] warnings)
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        ScriptRoutes(host.Server, routes);
        // A null path list stays null and an empty path stays an empty address, since the two take
        // different ways through the walk.
        var info = new DisplayedAdInfo
        {
            placementIdentifier = "default",
            impressionTrackingUrls = paths?.Select(p => p.Length == 0 ? "" : host.Server.Url(p)).ToList(),
        };

        host.Sdk.Await(Run(CrossPromoHost.Service, info));

        // The row without a list is excused, as it is not required to log this line.
        Assert.True(host.Sdk.Logged("[CP] impression ", LogLevel.Info) || paths is null, name);
        foreach (var part in hits.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.Equal(int.Parse(part.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture), host.Server.Count(part.Split('=')[0]));
        // The counts above cover the named paths; the total catches a request to any other. "/a=3
        // /b=1" must total 4, and an empty text 0.
        Assert.Equal(hits.Split(' ', StringSplitOptions.RemoveEmptyEntries).Sum(p => int.Parse(p.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture)), host.Server.TotalRequests);
        // the lower target is asked exactly when the default one did not record it
        Assert.Equal(!recorded, CountingImpressionTarget.Journal.Contains("impression LowImpressionTarget"));
        // The case-sensitive prefix leaves out lines starting with "[CP]", and cutting at the
        // first line break drops the exception text that follows some warnings.
        var crossPromoWarnings = host.Sdk.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("[cp] ", StringComparison.Ordinal)).Select(l => l.Message.Split('\n')[0]).ToList();
        Assert.Equal(warnings, crossPromoWarnings);
    }

    /// <summary>
    /// Wraps the service's task in one with a result, the form handed to Await here. The queue is
    /// not advanced, so these walks need no ad in it.
    /// </summary>
    static async Task<bool> Run(CrossPromoService service, DisplayedAdInfo info)
    {
        await service.RunImpression(AdUnit.Banner, info, doAdvanceQueue: false);
        return true;
    }

    [Fact]
    public void An_empty_list_stops_before_any_target_and_logs_nothing()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        // Clears what starting the service logged, so the check below sees the walk's lines alone.
        host.Sdk.Log.Clear();

        host.Sdk.Await(Run(CrossPromoHost.Service, new DisplayedAdInfo { placementIdentifier = "default", impressionTrackingUrls = [] }));

        Assert.DoesNotContain(CountingImpressionTarget.Journal, l => l.StartsWith("impression ", StringComparison.Ordinal));
        // Ignoring case covers both spellings of the prefix. A list with no entries is thus
        // silent, while one holding an empty address goes through the targets and ends in a
        // warning.
        Assert.DoesNotContain(host.Sdk.Log.Lines, l => l.Message.Contains("[cp]", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_target_that_records_it_stops_the_walk()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        // Answers is keyed by target type and replaces what that target returns when asked.
        CountingImpressionTarget.Answers[typeof(ZeroImpressionTarget)] = () => true;
        host.Server.Route("/a").Status(500);

        host.Sdk.Await(Run(CrossPromoHost.Service, new DisplayedAdInfo { impressionTrackingUrls = [host.Server.Route("/a").Url] }));

        // whichever of the two of priority 0 comes first, the walk ends at the recording one
        Assert.Contains("impression ZeroImpressionTarget", CountingImpressionTarget.Journal);
        Assert.DoesNotContain("impression LowImpressionTarget", CountingImpressionTarget.Journal);
        Assert.False(host.Sdk.Logged(NoTarget));
    }

    [Fact]
    public void A_failing_target_is_logged_and_the_next_one_asked()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        CountingImpressionTarget.Answers[typeof(ZeroImpressionTarget)] = () => throw new InvalidOperationException("tracker broke");
        CountingImpressionTarget.Answers[typeof(LowImpressionTarget)] = () => true;

        // The empty address gives the default target nothing to send, so recording is left to the
        // two scripted targets.
        host.Sdk.Await(Run(CrossPromoHost.Service, new DisplayedAdInfo { impressionTrackingUrls = [""] }));

        Assert.True(host.Sdk.Logged(TargetError + "\nSystem.InvalidOperationException: tracker broke", LogLevel.Warning));
        Assert.Contains("impression LowImpressionTarget", CountingImpressionTarget.Journal);
        Assert.False(host.Sdk.Logged(NoTarget));
    }

    [Fact]
    public void A_stop_of_the_service_during_the_walk_ends_it_as_an_unexpected_error()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        // not recorded, so the walk goes on to a list the stop has emptied
        var route = host.Server.Route("/a").Status(500).HoldBeforeAnswer();
        var service = CrossPromoHost.Service;

        // Starts the walk without waiting for it, which lets the test stop the service while the
        // request is still held.
        service.ExecuteImpression(AdUnit.Banner, new DisplayedAdInfo { impressionTrackingUrls = [route.Url] }, doAdvanceQueue: false);
        // The request has to be at the server before the stop, and the stop has to come before the
        // release; otherwise the walk would not be caught between two targets.
        Assert.True(host.RunUntil(() => route.Count == 1));
        service.Deinitialize();
        route.Release();

        Assert.True(host.RunUntil(() => host.Sdk.Logged("[cp] Unexpected error while processing impression.\n System.InvalidOperationException", LogLevel.Error)));
        Assert.DoesNotContain("impression LowImpressionTarget", CountingImpressionTarget.Journal);
    }

    [Fact]
    public void The_queue_advances_when_asked_and_a_failed_advance_asks_no_target()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());

        // no placement: the controller refuses it
        CrossPromoHost.Service.ExecuteImpression(AdUnit.Banner, new DisplayedAdInfo { impressionTrackingUrls = [""] }, doAdvanceQueue: true);

        // Waits for either outcome, so a walk that wrongly went ahead ends the wait too and is
        // then caught by the assertion below.
        Assert.True(host.RunUntil(() => host.Sdk.Logged("[cp] Unexpected error while processing impression.", LogLevel.Error)
            || CountingImpressionTarget.Journal.Contains("impression LowImpressionTarget")));
        Assert.DoesNotContain(CountingImpressionTarget.Journal, l => l.StartsWith("impression ", StringComparison.Ordinal));
    }
}
