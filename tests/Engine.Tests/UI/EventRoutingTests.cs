/*
 * Checks who receives pointer, key and touch input when widgets overlap, drag, block or close.
 * Tests place widgets on the fixture's canvas and act through the driver, or set raw input and
 * step frames by hand, then compare logs of what was raised. Recorder logs pointer events on a
 * widget, while GameTaps logs what game code can read in its own update, so both sides of the UI
 * boundary are covered. Logs are compared in order, so an extra or repeated event fails a test
 * just as a missing one does.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Handles the pointer and drag interfaces by adding one word per call, so the list gives the
    /// exact order of events. Tests clear it between gestures.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    // which of two overlapping buttons gets the click, for each way of stacking or blocking them
    public static TheoryData<string, Action<UIFixture, Button, Button>, string> Stackings() => new()
    {
        { "later sibling is on top", (f, a, b) => { }, "B" },
        { "sibling order changed", (f, a, b) => a.Transform.SetAsLastSibling(), "A" },
        { "higher canvas sort order wins", (f, a, b) =>
            {
                // SetParent is given false, so A keeps its anchored position and still covers the
                // tap point on the new canvas. The canvas order alone decides.
                var top = UIFactory.Canvas("Top", sortOrder: 5);
                a.Transform.SetParent(top.Transform, false);
            }, "A" },
        { "group that does not block lets the pointer through", (f, a, b) => b.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "A" },
        { "non-interactable group still blocks, nothing clicks", (f, a, b) => b.GameObject.AddComponent<CanvasGroup>().Interactable = false, "" },
        { "inactive parent hides the top button", (f, a, b) =>
            {
                // The holder is added after A, so B inside it would still be on top if the holder
                // were active. Passing true keeps B in place under the tap while it is moved.
                var holder = UIFactory.Rect("Holder", f.Canvas.Transform, Vector2.Zero, new(10, 10));
                b.Transform.SetParent(holder, true);
                holder.GameObject.SetActive(false);
            }, "A" },
        { "disabled raycast target is ignored", (f, a, b) => b.GetComponent<Image>()!.RaycastTarget = false, "A" },
        { "transparent group still blocks", (f, a, b) => b.GameObject.AddComponent<CanvasGroup>().Alpha = 0f, "B" },
    };

    /// <summary>
    /// A spans x = -150 to 150 and B, added later, -100 to 200, so the tap at x = 20 lies on both.
    /// The arrange step runs before the first frame, and an empty expected string means that
    /// neither may click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stackings))]
    public void Click_goes_to_the_topmost_widget_that_takes_the_pointer(string name, Action<UIFixture, Button, Button> arrange, string expected)
    {
        using var f = new UIFixture();
        var clicks = new List<string>();
        var a = f.Button("A", Vector2.Zero, new(300, 300), onClick: () => clicks.Add("A"));
        var b = f.Button("B", new(50, 0), new(300, 300), onClick: () => clicks.Add("B"));
        arrange(f, a, b);
        f.Step();
        f.Driver.Tap(f.Canvas.CanvasToScreen(new Vector2(20, 0)));
        // Joining the names also catches both buttons clicking or one clicking twice, and the
        // message says which case failed.
        Assert.True(string.Join(",", clicks) == expected, $"{name}: got '{string.Join(",", clicks)}'");
    }

    [Fact]
    public void Press_release_and_drag_raise_events_in_order()
    {
        using var f = new UIFixture();
        var img = f.Add<Image>("Pad", Vector2.Zero, new(400, 400));
        var rec = img.GameObject.AddComponent<Recorder>();
        var centre = img.RectTransform.ScreenCenter;
        f.Driver.Tap(centre);
        // The tap brings the pointer onto the pad, hence the leading enter. There is no exit,
        // because the pointer stays there, and so the next press begins with down alone.
        Assert.Equal(["enter", "down", "up", "click"], rec.Events);

        rec.Events.Clear();
        f.Driver.Down(centre);
        f.Driver.MoveTo(centre + new Vector2(6, 0));
        // no drag before the pointer has moved past the threshold
        Assert.Equal(["down"], rec.Events);
        f.Driver.MoveTo(centre + new Vector2(60, 0));
        // Passing the threshold raises begin and the first drag in the same move.
        Assert.Equal(["down", "begin", "drag"], rec.Events);
        // Only the last three events are compared, which leaves open whether more drag events came
        // before the release.
        f.Driver.Up(centre + new Vector2(60, 0));
        // a drag of its own object still clicks on release
        Assert.Equal(["up", "click", "end"], rec.Events.TakeLast(3));

        rec.Events.Clear();
        // The pad covers 200 window pixels around the centre, so (5, 5) is outside it and the
        // hover ends.
        f.Driver.MoveTo(new Vector2(5, 5));
        Assert.Equal(["exit"], rec.Events);
    }

    [Fact]
    public void Drag_on_a_list_cancels_the_press_of_the_button_under_it()
    {
        using var f = new UIFixture();
        var view = f.Add<Image>("List", Vector2.Zero, new(600, 600));
        var list = view.GameObject.AddComponent<Recorder>();
        int clicks = 0;
        var button = f.Button("Item", Vector2.Zero, new(200, 100), view.Transform, () => clicks++);
        var centre = button.RectTransform.ScreenCenter;
        f.Driver.Drag(centre, centre + new Vector2(0, 80));
        Assert.Equal(0, clicks);
        // The press began on the button, yet the drag events arrive at the recorder on its parent.
        Assert.Contains("begin", list.Events);
        Assert.Contains("end", list.Events);
        // A plain tap afterwards must click, so the drag may leave no stale press on the button.
        f.Driver.Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Modal_overlay_takes_all_input()
    {
        using var f = new UIFixture();
        var clicks = new List<string>();
        f.Button("Game", Vector2.Zero, new(400, 400), onClick: () => clicks.Add("game"));
        // The order of -1 is deliberately no help: the overlay has to take input through
        // ModalOverlay and not by being drawn on top.
        var overlay = UIFactory.Canvas("Overlay", sortOrder: -1);
        var close = f.Button("Close", new(0, -600), new(200, 100), overlay.Transform, () => clicks.Add("close"));
        overlay.GameObject.AddComponent<ModalOverlay>();
        f.Step();

        // One step after ModalOverlay is added, game input counts as blocked.
        Assert.True(f.World.Input.GameInputBlocked);
        f.Driver.Tap(f.Canvas.CanvasToScreen(Vector2.Zero));
        Assert.Empty(clicks);
        // The raw key is held down, but game code reading Input must see neither the key nor a
        // touch.
        f.Input.SetKey(Key.Space, true);
        f.Step();
        Assert.False(Engine.Inputs.Input.GetKey(Key.Space));
        Assert.Equal(0, Engine.Inputs.Input.TouchCount);
        // Released again so that the held key does not carry over into the later steps.
        f.Input.SetKey(Key.Space, false);
        // even over nothing, the pointer counts as over the UI while the overlay is up
        f.Driver.MoveTo(new Vector2(1, 1));
        Assert.True(UISystem.PointerOverUI);

        f.Driver.Click("Overlay/Close");
        Assert.Equal(["close"], clicks);

        // Deactivating the canvas is enough to lift the block by the next step; ModalOverlay need
        // not be removed.
        overlay.GameObject.SetActive(false);
        f.Step();
        Assert.False(f.World.Input.GameInputBlocked);
        f.Driver.MoveTo(new Vector2(1, 1));
        Assert.False(UISystem.PointerOverUI);
        f.Driver.Tap(f.Canvas.CanvasToScreen(Vector2.Zero));
        // The same centre point that was swallowed before now reaches the game button.
        Assert.Equal(["close", "game"], clicks);
    }

    /// <summary>Counts the presses and releases the game itself reads.</summary>
    sealed class GameTaps : Behaviour
    {
        public int Downs, Ups;

        /// <summary>
        /// Button down and up are true only in the frame of the change, so each press or release
        /// adds one.
        /// </summary>
        public override void Update()
        {
            if (Engine.Inputs.Input.GetMouseButtonDown(0)) Downs++;
            if (Engine.Inputs.Input.GetMouseButtonUp(0)) Ups++;
        }
    }

    [Fact]
    public void The_tap_that_closes_an_overlay_reaches_neither_the_widget_nor_the_game_below()
    {
        using var f = new UIFixture();
        var clicks = new List<string>();
        // Under shares its centre with Close, so a tap that leaked through the closing overlay
        // would be logged here.
        f.Button("Under", new(0, -600), new(400, 200), onClick: () => clicks.Add("under"));
        var taps = new GameObject("Game").AddComponent<GameTaps>();
        var overlay = UIFactory.Canvas("Overlay", sortOrder: 5);
        f.Button("Close", new(0, -600), new(200, 100), overlay.Transform, () =>
        {
            clicks.Add("close");
            // The overlay goes away inside its own click, while the release is still being
            // handled. The block must outlast it for the rest of this tap.
            overlay.GameObject.SetActive(false);
        });
        overlay.GameObject.AddComponent<ModalOverlay>();
        f.Step();

        f.Driver.Click("Overlay/Close");
        // Two more frames give a late press or release the chance to show up.
        f.Step(2);
        Assert.Equal(["close"], clicks);
        Assert.Equal((0, 0), (taps.Downs, taps.Ups));
        Assert.False(f.World.Input.GameInputBlocked);

        // the next tap is the game's again
        f.Driver.Tap(f.Canvas.CanvasToScreen(new Vector2(0, -600)));
        Assert.Equal(["close", "under"], clicks);
        // An ordinary widget does not hide input from the game: the button clicks and the game
        // still sees one press and one release.
        Assert.Equal((1, 1), (taps.Downs, taps.Ups));
    }

    [Fact]
    public void Button_listeners_interactable_and_tint()
    {
        using var f = new UIFixture();
        int a = 0, b = 0;
        var button = f.Button("Button", Vector2.Zero, new(300, 120));
        // The delegates are kept in variables because RemoveListener has to be given the one that
        // was added.
        Action la = () => a++, lb = () => b++;
        button.OnClick.AddListener(la);
        button.OnClick.AddListener(lb);
        f.Driver.Click("Button");
        button.OnClick.RemoveListener(la);
        f.Driver.Click("Button");
        // The first click raises both counters; the second comes after la was removed and raises
        // only b.
        Assert.Equal((1, 2), (a, b));
        button.OnClick.RemoveAllListeners();
        f.Driver.Click("Button");
        Assert.Equal((1, 2), (a, b));

        button.OnClick.AddListener(la);
        button.Interactable = false;
        // Ten frames let the tint finish changing, as it is then compared exactly with the target
        // colour. The hover and press checks below wait the same way.
        f.Step(10);
        Assert.Equal(button.Colors.Disabled, button.GetComponent<Image>()!.Tint);
        f.Driver.Click("Button");
        Assert.Equal(1, a);

        button.Interactable = true;
        f.Driver.MoveTo(button.RectTransform.ScreenCenter, frames: 10);
        Assert.Equal(button.Colors.Highlighted, button.GetComponent<Image>()!.Tint);
        f.Input.SetButton(0, true);
        f.Step(10);
        Assert.Equal(button.Colors.Pressed, button.GetComponent<Image>()!.Tint);
        f.Input.SetButton(0, false);
        f.Step();
        // The release happens over the button, which is interactable again, so la runs for the
        // second time.
        Assert.Equal(2, a);
    }

    [Fact]
    public void Mouse_is_touch_zero_with_phases()
    {
        using var f = new UIFixture();
        var phases = new List<TouchPhase>();
        // Adds the phase of touch zero if there is one, so frames without a touch leave no entry.
        // It has to be called after each step, or a phase is missed.
        void Record() { if (Engine.Inputs.Input.TouchCount > 0) phases.Add(Engine.Inputs.Input.GetTouch(0).Phase); }
        f.Input.SetPointer(new Vector2(100, 100));
        f.Step(); Record();
        f.Input.SetButton(0, true); f.Step(); Record();
        f.Step(); Record();
        f.Input.SetPointer(new Vector2(120, 100)); f.Step(); Record();
        f.Input.SetButton(0, false); f.Step(); Record();
        f.Step(); Record();
        // Six frames give four entries: the first has no press yet and the last comes after the
        // touch is over. The release frame itself still reports a touch, as Ended.
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        f.Input.SetKey(Key.Escape, true);
        f.Step();
        // Escape is what game code sees as the back key.
        Assert.True(Engine.Inputs.Input.BackKeyDown);
        // Only y changes, from 100 below the top to 960 - 100 = 860 above the bottom.
        Assert.Equal(new Vector2(120, 960 - 100), ScreenCoordinates.ToBottomLeft(new Vector2(120, 100)));
    }
}
