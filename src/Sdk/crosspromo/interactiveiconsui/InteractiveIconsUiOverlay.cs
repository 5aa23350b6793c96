using System.Collections;
using Engine.UI.Documents;
using Quarnel.CrossPromo.InteractiveIcons;

namespace Quarnel.CrossPromo.InteractiveIconsUI;

/// <summary>
/// Icons in the slots of a layout document (the elements of class "icon"), filled in one go: the
/// overlay takes as many icons as there are slots, loads their pictures, and shows the document once
/// every picture has finished loading; a tap on a slot runs its icon's click.
/// </summary>
public class InteractiveIconsUiOverlay : Behaviour
{
    public const float MmInInch = 25.4f;
    public const string IconClassname = "icon";

    public int iconCount = 4;
    public bool showIconsOnStart;
    public bool overrideIconSizeInLayout;
    public float iconSizeInMm = 15f;
    public UIDocument? iconLayoutDocument;
    VisualElement[] icons = [];
    IconDisplay?[]? displays;
    InteractiveIcon?[]? ads;
    CrossPromoService? service;

    /// <summary>The overlay made last.</summary>
    public static InteractiveIconsUiOverlay? Instance { get; private set; }

    /// <summary>Raised at every enable, once the slots are set up and hidden.</summary>
    public static event Action? Init;

    /// <summary>The slot elements, in document order.</summary>
    public IReadOnlyList<VisualElement> Slots => icons;

    /// <summary>The icons taken from the service; none until prepared.</summary>
    public IReadOnlyList<InteractiveIcon?>? Ads => ads;

    public override void Awake()
    {
        Instance = this;
        service = Core.GetService<CrossPromoService>();
    }

    public override void OnEnable()
    {
        if (!iconLayoutDocument.IsAlive())
            iconLayoutDocument = GetComponent<UIDocument>();
        if (iconLayoutDocument is null)
        {
            Log.Error("[CP] The icon overlay on " + Name + " has no layout document.");
            return;
        }

        var dpi = iconLayoutDocument.EffectivePanelSettings.ReferenceDpi;
        var root = iconLayoutDocument.RootVisualElement;
        icons = [.. root.QueryByClass(IconClassname)];
        iconCount = icons.Length;
        displays ??= new IconDisplay?[iconCount];
        if (overrideIconSizeInLayout)
        {
            var size = dpi * iconSizeInMm / MmInInch;
            foreach (var slot in icons)
            {
                slot.Style.Width = Length.Pixels(size);
                slot.Style.Height = Length.Pixels(size);
            }
        }

        foreach (var safeArea in root.Query<SafeArea>())
            safeArea.PickingMode = PickingMode.Ignore;
        ToggleVisibility(false);
        Init?.Invoke();
        if (ads is not null)
            ShowWhenReady();
    }

    public override void Start()
    {
        if (showIconsOnStart && ads is null)
            StartRoutine(PrepareAds());
    }

    IEnumerator PrepareAds()
    {
        service = Core.GetService<CrossPromoService>();
        // tested once per frame from the next one on
        do
        {
            yield return null;
            service ??= Core.GetService<CrossPromoService>();
        }
        while (service is null || !service.IsAdAvailable<InteractiveIcon>());

        ads = service.GetAdsInBulk<InteractiveIcon>(iconCount);
        // a document with more slots than when the loaders were made gets room for the rest
        if (displays is null || displays.Length < iconCount)
            Array.Resize(ref displays, iconCount);
        for (int i = 0; i < iconCount; i++)
        {
            var icon = ads[i];
            if (icon is null)
                continue;
            icon.Show();
            displays[i] = icon.Display;
            RegisterClickForId(icon);
        }

        ShowWhenReady();
    }

    void ShowWhenReady() => StartRoutine(WhenReady(() =>
    {
        bool any = false;
        for (int i = 0; i < iconCount && i < displays!.Length; i++)
        {
            if (displays[i] is not { } loader)
                continue;
            // a picture that could not be read leaves its slot empty
            icons[i].Style.BackgroundImage = loader.IsDone && loader.IsReady ? loader.Tex : null;
            any |= icons[i].Style.BackgroundImage is not null;
        }

        ToggleVisibility(any);
    }));

    /// <summary>Waits a frame, then until every slot's picture has finished loading (with or without a picture).</summary>
    IEnumerator WhenReady(Action callback)
    {
        yield return null;
        while (displays is not null && displays.Any(static d => d is { IsDone: false }))
            yield return null;
        callback();
    }

    void ToggleVisibility(bool visible)
    {
        if (iconLayoutDocument is null)
            return;
        iconLayoutDocument.RootVisualElement.Visible = visible;
        foreach (var slot in icons)
            slot.Visible = visible;
    }

    int GetDisplayIndexForId(string id)
    {
        if (displays is null)
            return -1;
        for (int i = 0; i < displays.Length; i++)
            if (displays[i]?.id == id)
                return i;
        return -1;
    }

    void RegisterClickForId(InteractiveIcon icon)
    {
        var index = GetDisplayIndexForId(icon.id);
        if (index < 0 || index >= icons.Length)
            return;
        var slot = icons[index];
        slot.UnregisterCallback<ClickEvent, InteractiveIcon>(Clicked);
        slot.RegisterCallback<ClickEvent, InteractiveIcon>(Clicked, icon);
    }

    void Clicked(ClickEvent e, InteractiveIcon icon) => icon.Click();

    /// <summary>Prepares the icons the first time; after that shows them again once their pictures are in.</summary>
    public void ShowAll()
    {
        if (ads is null)
            StartRoutine(PrepareAds());
        else
            StartRoutine(WhenReady(() => ToggleVisibility(true)));
    }

    public void HideAll() => ToggleVisibility(false);

    /// <summary>
    /// Gives the icons back: their apps are free again, and the slots forget their loaders and
    /// pictures, so a later <see cref="ShowAll"/> waits only on the icons it takes then.
    /// </summary>
    public void UnloadAll()
    {
        DestroyAds();
        ToggleVisibility(false);
        if (displays is not null)
            Array.Clear(displays);
        foreach (var slot in icons)
            slot.Style.BackgroundImage = null;
    }

    public override void OnDestroy() => DestroyAds();

    void DestroyAds()
    {
        if (ads is not null)
            foreach (var icon in ads)
                icon?.Destroy();
        ads = null;
    }
}
