using System.Numerics;

namespace Platform.CrossPromotion;

/// <summary>
/// The web-view banner as the player sees it: its picture (made for 320 x 50) scaled to the height
/// of the banner strip across the bottom of the screen, above the game. A tap on it is the banner's click.
/// </summary>
public sealed class WebBannerView : Behaviour
{
    public const int SortOrder = 29001;
    public static readonly Vector2 DesignSize = new(320, 50);


    public string Id { get; private set; } = "";

    /// <summary>The picture shown.</summary>
    public Texture? Picture { get; private set; }

    /// <summary>The picture's widget, sized to the strip.</summary>
    public RectTransform? PictureRect { get; private set; }

    internal static WebBannerView Open(WebViews owner, string id, Texture picture, string title)
    {
        var go = new GameObject("CrossPromoBanner");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var strip = new GameObject("Strip", go.Transform).AddComponent<RectTransform>();
        strip.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, Mediation.BannerArea.Height));
        strip.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.1f);
        // the creative keeps its 320 x 50 shape and fills the strip's height
        float scale = Mediation.BannerArea.Height / DesignSize.Y;
        var rect = new GameObject("Picture", strip.Transform).AddComponent<RectTransform>();
        var middle = new Vector2(0.5f, 0.5f);
        rect.Set(middle, middle, middle, Vector2.Zero, DesignSize * scale);
        var image = rect.GameObject.AddComponent<RawImage>();
        image.Texture = picture;
        var view = go.AddComponent<WebBannerView>();
        view.Id = id;
        view.Picture = picture;
        view.PictureRect = rect;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => owner.TapBanner());
        EngineLog.Info("[web view] Banner " + id + " for " + title + " on screen.");
        return view;
    }
}
