namespace Quarnel.CrossPromo.InteractiveIconsUI;

/// <summary>A group of single displays, shown while at least one of them is visible.</summary>
public class IconContainer : Behaviour
{
    public CanvasGroup? canvasGroup;

    /// <summary>The displays on this object and below it when the container was made.</summary>
    public InteractiveIconsUiSingleDisplay[] Icons { get; private set; } = [];

    public override void Awake() => Icons = GetComponentsInChildren<InteractiveIconsUiSingleDisplay>();

    public override void OnEnable()
    {
        foreach (var display in Icons)
        {
            display.Shown += HandleIconShow;
            display.Hidden += HandleIconHide;
        }
    }

    public override void OnDisable()
    {
        foreach (var display in Icons)
        {
            display.Shown -= HandleIconShow;
            display.Hidden -= HandleIconHide;
        }
    }

    void HandleIconShow(InteractiveIconsUiSingleDisplay display)
    {
        if (canvasGroup is null)
            return;
        canvasGroup.Alpha = 1f;
        canvasGroup.Interactable = true;
    }

    void HandleIconHide(InteractiveIconsUiSingleDisplay display)
    {
        if (canvasGroup is null || Icons.Any(static d => d.IsVisible))
            return;
        canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
    }
}
