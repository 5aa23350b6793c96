using Platform.Mediation;

namespace Game.Tests;

public class RewardedButtonTests
{
    [Fact]
    public void A_rewarded_button_waits_disabled_and_becomes_interactable_when_the_stand_in_fills()
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind();
        var sdk = StandInAds.Start(t, s => s.DefaultRewardedLoad = LoadOutcome.Hold); // no network answers yet
        t.Settle();

        new GameObject("Canvas").AddComponent<Canvas>();
        var holder = new GameObject("ReviveButton", GameObject.Find("Canvas")!.Transform);
        holder.AddComponent<RectTransform>();
        var button = holder.AddComponent<Button>();
        var rv = holder.AddComponent<UIRVButton>();
        rv.rewardedVariant = Ads.AdVariant.RV_REVIVE;
        using var log = EngineLog.Capture();

        rv.SetStateButton(true, true);
        Assert.False(button.Interactable);
        Assert.True(log.Contains("SetStateButton \"ReviveButton\" For Type: RV_REVIVE"));
        // 130 frames are just over two seconds, enough for a polling pass.
        t.Step(130);
        Assert.False(button.Interactable);
        Assert.True(log.Contains("Looping Refresh RV Button \"ReviveButton\" For Type: RV_REVIVE"));

        float filledAt = Time.RealtimeSinceStartup;
        sdk.SetRewardedAvailability(true);
        t.Settle();
        Assert.True(t.RunUntil(() => button.Interactable, 5));
        Assert.True(Time.RealtimeSinceStartup - filledAt <= 1.05f); // within a second of the fill
        log.Clear();
        // Three seconds would hold several passes if polling went on.
        t.Step(180);
        Assert.False(log.Contains("Looping Refresh")); // polling stopped

        // no video again; disabling the object stops the polling
        sdk.ShowRewardedVideo("RV_REVIVE");
        t.Settle();
        rv.SetStateButton(true, true);
        Assert.False(button.Interactable);
        holder.SetActive(false);
        log.Clear();
        t.Step(180);
        Assert.False(log.Contains("Looping Refresh"));

        holder.SetActive(true);
        // No video is loaded here, yet the button becomes interactable, because the second
        // argument switches the check off.
        rv.SetStateButton(true, false); // no availability check at all
        Assert.True(button.Interactable);
    }
}
