namespace Game.Tests;

public class HintTests
{
    [Fact]
    public void The_steering_tutorial_never_shows_again_once_the_player_has_steered()
    {
        using var t = new GameTestHost();
        var panel = new GameObject("tutorial");
        var hint = new GameObject("FTUE");
        hint.SetActive(false);
        var ftue = hint.AddComponent<UIFirstTimeUserExperience>();
        ftue.panel = panel;
        hint.SetActive(true);
        Assert.Same(ftue, UIFirstTimeUserExperience.instance);
        Assert.False(panel.ActiveSelf);

        ftue.ShowTutorial();
        Assert.True(panel.ActiveSelf);
        ftue.HideTutorial();
        Settings.SetInt(UIFirstTimeUserExperience.FirstPlayKey, 1);
        ftue.ShowTutorial();
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Review_only_objects_stay_until_remote_values_arrive_and_then_only_in_review_mode(bool review, bool visibleAfter)
    {
        using var t = new GameTestHost();
        var remote = new FakeRemoteConfig { IsRemoteConfigInitialized = false };
        RemoteParameters.Init(remote);
        var marked = new GameObject("rate-button");
        marked.AddComponent<AndroidSpecificUI>();
        t.Step(5);
        Assert.True(marked.ActiveSelf);
        SDKManager.reviewMode = review;
        remote.ReportInitialized();
        Assert.Equal(visibleAfter, marked.ActiveSelf);
    }
}
