using System.Collections;
using Quarnel.CrossPromo.InteractiveIcons;

namespace Quarnel.CrossPromo.InteractiveIconsUI;

/// <summary>
/// One icon on a picture of the canvas UI: displays waiting for their first icon take one in order of
/// priority once icons are available; a tap runs the icon's click and brings the next app. The
/// display is shown or hidden at once through its canvas group.
/// </summary>
public class InteractiveIconsUiSingleDisplay : Behaviour, IPointerClickHandler
{
    static readonly PriorityQueue<InteractiveIconsUiSingleDisplay, (int Priority, long Arrival)> initQueue = new();
    static long arrivals;
    static bool alreadyStartedInit;

    public bool loadAdAtStart = true;
    public int priority = 1;
    public RawImage? image;
    public CanvasGroup? canvasGroup;
    CrossPromoService? service;
    InteractiveIcon? ad;
    bool forceHide;

    public event Action<InteractiveIconsUiSingleDisplay>? Shown;

    public event Action<InteractiveIconsUiSingleDisplay>? Hidden;

    public bool IsVisible { get; private set; }

    /// <summary>The icon shown, or none.</summary>
    public InteractiveIcon? Ad => ad;

    /// <summary>Displays waiting for their first icon.</summary>
    public static int Waiting => initQueue.Count;

    /// <summary>Forgets the displays waiting from an earlier scene (the queue is shared by every display).</summary>
    public static void ResetQueue()
    {
        initQueue.Clear();
        alreadyStartedInit = false;
    }

    public override void Awake()
    {
        service = Core.GetService<CrossPromoService>();
        alreadyStartedInit = false;
    }

    public override void Start() => StartRoutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        ChangeVisibility(false);
        if (!loadAdAtStart)
            yield break;
        initQueue.Enqueue(this, (priority, arrivals++));
        if (!alreadyStartedInit)
            yield return InitDequeue();
    }

    IEnumerator InitDequeue()
    {
        alreadyStartedInit = true;
        // tested from the next frame on, so every display that starts in this frame is queued by then;
        // pictures arrive one by one, so a display that finds no icon yet stays queued for a later one
        while (initQueue.Count > 0)
        {
            yield return null;
            service ??= Core.GetService<CrossPromoService>();
            if (service is null)
                continue;
            while (service.IsAdAvailable<InteractiveIcon>() && initQueue.TryPeek(out var display, out _))
            {
                if (!display.IsAlive() || !display.GameObject.ActiveInHierarchy)
                {
                    initQueue.Dequeue();
                    continue;
                }

                var icon = service.GetAd<InteractiveIcon>();
                if (icon is null)
                    break;
                initQueue.Dequeue();
                display.ad = icon;
                display.StartRoutine(display.ShowLoaded(icon));
            }
        }
    }

    /// <summary>Loads the icon's picture and shows it; a picture that cannot be read leaves the display hidden.</summary>
    IEnumerator ShowLoaded(InteractiveIcon icon)
    {
        icon.Show();
        var loader = icon.Display;
        while (loader is { IsDone: false })
            yield return null;
        if (loader is null || !loader.IsReady)
            yield break;
        if (image is not null)
            image.Texture = icon.Tex;
        ChangeVisibility(true);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ad?.Click();
        StartRoutine(GetNextAd());
    }

    IEnumerator GetNextAd()
    {
        var old = ad;
        // taken while the old icon is still live, so it promotes another app when there is one
        ad = service?.GetAd<InteractiveIcon>();
        old?.Destroy();
        ChangeVisibility(false);
        if (ad is null)
            yield break;
        yield return ShowLoaded(ad);
    }

    public void Show()
    {
        forceHide = false;
        if (ad is { IsVisible: true } && image?.Texture is not null)
            ChangeVisibility(true);
        else if (ad is { IsVisible: true })
        {
            if (image is not null)
                image.Texture = ad.Tex;
        }
        else
            StartRoutine(GetNextAd());
    }

    public void Hide()
    {
        forceHide = true;
        ChangeVisibility(false);
    }

    public void NextAd() => StartRoutine(GetNextAd());

    public void Unload()
    {
        StopAllRoutines();
        ad?.Destroy();
        ad = null;
    }

    public override void OnDestroy() => Unload();

    void ChangeVisibility(bool visible)
    {
        IsVisible = visible && !forceHide;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = IsVisible ? 1f : 0f;
            canvasGroup.Interactable = IsVisible;
        }

        if (IsVisible)
            Shown?.Invoke(this);
        else
            Hidden?.Invoke(this);
    }
}
