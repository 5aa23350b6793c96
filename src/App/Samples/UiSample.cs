/*
 * Builds one screen that shows the UI widgets side by side, with panels placed by hand under a
 * single root rect. Build creates the widgets from top to bottom and passes the ones that move to
 * a motion component, and two label texts to a label component. The button and the slider are
 * wired here with small callbacks that rewrite a neighbouring text. Once the tree is complete, the
 * root plays the standard show clip and a separate object carries the overlay.
 */
using System.Numerics;
using Color = Engine.Rendering.Color;

namespace App.Samples;

/// <summary>
/// One screen with every UI widget, to look at: labels in Latin, Cyrillic, Greek and symbols, rich
/// text, images (plain, sprite, sliced, raw PNG bytes, three fills), a button with a counter, a
/// toggle, a slider, a text field, a scrolling list, labels fitted by the framework's label controller, a canvas group, a layout row, a polyline that
/// draws itself with a marker at its cut, the standard "Show" animation and an immediate-mode overlay.
/// </summary>
sealed class UiSample : Sample
{
    public override void Build()
    {
        var canvas = UIFactory.Canvas("Canvas");
        // Parent of the widgets below, so that the clip played at the end can animate the whole
        // screen through one object.
        var screen = UIFactory.Fill("Screen", canvas.Transform);
        // Added early but filled in step by step: Build assigns its bar, column, dial, label,
        // group and line as those widgets come into being.
        var motion = screen.GameObject.AddComponent<UiSampleMotion>();
        UIFactory.Image("Backdrop", screen, Vector2.Zero, Vector2.Zero, Color.FromBytes(0xE9, 0xEC, 0xF2)).RectTransform.Stretch();

        // Positions are panel centres, so heights and offsets must change together: this one spans
        // 815 to 945 and the text panel below spans 405 to 795, which leaves a gap of 20.
        var title = UIFactory.Panel("Title", screen, new Vector2(0, 880), new Vector2(1040, 130), Color.FromBytes(0x2F, 0x80, 0xED));
        var titleText = UIFactory.Text("Text", title.Transform, "<b>UI sample</b> · every widget", 58, Vector2.Zero, new Vector2(1000, 120), color: Color.White);
        _ = titleText;

        // ----- text -----
        var texts = UIFactory.Panel("Texts", screen, new Vector2(0, 600), new Vector2(1040, 390), Color.White);
        string[] lines =
        [
            "Latin: Crème brûlée, Ærøskøbing, Łódź, Straße",
            "Кириллица: Привет, мир! Грузовик едет задом.",
            "Ελληνικά: Καλημέρα κόσμε",
            "Symbols: ∞ ★ ✓ € £ ¥ → ← © ½ ° ±",
            "Rich: <color=#E0563B>red</color>, <b>bold</b>, <size=44>big</size>, <color=#2F9E44>open colour runs on",
        ];
        // Five lines land at 152, 76, 0, -76 and -152, evenly about the panel's middle; at 74 high
        // with a step of 76 they stay 2 units apart. A sixth line would fall outside the panel.
        for (int i = 0; i < lines.Length; i++)
            UIFactory.Text($"Line{i}", texts.Transform, lines[i], 34, new Vector2(0, 152 - i * 76), new Vector2(1000, 74), TextAnchor.MiddleLeft);

        // ----- images in a layout row -----
        var row = UIFactory.Panel("Images", screen, new Vector2(0, 300), new Vector2(1040, 170), Color.White);
        // The group places the children, which is why they are created at zero. With forced
        // expansion off they are not spread over the spare room: widths of 860, four gaps of 20
        // and 40 of padding take 980 of the 1040, and 170 less 30 of padding leaves exactly the
        // 140 of their height.
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(20, 20, 15, 15);
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        UIFactory.Image("Plain", row.Transform, Vector2.Zero, new Vector2(140, 140), Color.FromBytes(0xF2, 0x99, 0x4A));
        UIFactory.Image("Star", row.Transform, Vector2.Zero, new Vector2(140, 140), Color.White, UISprites.Star);
        var coin = UIFactory.Image("Coin", row.Transform, Vector2.Zero, new Vector2(200, 140), Color.White, UISprites.Coin);
        // Keeps the sprite's proportions inside a rect that is wider than it is high.
        coin.PreserveAspect = true;
        UIFactory.Image("Sliced", row.Transform, Vector2.Zero, new Vector2(240, 140), Color.FromBytes(0x9B, 0x51, 0xE0), UISprites.Panel);
        var raw = UIFactory.Rect("Raw", row.Transform, Vector2.Zero, new Vector2(140, 140)).GameObject.AddComponent<RawImage>();
        // a raw image shows PNG bytes that arrive at run time (a captcha)
        var png = Resources.LoadBytes("ui/check");
        // The bytes can be missing; the image is then left without a picture and the rest of the
        // screen still builds.
        if (png is not null) raw.LoadPng(png);
        raw.Color = Color.FromBytes(0x2F, 0x80, 0xED);

        // ----- fills -----
        var fills = UIFactory.Panel("Fills", screen, new Vector2(0, 110), new Vector2(1040, 180), Color.White);
        var barBack = UIFactory.Image("BarBack", fills.Transform, new Vector2(-220, 30), new Vector2(560, 50), new Color(0.85f, 0.87f, 0.9f));
        _ = barBack;
        // Has the same position and size as the grey bar created just before it, so the grey shows
        // where the fill doesn't reach.
        motion.Bar = Filled(UIFactory.Image("Bar", fills.Transform, new Vector2(-220, 30), new Vector2(560, 50), Color.FromBytes(0x27, 0xAE, 0x60)), Image.FillMethod.Horizontal);
        motion.Column = Filled(UIFactory.Image("Column", fills.Transform, new Vector2(200, 0), new Vector2(60, 150), Color.FromBytes(0xEB, 0x57, 0x57)), Image.FillMethod.Vertical);
        motion.Dial = Filled(UIFactory.Image("Dial", fills.Transform, new Vector2(400, 0), new Vector2(150, 150), Color.White, UISprites.Coin), Image.FillMethod.Radial360);
        motion.FillLabel = UIFactory.Text("FillLabel", fills.Transform, "", 32, new Vector2(-220, -40), new Vector2(560, 50), TextAnchor.MiddleLeft);

        // ----- controls -----
        var controls = UIFactory.Panel("Controls", screen, new Vector2(0, -150), new Vector2(1040, 310), Color.White);
        var counter = UIFactory.Text("Counter", controls.Transform, "Pressed 0 times", 34, new Vector2(250, 100), new Vector2(480, 80), TextAnchor.MiddleLeft);
        // Captured by the button's callback, so the count lives on after Build returns. It is
        // raised before the plural is chosen: the first press reads "Pressed 1 time", the second
        // "Pressed 2 times".
        int presses = 0;
        UIFactory.Button("Button", controls.Transform, "Press me", new Vector2(-260, 100), new Vector2(440, 100),
            () => counter.Value = $"Pressed {++presses} time{(presses == 1 ? "" : "s")}", Color.FromBytes(0xFF, 0xD4, 0x5C));
        var toggle = UIFactory.Toggle("Toggle", controls.Transform, "Sound on", new Vector2(-260, -10), new Vector2(440, 70), isOn: true);
        _ = toggle;
        var sliderLabel = UIFactory.Text("SliderValue", controls.Transform, "Gear 0.30", 34, new Vector2(430, -10), new Vector2(200, 70), TextAnchor.MiddleLeft);
        sliderLabel.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var slider = UIFactory.Slider("Slider", controls.Transform, new Vector2(130, -10), new Vector2(320, 70), 0.3f);
        // Attached after the slider has its starting value, so the label's first text is written
        // by hand and must be kept in step with the 0.3 passed above.
        slider.OnValueChanged.AddListener(v => sliderLabel.Value = $"Gear {v:0.00}");
        var field = UIFactory.InputField("Field", controls.Transform, "Type a gamertag…", new Vector2(0, -105), new Vector2(980, 80));
        field.CharacterLimit = 24;

        // ----- list -----
        var list = UIFactory.ScrollView("List", screen, new Vector2(-250, -670), new Vector2(540, 280));
        // Twenty rows of 70 need at least 1400 units in a view 280 high, so there is plenty to
        // scroll. Levels 1 to 5 get three stars, 6 to 9 get two and the rest a dot.
        for (int i = 0; i < 20; i++)
        {
            var item = UIFactory.Panel($"Item{i}", list.Content!, Vector2.Zero, new Vector2(0, 70), i % 2 == 0 ? Color.White : new Color(0.97f, 0.97f, 1f));
            // Gives the layout a height to use for the row.
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 70;
            UIFactory.Text("Text", item.Transform, $"Level {i + 1}  {(i < 5 ? "★★★" : i < 9 ? "★★" : "·")}", 32, Vector2.Zero, new Vector2(480, 70), TextAnchor.MiddleLeft)
                .RectTransform.Stretch(20, 0, 20, 0);
        }

        // ----- labels the framework's label controller fits -----
        var labels = UIFactory.Panel("Labels", screen, new Vector2(-250, -420), new Vector2(540, 210), Color.FromBytes(0xFF, 0xF4, 0xD6));
        // Both texts start empty and are handed over here, so their wording is not set in this
        // method.
        var fitted = labels.GameObject.AddComponent<UiSampleLabels>();
        fitted.English = UIFactory.Text("English", labels.Transform, "", 44, new Vector2(0, 40), new Vector2(510, 110));
        fitted.Arabic = UIFactory.Text("Arabic", labels.Transform, "", 44, new Vector2(0, -60), new Vector2(510, 70));

        // ----- canvas group -----
        var group = UIFactory.Panel("Group", screen, new Vector2(290, -440), new Vector2(440, 220), Color.FromBytes(0x56, 0xCC, 0xF2));
        motion.Group = group.GameObject.AddComponent<CanvasGroup>();
        UIFactory.Text("Text", group.Transform, "Canvas group\nfading in and out", 34, Vector2.Zero, new Vector2(420, 200), color: Color.White);

        // ----- polyline with a cut marker -----
        var lineRect = UIFactory.Panel("LinePanel", screen, new Vector2(290, -700), new Vector2(440, 260), Color.White);
        var line = UIFactory.Rect("Line", lineRect.Transform, Vector2.Zero, new Vector2(400, 220)).GameObject.AddComponent<UILineRenderer>();
        line.Color = Color.FromBytes(0x2F, 0x80, 0xED);
        line.LineThickness = 12;
        // Includes both ends: 25 points from x = -180 to 180 in steps of 15, with a height of up
        // to 80 either way. That keeps the 12-thick line inside its 400 by 220 rect.
        for (int i = 0; i <= 24; i++)
        {
            float x = -180 + i * 15;
            line.Points.Add(new Vector2(x, MathF.Sin(i * 0.45f) * 80));
        }
        // Shares the line's parent and centre, and is created after it so that it is drawn on top.
        var marker = UIFactory.Image("Marker", lineRect.Transform, Vector2.Zero, new Vector2(56, 56), Color.White, UISprites.Star);
        line.LineCutMarker = marker.RectTransform;
        motion.Line = line;

        UIFactory.Text("Footer", screen, "Drag the list · type in the field", 28, new Vector2(-300, -905), new Vector2(440, 60),
            TextAnchor.MiddleLeft, new Color(0.4f, 0.42f, 0.48f));

        // the whole screen pops in with the standard clip
        ScreenAnimations.AddTo(screen.GameObject).Play(ScreenAnimations.Show);

        // Sits outside the screen's tree, so the show clip isn't played on it.
        new GameObject("Overlay").AddComponent<UiSampleOverlay>();
    }

    /// <summary>
    /// Switches an image to filled drawing and returns the same instance, so creation, setup and
    /// assignment fit in one expression. The fill amount is left untouched.
    /// </summary>
    static Image Filled(Image image, Image.FillMethod method)
    {
        image.ImageType = Image.Type.Filled;
        image.Method = method;
        return image;
    }
}
