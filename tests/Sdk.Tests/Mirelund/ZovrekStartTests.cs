/*
 * Follows the SDK from start to running ads: single start, property list, remote values, crash
 * keys, waits before ads and a later consent change. A test builds the host with ZovrekHost.Start,
 * which scripts the services and may replace the property list, then calls Started. That returns
 * once the SDK object exists, usually before ads are up, so tests step the host until
 * InitializationComplete when they need ads. The SDK's state is static, which is why destroying
 * and resetting it have tests of their own.
 */
using Platform.Attribution;
using Platform.CrashReports;
using Platform.Device;
using Platform.Mediation;
using Platform.RemoteConfig;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mirelund;

/// <summary>The SDK's start-up over the real adapters and stand-ins: the host, the property list, the parameter lookup, the crash keys, the waits before ads and a consent change.</summary>
public sealed class ZovrekStartTests
{
    /// <summary>
    /// Consent and attribution answers are in before StartZovrek runs, so waits measured afterwards
    /// belong to the SDK and not to the services.
    /// </summary>
    static Zovrek Started(SdkHost sdk)
    {
        ZovrekHost.SettleServices(sdk);
        Zovrek.StartZovrek();
        return Zovrek.Instance!;
    }

    [Fact]
    public void A_second_start_does_nothing_and_after_the_host_is_destroyed_nothing_starts_again()
    {
        using var sdk = ZovrekHost.Start();
        var first = Started(sdk);
        Zovrek.StartZovrek();
        Assert.Same(first, Zovrek.Instance);
        Assert.Single(GameObject.FindObjectsOfType<Zovrek>());
        // The mediation provider is filtered out, and Distinct folds children that share a name,
        // so the check does not depend on how many bridges exist.
        Assert.Equal(["AnalyticsTracker", "AppsFlyerProvider", "BannerMechanism", "DeviceRegionMechanism", "InterstitialMechanism", "RewardedMechanism", "WhitelistMechanism"],
            first.Transform.Children.Select(c => c.GameObject.Name).Where(n => n != nameof(IronSourceProvider)).Distinct().Order());

        GameObject.Destroy(first.GameObject);
        sdk.Step();
        Assert.Null(Zovrek.Instance);
        // Destroying the object does not allow a new start: the SDK remembers it has run until
        // Zovrek.Reset is called. Parameters read as empty from then on.
        Zovrek.StartZovrek();
        Assert.Empty(GameObject.FindObjectsOfType<Zovrek>());
        Assert.Equal("", Zovrek.GetLocalParameter("IronSource_id"));
    }

    [Fact]
    public void A_remote_answer_that_reaches_a_destroyed_host_after_a_reset_starts_no_new_sdk()
    {
        using var sdk = ZovrekHost.Start();
        var first = Started(sdk);
        GameObject.Destroy(first.GameObject);
        sdk.Step();
        // a new game in the same process forgets the old host; the answer it asked for comes late
        Zovrek.Reset();
        // Plays the late answer by calling the handler on the destroyed object directly. Reset has
        // cleared the memory of the first run, so the check shows that the handler itself brings
        // up no new SDK.
        first.TesterGUIFetchedSuccessfulEvent(new Dictionary<string, string> { ["TESTER_GUI_ON"] = "TRUE" });
        Assert.Empty(GameObject.FindObjectsOfType<Zovrek>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_list_is_read_in_both_forms_and_every_value_through_its_text(bool binary)
    {
        // Values of different types all come back as text: the boolean true as "True", 42L as "42"
        // and 2.5 as "2.5". Fetches are held so that an SDK wrongly waiting for remote values
        // would not finish.
        using var sdk = ZovrekHost.Start(
            [("IronSource_id", "key-7"), ("initialize_after_remote_config", true), ("interval", 42L), ("ratio", 2.5), ("TESTER_GUI_ON", "TRUE")],
            binary,
            before: () => RemoteConfigStandIn.Shared.Script.HoldFetches = true);
        Started(sdk);
        Assert.Equal("key-7", Zovrek.GetLocalParameter("IronSource_id"));
        Assert.Equal("True", Zovrek.GetLocalParameter("initialize_after_remote_config"));
        Assert.Equal("42", Zovrek.GetLocalParameter("interval"));
        Assert.Equal("2.5", Zovrek.GetLocalParameter("ratio"));
        Assert.Equal("", Zovrek.GetLocalParameter("absent"));
        // a boolean true is no switch: ads do not wait for the remote load that never answers
        Assert.True(sdk.RunUntil(() => Zovrek.InitializationComplete));
        Assert.Equal("key-7", MediationSdk.Shared.AppKey);
    }

    /// <summary>
    /// The rows are no file content at all, plain text, and text with the header of a binary
    /// property list but no valid body, so both readers meet bad input.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not a list")]
    [InlineData("bplist00 broken")]
    public void A_missing_or_unreadable_list_logs_one_line_and_reads_as_empty(string? content)
    {
        using var sdk = ZovrekHost.Start();
        Zovrek.ReadConfiguration = () => content is null ? null : System.Text.Encoding.ASCII.GetBytes(content);
        Started(sdk);
        Assert.Equal("", Zovrek.GetLocalParameter("IronSource_id"));
        // Counts the warnings with this prefix over the whole start, so repeated lookups in a bad
        // list must not log again.
        Assert.Single(sdk.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Zovrek :: ", StringComparison.Ordinal));
        Assert.True(sdk.RunUntil(() => Zovrek.InitializationComplete));
    }

    [Fact]
    public void The_packaged_list_has_the_desktop_app_key_and_id()
    {
        // No list is passed, so ReadConfiguration is left alone and the packaged property list is
        // read.
        using var sdk = ZovrekHost.Start();
        Started(sdk);
        Assert.Equal("truckpark-desktop", Zovrek.GetLocalParameter("IronSource_id"));
        Assert.Equal(AppInfo.Identifier, Zovrek.GetLocalParameter("appId"));
        Assert.Equal("FALSE", Zovrek.GetLocalParameter("wait_for_deeplink"));
    }

    [Theory]
    [InlineData("", "from-list")]
    [InlineData("from-remote", "from-remote")]
    public void A_remote_value_wins_unless_it_is_empty(string remote, string expected)
    {
        using var sdk = ZovrekHost.Start([("IS_TEST_SUITE_ON", "from-list")], remote: new Dictionary<string, string> { ["IS_TEST_SUITE_ON"] = remote, ["other"] = "x" });
        Started(sdk);
        // The lookup has to wait for the remote load; before it, the list's value could be
        // returned and the second row would fail.
        Assert.True(sdk.RunUntil(() => Core.GetService<Quarnel.Firebase.IFirebaseRemoteConfigService>()!.IsRemoteConfigLoaded));
        Assert.Equal(expected, Zovrek.GetParameter("IS_TEST_SUITE_ON"));
    }

    [Fact]
    public void The_crash_keys_are_the_version_then_the_module_rows_in_order()
    {
        using var sdk = ZovrekHost.Start();
        Started(sdk);
        var keys = CrashReportsStandIn.Shared.Journal.Entries.Where(c => c.Method == "setCustomKey").Select(c => (string)c.Arguments[0]!).ToList();
        var expected = new List<string> { "Zovrek Version" };
        expected.AddRange(MireCoreModules.Modules.Keys);
        // Only the tail is compared, because other code may set crash keys before the SDK writes
        // its own.
        Assert.Equal(expected, keys.TakeLast(expected.Count));
        Assert.Equal(ZovrekVersion.Version, CrashReportsStandIn.Shared.Keys["Zovrek Version"]);
    }

    /// <summary>
    /// How the attribution service answers: with an organic result, with an error, or not at all.
    /// </summary>
    public enum Conversion { Received, Failed, Never }

    // seconds of stepped real time from the start of the SDK to the start of ads; null: not within 12 s
    [Theory]
    [InlineData(true, "FALSE", "", Conversion.Never, 0.0)]
    [InlineData(true, "TRUE", "", Conversion.Received, 6.0)]
    [InlineData(true, "TRUE", "", Conversion.Failed, 6.0)]
    [InlineData(true, "TRUE", "", Conversion.Never, null)]
    [InlineData(true, "TRUE", "deeplink_wait_time=abc", Conversion.Received, 6.0)]
    [InlineData(true, "TRUE", "deepling_wait_time=2.5", Conversion.Received, 2.5)]
    [InlineData(true, "TRUE", "deeplink_wait_time=2.5", Conversion.Failed, 2.5)]
    [InlineData(false, "TRUE", "deeplink_wait_time=2.5", Conversion.Received, 0.0)]
    [InlineData(false, "TRUE", "", Conversion.Never, null)]
    [InlineData(false, "FALSE", "", Conversion.Never, 0.0)]
    public void Ads_start_after_the_waits_the_list_asks_for(bool firstLaunch, string waitForDeeplink, string waitKey, Conversion conversion, double? expected)
    {
        var list = new List<(string, object)> { ("wait_for_deeplink", waitForDeeplink) };
        // The wait key is written as "name=value", and an empty text adds no entry. Without an
        // entry, or with the unreadable "abc", the wait is 6 s; both spellings, deeplink_wait_time
        // and deepling_wait_time, are accepted.
        if (waitKey.Length > 0) list.Add((waitKey.Split('=')[0], waitKey.Split('=')[1]));
        // A failed conversion still counts as an answer. On a first launch the full wait passes
        // even though the answer is already in; on a later launch ads start at once. With no
        // answer and the switch at "TRUE", ads do not start on either.
        var answer = conversion switch
        {
            Conversion.Received => ConversionAnswer.Organic(),
            Conversion.Failed => ConversionAnswer.Failure("timeout"),
            _ => ConversionAnswer.None(),
        };
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        using var sdk = ZovrekHost.Start([.. list], conversion: answer, before: () =>
        {
            // A missing key means first launch, so a later launch is imitated by storing 0 before
            // the SDK starts.
            if (!firstLaunch) Settings.SetInt(Zovrek.FirstSessionKey, 0);
        });
        try
        {
            // a device whose numbers use a decimal comma reads the list the same
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Started(sdk);
            float t0 = Time.RealtimeSinceStartup;
            float? startedAt = null;
            // Subscribed after the start, which works even for an expected wait of 0 because the
            // event comes in a later frame.
            Zovrek.InitializationStartEvent += () => startedAt = Time.RealtimeSinceStartup;
            while (startedAt is null && Time.RealtimeSinceStartup - t0 < 12f) sdk.Step();

            if (expected is null)
            {
                // The loop ran for 12 s, twice the default wait, so a timeout that started ads
                // anyway would have been seen.
                Assert.Null(startedAt);
                Assert.False(Zovrek.InitializationComplete);
                return;
            }
            Assert.NotNull(startedAt);
            Assert.InRange(startedAt!.Value - t0, expected.Value, expected.Value + 0.2);
            // The fallback is 1, so reading 0 proves the start stored the key and the next launch
            // is not taken for the first.
            Assert.Equal(0, Settings.GetInt(Zovrek.FirstSessionKey, 1));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Waiting_for_the_first_remote_load_a_failed_load_still_starts_ads()
    {
        using var sdk = ZovrekHost.Start([("initialize_after_remote_config", "TRUE")], before: () => RemoteConfigStandIn.Shared.Script.HoldFetches = true);
        Started(sdk);
        // Three seconds with the fetch held show that ads really wait for the remote load, so the
        // start below is caused by the failed answer and not by a timeout.
        sdk.Host.RunSeconds(3);
        Assert.False(Zovrek.InitializationComplete);

        RemoteConfigStandIn.Shared.Script.HoldFetches = false;
        RemoteConfigStandIn.Shared.Script.FailNextFetches(1);
        // Asks for the load explicitly once the hold is lifted and one failure is queued; both
        // must be set before this call for the fetch to fail.
        Core.GetService<Quarnel.Firebase.IFirebaseRemoteConfigService>()!.FetchRemoteConfig();
        Assert.True(sdk.RunUntil(() => Zovrek.InitializationComplete));
    }

    [Fact]
    public void Ads_start_with_the_ads_template_consent_and_a_later_change_makes_a_bridge_and_checks_the_tablet_again()
    {
        using var sdk = ZovrekHost.Start(acceptAll: true);
        var zovrek = Started(sdk);
        Assert.True(sdk.RunUntil(() => Zovrek.InitializationComplete && MediationSdk.Shared.IsInitialized));
        Assert.True(MediationSdk.Shared.HasConsent);
        Assert.Equal("false", MediationSdk.Shared.MetaData("do_not_sell"));
        var provider = zovrek.adsProvider;
        // Counted before the change because start-up already creates bridges and checks the
        // tablet; the checks below look for exactly one more of each.
        int bridges = FindBridges(zovrek), tabletChecks = DeviceStandIn.Shared.Journal.Count("GetDisplayMetrics");

        // The refusal must be queued before the consent window opens, since the window takes its
        // answer from the script.
        ZovrekHost.ConsentNative.Script.Queue(Platform.Consent.ConsentAnswer.DenyAll());
        sdk.Await(SdkHost.Consent.OpenConsentManagementAsync());
        ZovrekHost.SettleServices(sdk);

        Assert.Equal(bridges + 1, FindBridges(zovrek));
        Assert.Equal(tabletChecks + 1, DeviceStandIn.Shared.Journal.Count("GetDisplayMetrics"));
        Assert.Same(provider, zovrek.adsProvider);
        // One Init in total, together with the same provider object, shows that the change updates
        // the running mediation instead of starting it again.
        Assert.Equal(1, MediationSdk.Shared.Journal.Count("Init"));
        // the withdrawal holds in this run: the provider pushed it to the mediation and the networks
        Assert.False(MediationSdk.Shared.HasConsent);
        Assert.Equal("true", MediationSdk.Shared.MetaData("do_not_sell"));
        Assert.False(AdQuality.Shared.UserConsent);
        Assert.False(AdNetworkPrivacy.Shared.Moloco!.IsUserConsent);
    }

    /// <summary>
    /// Bridges are recognised by the name of their child object, so renaming that object would make
    /// this count zero.
    /// </summary>
    static int FindBridges(Zovrek zovrek) => zovrek.Transform.Children.Count(c => c.GameObject.Name == "AppsFlyerProvider");
}
