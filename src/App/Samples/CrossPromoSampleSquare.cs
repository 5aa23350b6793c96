using System.Numerics;
using Quarnel.CrossPromo;

namespace App.Samples;

/// <summary>
/// The cross-promotion sample's embedded square: a raw image showing the square's render texture
/// while it rotates the sample's videos, with the promoted app's name under it. A tap goes to the
/// square, which opens the store; the next tap also moves on to the next video. When the square
/// hides (no video left) a new one is asked for.
/// </summary>
sealed class CrossPromoSampleSquare : Behaviour
{
    readonly RenderTexture texture = new(256, 256, "Embedded square");
    RawImage? image;
    Text? caption;
    EmbeddedSquare? square;

    /// <summary>The square playing now, or none.</summary>
    public EmbeddedSquare? Square => square;

    public override void Awake()
    {
        var canvas = UIFactory.Canvas("CrossPromoSquareCanvas", 20);
        var rect = UIFactory.Rect("EmbeddedSquare", canvas.Transform, new Vector2(-270, -690), new Vector2(320, 320));
        image = rect.GameObject.AddComponent<RawImage>();
        image.Color = new Color(0.1f, 0.1f, 0.14f);
        rect.GameObject.AddComponent<SquareTaps>().Owner = this;
        caption = UIFactory.Text("SquareCaption", canvas.Transform, "Embedded square: waiting for videos", 26, new Vector2(-270, -880), new Vector2(440, 50));
    }

    public override void Update()
    {
        if (square is not null || Core.GetService<CrossPromoService>() is not { } service || !service.IsAdAvailable(AdUnit.EmbeddedSquare))
            return;
        square = service.GetAd(AdUnit.EmbeddedSquare) as EmbeddedSquare;
        if (square is null)
            return;
        var shown = square;
        shown.Shown += () => Caption("Square: " + shown.AdInfo.promotedAppName);
        shown.Clicked += () => Caption("Square: tapped " + shown.AdInfo.promotedAppName);
        shown.Hidden += () => square = null;
        image!.RenderTexture = texture;
        image.Color = Color.White;
        shown.Show(texture, GameObject, _ =>
        {
            image.RenderTexture = null;
            image.Color = new Color(0.1f, 0.1f, 0.14f);
            Caption("Square: hidden");
        });
    }

    void Caption(string text)
    {
        EngineLog.Info("[crosspromo sample] " + text);
        if (caption is not null) caption.Value = text;
    }

    public void OnPointerClick(PointerEventData eventData) => square?.Click();

    /// <summary>Hands the picture's taps to the square's owner.</summary>
    sealed class SquareTaps : Behaviour, IPointerClickHandler
    {
        public CrossPromoSampleSquare? Owner { get; set; }

        public void OnPointerClick(PointerEventData eventData) => Owner?.OnPointerClick(eventData);
    }
}
