using System.Numerics;
using Engine.UI.Documents;
using Quarnel.CrossPromo.InteractiveIconsUI;

namespace App.Samples;

/// <summary>
/// The cross-promotion sample's interactive icons: an overlay of four 15 mm slots in a safe area at
/// the top of the screen (the layout document ui/crosspromo_icons), and two single displays in a
/// container at the bottom. A tap on any of them opens the promoted app's store page; a tap on a
/// single display also brings the next app that has no icon on screen.
/// </summary>
sealed class CrossPromoSampleIcons : Behaviour
{
    // an icon unit takes what is ready when icons first become available; the sample's three
    // pictures come with a dozen other creatives, so it gives them a moment to all be here
    const float SettleSeconds = 1f;
    float availableAt = -1f;
    bool built;

    public override void Update()
    {
        if (built || Core.GetService<Quarnel.CrossPromo.CrossPromoService>() is not { } service || !service.IsAdAvailable(Quarnel.CrossPromo.AdUnit.InteractiveIcon))
            return;
        if (availableAt < 0f)
            availableAt = Time.UnscaledTime;
        if (Time.UnscaledTime - availableAt < SettleSeconds)
            return;
        built = true;
        Build();
    }

    static void Build()
    {
        // the displays queue for icons first, so they take two of the three apps and the overlay the third
        var canvas = UIFactory.Canvas("CrossPromoIconCanvas", 20);
        var group = UIFactory.Rect("IconContainer", canvas.Transform, new Vector2(270, -690), new Vector2(420, 200));
        group.GameObject.SetActive(false);
        Display(group, "SingleIcon1", new Vector2(-105, 0), priority: 1);
        Display(group, "SingleIcon2", new Vector2(105, 0), priority: 2);
        var container = group.GameObject.AddComponent<IconContainer>();
        container.canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
        container.canvasGroup.Alpha = 0f;
        group.GameObject.SetActive(true);

        // the scene's settings are in place before the overlay wakes
        var overlayObject = new GameObject("CrossPromoIconOverlay");
        overlayObject.SetActive(false);
        var document = overlayObject.AddComponent<UIDocument>();
        document.PanelSettings = new PanelSettings { ReferenceDpi = 96f, ReferenceResolution = new Vector2(540, 960) };
        document.VisualTreeAsset = LayoutDocument.Load("ui/crosspromo_icons");
        var overlay = overlayObject.AddComponent<InteractiveIconsUiOverlay>();
        overlay.showIconsOnStart = true;
        overlay.overrideIconSizeInLayout = true;
        overlay.iconSizeInMm = 15f;
        overlayObject.SetActive(true);

        UIFactory.Text("IconsCaption", canvas.Transform, "Single displays", 26, new Vector2(270, -880), new Vector2(440, 50));
    }

    static void Display(RectTransform parent, string name, Vector2 position, int priority)
    {
        var rect = UIFactory.Rect(name, parent, position, new Vector2(180, 180));
        var display = rect.GameObject.AddComponent<InteractiveIconsUiSingleDisplay>();
        display.image = rect.GameObject.AddComponent<RawImage>();
        display.canvasGroup = rect.GameObject.AddComponent<CanvasGroup>();
        display.priority = priority;
    }
}
