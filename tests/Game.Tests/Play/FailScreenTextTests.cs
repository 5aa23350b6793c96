/*
 * Shows the fail screen for each known reason and checks the words it puts up, first without the
 * localization and then with a German platform locale. Both tests place level 0 and step twice
 * before they read the screen's static instance.
 */
using Quarnel;

namespace Game.Tests.Play;

public class FailScreenTextTests
{
    [Theory]
    [InlineData(UIFailScreen.LevelFailState.NoLives, "Out of lives!")]
    [InlineData(UIFailScreen.LevelFailState.NoTime, "Out of time!")]
    [InlineData(UIFailScreen.LevelFailState.FellOffMap, "You fell off!")]
    [InlineData(UIFailScreen.LevelFailState.lose, "You Lose!")]
    public void The_fail_screen_names_the_reason_in_words_not_code_names(UIFailScreen.LevelFailState state, string shown)
    {
        using var f = LevelFixture.AtLevel(0);
        f.Steps(2);
        var screen = UIFailScreen.instance!;
        screen.Show_WithText(state);
        Assert.Equal(shown, screen.failText!.Value);

        // a value outside the known reasons keeps what was shown
        screen.Show_WithText((UIFailScreen.LevelFailState)42);
        Assert.Equal(shown, screen.failText.Value);
    }

    [Fact]
    public void With_the_localization_running_the_reason_is_in_the_players_language()
    {
        using var f = LevelFixture.AtLevel(0);
        f.Steps(2);
        // The locale is set before Core initializes, so that the localization starts in German.
        // Both are static and outlive the fixture, which is why the finally block shuts Core down
        // and clears the locale again.
        SystemLocaleProvider.Initialize(new PlatformLocale("de", ""));
        try
        {
            Core.TryInitializeAutomatically();
            var screen = UIFailScreen.instance!;
            screen.Show_WithText(UIFailScreen.LevelFailState.NoTime);
            Assert.Equal("Zeit abgelaufen!", screen.failText!.Value);
            screen.Show_WithText(UIFailScreen.LevelFailState.lose);
            Assert.Equal("You Lose!", screen.failText.Value); // the minigame's loss is never translated
        }
        finally
        {
            Core.ShutDown(true);
            SystemLocaleProvider.Initialize(null);
        }
    }
}
