namespace Game.Play.Hints;

/// <summary>The one-time reverse hint of the second level: shown until the player drives backwards, stored as shown at once.</summary>
public sealed class UiReverseFTUE : Behaviour
{
    public const string ShownKey = "ReverseFTUE.shown";

    public GameObject? panel;
    public bool isBeingShown;

    public static bool shown
    {
        get => Settings.GetInt(ShownKey, 0) == 1;
        set => Settings.SetInt(ShownKey, value ? 1 : 0);
    }

    public override void OnEnable()
    {
        panel.OrNull()?.SetActive(false);
        CheckToShow();
    }

    public void CheckToShow()
    {
        if (LevelManager.currentLevel != 1 || shown) return;
        panel.OrNull()?.SetActive(true);
        shown = true;
        isBeingShown = true;
    }

    public override void Update()
    {
        if (!isBeingShown) return;
        if (PlayerVehicle.Current is { Direction: -1 })
        {
            panel.OrNull()?.SetActive(false);
            isBeingShown = false;
        }
    }
}
