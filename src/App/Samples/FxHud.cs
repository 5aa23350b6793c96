using System.Numerics;

namespace App.Samples;

/// <summary>
/// The effects sample's interface: a coin counter in the top-left corner, coins that burst from a
/// point of the 3D scene and fly to it as UI particles (the counter counts each arrival and its icon
/// is punched), and one large coin image flown there by a tween.
/// </summary>
sealed class FxHud : Behaviour
{
    [NonSerializedField] Canvas? canvas;
    [NonSerializedField] UIParticleEmitter? coins;
    [NonSerializedField] Image? flyer;
    [NonSerializedField] Image? icon;
    [NonSerializedField] Text? label;
    [NonSerializedField] RectTransform? counter;
    int count;

    public int Count => count;

    public override void Awake()
    {
        var sprite = Sprite.Create(CoinTexture());
        canvas = new GameObject("HUD").AddComponent<Canvas>();

        counter = Rect("Counter", canvas.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(340f, 120f));
        icon = Rect("Coin icon", counter, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<Image>();
        icon.Sprite = sprite;
        label = Rect("Count", counter, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(200f, 110f)).GameObject.AddComponent<Text>();
        label.FontSize = 80;
        label.Color = new Color(1f, 0.92f, 0.55f);
        label.Value = "0";

        coins = Rect("Coin burst", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<UIParticleEmitter>();
        coins.Sprite = sprite;
        coins.Target = icon.RectTransform;
        coins.Duration = 0.2f;
        coins.ParticleArrived += Arrived;

        flyer = Rect("Flying coin", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(140f, 140f)).GameObject.AddComponent<Image>();
        flyer.Sprite = sprite;
        flyer.GameObject.SetActive(false);
    }

    /// <summary>Bursts coins from a point of the 3D world and flies one big coin from there too.</summary>
    public void Reward(Vector3 worldPoint, int amount)
    {
        if (canvas is null || coins is null || flyer is null || Camera.Main is not { } cam) return;
        if (!canvas.WorldToCanvas(cam, worldPoint, out var from)) return;
        coins.RectTransform.AnchoredPosition = from;
        coins.SetBurst(0, new ParticleBurst(0f, amount));
        coins.Play();

        flyer.GameObject.SetActive(true);
        flyer.RectTransform.AnchoredPosition = from;
        flyer.Alpha = 1f;
        var to = flyer.RectTransform.Parent is RectTransform parent ? ToLocal(parent, icon!.RectTransform) : Vector2.Zero;
        UITweens.AnchoredPosition(flyer.RectTransform, to, 0.7f).SetEase(Ease.InOutQuad).SetUnscaledTime()
            .OnComplete(() => flyer.GameObject.SetActive(false));
        UITweens.Alpha(flyer, 0.3f, 0.7f).SetEase(Ease.InQuad).SetUnscaledTime();
    }

    void Arrived()
    {
        count++;
        label!.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // the punch the game sets up from a key-value table
        TweenTable.PunchScale(icon!.GameObject, TweenTable.Hash("amount", new Vector3(0.2f, 0.2f, 0.2f), "time", 1f, "easetype", "spring", "looptype", "none", "delay", 0f));
    }

    static Vector2 ToLocal(RectTransform space, RectTransform target)
    {
        var world = target.TransformPoint(new Vector3(target.Rect.Center, 0f));
        var local = space.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Set(anchorMin, anchorMax, anchorMin == anchorMax ? anchorMin : new Vector2(0.5f), position, size);
        return rt;
    }

    /// <summary>A gold coin drawn pixel by pixel: a rim, a face and a highlight.</summary>
    static Texture CoinTexture()
    {
        const int n = 64;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp((1f - r) * n * 0.5f, 0f, 1f);
                var c = r > 0.78f ? new Color(0.8f, 0.55f, 0.1f) : new Color(1f, 0.8f, 0.2f);
                if (r < 0.78f && dx + dy < -0.5f) c = new Color(1f, 0.93f, 0.55f);
                int i = (y * n + x) * 4;
                rgba[i] = (byte)(c.R * 255f);
                rgba[i + 1] = (byte)(c.G * 255f);
                rgba[i + 2] = (byte)(c.B * 255f);
                rgba[i + 3] = (byte)(alpha * 255f);
            }
        return Texture.FromPixels(n, n, rgba, "coin");
    }
}
