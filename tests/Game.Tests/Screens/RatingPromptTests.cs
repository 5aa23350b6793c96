/*
 * Checks when the rating prompt appears after a scene load and what its star, rate and later
 * presses leave behind. Loaded puts the level, remote values, clock and stored values in place
 * through the fixture's callback, and a few steps pass before the prompt is read. Tests that need
 * a second load call LevelManager.LoadScene within the same fixture, so RatedApp or rate_reminder
 * carries over from the first prompt, and they then take UIRatingScreen.instance again.
 */
using Game.Tests.Play;
using Platform.Links;

namespace Game.Tests.Screens;

public class RatingPromptTests
{
    static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The gameplay scene loaded with the level index a previous load left, the stored values and remote values given, at a clock.</summary>
    static LevelFixture Loaded(int levelAtWake, Action? stored = null, DateTime? now = null, params (string, string)[] remote) => new(() =>
    {
        // Only the stored level is clamped at zero; LevelProgress.Current below takes the index as
        // given.
        Settings.SetInt("Level", Math.Max(levelAtWake, 0));
        LevelProgress.Current = levelAtWake;
        FakeRemoteConfig.Bind(remote);
        UIRatingScreen.LocalNow = () => now ?? Noon;
        // Runs last, so a test can add to or override the values set above.
        stored?.Invoke();
    });

    public static TheoryData<int, int, string?, bool, int, bool, int> Cases() => new()
    {
        // level at wake, RatedApp, rate_reminder, review mode, RATEME_VERSION -> shown, stars filled
        { 4, 0, null, false, 1, true, 0 },
        { 3, 0, null, false, 1, false, 0 },   // the level must be above 3
        { 0, 0, null, false, 1, false, 0 },   // a fresh run's first load
        { 4, 1, null, false, 1, false, 0 },   // rated already
        { 4, 0, Noon.AddSeconds(1).Ticks.ToString(), false, 1, false, 0 },  // put off
        { 4, 0, Noon.AddSeconds(-1).Ticks.ToString(), false, 1, true, 0 },  // the reminder has passed
        { 4, 0, "soon", false, 1, true, 0 },  // a reminder that is not a number does not put it off
        { 4, 0, null, true, 1, false, 0 },    // review mode
        { 4, 0, null, false, 2, true, 5 },    // any other version opens with five stars
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_prompt_shows_at_a_scene_load_by_level_rating_reminder_review_mode_and_version(
        int level, int rated, string? reminder, bool review, int version, bool shown, int filled)
    {
        // Capture starts before the scene is built, so a line logged during the load is caught
        // too.
        using var log = EngineLog.Capture();
        using var f = Loaded(level, () =>
        {
            Settings.SetInt("RatedApp", rated);
            if (reminder is not null) Settings.SetString("rate_reminder", reminder);
            SDKManager.reviewMode = review;
        }, remote: ("RATEME_VERSION", version.ToString()));
        f.Steps(2);
        var prompt = UIRatingScreen.instance!;
        Assert.Equal(shown, prompt.isVisible);
        Assert.Equal(filled, prompt.filledStars.Count(s => s!.ActiveSelf));
        // An unreadable reminder must leave a log line quoting its text, besides letting the
        // prompt through.
        if (reminder == "soon") Assert.Contains(log.Lines, l => l.Message.Contains("rating reminder 'soon'"));
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 2, true)]
    [InlineData(false, 5, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 3, false)]
    [InlineData(true, 4, true)]
    [InlineData(true, 5, true)]
    public void Rating_opens_the_store_page_unless_the_filter_keeps_a_low_rating_and_is_never_asked_again(bool filtering, int stars, bool opened)
    {
        using var f = Loaded(4, remote: ("filtering_ratings", filtering ? "true" : "false"));
        f.Steps(2);
        var prompt = UIRatingScreen.instance!;
        Assert.True(prompt.isVisible);
        // OnClickStar counts from zero: three stars is a press on index 2 and gives rating 3. With
        // 0 no star is pressed and the rating stays 0.
        if (stars > 0) prompt.OnClickStar(stars - 1);
        Assert.Equal(stars, prompt.rating);
        prompt.OnClickRate();
        Assert.False(prompt.rateButton!.Interactable);
        // RatedApp is stored even when the filter keeps the store closed, as with filtering on and
        // 3 stars; that is what stops a second prompt.
        Assert.Equal(1, Settings.GetInt("RatedApp", 0));
        Assert.Equal(opened ? ["market://details?id=" + AppInfo.Identifier] : [], AddressOpener.Shared.Opened);
        // Hiding is checked only after two seconds, so the prompt need not vanish at the press
        // itself.
        f.Seconds(2);
        Assert.False(prompt.isVisible);
        LevelManager.LoadScene();
        f.Steps(3);
        Assert.False(UIRatingScreen.instance!.isVisible);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void Later_at_noon_puts_the_prompt_off_until_noon_the_next_day(int minutesPastNoon, bool shown)
    {
        using var f = Loaded(4);
        f.Steps(2);
        UIRatingScreen.instance!.OnClickLater();
        Assert.False(UIRatingScreen.instance.isVisible);
        // The reminder is kept as the decimal ticks of the local clock plus one day, the same form
        // the cases above store.
        Assert.Equal(Noon.AddDays(1).Ticks.ToString(), Settings.GetString("rate_reminder", ""));

        // the next loads, the day after
        UIRatingScreen.LocalNow = () => Noon.AddDays(1).AddMinutes(minutesPastNoon);
        // The second load compares the moved clock with the stored reminder: 11:59 is a minute
        // short and hides the prompt, 12:01 is past it and shows the prompt.
        LevelManager.LoadScene();
        f.Steps(3);
        Assert.Equal(shown, UIRatingScreen.instance!.isVisible);
    }

    [Fact]
    public void Coming_back_to_the_game_hides_the_prompt_at_once()
    {
        using var f = Loaded(4);
        f.Steps(2);
        var prompt = UIRatingScreen.instance!;
        Assert.True(prompt.isVisible);
        f.Host.Window.Focused = false;
        f.Steps(2);
        // Losing focus alone changes nothing; it is the return of focus that hides the prompt,
        // within one step.
        Assert.True(prompt.isVisible);
        f.Host.Window.Focused = true;
        f.Steps(1);
        Assert.False(prompt.isVisible);
    }
}
