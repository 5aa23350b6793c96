using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// Builds the world map screen: a tall scrolling road of nodes, one per level slot of the loop from
/// the bottom up (every fifth a bonus level), each with its backgrounds, stars or bonus marks, done
/// and video marks and a line on to the next node; continue, close and a full-panel close button.
/// </summary>
public static class WorldMapLayout
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f), Top = new(0.5f, 1f);
    const float Step = 300f, Swing = 260f, Margin = 420f;
    static readonly Color Done = new(0.25f, 0.7f, 0.35f), Current = new(0.98f, 0.62f, 0.12f), ToCome = new(0.45f, 0.48f, 0.56f);
    static readonly Color Gold = new(0.95f, 0.78f, 0.2f), GoldDone = new(0.75f, 0.55f, 0.1f), GoldCurrent = new(1f, 0.9f, 0.45f);

    /// <summary>Where node <paramref name="i"/> sits on the content, whose centre is the origin.</summary>
    static Vector2 NodeAt(int i, int count) =>
        new(MathF.Sin(i * 1.1f) * Swing, -(count - 1) * Step * 0.5f + i * Step);

    public static void Build(Transform root)
    {
        int count = Math.Max(1, LevelManager.instance?.levels.Length ?? 20);
        var manager = LevelManager.instance;
        var screenObject = Fill(nameof(UIWorldMapScreen), root).GameObject;
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        var panel = Panel("WorldMapPanel", screenObject.Transform, new Color(0.12f, 0.32f, 0.2f, 1f));
        var p = panel.Transform;
        // a tap round the map closes a map opened to browse; the button lies under the map, not
        // round it, so a tap on the map itself (between its nodes) is the map's and keeps it open
        var backdrop = Panel("CloseBackdrop", p, new Color(0f, 0f, 0f, 0f));
        var panelButton = backdrop.GameObject.AddComponent<Button>();
        panelButton.OnClick.AddListener(static () => UIWorldMapScreen.instance.OrNull()?.OnClickClose());

        var viewport = Rect("Viewport", p, Centre, new Vector2(0f, -40f), new Vector2(1080f, 1560f));
        viewport.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.55f, 0.3f, 1f);
        var content = Rect("Content", viewport, Centre, Vector2.Zero, new Vector2(1080f, (count - 1) * Step + Margin * 2f));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollRect.MovementType.Clamped;

        // lines first, so every node sits over the lines
        var lines = Fill("Lines", content);
        var nodes = Fill("Nodes", content);
        for (int i = 0; i < count; i++) Node(i, count, nodes, lines, manager);

        Label("Title", p, Top, new Vector2(0f, -100f), new Vector2(1000f, 140f), "WORLD MAP", 84).FontStyle = FontStyle.Bold;
        var next = Button("Continue", p, Bottom, new Vector2(0f, 200f), new Vector2(560f, 160f), "CONTINUE", Done,
            static () => UIWorldMapScreen.instance.OrNull()?.OnClickContinue());
        var close = Button("Close", p, Top, new Vector2(420f, -100f), new Vector2(130f, 130f), "X", new Color(0.75f, 0.2f, 0.18f),
            static () => UIWorldMapScreen.instance.OrNull()?.OnClickClose());

        var screen = screenObject.AddComponent<UIWorldMapScreen>();
        screen.panel = panel.GameObject;
        screen.mapScrollRect = scroll;
        screen.panelButton = panelButton;
        screen.continueButton = next.GameObject;
        screen.closeButton = close.GameObject;
        screenObject.SetActive(true);
    }

    static void Node(int i, int count, Transform nodes, Transform lines, LevelManager? manager)
    {
        var at = NodeAt(i, count);
        bool bonus = LevelProgress.IsBonus(i);
        var rt = Rect("Node" + i, nodes, Centre, at, new Vector2(190f, 190f));
        var node = rt.GameObject.AddComponent<UIZoneMapSegment>();
        node.indexNumber = i;
        node.levelNumber = manager?.DisplayNumberOf(i) ?? i + 1;
        node.isBonusLevel = bonus;

        GameObject Back(string name, Color color, float size)
        {
            var image = Image(name, rt, Centre, Vector2.Zero, new Vector2(size, size), color);
            image.Sprite = GamePictures.Disc;
            image.RaycastTarget = true;
            return image.GameObject;
        }
        node.normalBackgroundSprite = Back("Normal", ToCome, 170f);
        node.normalCompletedBackgroundSprite = Back("NormalDone", Done, 170f);
        node.normalCurrentBackgroundSprite = Back("NormalCurrent", Current, 200f);
        node.fancyBackgroundSprite = Back("Fancy", Gold, 190f);
        node.fancyCompletedBackgroundSprite = Back("FancyDone", GoldDone, 190f);
        node.fancyCurrentBackgroundSprite = Back("FancyCurrent", GoldCurrent, 215f);
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(node.OnClick);

        // the done marks ride on the done background, so they show on done levels only: the tick
        // stays up unless fewer than three stars swap it for the video mark (replay it for more)
        var doneBack = (RectTransform)(bonus ? node.fancyCompletedBackgroundSprite : node.normalCompletedBackgroundSprite).Transform;
        var tick = Image("Tick", doneBack, Centre, new Vector2(70f, 70f), new Vector2(64f, 64f), Color.White);
        tick.Sprite = GamePictures.Tick;
        node.tickIcon = tick.GameObject;
        var vid = Image("Video", doneBack, Centre, new Vector2(70f, 70f), new Vector2(64f, 64f), Color.White);
        vid.Sprite = GamePictures.Play;
        node.vidIcon = vid.GameObject;
        vid.GameObject.SetActive(false);

        // a bonus level carries no number of its own (the next level takes it), so its coin stands in the middle
        var coin = Image("Coin", rt, Centre, bonus ? new Vector2(0f, 6f) : new Vector2(0f, -52f), new Vector2(bonus ? 96f : 60f, bonus ? 96f : 60f), Color.White);
        coin.Sprite = GamePictures.Coin;
        node.coinIcon = coin.GameObject;
        node.starsBonus = Row("BonusStars", rt, node, Gold, 1).GameObject;
        var starRow = Row("Stars", rt, node, Color.White, 3);
        node.stars = starRow.GameObject;
        // the number rides on the star row, which only an ordinary level shows
        node.levelNumberDisplay = Label("Number", starRow, Centre, new Vector2(0f, 120f), new Vector2(180f, 100f), "", UIZoneMapSegment.OtherFontSize);
        node.levelNumberDisplay.FontStyle = FontStyle.Bold;

        if (i + 1 < count)
        {
            var to = NodeAt(i + 1, count) - at;
            var lineRect = Rect("Line" + i, lines, Centre, at, new Vector2(10f, 10f));
            var line = lineRect.GameObject.AddComponent<UILineRenderer>();
            line.LineThickness = 22f;
            line.Color = new Color(1f, 0.95f, 0.75f, 0.95f);
            var points = new List<Vector2>();
            for (int k = 0; k <= 12; k++) points.Add(to * (k / 12f));
            line.Points = points;
            node.progressLine = line;
        }
    }

    /// <summary>A node's row of stars under its number; each star's first child is the filled face.</summary>
    static RectTransform Row(string name, RectTransform node, UIZoneMapSegment segment, Color tint, int n)
    {
        var row = Rect(name, node, Centre, new Vector2(0f, -112f), new Vector2(150f, 50f));
        var stars = row.GameObject.AddComponent<UIStars>();
        stars.mapSegment = segment;
        for (int k = 0; k < n; k++)
        {
            var empty = Image("Star" + k, row, Centre, Vector2.Zero, new Vector2(50f, 50f), new Color(0.15f, 0.15f, 0.18f, 0.8f));
            empty.Sprite = GamePictures.Star;
            var full = Image("Filled", empty.RectTransform, Centre, Vector2.Zero, new Vector2(50f, 50f), tint);
            full.Sprite = GamePictures.Star;
            stars.stars.Add(empty.GameObject);
        }
        // laid out with the row's own rule, the stars spread over its width
        stars.RefreshStarPositions();
        return row;
    }
}
