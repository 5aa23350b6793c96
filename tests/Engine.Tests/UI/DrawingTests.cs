/*
 * Checks what the UI sends to be drawn by reading the draw lists after a frame, without comparing
 * pixels. A test builds widgets on the fixture's canvas, steps so the list is rebuilt, then counts
 * commands by kind or reads their size, colour and texture. Sizes are set in canvas units but
 * commands hold window pixels, and the fixture's 540 x 960 window shows the 1080 x 1920 canvas at
 * half scale. Immediate-mode drawing goes to a separate overlay list owned by the UI system.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// A property change is followed by a step before the list is read again; only the line test also
/// reads results straight after marking geometry dirty.
/// </summary>
public class DrawingTests
{
    [Fact]
    public void Images_draw_simple_sliced_and_filled()
    {
        using var f = new UIFixture();
        var img = f.Add<Image>("Img", Vector2.Zero, new(400, 200));
        f.Step();
        // An image with no sprite still draws: one quad with no texture.
        Assert.Equal(1, f.Canvas.DrawList.CountOf(UIDrawKind.Quad));
        Assert.Null(f.Canvas.DrawList[0].Texture);

        img.Sprite = UISprites.Panel;
        img.ImageType = Image.Type.Sliced;
        f.Step();
        // Slicing cuts the sprite into three columns by three rows, one quad for each piece.
        Assert.Equal(9, f.Canvas.DrawList.CountOf(UIDrawKind.Quad));
        // the corners keep the sprite's 20-pixel border (10 window pixels at scale 0.5)
        Assert.Equal(10f, f.Canvas.DrawList[0].Width, 3);

        img.ImageType = Image.Type.Filled;
        img.Method = Image.FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        f.Step();
        var q = f.Canvas.DrawList[0];
        Assert.Equal(50f, q.Width, 3); // a quarter of 400 canvas units at 0.5
        // The texture range shrinks with the width, so the sprite is cut off at a quarter and not
        // squeezed into the smaller quad.
        Assert.Equal(0.25f, q.U1 - q.U0, 3);

        img.Method = Image.FillMethod.Radial360;
        img.FillAmount = 0.6f;
        f.Step();
        // A radial fill is not a rectangle, so it comes out as one triangle command in place of a
        // quad. At a fill of zero no command is left at all.
        Assert.Equal(1, f.Canvas.DrawList.CountOf(UIDrawKind.Triangles));
        img.FillAmount = 0f;
        f.Step();
        Assert.Equal(0, f.Canvas.DrawList.Count);

        // preserve aspect keeps a square sprite square inside a wide rect
        img.ImageType = Image.Type.Simple;
        img.Sprite = UISprites.Star;
        img.PreserveAspect = true;
        f.Step();
        // The rect is 400 x 200, so width and height can only match if the sprite is fitted inside
        // it.
        Assert.Equal(f.Canvas.DrawList[0].Width, f.Canvas.DrawList[0].Height, 3);

        // a canvas group's alpha multiplies the colour; zero alpha draws nothing but still blocks
        var group = img.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        f.Step();
        Assert.Equal(0.5f, f.Canvas.DrawList[0].Color.A, 3);
        group.Alpha = 0f;
        f.Step();
        Assert.Equal(0, f.Canvas.DrawList.Count);
        Assert.Same(img.GameObject, UISystem.Get().Raycast(img.RectTransform.ScreenCenter));
    }

    [Fact]
    public void Line_draws_only_up_to_its_cut_and_moves_its_marker()
    {
        using var f = new UIFixture();
        var line = f.Add<UILineRenderer>("Line", Vector2.Zero, new(400, 400));
        // The marker starts at (300, 300), away from the line, so finding it on a point later
        // shows that it was moved.
        var marker = UIFactory.Rect("Marker", f.Canvas.Transform, new(300, 300), new(20, 20));
        for (int i = 0; i < 5; i++) line.Points.Add(new Vector2(i * 50, 0));
        line.LineCutMarker = marker;
        line.LineCut = 0.5f;
        Assert.Equal(5, line.DrawnPointCount); // the cut waits for the geometry to be marked
        line.SetVerticesDirty();
        // Half of five points is 2.5, which comes out as two: x = 0 and x = 50. The marker sits on
        // the last one drawn. No frame has run yet, so marking the geometry is enough to apply the
        // cut.
        Assert.Equal(2, line.DrawnPointCount);
        Assert.Equal(new Vector2(50, 0), new Vector2(marker.Position.X, marker.Position.Y));
        f.Step();
        Assert.Equal(1, f.Canvas.DrawList.CountOf(UIDrawKind.Triangles));
        Assert.Equal(6, f.Canvas.DrawList[0].Count); // one segment, two triangles

        // At zero there is no segment to draw and the marker goes back to the first point; at one
        // it stands on the last, x = 200.
        line.LineCut = 0f;
        line.SetVerticesDirty();
        f.Step();
        Assert.Equal(0, f.Canvas.DrawList.CountOf(UIDrawKind.Triangles));
        Assert.Equal(Vector2.Zero, new Vector2(marker.Position.X, marker.Position.Y));
        line.LineCut = 1f;
        line.SetVerticesDirty();
        Assert.Equal(new Vector2(200, 0), new Vector2(marker.Position.X, marker.Position.Y));
    }

    /// <summary>
    /// Draws a box and a button in window pixels and counts the clicks that the button reports.
    /// </summary>
    sealed class Overlay : GuiBehaviour
    {
        public int Clicks;
        public override void OnGui(ImmediateGui gui)
        {
            gui.DrawBox(new Rect(10, 10, 200, 100), "Tester");
            // DrawButton both draws and answers, returning true on the call that completes a
            // click. FromBottomLeft turns a rect measured from the bottom left into the top-left
            // form used for drawing: in a 960 high window this one spans y = 864 to 960.
            if (gui.DrawButton(gui.FromBottomLeft(new Rect(0, 0, 108, 96)), "Show Video")) Clicks++;
        }
    }

    [Fact]
    public void Immediate_mode_overlay_draws_over_canvases_and_answers_clicks()
    {
        using var f = new UIFixture();
        // The canvas button fills the whole canvas, so the overlay's taps land where a widget lies
        // underneath.
        f.Button("Under", Vector2.Zero, new(1080, 1920));
        var overlay = new GameObject("Overlay").AddComponent<Overlay>();
        f.Step();
        var list = UISystem.Get().OverlayDrawList;
        // These are lower bounds, so the test does not depend on how many quads or glyphs a box
        // and a button need.
        Assert.True(list.CountOf(UIDrawKind.Quad) >= 2);
        Assert.True(list.CountOf(UIDrawKind.Glyph) > 5);
        // the box's top-left corner is where it was asked for, in window pixels
        Assert.Equal(new Vector2(10, 10), new Vector2(list[0].X, list[0].Y));

        // the button sits at the bottom-left corner given from the bottom left
        f.Driver.Tap(new Vector2(50, 960 - 40));
        Assert.Equal(1, overlay.Clicks);
        // This is the same distance from the top as the first tap was from the bottom. It would
        // hit the button if the rect had not been flipped.
        f.Driver.Tap(new Vector2(50, 40));
        Assert.Equal(1, overlay.Clicks);
        // a press that started elsewhere does not click it
        f.Driver.Drag(new Vector2(300, 900), new Vector2(50, 960 - 40));
        // The press at x = 300 is right of the 108 wide button; only the release is inside it.
        Assert.Equal(1, overlay.Clicks);

        // Switching this off removes the behaviour's output completely, leaving the overlay list
        // empty after one frame.
        overlay.UseGuiLayout = false;
        f.Step();
        Assert.Equal(0, UISystem.Get().OverlayDrawList.Count);
    }

    /// <summary>
    /// Builds a mixed screen, lets it settle, then adds up allocation and rebuilds over 100 idle
    /// frames. One bad frame among them is enough to fail.
    /// </summary>
    [Fact]
    public void A_screen_that_does_not_change_costs_no_rebuild_and_no_garbage()
    {
        using var f = new UIFixture();
        var list = UIFactory.ScrollView("List", f.Canvas.Transform, new(0, -400), new(600, 600));
        for (int i = 0; i < 30; i++)
        {
            var b = UIFactory.Button("Item" + i, list.Content!, "Item " + i + " ★", Vector2.Zero, new(0, 80));
            // The rows ask for 80 units each, 2400 in total in a view 600 high, so most of the
            // list lies outside the view.
            b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 80;
        }
        UIFactory.Slider("Slider", f.Canvas.Transform, new(0, 400), new(600, 60), 0.5f);
        UIFactory.Toggle("Toggle", f.Canvas.Transform, "On", new(0, 300), new(400, 60));
        UIFactory.InputField("Field", f.Canvas.Transform, "Name", new(0, 200), new(600, 80));
        var label = UIFactory.Text("Label", f.Canvas.Transform, "Привет ∞", 40, new(0, 600), new(600, 80));
        // The 60 frames let first-time layout, text and hover work finish before counting starts.
        // The pointer stays over the list, so a hovered screen is what gets measured.
        f.Driver.MoveTo(list.RectTransform.ScreenCenter, frames: 60);

        // Fetched once and reread after each step: the UI keeps updating this same object.
        var stats = UISystem.Get().Stats;
        long bytes = 0;
        int rebuilds = 0;
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            bytes += stats.LoopAllocatedBytes;
            rebuilds += stats.Rebuilds;
        }
        Assert.Equal(0, rebuilds);
        Assert.Equal(0, bytes);

        label.Value = "changed";
        f.Step(2);
        // Shows that the zeros above were real readings: changing one label is counted as exactly
        // one rebuild.
        Assert.Equal(1, stats.Rebuilds);
    }

    [Fact]
    public void Focused_field_draws_a_blinking_caret()
    {
        using var f = new UIFixture();
        var field = UIFactory.InputField("Field", f.Canvas.Transform, "Name", Vector2.Zero, new(600, 80));
        f.Driver.Click("Canvas/Field");
        f.Driver.Type("ab");
        // The caret is recognised by its shape: a quad with no texture and under 3 window pixels
        // wide. A new narrow, untextured quad on this canvas would be counted as well.
        int Carets() => f.Canvas.DrawList.Commands.ToArray().Count(c => c.Kind == UIDrawKind.Quad && c.Texture is null && c.Width < 3);
        Assert.Equal(1, Carets());
        f.Step(36); // past half a second
        Assert.Equal(0, Carets());
        // The caret shows, hides and shows again: 36 frames reach the hidden half of the blink and
        // 30 more the next visible one.
        f.Step(30);
        Assert.Equal(1, Carets());
        // The caret was visible just before, so its absence after a single step comes from leaving
        // the field.
        field.DeactivateInputField();
        f.Step();
        Assert.Equal(0, Carets());
    }

    /// <summary>
    /// Builds a popup from JSON and checks it by behaviour. Vectors are given as arrays, enum
    /// values by name and colours as hex text, and children are found by slash-separated paths.
    /// </summary>
    [Fact]
    public void Screens_can_be_described_as_data()
    {
        using var f = new UIFixture();
        var t = Template.Parse("""
        { "name": "Popup", "components": [ { "type": "Canvas", "SortOrder": 3 } ],
          "children": [
            { "name": "Panel", "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-100, -100] },
                { "type": "Image", "SpritePath": "ui/panel", "Color": "#3366CC" },
                { "type": "CanvasGroup", "Alpha": 0.5 } ],
              "children": [
                { "name": "Title", "components": [
                    { "type": "RectTransform", "AnchoredPosition": [0, 300], "SizeDelta": [600, 100] },
                    { "type": "Text", "Value": "Привет", "FontSize": 60, "Alignment": "MiddleCenter", "FontName": "Arial.ttf" } ] },
                { "name": "Close", "components": [
                    { "type": "RectTransform", "AnchoredPosition": [0, -300], "SizeDelta": [300, 100] },
                    { "type": "Image" }, { "type": "Button" } ] } ] } ] }
        """, "popup.json");
        var popup = t.Instantiate();
        f.Step();
        var panel = (RectTransform)popup.Transform.Find("Panel")!;
        // The anchors span the whole 1080 x 1920 canvas and the negative size delta takes 100 off
        // each axis, giving 980 x 1820.
        Assert.Equal(new Vector2(980, 1820), panel.Size);
        // The JSON sets no image type; loading this sprite by path is what makes the image sliced.
        Assert.Equal(Image.Type.Sliced, panel.GetComponent<Image>()!.ImageType);
        Assert.Equal("Привет", popup.Transform.Find("Panel/Title")!.GetComponent<Text>()!.Value);
        int clicks = 0;
        popup.Transform.Find("Panel/Close")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The button sits under a half-transparent group, which dims it but does not stop the
        // click.
        f.Driver.Click("Popup/Panel/Close");
        Assert.Equal(1, clicks);
        Assert.Equal(3, popup.GetComponent<Canvas>()!.SortOrder);
    }

    [Fact]
    public void A_raw_image_shows_a_render_texture_in_place_of_its_texture_until_it_is_taken_away()
    {
        using var f = new UIFixture();
        var raw = f.Add<RawImage>("Video", Vector2.Zero, new(400, 400));
        var frame = new RenderTexture(128, 128, "frame");
        // Two by two pixels at four bytes each make the 16 bytes.
        raw.Texture = Texture.FromPixels(2, 2, new byte[16]);
        raw.RenderTexture = frame;
        f.Step();
        Assert.Same(frame, f.Canvas.DrawList[0].RenderTarget);
        Assert.Null(f.Canvas.DrawList[0].Texture);
        // The preferred size follows the render texture too: 128 x 128, not the 2 x 2 texture or
        // the 400 x 400 rect.
        Assert.Equal(new Vector2(128, 128), raw.PreferredSize);

        raw.RenderTexture = null;
        f.Step();
        Assert.Null(f.Canvas.DrawList[0].RenderTarget);
        Assert.NotNull(f.Canvas.DrawList[0].Texture);
    }
}
