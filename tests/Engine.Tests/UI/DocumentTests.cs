/*
 * Checks that JSON layout documents become element trees with the right types, rectangles, error
 * messages and click handling. The tests that need a live panel create a host or fixture first,
 * parse the shared Strip text, pass it to Show and step a frame before they read rectangles or
 * send taps. Expected positions are worked out by hand from the sizes in Strip, so changing that
 * text shifts the numbers in the layout, tap and resize tests alike.
 */
using System.Numerics;
using Engine.UI.Documents;
using DocButton = Engine.UI.Documents.Button;

namespace Engine.Tests.UI;

/// <summary>Layout documents read from JSON, laid out on a panel and tapped through the real frame loop on the headless host.</summary>
public sealed class DocumentTests
{
    /// <summary>An element type of the tests' own, made by type name like the engine's.</summary>
    public sealed class Badge : VisualElement
    {
        /// <summary>
        /// The body is empty because all the factory does comes from ElementFactory&lt;Badge&gt;.
        /// Strip asks for the element by the short type name "Badge", although the class is nested
        /// in this test class.
        /// </summary>
        public sealed class Factory : ElementFactory<Badge>
        {
        }
    }

    /// <summary>
    /// The three icons cover a fixed width, a percentage width and a hidden element that still
    /// takes its place in the row; "gone" has display none and takes no space. The root and the
    /// strip ignore picking, so only the icons themselves can stop a tap.
    /// </summary>
    const string Strip = """
        {
          "name": "root", "pickingMode": "ignore",
          "style": { "flexGrow": 1, "justifyContent": "flex-end" },
          "children": [
            { "name": "strip", "pickingMode": "ignore",
              "style": { "flexDirection": "row", "justifyContent": "center", "height": 60, "marginBottom": 20 },
              "children": [
                { "name": "a", "classes": ["icon"], "style": { "width": 50, "margin": 5 } },
                { "type": "Badge", "name": "b", "classes": ["icon", "big"], "style": { "width": "20%", "margin": 5 } },
                { "type": "Engine.UI.Documents.Button", "name": "c", "classes": ["icon"], "text": "Go", "style": { "width": 50, "margin": 5, "visibility": "hidden" } }
              ] },
            { "type": "Label", "name": "gone", "classes": ["icon"], "text": "x", "style": { "display": "none" } }
          ]
        }
        """;

    /// <summary>
    /// Puts the document on a new game object. With no settings passed, PanelSettings is set to
    /// null and the tests expect one panel unit per window pixel. The element tree can be queried
    /// straight away, but rectangles are read only after a step.
    /// </summary>
    static UIDocument Show(LayoutDocument document, PanelSettings? settings = null)
    {
        var ui = new GameObject("Document").AddComponent<UIDocument>();
        ui.PanelSettings = settings;
        ui.VisualTreeAsset = document;
        return ui;
    }

    [Fact]
    public void A_document_makes_its_elements_by_type_name_and_lays_them_out_in_a_centred_row_at_the_bottom()
    {
        using var host = new TestHost(o => { o.ScreenWidth = 540; o.ScreenHeight = 960; });
        var ui = Show(LayoutDocument.Parse(Strip, "strip.json"));
        host.Step();

        var root = ui.RootVisualElement;
        var icons = root.QueryByClass("icon");
        // The class query returns matches in document order, including the hidden icon and the one
        // with display none.
        Assert.Equal(["a", "b", "c", "gone"], icons.Select(e => e.Name));
        Assert.IsType<Badge>(icons[1]);
        // The full type name in the JSON gives the document button, which the DocButton alias
        // keeps apart from the canvas Button.
        Assert.Equal("Go", Assert.IsType<DocButton>(icons[2]).Text);
        Assert.Equal(PickingMode.Ignore, root.Q("strip")!.PickingMode);

        // 50 + 108 (20% of 540) + 50 with 5 px margins on each side, centred in 540; the strip sits 20 px above the bottom
        Assert.Equal(new Rect(0, 880, 540, 60), root.Q("strip")!.Layout);
        // With margins the row is 60 + 118 + 60 = 238 wide, so it starts at (540 - 238) / 2 = 151
        // and the first icon at 156. No height is given, so the icons stretch to 60 - 5 - 5 = 50.
        Assert.Equal(new Rect(156, 885, 50, 50), icons[0].Layout);
        Assert.Equal(new Rect(216, 885, 108, 50), icons[1].Layout);
        Assert.Equal(new Rect(334, 885, 50, 50), icons[2].Layout);
        // Neither is shown, for different reasons: visibility hidden kept its 50 pixel slot above,
        // while display none left the strip's bottom edge at 940, just its 20 pixel margin above
        // the window's end.
        Assert.False(icons[2].IsShown);
        Assert.False(icons[3].IsShown);
    }

    /// <summary>
    /// Each case pairs a document with a part of the message it must cause. Places are written as a
    /// path from the root, with member names after dots and child indexes in brackets, as in
    /// root.children[0].style.width.
    /// </summary>
    [Theory]
    [InlineData("{", "is not valid JSON")]
    [InlineData("""{ "type": "Nowhere" }""", "root: no element type 'Nowhere' is known")]
    [InlineData("""{ "children": [ { "style": { "width": "wide" } } ] }""", "root.children[0].style.width: a length is")]
    [InlineData("""{ "style": { "flexDirection": "diagonal" } }""", "root.style.flexDirection: one of Column, Row")]
    [InlineData("""{ "colour": "#fff" }""", "root.colour: unknown member")]
    [InlineData("""{ "text": "hi" }""", "root.text: a VisualElement has no text")]
    public void A_bad_document_fails_with_a_message_naming_its_file_and_the_place(string json, string why)
    {
        var error = Assert.Throws<InvalidDataException>(() => LayoutDocument.Parse(json, "ui/broken"));
        Assert.StartsWith("Layout document 'ui/broken'", error.Message, StringComparison.Ordinal);
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_packaged_document_is_read_by_path_and_a_missing_one_is_named()
    {
        using var host = new TestHost();
        // The asset is written with its .json extension but loaded without it, so Load has to find
        // the file from the bare path.
        host.WriteAsset("ui/one.json", """{ "type": "Button", "name": "only", "text": "Hide" }""");

        Assert.Equal("only", LayoutDocument.Load("ui/one").Instantiate().Name);
        Assert.Contains("'ui/none'", Assert.Throws<InvalidDataException>(() => LayoutDocument.Load("ui/none")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_on_an_element_runs_its_callbacks_up_the_tree_until_removed_and_never_reaches_the_canvas_below()
    {
        using var ui = new UIFixture();
        int canvasTaps = 0;
        // the canvas is at half scale in this window: a band across the bottom, behind the strip
        ui.Button("Below", new Vector2(0, -860), new Vector2(1080, 200), onClick: () => canvasTaps++);
        var doc = Show(LayoutDocument.Parse(Strip, "strip.json"));
        ui.Step();
        // Icon a covers 156 to 206 by 885 to 935, so the taps at (181, 910) hit its centre.
        var a = doc.RootVisualElement.Q("a")!;
        var log = new List<string>();
        void OnA(ClickEvent e) => log.Add("a " + e.Position);
        a.RegisterCallback<ClickEvent>(OnA);
        a.RegisterCallback<ClickEvent, string>((e, arg) => log.Add(arg), "with argument");
        doc.RootVisualElement.Q("strip")!.RegisterCallback<ClickEvent>(e => log.Add("strip saw " + e.Target!.Name));

        ui.Driver.Tap(new Vector2(181, 910));
        // Callbacks on the element run first, in the order they were registered, then the strip's.
        // Ignoring picking keeps the strip from being a target but not from hearing a child's
        // click, and Target still names the icon.
        Assert.Equal(["a <181, 910>", "with argument", "strip saw a"], log);
        Assert.Equal(0, canvasTaps);

        // Removal needs the same method that was registered, which is why OnA is a named local
        // function and not a lambda. The callback with an argument stays in place.
        a.UnregisterCallback<ClickEvent>(OnA);
        log.Clear();
        ui.Driver.Tap(new Vector2(181, 910));
        Assert.Equal(["with argument", "strip saw a"], log);

        // between the icons only ignoring elements lie above the canvas, so the canvas takes the tap
        ui.Driver.Tap(new Vector2(20, 910));
        Assert.Equal(1, canvasTaps);
        // a hidden element takes no taps
        ui.Driver.Tap(new Vector2(359, 910));
        Assert.Equal(2, canvasTaps);
    }

    [Fact]
    public void A_press_that_leaves_the_element_before_the_release_is_no_click()
    {
        using var ui = new UIFixture();
        var doc = Show(LayoutDocument.Parse(Strip, "strip.json"));
        ui.Step();
        int clicks = 0;
        doc.RootVisualElement.Q("a")!.RegisterCallback<ClickEvent>(_ => clicks++);

        // The drag starts at the centre of a and ends at x = 250, inside b, which spans 216 to
        // 324. Press and release therefore fall on different elements, and a gets no click.
        ui.Driver.Drag(new Vector2(181, 910), new Vector2(250, 910));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_panel_scaled_to_the_window_converts_window_pixels_and_tells_elements_their_new_geometry_on_a_resize()
    {
        using var host = new TestHost(o => { o.ScreenWidth = 1080; o.ScreenHeight = 1920; });
        var ui = Show(LayoutDocument.Parse(Strip, "strip.json"), new PanelSettings { ReferenceResolution = new Vector2(540, 960) });
        var a = ui.RootVisualElement.Q("a")!;
        var moves = new List<Rect>();
        // Registered before the first step so that the first layout is recorded as a change too.
        a.RegisterCallback<GeometryChangedEvent>(e => moves.Add(e.NewRect));
        host.Step();

        var panel = ui.RootVisualElement.Panel!;
        // The window is twice the reference resolution on both axes, so the scale is 2, the layout
        // stays in 540 x 960 units and the window point (160, 910) halves to (80, 455).
        Assert.Equal(2f, panel.Scale);
        Assert.Equal(new Vector2(80, 455), RuntimePanelUtils.ScreenToPanel(panel, new Vector2(160, 910)));
        Assert.Equal(new Rect(156, 885, 50, 50), a.Layout);
        // An element that was put in no document has no usable panel, and the conversion throws
        // instead of handing back the point.
        Assert.Throws<InvalidCastException>(() => RuntimePanelUtils.ScreenToPanel(new VisualElement().Panel, Vector2.Zero));

        // The row is now 60 + 172 + 60 = 292 wide, so a moves to (810 - 292) / 2 + 5 = 264. Two
        // frames are stepped but one more event is expected, so a frame that leaves the rectangle
        // alone must not raise it.
        host.Host.Window.Width = 1620;
        host.Step(2);
        // 1620 x 1920 fits 540 x 960 at 2: the panel is 810 wide, the badge 162, and the row is centred again
        Assert.Equal([new Rect(156, 885, 50, 50), new Rect(264, 885, 50, 50)], moves);
    }
}
