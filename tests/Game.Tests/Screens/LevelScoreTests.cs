namespace Game.Tests.Screens;

public class LevelScoreTests
{
    [Theory]
    [InlineData(3, 120f, 3, 60f, false, 100, 100, 50)]
    [InlineData(3, 120f, 2, 0f, false, 100, 67, 0)]
    [InlineData(3, 120f, 1, 0f, false, 100, 33, 0)]
    [InlineData(2, 120f, 1, 0f, false, 100, 50, 0)]
    [InlineData(3, 120f, 3, 3f, false, 100, 100, 2)]       // 2.5 rounds to even
    [InlineData(3, 120f, 3, 9f, false, 100, 100, 8)]       // 7.5 rounds to even
    [InlineData(3, 120f, 3, 120f, false, 100, 100, 100)]
    [InlineData(3, -1f, 3, 0f, false, 100, 100, 0)]        // a level without a time limit
    [InlineData(3, -1f, 3, 50f, false, 100, 100, 0)]       // begun without a limit: never a negative time score
    [InlineData(3, 120f, 1, 10f, true, 100, 1000, 600)]    // a minigame is fixed
    [InlineData(0, 0f, 3, 30f, false, 100, 0, 0)]          // no start values: nothing undefined
    public void A_win_scores_completion_lives_kept_and_time_left(int startLives, float startTimer, int lives, float time, bool minigame,
        int completion, int livesScore, int timerScore)
    {
        using var t = new GameTestHost();
        var tracker = new GameObject(LevelScoreTracker.ObjectName).AddComponent<LevelScoreTracker>();
        t.Step();
        tracker.startLives = startLives;
        tracker.startTimer = startTimer;
        LevelManager.isMinigame = minigame;
        try
        {
            var score = LevelScoreTracker.GetScore(lives, time);
            Assert.Equal((completion, livesScore, timerScore), (score.CompletionScore, score.LivesScore, score.TimerScore));
            Assert.Equal(completion + livesScore + timerScore, (int)score);
        }
        finally { LevelManager.isMinigame = false; }
    }

    [Fact]
    public void The_tracker_takes_the_start_values_of_the_first_player_it_sees_and_scores_the_time_left()
    {
        using var t = new GameTestHost();
        Assert.Equal(0, LevelScoreTracker.GetScoreNow().LivesScore); // a tracker is made on the spot
        Settings.SetInt("Level", 4); // a timed level
        var player = new GameObject("Player").AddComponent<PlayerReferences>();
        player.playerHealth = 4;
        player.GameTimer = 100f;
        t.Step(2);
        player.playerHealth = 3;
        player.GameTimer = 25f;
        var score = LevelScoreTracker.GetScoreNow();
        Assert.Equal((100, 75, 25), (score.CompletionScore, score.LivesScore, score.TimerScore));
        player.GameTimer = -1f; // stopped at no limit counts as no time left
        Assert.Equal(0, LevelScoreTracker.GetScoreNow().TimerScore);
    }

    [Fact]
    public void The_breakdown_text_has_one_line_per_part_that_is_not_zero()
    {
        Assert.Equal("level.complete:  + 100\nbonus.time:  + 7\n", new ScoreBreakDown(0, 7).GetFullString());
        Assert.Equal("", new ScoreBreakDown(0, 0, 0).ToString());
        Assert.Equal(207, (int)new ScoreBreakDown(100, 7));
    }

    [Theory]
    [InlineData(25f, false, false, false, 3, false)]
    [InlineData(25.01f, false, false, false, 2, false)]
    [InlineData(5f, true, true, false, 3, false)]     // reverse level parked in reverse
    [InlineData(5f, true, false, false, 1, true)]     // reverse level won nose-first, however fast
    [InlineData(40f, true, false, true, 3, true)]     // a minigame always gets three; the hint may show
    public void Stars_by_time_reverse_parking_and_minigame(float time, bool reverseLevel, bool reverseParked, bool minigame, int stars, bool prompt)
    {
        Assert.Equal(stars, UILevelComplete.StarsFor(time, reverseLevel, reverseParked, minigame, out bool shown));
        Assert.Equal(prompt, shown);
    }
}
