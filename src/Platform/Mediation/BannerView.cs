/*
 * Draws the mediation's banner as a canvas with a coloured strip and a label naming the ad
 * network. Show builds these objects on first use and later just reactivates them, while Hide
 * deactivates them without destroying them. Both rely on one static record of the last view and
 * the world it was built in.
 */
using System.Numerics;

namespace Platform.Mediation;

/// <summary>The bottom banner as the player sees it: a strip across the bottom of the screen, above the game.</summary>
sealed class BannerView : Behaviour
{
    /// <summary>
    /// Below AdCardView's 30000, so a full-screen card covers the banner.
    /// </summary>
    public const int SortOrder = 29000;
    static SceneBanner current;

    struct SceneBanner
    {
        public BannerView? View;
        public World? World;
    }

    public static void Show(string network)
    {
        var view = current.View;
        // A view built in an earlier world is not reused; a new one is built and replaces the
        // record.
        if (view.IsAlive() && ReferenceEquals(current.World, World.Current))
        {
            view.GameObject.SetActive(true);
            return;
        }
        var go = new GameObject("MediationBanner");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var strip = new GameObject("Strip", go.Transform).AddComponent<RectTransform>();
        strip.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BannerArea.Height));
        strip.GameObject.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.8f);
        var label = new GameObject("Label", strip.Transform).AddComponent<RectTransform>();
        label.Stretch();
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Black;
        text.Value = "Banner ad - " + network;
        current = new SceneBanner { View = go.AddComponent<BannerView>(), World = World.Current };
    }

    public static void Hide()
    {
        if (World.IsRunning && ReferenceEquals(current.World, World.Current)) current.View.OrNull()?.GameObject.SetActive(false);
    }
}
