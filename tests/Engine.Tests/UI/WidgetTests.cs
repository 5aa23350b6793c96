using System.Numerics;

namespace Engine.Tests.UI;

public class WidgetTests
{
    static Slider NewSlider(UIFixture f, out RectTransform fill, out RectTransform handle)
    {
        var bg = f.Add<Image>("Slider", Vector2.Zero, new(800, 80));
        var slider = bg.GameObject.AddComponent<Slider>();
        var fillArea = UIFactory.Rect("Fill Area", bg.Transform, Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        fill = UIFactory.Rect("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        var handleArea = UIFactory.Rect("Handle Area", bg.Transform, Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        handle = UIFactory.Rect("Handle", handleArea, Vector2.Zero, new(40, 0));
        handle.AnchorMin = new(0, 0); handle.AnchorMax = new(0, 1);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, -5f, 0f)]
    [InlineData(0f, 10f, false, 25f, 10f)]
    [InlineData(10f, 0f, false, 25f, 10f)]
    [InlineData(-1f, 1f, true, 0.4f, 0f)]
    public void Slider_clamps_and_rounds_its_value(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UIFixture();
        var s = NewSlider(f, out _, out _);
        s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
        s.Value = set;
        Assert.True(changes.Count <= 1, "setting the same value again raised another change");
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_moves_fill_and_handle()
    {
        using var f = new UIFixture();
        var s = NewSlider(f, out var fill, out var handle);
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        var rt = s.RectTransform;
        var at25 = rt.LocalToScreen(new Vector2(-400 + 200, 0));
        var at75 = rt.LocalToScreen(new Vector2(-400 + 600, 0));
        f.Driver.Down(at25);
        Assert.Equal(0.25f, s.Value, 2);
        f.Driver.MoveTo(at75);
        f.Driver.Up(at75);
        Assert.Equal(0.75f, s.Value, 2);
        Assert.Equal(0.75f, fill.AnchorMax.X, 2);
        Assert.Equal(0.75f, handle.AnchorMin.X, 2);
        Assert.True(values.Count >= 2);
        // dragging past the end clamps
        f.Driver.Drag(at75, at75 + new Vector2(400, 0));
        Assert.Equal(1f, s.Value);
        s.Interactable = false;
        f.Driver.Tap(at25);
        Assert.Equal(1f, s.Value);
        s.SetValueWithoutNotify(0.5f);
        Assert.Equal(0.5f, fill.AnchorMax.X, 2);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var f = new UIFixture();
        var groupGo = UIFactory.Rect("Group", f.Canvas.Transform, Vector2.Zero, new(600, 600));
        var group = groupGo.GameObject.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var bg = f.Add<Image>(name, new(x, 0), new(100, 100), groupGo);
            var t = bg.GameObject.AddComponent<Toggle>();
            var check = f.Add<Image>("Check", Vector2.Zero, new(60, 60), bg.Transform);
            check.RaycastTarget = false;
            t.Graphic = check;
            t.Group = group;
            return t;
        }
        var a = Make("A", -150);
        var b = Make("B", 150);
        a.IsOn = true;
        Assert.False(b.IsOn);
        Assert.False(b.Graphic!.Enabled);
        f.Driver.Click("Canvas/Group/B");
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        f.Driver.Click("Canvas/Group/B");
        Assert.True(b.IsOn); // the group keeps one on
        group.AllowSwitchOff = true;
        f.Driver.Click("Canvas/Group/B");
        Assert.False(b.IsOn);
        Assert.False(b.Graphic!.Enabled);
    }

    static ScrollRect NewList(UIFixture f, int items, out RectTransform content)
    {
        var view = f.Add<Image>("Scroll", Vector2.Zero, new(600, 800));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var viewport = UIFactory.Rect("Viewport", view.Transform, Vector2.Zero, Vector2.Zero);
        viewport.Stretch();
        content = UIFactory.Rect("Content", viewport, Vector2.Zero, new(0, items * 100));
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, items * 100));
        for (int i = 0; i < items; i++)
        {
            var item = f.Add<Image>($"Item{i}", Vector2.Zero, new(600, 100), content);
            item.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -i * 100), new(0, 100));
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return scroll;
    }

    [Fact]
    public void Scroll_view_position_drag_inertia_and_elastic_return()
    {
        using var f = new UIFixture();
        var scroll = NewList(f, 20, out var content);
        f.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(2000 - 800, content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600, content.AnchoredPosition.Y, 1);

        // a quick flick upwards keeps the list moving after the finger leaves, then it slows down
        var centre = scroll.RectTransform.ScreenCenter;
        f.Driver.Drag(centre, centre + new Vector2(0, -100), steps: 4);
        float afterRelease = content.AnchoredPosition.Y;
        Assert.True(afterRelease > 600 + 150, $"content at {afterRelease} after dragging up 200 canvas units");
        f.Step(5);
        float coasting = content.AnchoredPosition.Y;
        Assert.True(coasting > afterRelease, "no inertia after release");
        f.Step(300);
        Assert.True(scroll.Velocity == Vector2.Zero);
        // pulled past the end, it springs back inside
        Assert.True(content.AnchoredPosition.Y <= 1200 + 0.5f, $"content {content.AnchoredPosition.Y} beyond the end");

        scroll.VerticalNormalizedPosition = 1f;
        f.Driver.Drag(centre, centre + new Vector2(0, 150), steps: 10);
        Assert.True(content.AnchoredPosition.Y < 0, "elastic pull past the top");
        f.Step(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);

        // disabled, the list ignores drags
        scroll.Enabled = false;
        f.Driver.Drag(centre, centre + new Vector2(0, -150));
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Scroll_view_clips_its_content_for_drawing_and_hits()
    {
        using var f = new UIFixture();
        int clicks = 0;
        var scroll = NewList(f, 20, out var content);
        var below = f.Button("Below", new(0, -700), new(600, 200), onClick: () => clicks++);
        below.Transform.SetAsFirstSibling();
        f.Step();
        var list = f.Canvas.DrawList;
        Assert.Equal(1, list.CountOf(UIDrawKind.Clip));
        // item 10 lies below the viewport over the button: the tap reaches the button, not the hidden item
        f.Driver.Tap(f.Canvas.CanvasToScreen(new Vector2(0, -700)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Input_field_types_edits_limits_and_reports()
    {
        using var f = new UIFixture();
        var bg = f.Add<Image>("Field", Vector2.Zero, new(700, 120));
        var field = bg.GameObject.AddComponent<InputField>();
        var text = f.Add<Text>("Text", Vector2.Zero, new(680, 100), bg.Transform);
        var placeholder = f.Add<Text>("Placeholder", Vector2.Zero, new(680, 100), bg.Transform);
        placeholder.Value = "Gamertag";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 12;
        var changes = new List<string>();
        var ends = new List<string>();
        var submits = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        field.OnSubmit.AddListener(submits.Add);

        f.Driver.Click("Canvas/Field");
        Assert.True(field.IsFocused);
        f.Driver.Type("sats");
        Assert.Equal("sats", field.Text);
        Assert.Equal("sats", text.Value);
        Assert.False(placeholder.Enabled);
        f.Driver.Press(Key.Left);
        f.Driver.Press(Key.Backspace);
        Assert.Equal("sas", field.Text);
        Assert.Equal(2, field.CaretPosition);
        Clipboard.Text = "Тест★ and more text";
        f.Driver.Press(Key.V, Key.LeftControl);
        Assert.Equal("saТест★ ands", field.Text); // pasted where the caret was, cut at the limit
        Assert.Equal(12, field.Text.Length);
        f.Driver.Press(Key.Enter);
        Assert.Equal(["saТест★ ands"], submits);
        Assert.Equal(["saТест★ ands"], ends);
        Assert.False(field.IsFocused);

        // typing without focus does nothing; Escape cancels an edit back to the text before it
        f.Driver.Type("zzz");
        Assert.Equal("saТест★ ands", field.Text);
        field.Text = "";
        Assert.True(placeholder.Enabled);
        f.Driver.Click("Canvas/Field");
        f.Driver.Type("abc");
        f.Driver.Press(Key.Escape);
        Assert.Equal("", field.Text);
        Assert.False(field.IsFocused);

        // a number field takes digits only; tapping elsewhere ends the edit
        field.ContentType = InputField.ContentKind.IntegerNumber;
        f.Driver.Click("Canvas/Field");
        f.Driver.Type("-12a3.4");
        Assert.Equal("-1234", field.Text);
        f.Driver.Tap(new Vector2(5, 5));
        Assert.False(field.IsFocused);
        Assert.Equal("-1234", ends[^1]);
        Assert.Contains("-1234", changes);
    }
}
