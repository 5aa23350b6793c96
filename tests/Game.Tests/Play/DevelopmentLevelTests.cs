namespace Game.Tests.Play;

/// <summary>A level picked with --level is played on a scratch copy of the settings: the player's file is never written.</summary>
public class DevelopmentLevelTests
{
    [Fact]
    public void Winning_an_overridden_level_stores_nothing_of_the_players_and_reports_the_level_played()
    {
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", 0);
            Settings.SetInt("Coin", 40);
        }, testLevel: 4);
        f.Game.StartServices();
        f.Play("levels/level_03");
        f.Steps(1);
        var before = File.ReadAllText(DevelopmentLevel.PlayerSettingsPath);
        Assert.Equal(3, LevelProgress.Stored); // the copy's stored level is the one played

        Assert.True(f.RunUntil(() => f.Ended, 120));
        f.Seconds(4);
        Assert.True(f.Won);
        var complete = Platform.Analytics.AnalyticsStandIn.Shared.Events.Last(e => e.Name == "Level_Played");
        Assert.Equal(("3", "Complete"), (complete["Level_"], complete["State_"]));
        UILevelComplete.instance!.OnClickCollect();
        f.Seconds(4);
        Settings.Flush();

        Assert.Equal(before, File.ReadAllText(DevelopmentLevel.PlayerSettingsPath));
        Assert.Equal(0, LevelFixture.OnDisk("Level"));
        Assert.Equal(40, LevelFixture.OnDisk("Coin"));
        Assert.Equal(-1, LevelFixture.OnDisk(UIFirstTimeUserExperience.FirstPlayKey));
    }
}
