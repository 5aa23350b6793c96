/*
 * Checks three parts of the sats onboarding: the intro's countdown and single press, a hint whose
 * waiting time spans levels, and the spawner that places gift bikes. The intro and hint tests
 * share IntroRig, which clears the onboarded flag before the game starts, and use Reload to see
 * what Settings and static fields carry into the next level. The spawner tests run on GameTestHost
 * with a fake remote config, which must be in place before the spawner's first frame. Game time is
 * stepped by hand throughout, so the waits are exact to within a few frames.
 */
using System.Numerics;

namespace Game.Tests.Rewards;

/// <summary>The sats intro, the one-time hints and the gift-bike spawner on the headless host.</summary>
public class SatsIntroTests
{
    /// <summary>
    /// Login is off and the onboarded key is 0, so the intro is due. Without a scene argument the
    /// sats layout is built with its button; the hint test passes its own builder instead.
    /// </summary>
    static RewardsRig IntroRig(Action<Transform, Transform>? scene = null) => new(login: false,
        beforeStart: () => Settings.SetInt(ScreenBTCFTUE.OnboardedKey, 0),
        scene: scene ?? ((hud, root) => SatsEarningLayout.Build(hud, root, button: true)));

    [Fact]
    public void The_intro_counts_down_in_game_time_is_pressed_once_and_never_comes_back()
    {
        using var rig = IntroRig();
        var intro = ScreenBTCFTUE.Instance!;
        var button = intro.startBTN!;
        Assert.True(intro.isVisible);
        var seen = new List<string>();
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            var text = intro.countdownTXT!.Value;
            // Records changes only, so a number that came back or an extra step such as "0" would
            // break the expected sequence.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            if (text != ScreenBTCFTUE.ReadyText)
            {
                Assert.False(button.Interactable);
                Assert.Equal(0.5f, intro.buttonOpacity!.Alpha);
            }
            if (frame == 60)
            {
                // a paused game keeps the count where it is
                Time.TimeScale = 0f;
                // These 120 steps run at time scale 0 and must not move the count. The scale goes
                // back to 1 afterwards, or the rest of the loop would never reach the end of the
                // countdown.
                rig.Game.Step(120);
                Assert.Equal(text, intro.countdownTXT!.Value);
                Time.TimeScale = 1f;
            }
            rig.Game.Step();
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", ">" }, seen);
        Assert.True(button.Interactable);
        Assert.Equal(1f, intro.buttonOpacity!.Alpha);

        rig.Tap(button);
        Assert.False(intro.isVisible);
        Assert.True(ScreenBTCFTUE.isShown);
        // The new level builds another intro, which has to stay hidden because the press was
        // remembered.
        rig.Reload();
        Assert.False(ScreenBTCFTUE.Instance!.isVisible);
    }

    [Fact]
    public void The_intro_takes_no_press_before_its_countdown_ends()
    {
        using var rig = IntroRig();
        var intro = ScreenBTCFTUE.Instance!;
        // Stops part of the way through the countdown, while the button is still locked, so the
        // tap must have no effect.
        rig.Game.Step(60);
        rig.Tap(intro.startBTN!);
        Assert.True(intro.isVisible);
        Assert.False(ScreenBTCFTUE.isShown);
    }

    static void Hint(Transform hud, Transform root)
    {
        var bubble = new GameObject("Bubble", hud);
        var holder = new GameObject("HintPrompt", hud);
        // Inactive while its fields are filled, so the prompt wakes with its ID, both times and
        // its bubble already set.
        holder.SetActive(false);
        var prompt = holder.AddComponent<FTUEPrompt>();
        prompt.ID = "test";
        prompt.showAfterSeconds = 30f;
        prompt.hideAfterSeconds = 5f;
        prompt.prompt = bubble;
        holder.SetActive(true);
    }

    [Fact]
    public void A_hint_counts_its_wait_across_levels_comes_up_once_and_never_in_a_level_that_ended()
    {
        using var rig = IntroRig(Hint);
        // Finds the prompt anew each time, since Reload replaces the level's objects.
        GameObject Bubble() => GameObject.Find("HintPrompt")!.GetComponent<FTUEPrompt>()!.prompt!;
        rig.Run(20);
        Assert.False(Bubble().ActiveSelf);
        rig.Reload();
        // What is stored is the wait still left: 30 s less the 20 s already played gives about 10
        // s.
        Assert.InRange(Settings.GetFloat("onboardedTime.test", 0f), 9.9f, 10.1f);

        // the first level's call comes at 30 s too and finds its hint gone; the second's shows it
        rig.Run(9.7);
        // 20 + 9.7 = 29.7 s played, just short of the 30 s wait; the 0.6 s that follow pass it.
        Assert.False(Bubble().ActiveSelf);
        rig.Run(0.6);
        Assert.True(Bubble().ActiveSelf);
        Assert.Equal(1, Settings.GetInt("onboarded.test", 0));
        // Slightly longer than the 5 s the hint stays up.
        rig.Run(5.2);
        Assert.False(Bubble().ActiveSelf);

        rig.Reload();
        // Longer than a full 30 s wait, so a hint that had started over would be seen here.
        rig.Run(40);
        Assert.False(Bubble().ActiveSelf);
    }

    /// <summary>
    /// Builds a level with an untagged Ground, which must get no bike, and two tagged points at x =
    /// 10 and x = 15 whose avoidance directions are opposite, so a bike can be matched to its
    /// point.
    /// </summary>
    static Transform Level(string name)
    {
        var level = new GameObject(name);
        new GameObject("Ground", level.Transform);
        for (int i = 0; i < 2; i++)
        {
            var point = new GameObject("BikePoint" + i, level.Transform) { Tag = SATSGiftSpawnerManager.SpawnPointTag };
            point.Transform.LocalPosition = new Vector3(10f + i * 5f, 0f, 2f);
            point.AddComponent<SATGiftSpawnPointMetaData>().normAvoidanceDir = new Vector3(0f, 0f, i == 0 ? 1f : -1f);
        }
        return level.Transform;
    }

    /// <summary>
    /// The level object's name decides whether bikes are placed, while the stored mark is keyed by
    /// currentLevel, 4 here. With one use per level, a first load places two bikes and stores 1,
    /// and a load that finds 1 places none. Without that limit nothing is stored.
    /// </summary>
    [Theory]
    [InlineData("level_13", false, false, 2, "", 0)]
    [InlineData("level_13", false, true, 2, "", 0)]
    [InlineData("level_13", true, false, 2, "", 1)]
    [InlineData("level_13", true, true, 0, "", 1)]
    [InlineData("level_12", false, false, 0, "mince nope", 0)]
    [InlineData("level_12", true, true, 0, "mince nope", 1)]
    public void The_spawner_puts_a_standing_bike_at_each_point_of_a_level_named_with_a_3_and_rides_the_last(
        string name, bool onePerLevel, bool retry, int bikes, string refusal, int stored)
    {
        using var t = new GameTestHost();
        VehicleLayers.Define();
        var remote = new FakeRemoteConfig();
        remote.Values[SATSGiftSpawnerManager.OnePerLevelKey] = onePerLevel ? "true" : "false";
        remote.Values[SATSGiftSpawnerManager.FrequencyKey] = "2";
        RemoteConfigManager.Init(remote);
        LevelManager.currentLevel = 4;
        if (retry) Settings.SetInt(SATSGiftSpawnerManager.GiftKey(4), stored);
        var spawner = new GameObject(nameof(SATSGiftSpawnerManager)).AddComponent<SATSGiftSpawnerManager>();
        // The spawner takes its remote values during this frame, so they must be set before it and
        // can be checked after it.
        t.Step();
        Assert.Equal(onePerLevel, spawner.allowOnlyOneUsePerLevel);
        Assert.Equal(2f, spawner.levelFrequency);
        using var log = EngineLog.Capture();

        var level = Level(name);
        spawner.OnLevelLoaded(level);
        Assert.True(log.Contains("Level loaded name: " + name));
        // Only whether refusal is empty matters; the logged text is the same constant in every
        // refused row.
        Assert.Equal(refusal != "", log.Contains("mince nope"));
        var placed = level.GetComponentsInChildren<BikeController>(includeInactive: true);
        Assert.Equal(bikes, placed.Length);
        Assert.Equal(stored, Settings.GetInt(SATSGiftSpawnerManager.GiftKey(4), 0));
        if (bikes == 0) return;
        // Bikes are placed asleep and wait for the truck to move.
        Assert.All(placed, b => Assert.False(b.GameObject.ActiveSelf));
        // The last point is i = 1, so x = 10 + 1 * 5 = 15, and its direction is the negative one.
        Assert.Equal(new Vector3(15f, 0f, 2f), placed[^1].Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, -1f), placed[^1].avoidanceDir);

        // Wakes the last bike alone; the first stays inactive.
        spawner.OnTruckStartedMoving();
        Assert.False(placed[0].GameObject.ActiveSelf);
        Assert.True(placed[^1].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_spawner_keeps_asking_for_remote_values_found_late_and_stops_when_it_goes()
    {
        using var t = new GameTestHost();
        var remote = new FakeRemoteConfig { IsRemoteConfigInitialized = false };
        RemoteConfigManager.Init(remote);
        var spawner = new GameObject(nameof(SATSGiftSpawnerManager)).AddComponent<SATSGiftSpawnerManager>();
        t.Step();
        // Initialised but still without values, so the defaults hold: no limit per level and a
        // frequency of 3.
        remote.ReportInitialized();
        Assert.False(spawner.allowOnlyOneUsePerLevel);
        Assert.Equal(3f, spawner.levelFrequency);
        remote.Values[SATSGiftSpawnerManager.OnePerLevelKey] = "true";
        remote.Values[SATSGiftSpawnerManager.FrequencyKey] = "-4";
        // No further event is raised, so the new values can only come from the spawner asking
        // again within 1.2 s. The negative frequency ends up as 0.
        t.Host.RunSeconds(1.2);
        Assert.True(spawner.allowOnlyOneUsePerLevel);
        Assert.Equal(0f, spawner.levelFrequency);

        GameObject.Destroy(spawner.GameObject);
        // Destruction takes effect with this step, so the report below comes after the spawner is
        // gone. Nothing is asserted afterwards: the test passes if the call doesn't throw.
        t.Step();
        remote.ReportInitialized(); // a gone spawner no longer hears
    }
}
