/*
 * Runs the overlay, the single displays with their container, and the more-games mock through real
 * frames. The overlay fills the slots of a layout document in order and shows its root once icons
 * have come, while single displays wait in a shared queue ordered by priority and take one icon
 * each. Tests build their objects by hand, step the host so that start, icon pick-up and picture
 * load happen over successive frames, and then read slots, alphas and events. An IconFixture must
 * be in place before the screens are built, as it supplies the host and the apps.
 */
using System.Numerics;
using Engine.UI.Documents;
using Platform.Device;
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.InteractiveIconsUI;
using Quarnel.CrossPromo.MockUI;

namespace Sdk.Tests.CrossPromo;

/// <summary>The screens that place icons, on the headless host's frame loop over the registry's service and loopback pictures.</summary>
public sealed class InteractiveIconsUiTests : IDisposable
{
    /// <summary>
    /// The waiting queue is static and outlives a test, while xUnit builds a new instance of this
    /// class per test. Emptying it here and in Dispose keeps a display left waiting by one test
    /// from standing in line in the next.
    /// </summary>
    public InteractiveIconsUiTests() => InteractiveIconsUiSingleDisplay.ResetQueue();

    public void Dispose() => InteractiveIconsUiSingleDisplay.ResetQueue();

    /// <summary>
    /// Three elements of class icon inside a SafeArea, one fewer than the packaged document has, so
    /// a count of 3 can only come from this layout.
    /// </summary>
    const string ThreeSlots = """
        { "pickingMode": "ignore", "children": [
          { "type": "SafeArea", "children": [
            { "name": "row", "pickingMode": "ignore", "style": { "flexDirection": "row" }, "children": [
              { "name": "s0", "classes": ["icon"], "style": { "width": 50, "height": 50 } },
              { "name": "s1", "classes": ["icon"], "style": { "width": 50, "height": 50 } },
              { "name": "s2", "classes": ["icon"], "style": { "width": 50, "height": 50 } } ] } ] } ] }
        """;

    static InteractiveIconsUiOverlay Overlay(LayoutDocument document, bool onStart = true, bool sized = false)
    {
        // set up inactive, as a scene's data is in place before its objects wake
        var go = new GameObject("Icons");
        go.SetActive(false);
        go.AddComponent<UIDocument>().VisualTreeAsset = document;
        var overlay = go.AddComponent<InteractiveIconsUiOverlay>();
        overlay.showIconsOnStart = onStart;
        overlay.overrideIconSizeInLayout = sized;
        go.SetActive(true);
        return overlay;
    }

    /// <summary>
    /// Parsed again on each read, so overlays do not share a document object. It has four slots,
    /// which is why the picture strings for it are four characters long.
    /// </summary>
    static LayoutDocument Packaged => LayoutDocument.Load("ui/crosspromo_icons");

    static bool RootShown(InteractiveIconsUiOverlay overlay) => overlay.GetComponent<UIDocument>()!.RootVisualElement.Visible;

    /// <summary>
    /// One character per slot in slot order: P where a background image is set, a dash where there
    /// is none. P-PP therefore means that only the second slot is empty.
    /// </summary>
    static string Pictures(InteractiveIconsUiOverlay overlay) =>
        string.Concat(overlay.Slots.Select(slot => slot.Style.BackgroundImage is null ? "-" : "P"));

    [Fact]
    public void The_overlay_takes_one_icon_per_slot_of_its_document_whatever_its_count_said()
    {
        using var icons = new IconFixture("com.a", "com.b", "com.c", "com.d");
        var overlay = Overlay(LayoutDocument.Parse(ThreeSlots, "three.json"));
        // The count already matches the document before the first frame step, so it is settled
        // when the object wakes and not when the icons arrive.
        Assert.Equal(3, overlay.iconCount);
        Assert.False(RootShown(overlay));
        icons.Step(4);

        Assert.Equal(3, overlay.Ads!.Count);
        Assert.Equal(3, InteractiveIconsController.controller!.LiveIcons.Count);
        Assert.Equal("PPP", Pictures(overlay));
        Assert.True(RootShown(overlay));
        // The document sets ignore on the root and on the row but not on the SafeArea, so this
        // value comes from the code and not from the layout.
        Assert.Equal(PickingMode.Ignore, overlay.GetComponent<UIDocument>()!.RootVisualElement.Query<SafeArea>()[0].PickingMode);
    }

    /// <summary>
    /// Two apps for four slots leave the last two empty. A picture that fails in second place
    /// leaves a hole there instead of moving the later icons up, and it does not keep the root
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(new[] { "com.a", "com.b" }, "PP--")]
    [InlineData(new[] { "com.a", "bad.b", "com.c", "com.d" }, "P-PP")]
    public void Slots_without_a_picture_stay_empty_and_the_rest_show_with_the_root_and_every_slot(string[] apps, string pictures)
    {
        using var icons = new IconFixture(apps);
        var overlay = Overlay(Packaged, sized: true);
        icons.Step(4);

        Assert.Equal(pictures, Pictures(overlay));
        Assert.True(RootShown(overlay));
        // Slots without a picture count as shown too, so the row keeps its full number of places.
        Assert.All(overlay.Slots, slot => Assert.True(slot.IsShown));
    }

    [Fact]
    public void Without_icons_the_overlay_stays_hidden_and_keeps_waiting_then_shows_once_they_come()
    {
        using var icons = new IconFixture();
        var overlay = Overlay(Packaged);
        icons.Step(30);
        Assert.False(RootShown(overlay));
        // Ads stays null, not an empty list, for as long as no icon has been found.
        Assert.Null(overlay.Ads);

        // ShowAll is not called here: the wait begun at the start has to notice the new app by
        // itself.
        icons.Give("com.a");
        icons.Step(4);
        Assert.True(RootShown(overlay));
        Assert.Equal("P---", Pictures(overlay));
    }

    [Fact]
    public void Slots_sized_in_millimetres_come_out_at_the_panel_dpi_and_a_tap_on_one_runs_its_icon_click()
    {
        using var icons = new IconFixture("com.a");
        var overlay = Overlay(Packaged, sized: true);
        icons.Step(4);

        var slot = overlay.Slots[0];
        // 15 mm at 96 dots per inch is 96 * 15 / 25.4, about 56.69 panel pixels. The style must
        // hold that width and the laid-out slot must have it as well.
        Assert.Equal(96f * 15f / 25.4f, slot.Style.Width.Value, 3);
        Assert.Equal(56.69f, slot.Layout.Width, 2);
        var panel = slot.Panel!;
        var driver = new UIDriver(icons.Host.Sdk.Host);
        // Layout is in panel coordinates while the driver taps the screen, so the centre has to be
        // converted first.
        driver.Tap(panel.PanelToScreen(slot.Layout.Center));
        // The click reaches its counter some time after the tap, so the host runs until it is seen
        // instead of for a fixed number of frames.
        Assert.True(icons.Host.RunUntil(() => icons.Clicks == 1));
    }

    [Fact]
    public void After_unloading_a_second_show_waits_only_on_its_own_icons_and_clears_the_slots_left_over()
    {
        using var icons = new IconFixture("com.a", "com.b", "com.c", "com.d");
        var overlay = Overlay(Packaged);
        icons.Step(4);
        Assert.Equal("PPPP", Pictures(overlay));

        // Unloading takes effect without a frame step: the root is hidden and no icon stays live,
        // which frees the apps for the second show.
        overlay.UnloadAll();
        Assert.False(RootShown(overlay));
        Assert.Empty(InteractiveIconsController.controller!.LiveIcons);

        // two of the apps are now on the device, so the second show fills two slots
        DeviceStandIn.SetInstalledPackages(["com.c", "com.d"]);
        overlay.ShowAll();
        icons.Step(4);
        // Slots three and four held pictures after the first show. The second show finds only
        // com.a and com.b, so it has to clear those two, or the string would still read PPPP.
        Assert.Equal("PP--", Pictures(overlay));
        Assert.True(RootShown(overlay));
    }

    // the window, the device's insets (left, top, right, bottom in window pixels), the margins in panel pixels (the panel is 540 x 960)
    [Theory]
    [InlineData(540, 960, "", "0 0 0 0")]
    [InlineData(540, 960, "0,80,0,0", "0 80 0 0")]
    [InlineData(540, 960, "10,80,20,40", "10 80 20 40")]
    [InlineData(1080, 1920, "10,80,20,40", "5 40 10 20")]
    public void The_safe_area_takes_the_insets_as_its_margins_in_panel_pixels(int width, int height, string insets, string margins)
    {
        using var icons = new IconFixture("com.a");
        // Empty text stands for no insets. Text that cannot be parsed throws, so a mistyped case
        // fails instead of running without insets.
        DeviceStandIn.SetSafeAreaInsets(insets.Length == 0 ? ScreenInsets.None : ScreenInsets.TryParse(insets, out var i) ? i : throw new ArgumentException(insets));
        DeviceStandIn.ApplySafeArea(icons.Host.Sdk.Host.World);
        var overlay = Overlay(Packaged);
        icons.Step(4);
        var safe = overlay.GetComponent<UIDocument>()!.RootVisualElement.Query<SafeArea>()[0];
        // Formatted with the invariant culture, so that a fraction would read the same on a
        // machine with another decimal separator.
        string Margins() => FormattableString.Invariant($"{safe.Style.MarginLeft} {safe.Style.MarginTop} {safe.Style.MarginRight} {safe.Style.MarginBottom}");

        // the window changes to the size of the case after the overlay was laid out
        icons.Host.Sdk.Host.Window.Width = width;
        icons.Host.Sdk.Host.Window.Height = height;
        icons.Step(2);
        // In the last case the 1080 x 1920 window is twice the size of the 540 x 960 panel, so the
        // insets 10, 80, 20, 40 are halved to 5, 40, 10, 20.
        Assert.Equal(margins, Margins());
        Assert.True(overlay.Slots[0].Layout.Y >= safe.Style.MarginTop);
    }

    // ----- single displays -----

    static InteractiveIconsUiSingleDisplay Display(Transform parent, string name, int priority = 1)
    {
        // Displays are 200 high and moved by 200 per priority step, so two with different
        // priorities do not overlap and a click meets only one of them.
        var rect = UIFactory.Rect(name, parent, new Vector2(0, -200 * priority), new Vector2(200, 200));
        var image = rect.GameObject.AddComponent<RawImage>();
        var display = rect.GameObject.AddComponent<InteractiveIconsUiSingleDisplay>();
        // The fields are filled before the next frame step, which is when the display starts and
        // first needs its image, group and priority.
        display.image = image;
        display.canvasGroup = rect.GameObject.AddComponent<CanvasGroup>();
        display.priority = priority;
        return display;
    }

    [Fact]
    public void Displays_waiting_for_their_first_icon_get_them_by_priority_and_a_container_shows_while_one_is_visible()
    {
        // the pictures are fetched once, then the apps leave, so the displays queue up waiting for icons
        using var icons = new IconFixture("com.a", "com.b");
        TestWaterfallSource.Live!.Give(AdUnit.InteractiveIcon);
        var canvas = UIFactory.Canvas("Canvas");
        var group = UIFactory.Rect("Group", canvas.Transform, Vector2.Zero, new Vector2(400, 800));
        // The display with the later priority is created first, so creation order alone would give
        // it com.a and fail the test.
        var second = Display(group, "Second", priority: 2);
        var first = Display(group, "First", priority: 1);
        var container = group.GameObject.AddComponent<IconContainer>();
        container.canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
        icons.Step(3);
        Assert.Equal(2, InteractiveIconsUiSingleDisplay.Waiting);
        Assert.False(first.IsVisible || second.IsVisible);

        // back again with their pictures in the cache, both ready at once
        icons.Give("com.a", "com.b");
        icons.Step(4);
        Assert.Equal(("com.a", "com.b"), (first.Ad?.adInfo.promotedAppId, second.Ad?.adInfo.promotedAppId));
        Assert.True(first.IsVisible && second.IsVisible);
        Assert.Equal((1f, 1f), (first.canvasGroup!.Alpha, container.canvasGroup.Alpha));
        Assert.NotNull(first.image!.Texture);

        first.Hide();
        // The second display is still visible, so the container stays up. It goes to alpha 0 and
        // stops taking input only when the last visible display hides.
        Assert.Equal(1f, container.canvasGroup.Alpha);
        second.Hide();
        Assert.Equal((0f, false), (container.canvasGroup.Alpha, container.canvasGroup.Interactable));
        // Hiding did not give up the icon: the display can be shown again without a frame step,
        // and the container follows at once.
        second.Show();
        Assert.Equal((1f, true), (container.canvasGroup.Alpha, container.canvasGroup.Interactable));
    }

    [Fact]
    public void A_display_that_finds_no_icon_yet_keeps_waiting_and_takes_the_next_app_that_comes()
    {
        using var icons = new IconFixture("com.a", "com.b");
        TestWaterfallSource.Live!.Give(AdUnit.InteractiveIcon);
        var canvas = UIFactory.Canvas("Canvas");
        var first = Display(canvas.Transform, "First", priority: 1);
        var second = Display(canvas.Transform, "Second", priority: 2);
        icons.Step(3);

        // one picture comes before the other: the display first in line takes it, the other waits on
        icons.Give("com.a");
        icons.Step(4);
        // Only the display that got an icon leaves the queue, so Waiting falls from 2 to 1 and the
        // second keeps its place for com.b.
        Assert.Equal(("com.a", null), (first.Ad?.adInfo.promotedAppId, second.Ad?.adInfo.promotedAppId));
        Assert.Equal((true, false), (first.IsVisible, second.IsVisible));
        Assert.Equal(1, InteractiveIconsUiSingleDisplay.Waiting);

        icons.Give("com.b");
        icons.Step(4);
        Assert.Equal("com.b", second.Ad?.adInfo.promotedAppId);
        Assert.True(second.IsVisible);
        Assert.Equal(0, InteractiveIconsUiSingleDisplay.Waiting);
    }

    [Fact]
    public void Displays_that_start_together_while_icons_are_available_each_get_one()
    {
        using var icons = new IconFixture("com.a", "com.b");
        var canvas = UIFactory.Canvas("Canvas");
        var first = Display(canvas.Transform, "First", priority: 1);
        var second = Display(canvas.Transform, "Second", priority: 2);
        // Unlike in the two tests above, the apps were not withdrawn, so both displays find an
        // icon on starting and neither is left in the queue.
        icons.Step(4);

        Assert.Equal(("com.a", "com.b"), (first.Ad?.adInfo.promotedAppId, second.Ad?.adInfo.promotedAppId));
        Assert.Equal(0, InteractiveIconsUiSingleDisplay.Waiting);
    }

    [Fact]
    public void Tapping_the_display_of_the_only_app_runs_its_click_and_leaves_it_hidden_without_an_icon()
    {
        using var icons = new IconFixture("com.a");
        var canvas = UIFactory.Canvas("Canvas");
        var display = Display(canvas.Transform, "Only");
        icons.Step(4);
        Assert.True(display.IsVisible);

        new UIDriver(icons.Host.Sdk.Host).Click(display.GameObject);
        icons.Step(2);
        Assert.True(icons.Host.RunUntil(() => icons.Clicks == 1));
        // With a single app there is no other icon to move on to, so the display ends up without
        // an ad and transparent.
        Assert.False(display.IsVisible);
        Assert.Null(display.Ad);
        Assert.Equal(0f, display.canvasGroup!.Alpha);
    }

    [Fact]
    public void A_display_hidden_while_its_picture_loads_stays_hidden_when_it_arrives()
    {
        using var icons = new IconFixture("com.a");
        var canvas = UIFactory.Canvas("Canvas");
        var display = Display(canvas.Transform, "Loading");
        var hidden = 0;
        display.Hidden += _ => hidden++;
        // the first frame starts the display, the second takes its icon and begins the picture's load
        icons.Step(2);
        Assert.NotNull(display.Ad);
        Assert.False(display.Ad!.Display!.IsDone);

        display.Hide();
        // The count is cleared after the explicit Hide, so the 1 checked below is the Hidden
        // raised when the picture arrives and the display hides again.
        hidden = 0;
        icons.Step(3);
        // The icon and its display keep separate states: the icon counts as visible once its
        // picture is loaded, while the display keeps to the earlier Hide.
        Assert.True(display.Ad.IsVisible);
        Assert.False(display.IsVisible);
        Assert.Equal((0f, false), (display.canvasGroup!.Alpha, display.canvasGroup.Interactable));
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void The_more_games_mock_raises_its_click_and_goes_away_when_its_button_is_tapped()
    {
        using var icons = new IconFixture();
        var go = new GameObject("Mock");
        go.AddComponent<UIDocument>().VisualTreeAsset = LayoutDocument.Load("ui/more_games_mock");
        var mock = go.AddComponent<FullScreenHideMoreGamesMock>();
        int clicked = 0;
        mock.Clicked += () => clicked++;
        // The button needs a layout pass before its centre can be read for the tap.
        icons.Step(2);

        var button = go.GetComponent<UIDocument>()!.RootVisualElement.Query<Engine.UI.Documents.Button>()[0];
        new UIDriver(icons.Host.Sdk.Host).Tap(button.Panel!.PanelToScreen(button.Layout.Center));
        icons.Step(1);
        Assert.Equal(1, clicked);
        // The mock destroys its whole game object, not just the document, once the tap has been
        // handled in a frame step.
        Assert.False(go.IsAlive());
    }
}
