/*
 * Checks the geometry of UI rectangles: anchors and pivots, canvas scaling, rotation, reparenting,
 * layout groups and projection of world points. Tests build rects under the fixture's canvas and
 * compare corners, centres or sizes with values worked out by hand. Canvas and world positions
 * have their origin at the canvas centre with y up, while window points start at the top left with
 * y down, so a conversion flips y. Anchor results can be read at once, but layout groups place
 * children during a step or a forced rebuild.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// Worked example for the anchor cases: with insets the size delta is added to the anchored span,
/// so 400 - 20 = 380 by 200 - 40 = 160, or 190 and 80 on either side of the centre. With pivot (0,
/// 1) and position (10, 0), the left edge is at 10 and the top at 0.
/// </summary>
public class LayoutTests
{
    // anchors, pivot, anchored position and size under a 400 x 200 parent centred on the canvas;
    // expected corners in canvas units relative to the parent's centre
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases() => new()
    {
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), Rect.MinMax(-50, -25, 50, 25) },
        { "offset pivot", new(0.5f), new(0.5f), new(0, 1), new(10, 0), new(100, 50), Rect.MinMax(10, -50, 110, 0) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(20, 20), Rect.MinMax(-195, -95, -175, -75) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(20, 20), Rect.MinMax(180, 80, 200, 100) },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), Rect.MinMax(-190, -80, 190, 80) },
        { "stretched horizontally at the top", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), Rect.MinMax(-200, 70, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_corners_follow_anchors_pivot_and_size(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var f = new UIFixture();
        var parent = UIFactory.Rect("Parent", f.Canvas.Transform, Vector2.Zero, new(400, 200));
        // The size given here does not matter, since Set replaces anchors, pivot, position and
        // size together.
        var child = UIFactory.Rect("Child", parent, Vector2.Zero, Vector2.One);
        child.Set(amin, amax, pivot, pos, size);
        // The caller supplies room for four corners, and the buffer is used again after the
        // resize. Index 0 is the lower left and index 2 the upper right.
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Assert.True(Near(new Vector2(c[0].X, c[0].Y), expected.Min), $"{name}: lower-left {c[0]} vs {expected}");
        Assert.True(Near(new Vector2(c[2].X, c[2].Y), expected.Max), $"{name}: upper-right {c[2]} vs {expected}");

        // resizing the parent moves and stretches the child by its anchors, keeping its offsets
        parent.SizeDelta = new(800, 400);
        child.GetWorldCorners(c);
        // Growing the parent by 400 x 200 moves an anchor by that amount times its distance from
        // the middle. For the bottom-left case this is -195 - 200 = -395 and -95 - 100 = -195; a
        // centred anchor does not move.
        var grownMin = expected.Min + (amin - new Vector2(0.5f)) * new Vector2(400, 200);
        Assert.True(Near(new Vector2(c[0].X, c[0].Y), grownMin), $"{name}: after resize {c[0]} vs {grownMin}");
        // The child moved only because its anchor did; its own stored offset must not be
        // rewritten.
        Assert.Equal(pos, child.AnchoredPosition);
    }

    // window size -> canvas scale and bar offsets (letterbox keeps the 1080 x 1920 area whole)
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 960, 0.5f, 270f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    public void Canvas_scales_to_the_window_and_letterboxes(int w, int h, float scale, float barX, float barY)
    {
        using var f = new UIFixture(w, h);
        // The scale is the smaller of width / 1080 and height / 1920. For 1920 x 1080 that is
        // 0.5625, so the canvas is 607.5 pixels wide and each side bar is (1920 - 607.5) / 2 =
        // 656.25.
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var area = f.Canvas.ScreenRect;
        Assert.Equal(barX, area.X, 2);
        Assert.Equal(barY, area.Y, 2);
        // the canvas centre is the window centre; the top-left canvas corner is inside the bars
        Assert.True(Near(f.Canvas.CanvasToScreen(Vector2.Zero), new Vector2(w / 2f, h / 2f)));
        // The canvas corner (-540, 960) is up and to the left, and becomes the smallest x and y of
        // the window area because y is flipped. The next check takes the same point back.
        Assert.True(Near(f.Canvas.CanvasToScreen(new Vector2(-540, 960)), new Vector2(barX, barY)));
        Assert.True(Near(f.Canvas.ScreenToCanvas(new Vector2(barX, barY)), new Vector2(-540, 960)));

        // a rect's screen centre and hit test agree with the mapping
        var r = UIFactory.Rect("Box", f.Canvas.Transform, new(100, -200), new(50, 50));
        var centre = r.ScreenCenter;
        Assert.True(Near(centre, f.Canvas.CanvasToScreen(new Vector2(100, -200))));
        Assert.True(r.ContainsScreenPoint(centre));
        // The box reaches 25 canvas units from its centre, so 30 units, scaled to pixels, is just
        // outside it.
        Assert.False(r.ContainsScreenPoint(centre + new Vector2(30 * scale, 0)));
    }

    [Fact]
    public void Scale_and_rotation_apply_to_drawing_and_conversion()
    {
        using var f = new UIFixture();
        var r = UIFactory.Rect("Box", f.Canvas.Transform, Vector2.Zero, new(200, 100));
        r.LocalScale = new Vector3(2, 2, 1);
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        var img = r.GameObject.AddComponent<Image>();
        f.Step();
        // rotated a quarter turn: 200 wide becomes 400 tall on the canvas (200 px at scale 0.5)
        Assert.True(r.ContainsScreenPoint(new Vector2(270, 480 - 90)));
        // On screen the box spans x = 220 to 320 and y = 380 to 580, so 90 pixels up from the
        // centre is inside and 90 to the right is not.
        Assert.False(r.ContainsScreenPoint(new Vector2(270 + 90, 480)));
        var quad = f.Canvas.DrawList[0];
        Assert.Equal(UIDrawKind.Quad, quad.Kind);
        // The quad keeps its size from before the turn, 200 x 100 pixels, and carries the angle
        // separately. The angle is -90 because y points down in the window, which reverses the
        // sense of rotation.
        Assert.Equal(200f, quad.Width, 2);
        Assert.Equal(100f, quad.Height, 2);
        Assert.Equal(-90f, quad.Rotation, 2);
        _ = img;
    }

    [Fact]
    public void Reparenting_keeps_world_or_anchored_values_as_asked()
    {
        using var f = new UIFixture();
        var a = UIFactory.Rect("A", f.Canvas.Transform, new(-200, 0), new(100, 100));
        var b = UIFactory.Rect("B", f.Canvas.Transform, new(200, 0), new(100, 100));
        var child = UIFactory.Rect("Child", a, new(10, 20), new(10, 10));
        // Taken before the move, as the reference for what worldPositionStays has to keep.
        var world = child.Position;
        child.SetParent(b, worldPositionStays: true);
        Assert.True(Near(new Vector2(child.Position.X, child.Position.Y), new Vector2(world.X, world.Y)));
        // The world x is -200 + 10 = -190. Seen from B at 200 that is -390, so the anchored value
        // changes to hold the child still.
        Assert.Equal(new Vector2(-390, 20), child.AnchoredPosition);
        child.SetParent(a, worldPositionStays: false);
        // With false it is the other way round: -390 is kept, so the child moves along with its
        // new parent.
        Assert.Equal(new Vector2(-390, 20), child.AnchoredPosition);

        // a copy keeps its anchored values under a new parent
        child.AnchoredPosition = new(5, 5);
        var copy = GameObject.Instantiate(child.GameObject, b, worldPositionStays: false);
        Assert.Equal(new Vector2(5, 5), ((RectTransform)copy.Transform).AnchoredPosition);
        Assert.Equal(new Vector2(10, 10), ((RectTransform)copy.Transform).SizeDelta);
    }

    [Fact]
    public void Layout_groups_place_children_and_skip_inactive_ones()
    {
        using var f = new UIFixture();
        var list = UIFactory.Rect("List", f.Canvas.Transform, Vector2.Zero, new(300, 500));
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 20, 0);
        v.Spacing = 5;
        // Otherwise spare height would be shared out among the items, and the fixed 40 unit rows
        // expected below would not hold.
        v.ChildForceExpandHeight = false;
        v.ChildControlWidth = true;
        var items = new RectTransform[3];
        for (int i = 0; i < 3; i++) items[i] = UIFactory.Rect($"Item{i}", list, Vector2.Zero, new(50, 40));
        f.Step();
        // from the top: padding 20, then 40 high items 5 apart; widths fill the padded width
        Assert.Equal(new Vector2(280, 40), items[0].Size);
        // The list is 500 high and centred, so its top is at 250. Positions are item centres: 250
        // - 20 - 20 = 210 for the first, and 45 lower, 165, for the second.
        Assert.Equal(250 - 20 - 20, items[0].Position.Y, 2);
        Assert.Equal(250 - 20 - 40 - 5 - 20, items[1].Position.Y, 2);

        items[0].GameObject.SetActive(false);
        f.Step();
        // The second item moves up into the first slot, with no spacing kept for the inactive one.
        Assert.Equal(250 - 20 - 20, items[1].Position.Y, 2);

        // a destroyed child leaves no gap
        items[0].GameObject.SetActive(true);
        f.Step();
        EngineObject.Destroy(items[0].GameObject);
        // Two steps leave time for the destroyed item to go and for the group to place the rest.
        f.Step(2);
        Assert.Equal(250 - 20 - 20, items[1].Position.Y, 2);
        items[0] = UIFactory.Rect("Item0", list, Vector2.Zero, new(50, 40));
        // A new rect is added after its siblings, so it has to be moved to the front to push Item1
        // back to the second slot.
        items[0].SetAsFirstSibling();

        f.Step();
        Assert.Equal(250 - 20 - 40 - 5 - 20, items[1].Position.Y, 2);

        // a disabled group leaves children where they are
        v.Enabled = false;
        items[0].GameObject.SetActive(false);
        f.Step();
        // With its first sibling inactive, Item1 would rise to 210 if the group still ran; it
        // stays at 165.
        Assert.Equal(250 - 20 - 40 - 5 - 20, items[1].Position.Y, 2);

        // grid: 3 columns of 80 x 60 cells from the top left
        var gridRect = UIFactory.Rect("Grid", f.Canvas.Transform, Vector2.Zero, new(260, 200));
        var grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(80, 60);
        grid.Spacing = new(10, 10);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = new RectTransform[4];
        for (int i = 0; i < 4; i++) cells[i] = UIFactory.Rect($"Cell{i}", gridRect, Vector2.Zero, new(1, 1));
        // The forced rebuild places the cells at once, so the positions can be read without a
        // step.
        LayoutRebuilder.ForceRebuildLayoutImmediate(gridRect);
        Assert.Equal(new Vector2(-130 + 40, 100 - 30), new Vector2(cells[0].Position.X, cells[0].Position.Y));
        // Each column is 80 + 10 wide, so the third cell is 180 right of the first. The fourth
        // wraps to the next row, 60 + 10 lower, which puts its centre at y = 0.
        Assert.Equal(new Vector2(-130 + 40 + 180, 100 - 30), new Vector2(cells[2].Position.X, cells[2].Position.Y));
        Assert.Equal(new Vector2(-130 + 40, 100 - 100), new Vector2(cells[3].Position.X, cells[3].Position.Y));
    }

    [Fact]
    public void World_point_maps_onto_the_canvas()
    {
        using var f = new UIFixture();
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 0, -10);
        // The camera stands at z = -10 and looks towards the origin, which maps to the canvas
        // centre. A point at z = -20 is behind it, so the method returns false and the output is
        // ignored.
        Assert.True(f.Canvas.WorldToCanvas(cam, Vector3.Zero, out var p));
        Assert.True(Near(p, Vector2.Zero));
        Assert.False(f.Canvas.WorldToCanvas(cam, new Vector3(0, 0, -20), out _));
    }

    /// <summary>
    /// Compares points within 0.05 units, since scaling and rotation leave small floating-point
    /// errors that an exact comparison would reject.
    /// </summary>
    static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.05f;
}
