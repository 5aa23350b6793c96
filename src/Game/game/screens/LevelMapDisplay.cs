namespace Game.Screens;

/// <summary>
/// Holds the level map's place every fifth level until the map of worlds exists: a panel that names
/// the level reached, with a button on to it.
/// </summary>
public class LevelMapDisplay : Behaviour
{
    static SceneRef<LevelMapDisplay> instanceRef;

    public static LevelMapDisplay? instance => instanceRef.Value;

    public GameObject? panel;
    public Engine.UI.Text? title;

    public override void Awake()
    {
        instanceRef.Set(this);
        panel.OrNull()?.SetActive(false);
    }

    public void Refresh()
    {
        var label = title.OrNull();
        // the same number the HUD will show when that level loads
        int number = LevelManager.instance.OrNull()?.DisplayNumberOf(LevelManager.currentLevel) ?? LevelManager.currentLevel + 1;
        if (label is not null) label.Value = "LEVEL " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.OrNull()?.SetActive(true);
    }

    /// <summary>On to the next level.</summary>
    public void OnClickNext() => LevelManager.LoadScene();
}
