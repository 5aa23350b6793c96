/*
 * Exercises a screen's show, hide and button switching on a small hand-built object tree, checking
 * the panel's active state, the animator's state name and how often callbacks run. Make assembles
 * a screen with or without animations, while the extended-screen test assembles its own because it
 * must fill two object lists before the screen wakes. Each test opens a GameTestHost first and
 * then moves time with t.Step, so an effect tied to a clip's end shows up only after enough steps.
 * The asserts between the steps therefore depend on their position.
 */
namespace Game.Tests;

public class ScreenTests
{
    /// <summary>
    /// Empty on purpose for these tests: what they observe is the behaviour of UIBaseScreen itself.
    /// </summary>
    sealed class Screen : UIBaseScreen;

    /// <summary>
    /// The before hook runs once the panel exists but before the animations and the screen are
    /// added, so whatever it puts in the tree is there when the screen wakes.
    /// </summary>
    static (Screen Screen, GameObject Panel) Make(bool animated, bool startHidden = true, Action<GameObject>? before = null)
    {
        var go = new GameObject("Screen");
        // Kept inactive while it is put together, so the screen does not wake until panel and
        // startHidden are set; SetActive(true) at the end wakes it.
        go.SetActive(false);
        var panel = new GameObject("Panel", go.Transform);
        before?.Invoke(go);
        if (animated) ScreenAnimations.AddTo(go);
        var screen = go.AddComponent<Screen>();
        screen.panel = panel;
        screen.startHidden = startHidden;
        go.SetActive(true);
        return (screen, panel);
    }

    [Fact]
    public void Show_and_hide_play_their_clips_and_fire_each_callback_once()
    {
        using var t = new GameTestHost();
        var (screen, panel) = Make(animated: true);
        Assert.False(panel.ActiveSelf);
        Time.TimeScale = 0f; // screens animate on real time
        int shown = 0, hidden = 0, replaced = 0;

        screen.Show(() => replaced++);
        screen.Show(() => shown++); // a second show before the end replaces the callback
        Assert.True(screen.isVisible);
        Assert.Equal("Show", screen.anim!.CurrentStateName);
        t.Step(30);
        Assert.Equal((1, 0), (shown, replaced));
        // The callback is dropped once it has run, which is why another 30 steps leave shown at 1.
        Assert.Null(screen.showCallback);
        t.Step(30);
        Assert.Equal(1, shown);

        screen.Hide(() => hidden++);
        // Five steps fall inside the hide clip; the 30 that follow carry it past its end.
        t.Step(5);
        Assert.True(panel.ActiveSelf); // off only when the clip ends
        t.Step(30);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, hidden);
        Assert.Null(screen.hideCallback);
    }

    [Fact]
    public void Hide_instant_keeps_a_pending_hide_callback_for_the_next_hide_end()
    {
        using var t = new GameTestHost();
        var (screen, panel) = Make(animated: true);
        int hidden = 0;
        screen.Show();
        t.Step(30);
        screen.Hide(() => hidden++);
        // Cuts the hide off before a single step has run: the panel goes off at once, but the
        // callback is neither run nor cleared.
        screen.HideInstant();
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Idle", screen.anim!.CurrentStateName);
        t.Step(30);
        Assert.Equal(0, hidden);
        screen.Show();
        // This hide passes no callback, yet the one left from the interrupted hide is still stored
        // and runs at its end, taking hidden from 0 to 1.
        screen.Hide();
        t.Step(30);
        Assert.Equal(1, hidden);

        // a hide callback that hides again with a new callback has that one cleared when it returns
        int second = 0;
        screen.Show();
        screen.Hide(() => screen.Hide(() => second++));
        t.Step(60);
        Assert.Equal(0, second);
    }

    [Fact]
    public void Without_an_animator_show_is_immediate_and_only_hide_instant_hides()
    {
        using var t = new GameTestHost();
        var (screen, panel) = Make(animated: false);
        int shown = 0, hidden = 0;
        screen.Show(() => shown++);
        Assert.True(panel.ActiveSelf);
        screen.Hide(() => hidden++);
        t.Step(60);
        Assert.True(panel.ActiveSelf);
        // With no clip to end, neither callback runs, even after 60 steps.
        Assert.Equal((0, 0), (shown, hidden));
        screen.HideInstant();
        Assert.False(screen.isVisible);
    }

    [Fact]
    public void Buttons_found_on_waking_are_switched_together_and_inactive_ones_never()
    {
        using var t = new GameTestHost();
        new GameObject("Canvas").AddComponent<Canvas>();
        Button? on = null, off = null;
        var (screen, panel) = Make(animated: false, startHidden: false, before: go =>
        {
            on = new GameObject("On", go.Transform.Find("Panel")).AddComponent<Button>();
            var hidden = new GameObject("HiddenPart", go.Transform);
            hidden.SetActive(false);
            off = new GameObject("Off", hidden.Transform).AddComponent<Button>();
        });
        Assert.True(panel.ActiveSelf); // startHidden false leaves it on
        // Works on the buttons gathered at waking: the one under the active panel turns off, while
        // the one under the inactive HiddenPart was not gathered and stays interactable.
        screen.EnableButtons(false);
        Assert.False(on!.Interactable);
        Assert.True(off!.Interactable);
    }

    [Fact]
    public void The_extended_screen_switches_its_scene_objects_with_it()
    {
        using var t = new GameTestHost();
        var go = new GameObject("Screen");
        go.SetActive(false);
        ScreenAnimations.AddTo(go);
        var panel = new GameObject("Panel", go.Transform);
        var with = new GameObject("With");
        var against = new GameObject("Against");
        var screen = go.AddComponent<UIBaseScreenEx>();
        screen.panel = panel;
        screen.sceneObjects.Add(with);
        screen.inverseSceneObjects.Add(against);
        go.SetActive(true);
        // It was created active, so it is waking the screen that turned it off.
        Assert.False(with.ActiveSelf);
        Assert.True(against.ActiveSelf); // untouched until the first show

        screen.Show();
        Assert.True(with.ActiveSelf);
        Assert.False(against.ActiveSelf);
        screen.Hide();
        t.Step(30);
        Assert.False(with.ActiveSelf);
        Assert.True(against.ActiveSelf);

        screen.Show(null); // the callback form does not switch the lists
        Assert.False(with.ActiveSelf);
    }
}
