/*
 * Plays recorded inputs through the three minigames and checks the result, then follows a win back
 * to the interrupted level. Both tests queue a watched ad show in a MinigameFixture, attach a
 * MinigameInputPlayer before the start video is watched, and run frames until the fixture reports
 * an end. The second test goes on through the collect button and the unlock progress screen until
 * a new LevelManager stands in for the old one.
 */
using Platform.Mediation;

namespace Game.Tests.Minigames;

public class MinigamePlayTests
{
    public static TheoryData<int, bool> Inputs() => new()
    {
        { 1, true }, { 1, false },
        { 2, true }, { 2, false },
        { 3, true }, { 3, false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Each_minigame_is_won_by_its_winning_input_and_lost_by_its_losing_one(int number, bool winning)
    {
        var input = MinigameInput.TryLoad(MinigameFixture.PathOf(number)) ?? throw new InvalidOperationException("no inputs beside the minigame");
        using var m = new MinigameFixture(number, s => s.QueueShows(ShowOutcome.Watched));
        var player = MinigameInputPlayer.Attach(input, winning);
        using var log = EngineLog.Capture();
        m.Host.Step();
        // Log lines above or below Info go into the failure message, so a minigame that did not
        // load can show its own complaint.
        Assert.True(LevelManager.isMinigame, string.Join("\n", log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message)));
        m.WatchVideo();
        // The run ends on a win or a fail, so a losing input that wins fails the check below
        // instead of running out the 60.
        Assert.True(m.RunUntil(() => m.Won || m.Failed is not null, 60), $"no result after {player.Played} inputs");
        if (winning) Assert.True(m.Won, $"not won: {m.Failed}");
        else Assert.Equal(UIFailScreen.LevelFailState.lose, m.Failed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_minigames_on_a_won_minigame_is_collected_and_the_interrupted_level_is_played(int number)
    {
        var input = MinigameInput.TryLoad(MinigameFixture.PathOf(number))!;
        using var m = new MinigameFixture(number, s => s.QueueShows(ShowOutcome.Watched), remote: [("USE_MINIGAMES", "true")]);
        MinigameInputPlayer.Attach(input);
        m.WatchVideo();
        Assert.True(m.RunUntil(() => m.Won, 40), "the winning input did not win");
        var screen = UILevelComplete.instance!;
        Assert.True(m.Fixture.Game.RunUntil(() => screen.Skip_Button!.LocalScale.X >= 1f, 20), "no collect button");
        // Kept to recognise the reload: the level has changed once LevelManager.instance is a
        // different object.
        var before = LevelManager.instance!;
        m.Click(screen.Skip_Button!.GetComponent<Button>()!);
        // on past the unlock progress, as after any won level
        Assert.True(m.Fixture.Game.RunUntil(() => UISilhouetteScreen.instance is { isVisible: true }, 10), "no unlock progress");
        UISilhouetteScreen.instance!.OnClickLoseIt();
        Assert.True(m.Fixture.Game.RunUntil(() => LevelManager.instance is { } now && now != before, 10), "collect did not go on");
        m.Host.Step();
        // the minigame leaves the level where it was: the level it interrupted comes now
        Assert.False(LevelManager.isMinigame);
        Assert.Equal("level_06", m.Fixture.PlacedLevel);
        Assert.Equal(6, Settings.GetInt("Level", 0));
        // The fallback is 1, so only a stored 0 passes; a missing key would fail here.
        Assert.Equal(0, Settings.GetInt(LevelProgress.SpecialLevelKey, 1));
        Assert.False(RaceLevelGamePlayUi.Instance?.GameObject.ActiveSelf ?? false);
    }
}
