/*
 * Checks the clock's text, title and warning, the steering prompt and the HUD's fades, reading the
 * widgets through the static Timer and Hud properties. TimeText is tested alone, as a function of
 * a time and a timed-out flag; the other tests step a real level. Where one needs the first steer,
 * it calls RaiseWheelPressed instead of touching a control. Level indexes start at 0, so index 3
 * is the level titled "Level 4".
 */
namespace Game.Tests.Play;

/// <summary>The HUD's fades and the level clock on the real gameplay scene.</summary>
public class HudTimerTests
{
    /// <summary>
    /// Read anew on each use, so a test gets the instance of the scene it runs; a missing one stops
    /// the test with a message in place of a null reference.
    /// </summary>
    static GameTimerUI Timer => GameTimerUI.instance ?? throw new InvalidOperationException("no timer");
    static UiHud Hud => UiHud.instance ?? throw new InvalidOperationException("no HUD");

    /// <summary>
    /// The sign alone does not settle the text. Without the flag, -1 and -4 mean no limit, while
    /// -0.3 is a clock that has just run out. With the flag, -1.2 is an overrun and reads as zero,
    /// and exactly -1 still means no limit.
    /// </summary>
    [Theory]
    [InlineData(120f, false, "120s")]
    [InlineData(7.4f, false, "07s")]
    [InlineData(8.5f, false, "08s")]   // halves go to the even second
    [InlineData(9.5f, false, "10s")]
    [InlineData(-1f, false, "∞")]
    [InlineData(-4f, false, "∞")]
    [InlineData(-0.3f, false, "00s")]  // the frame that ran out never reads as negative
    [InlineData(-1.2f, true, "00s")]   // nor as "no limit" after a long frame ran it out
    [InlineData(-1f, true, "∞")]       // a revive after the time-out lifts the limit
    public void The_time_text_reads_whole_seconds_or_no_limit(float timer, bool timedOut, string expected)
        => Assert.Equal(expected, GameTimerUI.TimeText(timer, timedOut));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_two_levels_show_no_title_and_no_clock(int level)
    {
        using var f = LevelFixture.AtLevel(level);
        Assert.True(f.RunToControl());
        // On a timed level this would start the clock; the three seconds give a title or clock
        // that wrongly appears time to fade in.
        UIManager.RaiseWheelPressed();
        f.Seconds(3);
        Assert.False(Timer.startTimer);
        Assert.Equal(0f, Timer.group!.Alpha);
        Assert.Equal(0f, Timer.textGroup!.Alpha);
        Assert.Equal("", Timer.text!.Value);
        Assert.Equal(-1f, f.Player.GameTimer);
        Assert.False(Timer.tutorialPrompt!.ActiveSelf);
    }

    [Fact]
    public void A_timed_level_shows_its_title_then_counts_down_from_the_first_steer_and_the_menu_gives_way_to_the_lives()
    {
        using var f = LevelFixture.AtLevel(3);
        int faded = 0;
        void Count() => faded++;
        // The event is static, so the finally block takes the handler off again, also when an
        // assertion fails.
        UiHud.onHUDFaded += Count;
        try
        {
            f.Seconds(1);
            Assert.Equal("Level 4", Timer.text!.Value);
            Assert.Equal(1f, Timer.textGroup!.Alpha);
            Assert.Equal(0f, Hud.levelDisplay!.Alpha);
            Assert.Equal(0f, Hud.livesDisplay!.Alpha);

            Assert.True(f.RunToControl());
            f.Seconds(1.1);
            Assert.Equal(1f, Hud.levelDisplay.Alpha);
            Assert.Equal(1f, Hud.moneyDisplay!.Alpha);
            Assert.Equal(1f, Hud.settingsButton!.Alpha);
            // the clock waits for the first steer, as the level's time does
            Assert.Equal(0f, Timer.group!.Alpha);
            Assert.Equal(120f, f.Player.GameTimer);

            UIManager.RaiseWheelPressed();
            f.Seconds(1.1);
            Assert.Equal(1, faded);
            Assert.Equal(0f, Hud.levelDisplay.Alpha);
            Assert.Equal(1f, Hud.livesDisplay.Alpha);
            Assert.False(Hud.settingsButton.Interactable); // a faded cog takes no touches
            f.Seconds(2);
            Assert.InRange(Timer.group.Alpha, 0.9f, 1f);
            Assert.Equal(GameTimerUI.TimeText(f.Player.GameTimer), Timer.timerText!.Value);
            // The press was 1.1 + 2 = 3.1 seconds ago: 120 - 3.1 = 116.9, which rounds to 117.
            Assert.Equal("117s", Timer.timerText.Value);

            // a second steer neither fades the HUD again nor restarts anything
            UIManager.RaiseWheelPressed();
            f.Seconds(1.5);
            Assert.Equal(1, faded);
            Assert.Equal(1f, Hud.livesDisplay.Alpha);
            // Another 1.5 seconds on, 4.6 in all: 120 - 4.6 = 115.4 rounds to 115. A clock
            // restarted by the second press would read 118 or more.
            Assert.Equal("115s", Timer.timerText.Value);

            // by now the title has faded and its block has slid home under the level strip
            Assert.Equal(0f, Timer.textGroup.Alpha);
            var block = (RectTransform)Timer.Transform.Parent!;
            Assert.InRange(block.AnchoredPosition.Y, HudLayout.TimerHome.Y - 1f, HudLayout.TimerHome.Y + 1f);
        }
        finally { UiHud.onHUDFaded -= Count; }
    }

    [Fact]
    public void The_clock_warns_in_its_last_seconds_and_reads_zero_when_the_level_runs_out_of_time()
    {
        using var f = LevelFixture.AtLevel(3);
        Assert.True(f.RunToControl());
        UIManager.RaiseWheelPressed();
        f.Seconds(0.5);
        var warning = Timer.GetComponent<GameTimerWarning>()!;
        Assert.False(warning.IsWarning);
        Assert.Equal(Color.White, Timer.timerText!.Color);

        // Starts 0.4 above the limit to test both sides of it: after 0.3 seconds the time is still
        // 0.1 above and there is no warning, after 0.6 it is 0.2 below and there is. The text is
        // rounded, so it does not show that small step.
        f.Player.GameTimer = GameTimerWarning.WarningSeconds + 0.4f;
        f.Seconds(0.3);
        Assert.False(warning.IsWarning);
        f.Seconds(0.3);
        Assert.True(warning.IsWarning);
        Assert.Equal(warning.warningColor, Timer.timerText.Color);
        Assert.Equal("10s", Timer.timerText.Value);

        Assert.True(f.RunUntil(() => f.Failed is not null, 12));
        Assert.Equal(UIFailScreen.LevelFailState.NoTime, f.Failed);
        f.Steps(2);
        Assert.Equal("00s", Timer.timerText.Value);
    }

    [Fact]
    public void The_third_level_prompts_steering_a_moment_after_play_starts_and_keeps_the_prompt_up()
    {
        using var f = LevelFixture.AtLevel(2);
        // Waits for play and not for control, because the delay counts from there. The prompt must
        // still be hidden 0.2 seconds before the delay is over and be up 0.1 seconds after it.
        Assert.True(f.RunUntil(() => TruckEvents.InPlay, 20));
        var prompt = Timer.tutorialPrompt!;
        f.Seconds(GameTimerUI.PromptDelay - 0.2);
        Assert.False(prompt.ActiveSelf);
        f.Seconds(0.3);
        // ActiveInHierarchy also needs the parents to be active, so this fails for a prompt that
        // is switched on under a hidden block.
        Assert.True(prompt.ActiveInHierarchy);
        UIManager.RaiseWheelPressed();
        f.Seconds(3);
        Assert.True(prompt.ActiveInHierarchy);
    }

    [Fact]
    public void Other_levels_bring_no_steering_prompt()
    {
        using var f = LevelFixture.AtLevel(3);
        Assert.True(f.RunToControl());
        f.Seconds(3);
        Assert.False(Timer.promptShown);
        Assert.False(Timer.tutorialPrompt!.ActiveSelf);
    }
}
