/*
 * Checks remote values from two sides: a file in the data folder read during a real start, and the
 * packaged file with its defaults. The first test launches the game twice on one host; the file is
 * written once, before the first StartServices, and serves both launches. Values arrive some time
 * after the start, so they are waited for with RunUntil.
 */
namespace Game.Tests;

/// <summary>The game started as the application starts it, its remote values served from a file in the data folder.</summary>
public class RemoteConfigStartTests
{
    [Fact]
    public void Remote_flags_and_the_configuration_diff_arrive_at_start_and_the_diff_is_in_force_from_the_next_start()
    {
        using var t = new GameTestHost(o =>
        {
            o.Scenes.Add(GameplayScene.Definition(new GameplayScene.Options { Services = true }));
            o.StartScene = 0;
        });
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        // CORE_CONFIG_DIFF is JSON inside a JSON string, hence the escaped quotes: it is parsed a
        // second time as a configuration diff.
        File.WriteAllText(Path.Combine(AppInfo.PersistentDataPath, Platform.RemoteConfig.RemoteConfigStandIn.UserFileName), """
            { "USE_MINIGAMES": true, "SHOW_ZBD_LOGIN": true, "REVIEW_MODE": "0", "CORE_CONFIG_DIFF": "{\"garage\":{\"slots\":\"7\"}}" }
            """);
        // Gives null while there is no configuration, so it can be polled during the start.
        static string? Slots() => Core.Config?.GetProperty("garage/slots", "")?.Value;

        for (int launch = 1; launch <= 2; launch++)
        {
            if (launch == 2)
            {
                // The core is shut down before the relaunch, so the second launch has to load the
                // stored diff again.
                Core.ShutDown(true);
                t.Relaunch();
            }
            t.StartServices();
            // the diff a fetch stored is in force from the start of the next launch
            if (launch == 2) Assert.Equal("7", Slots());

            Assert.True(t.RunUntil(() => ABTestManager.useMinigames && Slots() == "7"), "launch " + launch);
            Assert.True(t.RunUntil(() => RemoteConfigManager.GetParameter("SHOW_ZBD_LOGIN", false) == (true, true)), "launch " + launch);
            Assert.Equal((true, true), RemoteParameters.GetParameter("USE_MINIGAMES", false));
            // The file lacks this key, so the read reports not found and hands back the default of
            // 3.
            Assert.Equal((false, 3), RemoteParameters.GetParameter("SATS_GIFT_LEVEL_FREQUENCY", 3));
        }
    }

    [Fact]
    public void The_packaged_remote_values_hold_every_key_the_game_reads_with_its_default()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "RemoteConfig", "remote_config.json"));
        var values = Platform.RemoteConfig.RemoteConfigStandIn.Parse(System.Text.Encoding.UTF8.GetBytes(text)).ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal("false", values["SHOW_ZBD_LOGIN"]);
        Assert.Equal("3", values["SATS_GIFT_LEVEL_FREQUENCY"]);
        Assert.Equal("false", values["SATS_GIFT_ONE_PER_LEVEL"]);
        // Walks the enum itself, so a variant added without its two keys fails here on the lookup.
        // RV_REVIVE, for instance, needs rewarded_disabled_rv_revive.
        foreach (Ads.AdVariant variant in Enum.GetValues<Ads.AdVariant>())
        {
            Assert.Equal("false", values["rewarded_disabled_" + variant.ToString().ToLowerInvariant()]);
            Assert.Equal("false", values["interstitials_disabled_" + variant.ToString().ToLowerInvariant()]);
        }
    }
}
