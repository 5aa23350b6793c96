using System.Numerics;

namespace Platform.CrossPromotion;

/// <summary>
/// The more-games page as the player sees it: full screen above everything, taking every input, the
/// game paused behind it; a tile for each product the page lists, those the page was told are
/// installed marked so. A tap on a tile is a click on that product; the close X reports the page hidden.
/// </summary>
public sealed class WebMoreGamesView : Behaviour
{
    public const int SortOrder = 30001;
    const int Columns = 2;

    readonly FullScreenPause pause = new();
    readonly List<string> tiles = new();
    WebViews? owner;
    bool finished;

    public string Id { get; private set; } = "";
    public HostPage? Page { get; private set; }

    /// <summary>The products with a tile, in the page's order.</summary>
    public IReadOnlyList<string> Tiles => tiles;

    internal static WebMoreGamesView Open(WebViews owner, string id, HostPage page)
    {
        var go = new GameObject("CrossPromoMoreGames");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        go.AddComponent<ModalOverlay>();
        var view = go.AddComponent<WebMoreGamesView>();
        view.owner = owner;
        view.Id = id;
        view.Page = page;
        view.pause.Begin();
        view.Build();
        EngineLog.Info("[web view] More games " + id + " on screen with " + page.Products.Count + " products.");
        return view;
    }

    void Build()
    {
        var root = Transform;
        var backdrop = WebViewWidgets.Rect("Backdrop", root);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.2f, 0.98f);
        WebViewWidgets.Label("Title", root, new Vector2(0, 780), 72, Page!.Title);
        var installed = new HashSet<string>(Page.Whitelist, StringComparer.Ordinal);
        for (int i = 0; i < Page.Products.Count; i++)
        {
            var product = Page.Products[i];
            int row = i / Columns, column = i % Columns;
            var tile = WebViewWidgets.Rect("Tile " + product.PlatformId, root, new Vector2(column == 0 ? -250 : 250, 450 - row * 480), new Vector2(440, 420));
            bool isInstalled = installed.Contains(product.PlatformId);
            tile.GameObject.AddComponent<Image>().Color = isInstalled ? new Color(0.22f, 0.4f, 0.28f) : new Color(0.2f, 0.3f, 0.55f);
            var id = product.PlatformId;
            tile.GameObject.AddComponent<Button>().OnClick.AddListener(() => Tap(id));
            var icon = WebViewWidgets.Rect("Icon", tile, new Vector2(0, 70), new Vector2(180, 180));
            icon.GameObject.AddComponent<Image>().Color = Hue(i);
            WebViewWidgets.Label("Name", tile, new Vector2(0, -80), 40, product.Name, 420);
            WebViewWidgets.Label("Mark", tile, new Vector2(0, -150), 34, isInstalled ? "Installed - play" : "Get it", 420);
            tiles.Add(id);
        }
        var close = WebViewWidgets.Rect("Close", root, new Vector2(450, 860), new Vector2(120, 120));
        close.GameObject.AddComponent<Image>().Color = new Color(0.92f, 0.92f, 0.92f);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(() => Close());
        WebViewWidgets.Label("X", close, Vector2.Zero, 64, "X").Color = Color.Black;
    }

    static Color Hue(int i) => (i % 4) switch
    {
        0 => new Color(0.95f, 0.6f, 0.2f),
        1 => new Color(0.3f, 0.8f, 0.9f),
        2 => new Color(0.9f, 0.35f, 0.45f),
        _ => new Color(0.6f, 0.85f, 0.35f),
    };

    /// <summary>The player taps a product's tile.</summary>
    public bool Tap(string platformId)
    {
        if (finished || !tiles.Contains(platformId)) return false;
        owner?.Clicked(WebViewKind.MoreGames, Id, "{\"type\":\"click\",\"platformId\":" + System.Text.Json.JsonSerializer.Serialize(platformId) + "}");
        return true;
    }

    /// <summary>The player presses the close X.</summary>
    public bool Close()
    {
        if (finished) return false;
        finished = true;
        pause.End();
        owner?.Closed(WebViewKind.MoreGames, Id, "", this);
        Destroy(GameObject);
        return true;
    }

    public override void OnDestroy()
    {
        if (finished) return;
        finished = true;
        pause.End();
    }
}
