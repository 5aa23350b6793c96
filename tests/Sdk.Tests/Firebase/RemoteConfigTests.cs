/*
 * Runs the SDK on an SdkHost against the shared RemoteConfigStandIn, whose script decides what a
 * fetch returns and whose journal records the calls that reach it. Two tests name no handler and
 * fetch through the service themselves. The others name FirebaseRemoteConfigHandler, which fetches
 * the diff stored under a key and patches Core.Config with it, where Slots reads the outcome. The
 * script is filled in the host's before callback because a handler already fetches during the
 * start. Results arrive later than the call, so the tests wait with RunUntil before they assert.
 */
using Platform.RemoteConfig;
using Quarnel.Firebase;

namespace Sdk.Tests.Firebase;

/// <summary>The remote-configuration adapter and handler over the real remote-configuration stand-in.</summary>
public sealed class RemoteConfigTests
{
    const string Patch = "{\"garage\":{\"slots\":\"7\"}}";
    /// <summary>
    /// Without a handler type nothing fetches during the start, so the events and fetches counted
    /// are those the test causes.
    /// </summary>
    const string NoHandler = "{\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"\"}}";

    /// <summary>
    /// The bool is spelled out because JSON needs lower case, while C# would format it as "True".
    /// The key goes in unescaped, so it must hold no quote or backslash.
    /// </summary>
    static string HandlerConfig(bool wait, string key) =>
        $"{{\"servicesFacade\":{{\"remoteConfigHandlerTypeName\":\"Quarnel.Firebase.FirebaseRemoteConfigHandler\",\"waitForRemoteConfig\":{(wait ? "true" : "false")}}},"
        + $"\"core_firebaseRemoteConfig\":{{\"coreDiffKey\":\"{key}\"}}}}";

    static IFirebaseRemoteConfigService Service => Core.GetService<IFirebaseRemoteConfigService>()!;
    static RemoteConfigStandIn Native => RemoteConfigStandIn.Shared;
    static string? Slots() => Core.Config?.GetProperty("garage/slots", "")?.Value;

    [Fact]
    public void An_empty_fetch_succeeds_without_loading_and_two_fetches_refill_one_map()
    {
        using var sdk = new SdkHost(NoHandler, SdkHost.WithFirebase, before: () => Native.Script.Values = new Dictionary<string, string>());
        Assert.True(Core.IsInitialized, string.Join("\n", sdk.Log.Lines.Select(l => l.Level + " " + l.Message)));
        Assert.True(sdk.RunUntil(() => Service.IsRemoteConfigInitialized));
        var maps = new List<IReadOnlyDictionary<string, string>>();
        // Keeps the references handed to the event, not copies, which is what lets Assert.Same
        // compare them below.
        Service.RemoteConfigLoadingSucceeded += maps.Add;

        Service.FetchRemoteConfig();
        Assert.True(sdk.RunUntil(() => maps.Count == 1));
        Assert.Empty(maps[0]);
        Assert.False(Service.IsRemoteConfigLoaded);

        Native.Script.Values = new Dictionary<string, string> { ["USE_MINIGAMES"] = "true" };
        Service.FetchRemoteConfig();
        // The script changes between two fetches with no wait in between, so both are under way
        // together and each must still raise its own event.
        Native.Script.Values = new Dictionary<string, string> { ["MINIGAME_INTERVAL"] = "4" };
        Service.FetchRemoteConfig();
        Assert.True(sdk.RunUntil(() => maps.Count == 3));
        Assert.Same(maps[1], maps[2]);
        // The refill drops USE_MINIGAMES from the earlier fetch; merging would leave two keys.
        Assert.Equal(["MINIGAME_INTERVAL"], Service.RemoteConfig.Keys);
        Assert.True(Service.IsRemoteConfigLoaded);
    }

    [Fact]
    public void A_second_initialize_while_waiting_asks_again_and_a_throwing_read_is_reported_as_a_failure()
    {
        // Holding the native initialization keeps the adapter uninitialized until
        // ReleaseInitialization, which opens the window for a second call.
        using var sdk = new SdkHost(NoHandler, SdkHost.WithFirebase, before: () => Native.Script.HoldInitialization = true);
        var adapter = FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;
        sdk.Settle();
        Assert.False(adapter.IsInitialized);
        adapter.Initialize();
        // One call came from the SDK start and one from the line above; the adapter does not
        // swallow a repeat while it waits.
        Assert.Equal(2, Native.Journal.Count("Initialize"));
        Assert.Equal("Initialize(3600)", Native.Journal.Last("Initialize")!.ToString());

        Native.ReleaseInitialization();
        Assert.True(sdk.RunUntil(() => adapter.IsInitialized));
        adapter.Initialize();
        // Once initialized, a further Initialize stops in the adapter, so the count stays at 2.
        Assert.Equal(2, Native.Journal.Count("Initialize"));

        int failed = 0, succeeded = 0;
        Service.RemoteConfigLoadingFailed += () => failed++;
        Service.RemoteConfigLoadingSucceeded += _ => succeeded++;
        Native.Script.Values = new Dictionary<string, string> { ["a"] = "1" };
        // The fetch itself is answered; it is reading the values afterwards that throws, once.
        Native.Script.ThrowOnNextReads(1);
        Service.FetchRemoteConfig();
        Assert.True(sdk.RunUntil(() => failed + succeeded > 0));
        // RunUntil stops at the first event. Settling gives a wrong second one time to turn up
        // before the exact counts are checked.
        sdk.Settle();
        Assert.Equal((1, 0), (failed, succeeded));
        Assert.False(Service.IsRemoteConfigLoaded);
        Assert.True(sdk.Logged("Firebase Remote Config was reinitialized while fetching. Error: ", LogLevel.Warning));
    }

    /// <summary>
    /// Gives nine cases: four outcomes with and without waiting, plus the empty key. That last one
    /// is listed without waiting only, since a waiting handler throws for it, as
    /// A_start_that_waits_for_an_empty_key_fails shows.
    /// </summary>
    public static TheoryData<bool, string, string?, string, LogLevel, bool> HandlerCases()
    {
        var cases = new TheoryData<bool, string, string?, string, LogLevel, bool>();
        foreach (var wait in new[] { false, true })
        {
            // key, the remote entry (none: missing; "FAIL": the fetch fails), the line logged, its level, patched
            cases.Add(wait, "CORE_CONFIG_DIFF", null, "Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: CORE_CONFIG_DIFF", LogLevel.Warning, false);
            // An empty entry still counts as a diff: the patched line is logged although no
            // property changes.
            cases.Add(wait, "CORE_CONFIG_DIFF", "", "Core Config patched with remote diff from Firebase Remote Config.", LogLevel.Info, false);
            cases.Add(wait, "CORE_CONFIG_DIFF", Patch, "Core Config patched with remote diff from Firebase Remote Config.", LogLevel.Info, true);
            cases.Add(wait, "CORE_CONFIG_DIFF", "FAIL", "Downloading Firebase Remote Config failed.", LogLevel.Error, false);
        }
        cases.Add(false, "", Patch, "Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.", LogLevel.Warning, false);
        return cases;
    }

    [Theory]
    [MemberData(nameof(HandlerCases))]
    public void The_handler_fetches_once_applies_the_remote_diff_and_lets_the_start_go_on(bool wait, string key, string? entry, string logged, LogLevel level, bool patched)
    {
        using var sdk = new SdkHost(HandlerConfig(wait, key), SdkHost.WithFirebase, before: () =>
        {
            // This unrelated entry keeps the fetched map from being empty, so a null entry tests a
            // missing key and not an empty fetch.
            var values = new Dictionary<string, string> { ["REVIEW_MODE"] = "0" };
            if (entry is not null && entry != "FAIL") values["CORE_CONFIG_DIFF"] = entry;
            Native.Script.Values = values;
            if (entry == "FAIL") Native.Script.FailNextFetches(1);
        });

        // a start that waits goes on once the handler is done, whatever the outcome
        Assert.True(sdk.RunUntil(() => Core.IsInitialized && sdk.Logged(logged, level)), logged + "\n" + string.Join("\n", sdk.Log.Lines.Select(l => l.Level + " " + l.Message)));
        // Lets a surplus fetch reach the journal before the count below is taken.
        sdk.Settle();
        Assert.IsType<FirebaseRemoteConfigHandler>(Core.RemoteConfigHandler);
        Assert.Equal(patched ? "7" : "", Slots());
        // An empty key is turned down before any fetch, hence 0.
        Assert.Equal(key.Length > 0 ? 1 : 0, Native.Journal.Count("Fetch"));
        Assert.Equal(wait && key.Length > 0, sdk.Logged("Waiting for config.", LogLevel.Info));
    }

    [Fact]
    public void A_start_that_waits_for_an_empty_key_fails()
    {
        using var sdk = new SdkHost(HandlerConfig(false, ""), SdkHost.WithFirebase);
        // Waiting is switched on only after the host has started, so the exception comes out of
        // the handler built by hand below and not out of the start.
        ConfigTools.ApplyPatch("{\"servicesFacade\":{\"waitForRemoteConfig\":true}}", false);
        int called = 0;
        var e = Assert.Throws<InvalidOperationException>(() => new FirebaseRemoteConfigHandler().Initialize(() => called++));
        Assert.Equal("Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.", e.Message);
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_restart_applies_the_stored_diff_again_the_same_diff_is_skipped_and_a_new_one_undoes_the_old()
    {
        // The three hosts share this folder, which carries the stored diff from one start to the
        // next. The Guid keeps other runs out of it.
        var folder = Path.Combine(Path.GetTempPath(), "truckpark-sdk-tests", Guid.NewGuid().ToString("N"));
        try
        {
            void Serve(string diff) => Native.Script.Values = new Dictionary<string, string> { ["CORE_CONFIG_DIFF"] = diff };
            const string Doors = "{\"garage\":{\"doors\":\"2\"}}";
            using (var first = new SdkHost(HandlerConfig(false, "CORE_CONFIG_DIFF"), SdkHost.WithFirebase, folder, () => Serve(Patch)))
                Assert.True(first.RunUntil(() => Slots() == "7"));

            using (var second = new SdkHost(HandlerConfig(false, "CORE_CONFIG_DIFF"), SdkHost.WithFirebase, folder, () => Serve(Patch)))
            {
                // in force from the start, before any fetch has answered
                Assert.Equal("7", Slots());
                Assert.True(second.RunUntil(() => second.Logged("New patch is identical to currently applied one")));
            }

            // Declared inside the try block, so this host is disposed before the finally block
            // deletes its folder.
            using var third = new SdkHost(HandlerConfig(false, "CORE_CONFIG_DIFF"), SdkHost.WithFirebase, folder, () => Serve(Doors));
            Assert.True(third.RunUntil(() => Core.Config?.GetProperty("garage/doors", "")?.Value == "2"));
            // The new diff names only doors. Slots losing its 7 shows that the old diff was undone
            // and not merged with the new one.
            Assert.NotEqual("7", Slots());
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException must not fail the test or
            // hide its real error.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
