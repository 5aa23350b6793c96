/*
 * Checks the silhouette screen that counts a play toward the first vehicle and offers the full
 * vehicle for a video. Scene stores the plays made so far and starts the ads; calling Show on the
 * screen adds one play and begins the fill animation, so expected values are based on plays plus
 * one. Tests then either press the continue button or the get-it button and compare the granted
 * skins, the stored active colour and whether a new LevelManager has replaced the old one.
 */
using Game.Tests.Play;
using Platform.Mediation;

namespace Game.Tests.Screens;

/// <summary>The unlock progress as the player reads it, and its get-it video on the mediation stand-in.</summary>
public class UnlockProgressAdsTests
{
    /// <summary>The scene at level 2 with the ads on the stand-in; the first vehicle holds <paramref name="plays"/> plays.</summary>
    static LevelFixture Scene(int plays, Action<MediationScript>? script = null, Action<MediationSdk>? started = null) => new(() =>
    {
        Settings.SetInt("Level", 2);
        Settings.SetInt("PICKUP.currentplays", plays);
        FakeRemoteConfig.Bind();
        var sdk = StandInAds.Start(script);
        // Hands the running mediation object to a test that has to watch or steer it later.
        started?.Invoke(sdk);
    });

    /// <summary>
    /// The fill is plays plus one over playsToFill: 0 of 8 gives 1/8, or 12.5 percent, shown as 12;
    /// 1 of 3 gives 2/3, shown as 67.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true, 0.5f, "PROGRESS: 50%", false)]
    [InlineData(0, 8, true, 0.125f, "PROGRESS: 12%", false)] // halves go to the even neighbour
    [InlineData(1, 3, true, 2f / 3f, "PROGRESS: 67%", false)]
    [InlineData(4, 5, true, 1f, "PROGRESS: 100%", true)]
    [InlineData(4, 5, false, 1f, "PROGRESS: 100%", true)]
    public void A_play_fills_the_silhouette_and_percentage_and_a_full_vehicle_offers_get_it(int plays, int playsToFill, bool isSkin, float fill, string text, bool full)
    {
        using var f = Scene(plays);
        f.Steps(2);
        var vehicle = VehicleUnlockManager.instance!.vehicles[0];
        // Both values are replaced before Show, because Show counts the play and works from them.
        vehicle.playsToFill = playsToFill;
        vehicle.isSkin = isSkin;
        var screen = UISilhouetteScreen.instance!;
        screen.Show();
        Assert.Equal(plays + 1, vehicle.currentPlays);
        f.Seconds(0.5);
        // Half a second in, the fill must have left zero without having reached its target, which
        // rules out a jump to the end.
        Assert.InRange(screen.silhouetteFill!.FillAmount, 0.01f, fill - 0.01f); // on its way over the second
        f.Seconds(0.7);
        // After 1.2 seconds in all the one-second fill is over; three decimals are compared
        // because 2/3 is not exact in a float.
        Assert.Equal(fill, screen.silhouetteFill!.FillAmount, 3);
        Assert.Equal(text, screen.Progress!.Value);
        Assert.Equal(full, screen.GetItButton!.GameObject.ActiveSelf);
        Assert.Equal(full ? "LOSE IT" : "CONTINUE", screen.continueButton!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lose_it_on_a_full_vehicle_grants_it_only_when_it_is_a_skin(bool isSkin)
    {
        // Two stored plays plus the one Show adds fill the vehicle with its own playsToFill, which
        // this test leaves alone.
        using var f = Scene(2);
        f.Steps(2);
        VehicleUnlockManager.instance!.vehicles[0].isSkin = isSkin;
        var granted = new List<string>();
        UISilhouetteScreen.onSkinUnlocked += s => granted.Add(s.ID);
        var screen = UISilhouetteScreen.instance!;
        screen.Show();
        f.Seconds(1.2);
        var before = f.Manager;
        // The field holds the label, so the button to press is found among its parents.
        f.Click(screen.continueButton!.GetComponentInParent<Button>()!);
        Assert.Equal(isSkin ? ["PICKUP"] : [], granted);
        // Compares two truths: the colour is put on exactly when the vehicle is a skin.
        Assert.Equal(isSkin, Settings.GetString("TRUCK_COLOR_ActiveSkin") == "PICKUP");
        Assert.Equal(isSkin, SkinManager.GetData("PICKUP")!.isUnlocked());
        // The game moves on to a new scene in both cases, whether or not something was granted.
        Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before));
    }

    /// <summary>
    /// The endings tried for the get-it video: seen through, closed early, or none to be had.
    /// </summary>
    public enum Video { Watched, ClosedEarly, NoFill }

    [Theory]
    [InlineData(Video.Watched)]
    [InlineData(Video.ClosedEarly)]
    [InlineData(Video.NoFill)]
    public void Get_it_puts_the_vehicle_on_at_once_and_only_a_watched_video_goes_on(Video video)
    {
        // Filled in by the started callback during setup, so it is usable once the fixture exists.
        MediationSdk? sdk = null;
        using var f = Scene(2, s =>
        {
            if (video == Video.NoFill) s.DefaultRewardedLoad = LoadOutcome.NoFill;
            else s.QueueShows(video == Video.Watched ? ShowOutcome.Watched : ShowOutcome.ClosedEarly);
        }, started => sdk = started);
        f.Steps(2);
        var granted = new List<string>();
        UISilhouetteScreen.onSkinUnlocked += s => granted.Add(s.ID);
        var screen = UISilhouetteScreen.instance!;
        screen.Show();
        f.Seconds(1.2);
        var button = screen.GetItButton!;
        var before = f.Manager;
        if (video == Video.NoFill)
        {
            Assert.False(button.Interactable);
            screen.OnClickGetIt(); // a press that reaches it anyway: nothing to watch
        }
        else
        {
            Assert.True(f.Game.RunUntil(() => button.Interactable, 3), "no video came");
            f.Click(button);
        }
        // given and worn before the video has ended
        Assert.Equal(["PICKUP"], granted);
        // The colour is stored at the press, before the outcome is known, so closing the video
        // early does not take it back.
        Assert.Equal("PICKUP", Settings.GetString("TRUCK_COLOR_ActiveSkin"));
        if (video == Video.Watched)
        {
            // A watched video ends the test here, since the screen it would check next has been
            // left for a new scene.
            Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before, 5));
            return;
        }
        // Waits until no video card is up; with NoFill there is none, so this passes at once.
        Assert.True(f.Game.RunUntil(() => sdk!.Card is null, 3));
        f.Seconds(1.5);
        // The extra time would reveal a late scene change: without a watched video the player
        // stays on this screen and can still press the button.
        Assert.Same(before, LevelManager.instance);
        Assert.True(screen.isVisible);
        Assert.True(screen.GetItButton!.GameObject.ActiveSelf);
        // The list still holds one entry, so the end of the video did not grant the vehicle a
        // second time.
        Assert.Equal(["PICKUP"], granted);
    }

    [Theory]
    [InlineData("", "", true)]
    [InlineData("video_active", "false", false)]
    [InlineData("rewarded_disabled_rv_unlock_vehicle", "true", false)]
    [InlineData("rewarded_disabled_rv_collect_x3", "true", true)] // another placement's switch
    [InlineData("check_no_fill", "false", true)]
    public void Get_it_waits_for_a_video_and_follows_the_remote_switches(string key, string value, bool offered)
    {
        MediationSdk? sdk = null;
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", 2);
            Settings.SetInt("PICKUP.currentplays", 2);
            FakeRemoteConfig.Bind(key.Length > 0 ? [(key, value)] : []);
            // Loads are held open, so no video is ready until the test announces one itself.
            sdk = StandInAds.Start(s => s.DefaultRewardedLoad = LoadOutcome.Hold);
        });
        f.Steps(2);
        var screen = UISilhouetteScreen.instance!;
        screen.Show();
        var button = screen.GetItButton!;
        f.Seconds(2.5);
        // Holds in each case, whatever the switches say, because nothing is loaded yet.
        Assert.False(button.Interactable);
        sdk!.SetRewardedAvailability(true);
        f.Seconds(1.2); // polled once a second
        // With a video now available only the remote switches can keep the button disabled;
        // turning off check_no_fill does not.
        Assert.Equal(offered, button.Interactable);
    }
}
