namespace Game.Screens;

/// <summary>
/// Stands in for the vehicle-unlock progress screen until vehicle unlocks exist: shown after a won
/// level, it routes straight on, to the next level or, when the stored level is a multiple of five,
/// to the level map.
/// </summary>
public class UISilhouetteScreen : UIBaseScreen
{
    static SceneRef<UISilhouetteScreen> instanceRef;

    public static UISilhouetteScreen? instance => instanceRef.Value;

    public override void Awake()
    {
        base.Awake();
        instanceRef.Set(this);
    }

    public override void Show() => RouteOnward();

    /// <summary>The next level, or the level map first on every fifth stored level.</summary>
    public void RouteOnward()
    {
        if (!LevelProgress.MapComesBefore(LevelProgress.Stored))
        {
            LevelManager.LoadScene();
            return;
        }
        panel.OrNull()?.SetActive(false);
        var map = LevelMapDisplay.instance;
        if (map is not null) map.Refresh();
        else
        {
            EngineLog.Error("LevelMapDisplay not found: the level map is skipped and the next level loads.", this);
            LevelManager.LoadScene();
        }
    }
}
