/*
 * Checks the world map by storing a level number, building the scene and reading the map's nodes,
 * scroll position and buttons as game time passes. Show(true) is the opening after a level, with
 * the scroll, the line into the current node and a continue button; Show(false) is for browsing,
 * with close controls instead. The animations overlap in time, so the waits within a test add up
 * and their order matters. The static flags for the first opening and for the remote switches
 * outlive a single map object.
 */
using Game.Tests.Play;

namespace Game.Tests.Screens;

/// <summary>The world map: its nodes, the line into the current node, the first and later openings, and its buttons.</summary>
public class WorldMapTests
{
    static LevelFixture Scene(int stored) => new(() => Settings.SetInt("Level", stored));

    /// <summary>A press and release at a window point, held for a few frames.</summary>
    static void Tap(LevelFixture f, System.Numerics.Vector2 at)
    {
        // The pointer is moved a frame before the press, so the press begins at the new place.
        f.Host.Input.SetPointer(at);
        f.Steps(1);
        f.Host.Input.SetButton(0, true);
        f.Steps(3);
        f.Host.Input.SetButton(0, false);
        f.Steps(2);
    }

    /// <summary>
    /// Looks a node up by its number and not its place in the list. Single throws when the number
    /// is missing or used twice.
    /// </summary>
    static UIZoneMapSegment Node(int index) => UIWorldMapScreen.instance!.segments.Single(s => s.indexNumber == index);

    /// <summary>
    /// In the scroll position 1 is the top and 0 the bottom. The waits add up to 0.4, 1.4 and 2.6
    /// seconds: dragging is allowed again, the scroll is about half way, then it has arrived and
    /// the first-show flag is cleared.
    /// </summary>
    [Fact]
    public void The_first_opening_scrolls_top_to_bottom_and_later_ones_centre_the_current_node()
    {
        using var f = Scene(7);
        f.Steps(2);
        var map = UIWorldMapScreen.instance!;
        var scroll = map.mapScrollRect!;
        Assert.True(UIWorldMapScreen.isFirstShow);
        map.Show(true);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.False(scroll.Enabled); // no dragging while it pops in
        f.Seconds(0.4);
        Assert.True(scroll.Enabled);
        f.Seconds(1.0);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.3f, 0.7f);
        f.Seconds(1.2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.False(UIWorldMapScreen.isFirstShow);

        map.HideInstant();
        map.Show(true);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3); // not sent back to the top
        f.Seconds(1.0);
        var content = scroll.Content!;
        float h = content.Rect.Height;
        Assert.Same(Node(7).Transform, map.currentWorldUI);
        // The node's Y is measured from the middle of the content, so adding half the height gives
        // its distance from the bottom, and dividing by the height gives the scroll position. With
        // a height of 1000 and Y at -100 that is 400 / 1000 = 0.4.
        Assert.Equal((h * 0.5f + map.currentWorldUI!.AnchoredPosition.Y) / h, scroll.VerticalNormalizedPosition, 2);
    }

    [Theory]
    [InlineData(7, 6)]
    [InlineData(-1, -1)] // the loop's first slot again (stored: the number of levels): no node leads into it, yet the map unlocks
    public void The_line_into_the_current_node_draws_then_the_buttons_and_continue_come_in(int stored, int lineNode)
    {
        // Attribute arguments must be constants and the level count is known only at run time, so
        // a negative number asks for it here. That count modulo itself is 0, which makes the first
        // node current.
        if (stored < 0) stored = LevelCatalog.Load().LevelPaths.Length;
        using var f = Scene(stored);
        f.Steps(2);
        var map = UIWorldMapScreen.instance!;
        map.Show(true);
        var continueButton = map.continueButton!.GetComponent<Button>()!;
        Assert.False(continueButton.Interactable);
        Assert.False(map.ContinueShown);
        int looped = f.Manager.GetLoopedIndex();
        Assert.Equal(stored % f.Manager.levels.Length, looped);
        Assert.Equal(UIZoneMapSegment.CurrentFontSize, Node(looped).levelNumberDisplay!.FontSize);
        Assert.Equal(UIZoneMapSegment.OtherFontSize, Node(looped + 1).levelNumberDisplay!.FontSize);
        if (lineNode >= 0)
        {
            var line = Node(lineNode).progressLine!;
            Assert.Same(Node(lineNode), map.AnimatedSegment);
            // The first reading comes at 0.2 seconds and the second at 0.75, half of the line's
            // time. A low value followed by one near 0.5 shows that the line grows gradually and
            // does not jump.
            f.Seconds(0.2);
            float early = line.LineCut;
            f.Seconds(0.55); // half way: the smooth curve is steepest here
            float middle = line.LineCut;
            Assert.InRange(early, 0.001f, 0.15f);
            Assert.InRange(middle, 0.4f, 0.6f);
        }
        else
        {
            Assert.Null(map.AnimatedSegment);
            // The same 0.75 seconds as the two waits in the other branch, so both cases reach the
            // final check after 1.75 seconds in all.
            f.Seconds(0.75);
            Assert.False(map.ContinueShown); // not before the line's time is up
        }
        f.Seconds(1.0);
        Assert.True(map.ContinueShown);
        Assert.True(continueButton.Interactable);
        if (lineNode >= 0) Assert.Equal(1f, Node(lineNode).progressLine!.LineCut, 3);
    }

    /// <summary>
    /// Stars are recorded for levels 0 to 2 only, and level 6 is current. That gives one scene with
    /// done, current and still closed nodes, and with the bonus nodes 4 and 9 in their fancy look.
    /// </summary>
    [Fact]
    public void Done_nodes_with_two_stars_or_fewer_swap_their_tick_for_the_video_mark_and_open_the_replay()
    {
        using var f = Scene(6);
        f.Steps(2);
        // Emptied first, so that the three records added below are the only ones the nodes can
        // read.
        f.Manager.levelData.list.Clear();
        foreach (var (level, stars) in new[] { (0, 3), (1, 2), (2, 1) })
            f.Manager.levelData.list.Add(new LevelDataItem { levelIndex = level, levelStars = stars });
        var map = UIWorldMapScreen.instance!;
        map.Show(false);
        f.Steps(2);
        // ActiveSelf is the icon's own switch, whatever its parents do; the ActiveInHierarchy
        // checks further down tell what is really on screen.
        Assert.Equal([true, false, false], new[] { 0, 1, 2 }.Select(i => Node(i).tickIcon!.ActiveSelf));
        Assert.Equal([false, true, true], new[] { 0, 1, 2 }.Select(i => Node(i).vidIcon!.ActiveSelf));
        Assert.True(Node(0).normalCompletedBackgroundSprite!.ActiveSelf);
        Assert.True(Node(4).fancyCompletedBackgroundSprite!.ActiveSelf && Node(4).coinIcon!.ActiveSelf);
        Assert.True(Node(6).normalCurrentBackgroundSprite!.ActiveSelf);
        Assert.True(Node(8).normalBackgroundSprite!.ActiveSelf && Node(9).fancyBackgroundSprite!.ActiveSelf);
        // what the player sees: the tick on a level done with every star only, no number on a bonus level
        Assert.Equal([true, false, false, false], new[] { 0, 1, 6, 8 }.Select(i => Node(i).tickIcon!.ActiveInHierarchy));
        Assert.True(Node(1).vidIcon!.ActiveInHierarchy);
        Assert.False(Node(4).levelNumberDisplay!.GameObject.ActiveInHierarchy);
        // The bonus level takes no number, so counting goes on past it: index 3 shows 4, index 4
        // shows none, and index 5 shows 5 where a plain index + 1 would be 6.
        Assert.Equal([("4", true), ("5", true)], new[] { 3, 5 }.Select(i => (Node(i).levelNumberDisplay!.Value, Node(i).levelNumberDisplay!.GameObject.ActiveInHierarchy)));
        // The first child of a star is the part switched on when that star was earned: three for
        // level 0, two for level 1.
        Assert.Equal([true, true, true], Node(0).stars!.GetComponent<UIStars>()!.stars.Select(s => s.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.Equal([true, true, false], Node(1).stars!.GetComponent<UIStars>()!.stars.Select(s => s.Transform.GetChild(0).GameObject.ActiveSelf));

        // browsing: close controls, no continue
        Assert.False(map.continueButton!.ActiveSelf);
        Assert.True(map.closeButton!.ActiveSelf && map.panelButton!.Enabled);
        f.Seconds(1.6);
        // The current node goes first because its click must open nothing; once the replay panel
        // is up, that could no longer be seen.
        Node(6).OnClick();
        Assert.False(UIReplayLevel.instance!.isVisible);
        Node(1).OnClick();
        Assert.True(UIReplayLevel.instance!.isVisible);
    }

    /// <summary>
    /// Neither the unlock progress nor a new level manager may follow, so the player stays in the
    /// scene he had.
    /// </summary>
    [Fact]
    public void Continue_with_the_remote_flag_off_only_hides_the_map()
    {
        using var f = Scene(3);
        f.Steps(2);
        var map = UIWorldMapScreen.instance!;
        var before = f.Manager;
        ABTestManager.showMapAfterLevel = false;
        map.Show(true);
        f.Seconds(1.6);
        f.Click(map.continueButton!.GetComponent<Button>()!);
        f.Seconds(1);
        Assert.False(map.isVisible);
        Assert.False(UISilhouetteScreen.instance!.isVisible);
        Assert.Same(before, LevelManager.instance);
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(0, true, false)] // not on the very first level
    public void The_hud_map_button_shows_with_the_menu_and_opens_the_map_to_browse(int stored, bool flag, bool shown)
    {
        // The flag is bound inside the fixture's callback, together with the stored level, and not
        // set on the manager afterwards, so the test covers the way from remote value to button.
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", stored);
            FakeRemoteConfig.Bind(("SHOW_MAP_BUTTON", flag ? "true" : "false"));
        });
        // showMapButton is static and would carry over into later tests, so finally turns it off,
        // also after the early return for a hidden button or a failed assertion.
        try
        {
            Assert.True(f.RunToControl());
            f.Seconds(1.2);
            var group = UiHud.instance!.mapButton!;
            Assert.Equal(shown, group.GameObject.ActiveInHierarchy);
            if (!shown) return;
            Assert.Equal(1f, group.Alpha, 2);
            f.Click(group.GetComponent<Button>()!);
            var map = UIWorldMapScreen.instance!;
            Assert.True(map.isVisible);
            Assert.False(map.continueButton!.ActiveSelf);
            Assert.True(map.closeButton!.ActiveSelf && map.panelButton!.Enabled);
            f.Seconds(1.6);
            // a tap on the map between its nodes keeps it open; one round it closes it
            var view = (RectTransform)map.mapScrollRect!.Transform;
            // A point 20 units in from the left edge of the scroll view, at half its height: still
            // on the map, but beside its nodes.
            Tap(f, view.LocalToScreen(new System.Numerics.Vector2(view.Rect.X + 20f, view.Rect.Center.Y)));
            f.Seconds(0.5);
            Assert.True(map.isVisible);
            // A point 10 units below the panel's top edge, level with its origin. It lies on the
            // panel but round the map view, where a tap closes.
            Tap(f, ((RectTransform)map.panel!.Transform).LocalToScreen(new System.Numerics.Vector2(0f, ((RectTransform)map.panel.Transform).Rect.YMax - 10f)));
            f.Seconds(0.5);
            Assert.False(map.isVisible);
            // Opened once more because the tap above has closed it, and the close button needs its
            // own check.
            map.Show(false);
            f.Seconds(1.6);
            f.Click(map.closeButton!.GetComponent<Button>()!);
            f.Seconds(0.5);
            Assert.False(map.isVisible);
        }
        finally { ABTestManager.showMapButton = false; }
    }
}
