/*
 * Checks the order in which the game's SDKs start and which events reach them, by reading the
 * calls that the SDK doubles write down. OneJournal merges the separate journals into one list,
 * and At finds a call's place in it, so an order becomes a comparison of indexes. The tests build
 * the first scene's objects by hand on a GameTestHost and start the services themselves, as waking
 * and starting have to be told apart. The doubles are reached through shared static instances, so
 * counts are compared with a known start or with an earlier reading.
 */
using Platform.Analytics;
using Platform.Mediation;
using Platform.Native;
using Platform.RemoteConfig;
using Platform.Social;
using Vaskor.Mirelund;

namespace Game.Tests;

/// <summary>The game's service start-up as the first scene runs it, read from the stand-ins' journals in one order.</summary>
public class ServiceStartOrderTests
{
    /// <summary>
    /// Entries are sorted by their Order value, which makes calls from different journals
    /// comparable; position within a single journal would say nothing about the other SDKs.
    /// </summary>
    static List<(string Sdk, JournalEntry Call)> OneJournal()
    {
        var all = new List<(string, JournalEntry)>();
        void Add(string sdk, CallJournal j) { foreach (var e in j.Entries) all.Add((sdk, e)); }
        Add("social", SocialSdk.Shared.Journal);
        Add("analytics", AnalyticsStandIn.Shared.Journal);
        Add("remote", RemoteConfigStandIn.Shared.Journal);
        Add("mediation", MediationSdk.Shared.Journal);
        return all.OrderBy(e => e.Item2.Order).ToList();
    }

    /// <summary>
    /// Gives the index of the first matching call, or -1 when there is none. Without firstArgument
    /// any arguments match; with it, a call that has no arguments is passed over.
    /// </summary>
    static int At(List<(string Sdk, JournalEntry Call)> journal, string sdk, string method, string? firstArgument = null) =>
        journal.FindIndex(e => e.Sdk == sdk && e.Call.Method == method
                               && (firstArgument is null || (e.Call.Arguments.Count > 0 && Equals(e.Call.Arguments[0], firstArgument))));

    [Fact]
    public void The_first_scene_wakes_then_starts_each_sdk_in_order_and_asks_for_the_banner_once_ads_start()
    {
        using var t = new GameTestHost();
        // Set before the services start, so the values are there when the remote configuration is
        // first asked.
        RemoteConfigStandIn.Shared.Script.Values = new Dictionary<string, string> { ["REVIEW_MODE"] = "0" };

        // as the first scene has them: the level SDK's starter, then the manager
        new GameObject(nameof(GameAnalyticsInitilize)).AddComponent<GameAnalyticsInitilize>();
        new GameObject(nameof(SDKManager)).AddComponent<SDKManager>();
        // woken, not started: launch counted, SDK and ad events up, no SDK initialized yet
        Assert.Equal(1, SDKManager.timesPlayed);
        Assert.True(SDKManager.isFirstPlay && SDKManager.trackFirstLoad);
        Assert.NotNull(Zovrek.Instance);
        Assert.Equal(0, SocialSdk.Shared.Journal.Count("Init"));
        Assert.Equal(1, AnalyticsStandIn.Shared.Journal.Count(nameof(AnalyticsStandIn.InitializeLevelSdk)));

        // the framework comes up once the first scene has woken, before anything in it starts
        GameTestHost.StartServicesNow(consented: true);
        t.ServicesStarted();
        t.Step();
        Assert.True(t.RunUntil(() => AnalyticsStandIn.Shared.Named("First_Load").Count == 1 && MediationSdk.Shared.IsBannerVisible));
        // The extra seconds give a repeated start or a second First_Load time to show up before
        // the counts below are checked.
        t.Host.RunSeconds(3);

        var journal = OneJournal();
        int levelSdkByScene = At(journal, "analytics", nameof(AnalyticsStandIn.InitializeLevelSdk));
        // The level SDK is asked for twice, by its own starter and by the manager, so the last
        // such call is taken as the manager's.
        int levelSdkByManager = journal.FindLastIndex(e => e.Call.Method == nameof(AnalyticsStandIn.InitializeLevelSdk));
        // the social SDK's service asks on its own too; the manager's call is the one just before the level SDK's
        int social = levelSdkByManager < 0 ? -1 : journal.FindLastIndex(levelSdkByManager, e => e.Sdk == "social" && e.Call.Method == "Init");
        int adsStart = At(journal, "mediation", "Init");
        int firstLoad = At(journal, "analytics", "logEvent", "First_Load");
        int banner = At(journal, "mediation", "DisplayBanner");
        // With a single level SDK call both indexes would be equal, and no social call could lie
        // between them, so the check fails. The whole journal is the failure message, to show the
        // order that did occur.
        Assert.True(levelSdkByScene >= 0 && social > levelSdkByScene && levelSdkByManager > social, string.Join("\n", journal.Select(e => e.Sdk + " " + e.Call)));
        Assert.True(firstLoad > levelSdkByManager, string.Join("\n", journal.Select(e => e.Sdk + " " + e.Call)));
        // A missing call has index -1 and fails here as well, since it cannot be greater than the
        // manager's index.
        Assert.True(adsStart > levelSdkByManager && banner > adsStart, string.Join("\n", journal.Select(e => e.Sdk + " " + e.Call)));
        Assert.Equal(2, AnalyticsStandIn.Shared.Journal.Count(nameof(AnalyticsStandIn.InitializeLevelSdk)));
        Assert.Single(AnalyticsStandIn.Shared.Named("First_Load"));
        Assert.False(SDKManager.trackFirstLoad);
        // the social SDK started by the manager is taken up by its service, which then logs for the game
        Assert.True(SocialSdk.Shared.IsInitialized);
        Assert.Contains(SocialSdk.Shared.Events, e => e.Name == "First_Load");
    }

    /// <summary>
    /// One launch is stored beforehand, so waking the first manager makes it 2 and no longer a
    /// first play.
    /// </summary>
    [Fact]
    public void A_second_launch_counts_on_and_a_second_manager_starts_nothing()
    {
        using var t = new GameTestHost();
        SDKManager.timesPlayed = 1;
        var first = new GameObject(nameof(SDKManager)).AddComponent<SDKManager>();
        t.Step();
        Assert.False(SDKManager.isFirstPlay || SDKManager.trackFirstLoad);
        Assert.Equal(2, SDKManager.timesPlayed);
        // Read after the first manager has started, so that any rise afterwards would come from
        // the second one.
        int socialInits = SocialSdk.Shared.Journal.Count("Init"), levelInits = AnalyticsStandIn.Shared.Journal.Count(nameof(AnalyticsStandIn.InitializeLevelSdk));

        var second = new GameObject(nameof(SDKManager)).AddComponent<SDKManager>();
        t.Step(3);
        // The later manager is destroyed within these steps, and the first one stays the shared
        // instance with the launch count untouched.
        Assert.False(second.IsAlive());
        Assert.Same(first, SDKManager.instance);
        Assert.Equal(2, SDKManager.timesPlayed);
        Assert.Equal(socialInits, SocialSdk.Shared.Journal.Count("Init"));
        Assert.Equal(levelInits, AnalyticsStandIn.Shared.Journal.Count(nameof(AnalyticsStandIn.InitializeLevelSdk)));
    }

    /// <summary>
    /// What counts is whether there are parameters in the dictionary: an empty one is treated like
    /// none and passed on, while one with a single entry goes to analytics alone.
    /// </summary>
    [Fact]
    public void Only_events_without_parameters_reach_the_social_sdk()
    {
        using var t = new GameTestHost();
        t.StartServices();
        Analytics.TrackEvent("before_social"); // the social SDK is not up yet: analytics only
        SocialSdk.Shared.Init("app", "token", true, false, true, false, true, "en_US", null, null);
        Assert.True(t.RunUntil(() => SocialSdk.Shared.IsInitialized));

        Analytics.TrackEvent("bare");
        Analytics.TrackEvent("with", new Dictionary<string, object> { ["Count"] = "5" });
        Analytics.TrackEvent("empty", new Dictionary<string, object>());
        // Filtered to the test's own names, because the started services may log events too. The
        // missing before_social shows that it is not sent later, once the SDK is up.
        Assert.Equal(["bare", "empty"], SocialSdk.Shared.Events.Select(e => e.Name).Where(n => n is "bare" or "with" or "empty" or "before_social"));
        Assert.Equal(["before_social", "bare", "with", "empty"], AnalyticsStandIn.Shared.Events.Where(e => e.Kind == "event").Select(e => e.Name)
            .Where(n => n is "bare" or "with" or "empty" or "before_social"));
    }
}
