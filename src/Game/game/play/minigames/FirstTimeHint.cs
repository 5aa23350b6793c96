namespace Game.Play.Minigames;

/// <summary>
/// A hint panel that shows the first time it is asked for and never again: the stored flag under
/// <see cref="SeenKey"/> marks it seen. One instance per hint type, reached through <c>instance</c>.
/// </summary>
public abstract class FirstTimeHint<TSelf> : Behaviour where TSelf : FirstTimeHint<TSelf>
{
    static SceneRef<TSelf> instanceRef;

    public GameObject? panel;

    public static TSelf? instance => instanceRef.Value;

    /// <summary>The settings key that marks this hint as seen.</summary>
    protected abstract string SeenKey { get; }

    public override void Awake()
    {
        instanceRef.Set((TSelf)this);
        panel.OrNull()?.SetActive(false);
    }

    public void ShowTutorial()
    {
        if (Settings.GetInt(SeenKey, 0) == 1) return;
        panel.OrNull()?.SetActive(true);
        Settings.SetInt(SeenKey, 1);
    }

    public void HideTutorial() => panel.OrNull()?.SetActive(false);
}
